namespace Korvantis.Tools.CourseKit;

/// <summary>An AI car laid out switched off, and the handover across the road before it that switches it on.</summary>
public sealed record Opponent(V3 Position, double Yaw, V3 HandoverAt, double HandoverYaw, int ResumeWaypoint);

/// <summary>
/// Lays out the extra AI cars of a level. For each car a flat stretch of road is picked along the AI
/// course, with road enough ahead to be up to speed before the next jump (a car switched on at a
/// standstill at the foot of a kicker falls into the gap): the car stands beside the waypoint there,
/// facing along the course, and its handover lies
/// across the road a few waypoints earlier, so the player's car reaches the handover before it meets
/// the new opponent. The number of cars rises with the level's difficulty.
/// </summary>
public sealed partial class Course
{
    public readonly List<Opponent> Opponents = new();

    /// <summary>Extra AI cars a level gets: 1 on the first levels, rising to 4 on the hardest.</summary>
    public static int OpponentsFor(int level)
        => level <= 30 ? Math.Min(4, 1 + (level - 1) / 4) : Math.Min(4, 2 + (level - 31) / 20);

    private void PlaceOpponents()
    {
        var pts = Waypoints.ConvertAll(w => w.Position);
        int n = pts.Count;
        int wanted = OpponentsFor(Number);
        // flat waypoints away from the start and the finish, each with one further ahead to face
        var usable = new List<int>();
        for (int i = 4; i < n - 3; i++)
            if (FlatRoadAt(pts[i]) && FlatRoadAt(pts[i - 3]) && RunUpAhead(pts, i)) usable.Add(i);
        // a course with no such stretch still gets its opponents, on the flat road there is
        if (usable.Count == 0)
            for (int i = 4; i < n - 3; i++)
                if (FlatRoadAt(pts[i]) && FlatRoadAt(pts[i - 3])) usable.Add(i);
        int last = -10;
        for (int k = 0; k < wanted; k++)
        {
            int goal = 4 + (k + 1) * (n - 7) / (wanted + 1);
            int choice = -1;
            foreach (int i in usable)
                if (i - last >= 5 && (choice < 0 || Math.Abs(i - goal) < Math.Abs(choice - goal))) choice = i;
            if (choice < 0) break;
            last = choice;
            var at = pts[choice];
            var ahead = pts[Math.Min(choice + 1, n - 1)];
            double yaw = Heading(at, ahead);
            double side = k % 2 == 0 ? 3.0 : -3.0;
            double rx = Math.Cos(Rad(yaw)), rz = -Math.Sin(Rad(yaw));
            var car = new V3(at.X + rx * side, at.Y + 1.2, at.Z + rz * side);
            var back = pts[choice - 3];
            Opponents.Add(new Opponent(car, yaw, back, Heading(pts[choice - 3], pts[choice - 2]), Math.Min(choice + 1, n - 1)));
        }
    }

    /// <summary>Road a car switched on at a standstill needs before its first kicker, ramp or landing.</summary>
    public const double OpponentRunUp = 100;

    /// <summary>The course stays on flat road for <see cref="OpponentRunUp"/> metres past waypoint <paramref name="i"/>.</summary>
    private bool RunUpAhead(List<V3> pts, int i)
    {
        double ahead = 0;
        for (int j = i + 1; j < pts.Count && ahead < OpponentRunUp; j++)
        {
            if (!FlatRoadAt(pts[j])) return false;
            var d = pts[j] - pts[j - 1];
            ahead += Math.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        }
        return true;
    }

    private static double Heading(V3 a, V3 b) => Deg(Math.Atan2(b.X - a.X, b.Z - a.Z));

    /// <summary>A level, flat road piece lies under the point.</summary>
    private bool FlatRoadAt(V3 p)
    {
        foreach (var piece in Pieces)
        {
            if (piece.Kind != "road" || Math.Abs(piece.Rotation.X) > 0.5 || Math.Abs(piece.Rotation.Z) > 0.5) continue;
            double yaw = Rad(piece.Rotation.Y);
            double dx = p.X - piece.Position.X, dz = p.Z - piece.Position.Z;
            // into the piece's own axes (yaw turns +Z toward +X)
            double lx = dx * Math.Cos(yaw) - dz * Math.Sin(yaw);
            double lz = dx * Math.Sin(yaw) + dz * Math.Cos(yaw);
            double top = piece.Position.Y + piece.Size.Y / 2;
            if (Math.Abs(lx) <= piece.Size.X / 2 - 2 && Math.Abs(lz) <= piece.Size.Z / 2 + 0.5 && Math.Abs(p.Y - top) < 1.5) return true;
        }
        return false;
    }
}
