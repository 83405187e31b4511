using System.Numerics;
using Korvantis.Engine.Rendering;

namespace Korvantis.Tests.Content;

/// <summary>Road runs drawn as one surface through bends, and the pillars under raised pieces.</summary>
public class CourseDressingTests
{
    private static LevelPiece Road(Vector3 at, float yaw, float width, float length)
        => new("road", new LevelPose(at, new Vector3(0, yaw, 0)), new Vector3(width, 1, length), "road", true);

    /// <summary>A straight, a bend of three 16 m wide pieces turning 7.5° each (end to end), a straight out.</summary>
    private static List<LevelPiece> Bend()
    {
        var pieces = new List<LevelPiece>();
        var at = new Vector3(0, -0.5f, 0); // the end of the last piece laid, on its centre line
        float yaw = 0;
        void Lay(float turn, float width, float length)
        {
            yaw += turn;
            var dir = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
            pieces.Add(Road(at + dir * (length * 0.5f), yaw, width, length));
            at += dir * length;
        }
        Lay(0, 12, 30);
        for (int i = 0; i < 3; i++) Lay(i == 0 ? 3.75f : 7.5f, 16, 14.855f);
        Lay(3.75f, 12, 30);
        return pieces;
    }

    [Fact]
    public void Pieces_laid_end_to_end_make_one_run_and_a_ramp_or_a_gap_ends_it_while_a_wall_beside_does_not()
    {
        var pieces = Bend();
        pieces.Insert(2, new LevelPiece("wall", new LevelPose(new Vector3(-7, 0.5f, 20), Vector3.Zero), new Vector3(0.6f, 2, 20), "wall", false));
        pieces.Add(new LevelPiece("ramp", new LevelPose(new Vector3(0, 3, 200), new Vector3(-15, 0, 0)), new Vector3(12, 1, 20), "ramp", true));
        pieces.Add(Road(new Vector3(0, -0.5f, 300), 0, 12, 40));   // after the ramp, alone
        pieces.Add(Road(new Vector3(0, -0.5f, 345), 0, 12, 40));   // 5 m gap: a jump, not a join
        var runs = CourseDressing.RoadRuns(pieces);
        Assert.Equal(new[] { 0, 1, 3, 4, 5 }, Assert.Single(runs));
    }

    [Fact]
    public void A_bend_is_covered_without_gaps_and_its_surface_stays_on_the_road_height()
    {
        var pieces = Bend();
        var run = Assert.Single(CourseDressing.RoadRuns(pieces));
        var surface = CourseDressing.BuildRun(pieces, run).Surface;
        Assert.True(surface.IsValid(out var problem), problem);
        foreach (var p in pieces)
        {
            // across every piece at its middle and near both ends, out to just inside its narrower neighbour's edge
            var fwd = Vector3.Transform(Vector3.UnitZ, p.Pose.Rotation);
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            foreach (float along in new[] { -0.45f, 0f, 0.45f })
                foreach (float across in new[] { -5.8f, 0f, 5.8f })
                {
                    var point = p.Pose.Position + fwd * (p.Size.Z * along) + right * across;
                    Assert.True(TopAt(surface, point, out float y), $"hole in the road at {point}");
                    Assert.Equal(0f, y, 3);
                }
        }
    }

    [Fact]
    public void Raised_pieces_stand_on_pillars_to_the_land_but_not_through_a_piece_below_or_when_low()
    {
        const float land = -28f;
        var high = new LevelPiece("platform", new LevelPose(new Vector3(0, 10, 0), Vector3.Zero), new Vector3(18, 1, 60), "pad", true);
        var below = Road(new Vector3(0, -0.5f, 0), 0, 12, 200); // under the whole platform
        var low = Road(new Vector3(100, land + 1.5f, 0), 0, 12, 30);
        var alone = Road(new Vector3(-100, -0.5f, 0), 0, 12, 60);

        var stacked = CourseDressing.Pillars(new[] { high, below, low }, land);
        Assert.Equal(0, CountPillarsOver(stacked, 9.5f));      // the platform stands over the road: no pillar through it
        Assert.Equal(7, CountPillarsOver(stacked, -1f));       // the road under it: 200 m, at most 30 m apart
        Assert.Equal(0, CountPillarsOver(stacked, land + 1f)); // 1 m above the land: no pillar
        var pillars = CourseDressing.Pillars(new[] { alone }, land);
        Assert.Equal(2, CountPillarsOver(pillars, -1f)); // 60 m at most 30 m apart
        Assert.Equal(land, pillars.boundsMin.Y, 3);
        Assert.Equal(-1f, pillars.boundsMax.Y, 3); // up to the piece's underside
    }

    /// <summary>Pillar shafts (boxes 1.4 m square reaching the land) whose top is at <paramref name="underside"/>.</summary>
    private static int CountPillarsOver(Mesh m, float underside)
    {
        int n = 0;
        // each pillar is a shaft and a cap: 24 vertices each; a shaft's top face sits 0.6 m under the cap's top
        for (int i = 0; i + 48 <= m.vertices.Length; i += 48)
        {
            float top = float.MinValue;
            for (int k = 0; k < 24; k++) top = MathF.Max(top, m.vertices[i + k].Y);
            if (MathF.Abs(top - underside) < 1e-3f) n++;
        }
        return n;
    }

    /// <summary>The height of the highest upward face of <paramref name="m"/> over a point on the ground plan.</summary>
    private static bool TopAt(Mesh m, Vector3 p, out float y)
    {
        y = float.MinValue;
        bool hit = false;
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            if (m.normals[t[i]].Y < 0.9f) continue;
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            float w1 = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
            float w2 = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
            if (w1 < -1e-4f || w2 < -1e-4f || 1 - w1 - w2 < -1e-4f) continue;
            y = MathF.Max(y, w1 * a.Y + w2 * b.Y + (1 - w1 - w2) * c.Y);
            hit = true;
        }
        return hit;
    }
}
