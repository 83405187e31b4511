namespace Korvantis.Tools.CourseKit;

/// <summary>
/// Lays a course as a path of pieces from the start (0, 0, 0) heading +Z: straight or bending road,
/// kickers and gaps (jumps), ramps ridden with gravity off, drops, landings, and the zones along the
/// way. Every piece adds its AI waypoints. The calls chain, so a level reads as one sentence per
/// stretch of road; <see cref="Write"/> closes the course with the finish and returns the level.
/// </summary>
public sealed partial class Course
{
    public readonly int Number;
    public readonly string Name;
    public readonly Scenery Env;
    public double Width;
    /// <summary>The AI's speed on straights when a stretch names none (km/h).</summary>
    public double Cruise = 140;

    public readonly List<Piece> Pieces = new();
    public readonly List<Zone> Zones = new();
    public readonly List<Waypoint> Waypoints = new();
    public readonly List<Prop> Props = new();
    public Stunt? Stunt { get; private set; }
    /// <summary>Seconds the AI car takes to materialise, where a level differs from the game's 3 s.</summary>
    public double? Appearance { get; private set; }
    /// <summary>The race scene's direction arrows (by number) this level drives without.</summary>
    public int[] HiddenArrows { get; private set; } = System.Array.Empty<int>();

    /// <summary>Where the course has got to, and its heading (degrees, 0 = +Z).</summary>
    public double X, Y, Z = -20, Yaw;

    public Course(int number, string name, Scenery env, double width = 12)
    {
        Number = number;
        Name = name;
        Env = env;
        Width = width;
        Road(20, speed: 60);
    }

    // ------------------------------------------------------------------ helpers

    private (double X, double Z) Fwd(double? yaw = null)
    {
        double a = Rad(yaw ?? Yaw);
        return (Math.Sin(a), Math.Cos(a));
    }

    private static double Rad(double deg) => deg * Math.PI / 180;
    private static double Deg(double rad) => rad * 180 / Math.PI;

    public V3 Here(double ahead = 0, double up = 0)
    {
        var (fx, fz) = Fwd();
        return new V3(X + fx * ahead, Y + up, Z + fz * ahead);
    }

    /// <summary>A box laid from p0 to p1 (its top surface on the line), <paramref name="width"/> across.</summary>
    private void Plank(V3 p0, V3 p1, double width, string kind, string mat, double thickness = 1)
    {
        double dx = p1.X - p0.X, dy = p1.Y - p0.Y, dz = p1.Z - p0.Z;
        double lh = Math.Sqrt(dx * dx + dz * dz);
        double yaw = Deg(Math.Atan2(dx, dz));
        double a = Math.Atan2(dy, lh);
        double length = Math.Sqrt(lh * lh + dy * dy);
        double ps = Rad(yaw);
        var normal = new V3(-Math.Sin(a) * Math.Sin(ps), Math.Cos(a), -Math.Sin(a) * Math.Cos(ps));
        var mid = (p0 + p1) * 0.5;
        var centre = mid - normal * (thickness / 2);
        Pieces.Add(new Piece(kind, centre, new V3(-Deg(a), yaw, 0), new V3(width, thickness, length + (kind != "wall" ? 0.02 : 0)), mat));
    }

    private void Wp(double speed, V3? p = null) => Waypoints.Add(new Waypoint(p ?? new V3(X, Y, Z), speed));

    private void AddZone(string tag, V3 at, V3 size, double? yaw = null, double pitch = 0)
        => Zones.Add(new Zone(tag, at, new V3(pitch, yaw ?? Yaw, 0), size));

    private void MoveTo(V3 p) { X = p.X; Y = p.Y; Z = p.Z; }

    /// <summary>Slows the waypoint before what comes next, so the AI car arrives at that speed.</summary>
    private void Approach(double speed)
    {
        if (Waypoints.Count == 0) return;
        var last = Waypoints[^1];
        if (last.Speed > speed) Waypoints[^1] = last with { Speed = speed };
    }

    // ------------------------------------------------------------------ pieces

    public Course Road(double length, double? speed = null, double rise = 0, bool walls = false, double wpEvery = 45, double overlap = 0)
    {
        double v = speed ?? Cruise;
        var (fx, fz) = Fwd();
        var p0 = new V3(X, Y, Z);
        var p1 = new V3(X + fx * length, Y + rise, Z + fz * length);
        if (overlap > 0)
            // pieces of a bend reach a little past their ends, so the joints have no notch
            Plank(new V3(p0.X - fx * overlap, p0.Y, p0.Z - fz * overlap), new V3(p1.X + fx * overlap, p1.Y, p1.Z + fz * overlap), Width, "road", "road");
        else
            Plank(p0, p1, Width, "road", "road");
        if (walls)
        {
            double sx = fz, sz = -fx;
            foreach (int s in new[] { -1, 1 })
            {
                double o = (Width / 2 + 0.4) * s;
                Plank(new V3(p0.X + sx * o, p0.Y + 1.2, p0.Z + sz * o), new V3(p1.X + sx * o, p1.Y + 1.2, p1.Z + sz * o), 0.6, "wall", "wall", thickness: 2.4);
            }
        }
        int n = Math.Max(1, (int)Math.Floor(length / wpEvery));
        for (int i = 1; i <= n; i++)
        {
            double t = (double)i / n;
            Wp(v, p0 + (p1 - p0) * t);
        }
        MoveTo(p1);
        return this;
    }

    /// <summary>A bend of <paramref name="degrees"/> (positive to the right), wider than the straights.</summary>
    public Course Bend(double degrees, double radius = 95, double speed = 72, int steps = 0)
    {
        // arrive slowly enough: the waypoint before the bend already asks for the bend's speed
        Approach(speed + 10);
        if (steps == 0) steps = Math.Max(4, (int)(Math.Abs(degrees) / 7));
        double step = degrees / steps;
        double arc = Rad(Math.Abs(degrees)) * radius / steps;
        double w = Width;
        Width = w + 4;
        for (int i = 0; i < steps; i++)
        {
            Yaw += step / 2;
            Road(arc, speed: speed, wpEvery: 1e9, overlap: 1.2);
            Yaw += step / 2;
        }
        Width = w;
        // straighten out before opening the throttle again
        Road(25, speed: speed + 15, wpEvery: 1e9);
        return this;
    }

    /// <summary>About <paramref name="metres"/> of sweeping road: a gentle bend one way, then back.</summary>
    public Course Stretch(double metres, double degrees = 20)
    {
        // heading for the scenery's far end: sweep round towards the middle and back instead
        var (fx, fz) = Fwd();
        bool sweep = Z + fz * metres * 0.6 > 3500;
        if (sweep) degrees = (X > 0 ? -1 : 1) * (fz > 0 ? 1 : -1) * 75;
        double straight = Math.Max(20, (metres - 2 * (Rad(Math.Abs(degrees)) * 95 + 25)) / 2);
        return Bend(degrees).Road(straight).Bend(sweep ? degrees : -degrees).Road(straight);
    }

    /// <summary>More road before the finish: a straight when short, a <see cref="Stretch"/> when long.</summary>
    public Course Pad(double metres) => metres < 170 ? Road(metres) : Stretch(metres);

    /// <summary>Left and right and left again: a chicane of three short bends.</summary>
    public Course Esses(double degrees = 30, double radius = 80, double speed = 70)
        => Bend(degrees, radius, speed).Bend(-2 * degrees, radius, speed).Bend(degrees, radius, speed);

    /// <summary>A short ramp that throws the car into the air; gravity stays on.</summary>
    public Course Kicker(double length = 8, double angle = 14, double speed = 110)
    {
        var (fx, fz) = Fwd();
        double rise = Math.Tan(Rad(angle)) * length;
        var p0 = new V3(X, Y, Z);
        var p1 = new V3(X + fx * length, Y + rise, Z + fz * length);
        Plank(p0, p1, Width, "kicker", "kicker");
        Wp(speed, p1);
        MoveTo(p1);
        return this;
    }

    /// <summary>An open gap with a fail zone in it; the course goes on <paramref name="drop"/> lower.</summary>
    public Course Gap(double length, double drop = 0, double speed = 110)
    {
        var (fx, fz) = Fwd();
        // a fail zone in the gap: falling short ends the car here, not far below
        AddZone("lose", new V3(X + fx * length / 2, Y - drop - 9, Z + fz * length / 2), new V3(Width + 8, 4, length - 1));
        X += fx * length;
        Z += fz * length;
        Y -= drop;
        // no waypoint over the gap: a near target in the air has the driver land on full lock
        return this;
    }

    /// <summary>Kicker, gap and a landing platform: one jump.</summary>
    public Course Jump(double gap, double drop = 0, double angle = 12, double speed = 100, double landing = 50)
    {
        Approach(speed);
        return Kicker(8, angle, speed).Gap(gap, drop, speed).Landing(landing);
    }

    /// <summary>
    /// A jump for real air time: kicker, a long gap falling <paramref name="drop"/>, and a long landing
    /// that slopes down a further <paramref name="landingDrop"/> so the car comes down with the slope.
    /// </summary>
    public Course BigAir(double gap, double drop, double angle = 14, double speed = 110, double landing = 70, double landingDrop = 4)
    {
        Approach(speed);
        return Kicker(8, angle, speed).Gap(gap, drop, speed).Landing(landing, landingDrop, speed).Road(30, speed: speed, wpEvery: 1e9);
    }

    /// <summary>A row of jumps with short landings between them.</summary>
    public Course JumpChain(int jumps, double gap = 14, double drop = 1, double landing = 34, double speed = 100)
    {
        for (int i = 0; i < jumps; i++) Jump(gap, drop, 12, speed, landing);
        return this;
    }

    /// <summary>A steep gravity-off ramp that climbs <paramref name="height"/> metres to a plateau.</summary>
    public Course MegaRamp(double height, double angle = 24, double speed = 125)
    {
        RampRide(height / Math.Tan(Rad(angle)), angle, speed);
        return Road(50, speed: 110);
    }

    /// <summary>A ramp ridden with gravity off: its "ramp" zone covers the slope.</summary>
    public Course RampRide(double length = 40, double angle = 22, double speed = 120)
    {
        Approach(speed);
        var (fx, fz) = Fwd();
        double rise = Math.Tan(Rad(angle)) * length;
        var p0 = new V3(X, Y, Z);
        var p1 = new V3(X + fx * length, Y + rise, Z + fz * length);
        Plank(p0, p1, Width + 2, "ramp", "ramp");
        double slope = Math.Sqrt(length * length + rise * rise);
        var mid = (p0 + p1) * 0.5;
        // the zone: a slab lying on the slope, from just before its foot to its top
        double a = Rad(angle);
        var floor = new V3(mid.X - fx * Math.Sin(a) * 0.5, mid.Y - Math.Cos(a) * 0.5, mid.Z - fz * Math.Sin(a) * 0.5);
        AddZone("ramp", floor, new V3(Width + 2, 4.5, slope - 2), pitch: -angle);
        Wp(speed, new V3(p0.X + fx * length * 0.5, p0.Y + rise * 0.5, p0.Z + fz * length * 0.5));
        Wp(speed, p1);
        MoveTo(p1);
        return this;
    }

    /// <summary>A long, gentle slope down from a plateau, then a straight to settle before anything else.</summary>
    public Course Descent(double drop)
    {
        Road(Math.Max(60, drop * 7), rise: -drop, speed: 85);
        return Road(30, speed: 100, wpEvery: 1e9);
    }

    /// <summary>A wide platform to catch a jump, <paramref name="drop"/> lower at its far end; then the road goes on.</summary>
    public Course Landing(double length = 40, double drop = 0, double speed = 120)
    {
        var (fx, fz) = Fwd();
        var p0 = new V3(X, Y, Z);
        var p1 = new V3(X + fx * length, Y - drop, Z + fz * length);
        Plank(p0, p1, Width + 6, "platform", "pad");
        Wp(speed, p1);
        MoveTo(p1);
        return this;
    }

    /// <summary>A square under the joint of two straights.</summary>
    public Course Pad()
    {
        Pieces.Add(new Piece("platform", new V3(X, Y - 0.5, Z), new V3(0, Yaw, 0), new V3(Width * 1.2, 1, Width * 1.2), "pad"));
        return this;
    }

    // ------------------------------------------------------------------ zones along the way

    public Course Checkpoint()
    {
        AddZone("checkPoint", Here(), new V3(Width + 2, 6, 3));
        return this;
    }

    public Course Xp(double ahead = 0, double up = 2.5)
    {
        AddZone("XP", Here(ahead, up - 1.5), new V3(4, 3, 4));
        return this;
    }

    /// <summary>A row of XP gems along the next <paramref name="length"/> metres, weaving across the road.</summary>
    public Course XpTrail(int count, double length, double swing = 2.5)
    {
        var (fx, fz) = Fwd();
        double sx = fz, sz = -fx;
        for (int i = 0; i < count; i++)
        {
            double t = (i + 0.5) / count * length;
            double side = (i % 2 == 0 ? -1 : 1) * swing;
            AddZone("XP", new V3(X + fx * t + sx * side, Y + 1, Z + fz * t + sz * side), new V3(4, 3, 4));
        }
        return this;
    }

    public Course TimeZone(string tag)
    {
        AddZone(tag, Here(), new V3(Width + 2, 6, 4));
        return this;
    }

    /// <summary>A walled straight played at 1.6 times the game speed, between a "time2" and a "time1" zone.</summary>
    public Course FastLane(double length)
    {
        TimeZone("time2");
        Road(length, speed: 115, walls: true);
        return TimeZone("time1");
    }

    /// <summary>Names the level's stunt; it is the next thing laid, and a sign announces it.</summary>
    public Course StuntHere(string name)
    {
        Stunt = new Stunt(name, Here());
        Sign(name.ToUpperInvariant(), -10);
        return this;
    }

    // ------------------------------------------------------------------ closing

    /// <summary>Length of the AI course, waypoint to waypoint.</summary>
    public double PathLength()
    {
        double sum = 0;
        for (int i = 1; i < Waypoints.Count; i++)
        {
            var d = Waypoints[i].Position - Waypoints[i - 1].Position;
            sum += Math.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        }
        return sum;
    }

    /// <summary>
    /// The autopilot's allowance: about 13 m a second over the course plus the lead-in and countdown,
    /// in whole 5 s steps. The autopilot averages 20-28 m/s, so the limit leaves room for a slow lap.
    /// </summary>
    private double DefaultTimeLimit() => 5 * Math.Ceiling((PathLength() / 13 + 20) / 5);

    private V3 Finish(double speed = 100)
    {
        Road(30, speed: speed);
        AddZone("win", Here(-10), new V3(Width + 2, 7, 4));
        var win = Here(-10);
        Road(40, speed: speed);
        return win;
    }

    /// <summary>Closes the course with the finish and a fail plane under it all, and dresses it.</summary>
    public LevelPlan Write(double timeLimit = 0, (double X, double Z)? aiOffset = null, double? appearance = null, int[]? hiddenArrows = null)
    {
        Appearance = appearance;
        HiddenArrows = hiddenArrows ?? System.Array.Empty<int>();
        var win = Finish();
        foreach (var p in Pieces)
        {
            // the scenery's ground is a square around the usual course corridor, below every road
            if (p.Position.Y < GroundLevel + 8) throw new InvalidOperationException(Name + ": a " + p.Kind + " sinks to " + p.Position.Y.ToString("0") + " m, near the ground");
            if (Math.Abs(p.Position.X) > 2800 || p.Position.Z < -1800 || p.Position.Z > 3800)
                throw new InvalidOperationException(Name + ": a " + p.Kind + " leaves the scenery at " + p.Position.X.ToString("0") + ", " + p.Position.Z.ToString("0"));
        }
        if (timeLimit <= 0) timeLimit = DefaultTimeLimit();
        double winYaw = Yaw;
        double minX = 0, maxX = 0, minZ = 0, maxZ = 0, minY = 0;
        foreach (var p in Pieces)
        {
            minX = Math.Min(minX, p.Position.X); maxX = Math.Max(maxX, p.Position.X);
            minZ = Math.Min(minZ, p.Position.Z); maxZ = Math.Max(maxZ, p.Position.Z);
            minY = Math.Min(minY, p.Position.Y);
        }
        // a fail plane under the whole course
        Zones.Add(new Zone("lose", new V3((minX + maxX) / 2, minY - 22, (minZ + maxZ) / 2), new V3(0, 0, 0), new V3(maxX - minX + 400, 4, maxZ - minZ + 400)));
        PlaceOpponents();
        Dress();
        var ai = aiOffset ?? (-4.0, 10.0);
        return new LevelPlan(this, timeLimit, new V3(2.5, 1.2, 0), new V3(ai.X, 1.2, ai.Z), win, winYaw);
    }
}

/// <summary>A finished course with its start, finish and time limit: what a level file holds.</summary>
public sealed record LevelPlan(Course Course, double TimeLimit, V3 PlayerStart, V3 AiStart, V3 Win, double WinYaw);
