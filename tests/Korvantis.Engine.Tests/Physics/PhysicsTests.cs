/*
 * Runs small scenes through the physics world and checks what game code observes: trigger and
 * collision callbacks, ray hits, step counts, body motion and parking. A test builds objects in a
 * fresh TestWorld, advances it through t.Host by frames or seconds, then reads positions, counters
 * or a ContactLog. The numbers rest on 60 frames and 100 physics steps per second at normal time
 * scale, so a frame covers one or two steps. Objects must be set up before the host runs, since
 * callbacks and motion come only from those steps.
 */
using System.Numerics;

namespace Korvantis.Engine.Tests.Physics;

/// <summary>Records trigger and collision callbacks with the step they came in.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Hits = new();

    /// <summary>
    /// Events read "kind:name@step", for example "enter:zone@56". The tests match on the prefix or
    /// on ":name@", so changing this format breaks them.
    /// </summary>
    private string At => "@" + PhysicsWorld.For(world).StepCount;
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.name + At);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.name + At);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.name + At);
    protected internal override void OnCollisionEnter(Collision c) { Events.Add("hit:" + c.gameObject.name + At); Hits.Add(c); }
}

public class PhysicsTests
{
    /// <summary>
    /// Without a body the box stays put and serves as floor, zone or obstacle; with one it weighs
    /// 10 and moves. The position is the box's centre, so a floor 1 thick at y = -0.5 has its top
    /// at 0, and a unit box rests on it at y = 0.5.
    /// </summary>
    private static GameObject Box(string name, Vector3 pos, Vector3 size, bool body = false, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().mass = 10f;
        return go;
    }

    private static string Kind(string e) => e[..e.IndexOf(':')];

    [Fact]
    public void Trigger_reports_enter_then_stays_then_exit_and_never_pushes()
    {
        using var t = new TestWorld();
        var zone = Box("zone", new Vector3(0, 0, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Box("ball", new Vector3(0, 3, 0), Vector3.One, body: true);
        var log = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<Rigidbody>()!;

        // The ball's lower face meets the zone's top after falling 1.5 m, at about 0.55 s, and its
        // upper face leaves the bottom after 4.5 m, at about 0.96 s. So 1.5 s covers the whole
        // passage.
        t.Host.RunFor(1.5f);

        var kinds = log.Events.Select(Kind).ToList();
        Assert.Equal("enter", kinds.First());
        Assert.Equal("exit", kinds.Last());
        Assert.Equal(1, kinds.Count(k => k == "enter"));
        Assert.Equal(1, kinds.Count(k => k == "exit"));
        Assert.True(kinds.Count(k => k == "stay") >= 5);
        Assert.All(log.Events, e => Assert.Contains(":zone@", e));
        // the zone hears the same story about the ball
        Assert.Equal(kinds, zoneLog.Events.Select(Kind).ToList());
        Assert.All(zoneLog.Events, e => Assert.Contains(":ball@", e));
        // free fall all the way: the zone took nothing from the ball
        float fallen = 3f - rb.position.Y;
        // The time is taken from the steps actually run, not the 1.5 s asked for, so a step more
        // or less does not upset the comparison with g * t * t / 2. The 3 % margin absorbs the
        // error of stepping.
        float tFall = PhysicsWorld.For(t.World).StepCount * PhysicsWorld.FixedStep;
        Assert.InRange(fallen, 0.5f * 9.81f * tFall * tFall * 0.97f, 0.5f * 9.81f * tFall * tFall * 1.03f);
    }

    [Fact]
    public void Body_resting_inside_a_zone_keeps_getting_stay()
    {
        using var t = new TestWorld();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("ramp", new Vector3(0, 0.5f, 0), new Vector3(6, 2, 6), trigger: true);
        var car = Box("car", new Vector3(0, 0.6f, 0), Vector3.One, body: true);
        var log = car.AddComponent<ContactLog>();
        t.Host.RunFor(4f); // long enough for an ordinary body to fall asleep
        int before = log.Events.Count(e => e.StartsWith("stay:ramp"));
        // Counting over one further second separates the steady state from landing: 100 steps
        // should bring about 100 stays. A body that stopped reporting once at rest would add far
        // fewer.
        t.Host.RunFor(1f);
        int after = log.Events.Count(e => e.StartsWith("stay:ramp"));
        Assert.Equal(1, log.Events.Count(e => e.StartsWith("enter:ramp")));
        Assert.DoesNotContain(log.Events, e => e.StartsWith("exit:"));
        Assert.InRange(after - before, 90, 110);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Ignored_layer_pair_passes_through(bool ignore, bool expectResting)
    {
        using var t = new TestWorld();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 16);
        var box = Box("box", new Vector3(0, 2, 0), Vector3.One, body: true, layer: 8);
        if (ignore) Engine.Physics.IgnoreLayerCollision(8, 16);
        // The pair is set as (8, 16) and read as (16, 8), so the order of the two layers must not
        // matter.
        Assert.Equal(ignore, Engine.Physics.GetIgnoreLayerCollision(16, 8));
        // With the pair ignored, 1.5 s of free fall is about 11 m, far below -2; otherwise the box
        // rests at 0.5.
        t.Host.RunFor(1.5f);
        float y = box.GetComponent<Rigidbody>()!.position.Y;
        if (expectResting) Assert.InRange(y, 0.4f, 0.6f);
        else Assert.True(y < -2f, "fell to " + y);
    }

    [Fact]
    public void Ray_against_Ground_sees_only_ground()
    {
        using var t = new TestWorld();
        int ground = LayerMask.NameToLayer("Ground");
        Assert.Equal(LayerMask.Ground, ground);
        Box("road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: ground);
        Box("crate", new Vector3(0, 1, 0), Vector3.One);            // Default, in the way
        Box("zone", new Vector3(0, 2.5f, 0), new Vector3(3, 1, 3), trigger: true, layer: ground);
        var mask = LayerMask.GetMask("Ground");

        // No frame has run yet, so queries must already see colliders that were only just created.
        // The ray passes through the zone and the crate and meets the road's top at y = 0, 5 m
        // down.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, mask, hitTriggers: false));
        Assert.Equal("road", hit.collider.name);
        Assert.Equal(5f, hit.distance, 2);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.99f);
        // the trigger on the Ground layer counts when triggers are asked for
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f, mask));
        Assert.Equal("zone", hit.collider.name);
        // the default mask meets the crate first; too short a ray meets nothing
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1.9f, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("crate", hit.collider.name);
        // A ray of 4.9 m from y = 5 ends at y = 0.1, just short of the road.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 4.9f, mask, hitTriggers: false));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 30)]
    [InlineData(1f, 100)]
    [InlineData(1.6f, 160)]
    public void Time_scale_sets_the_number_of_steps(float scale, int steps)
    {
        using var t = new TestWorld();
        var box = Box("box", new Vector3(0, 50, 0), Vector3.One, body: true);
        var pw = PhysicsWorld.For(t.World);
        Time.timeScale = scale;
        t.Host.RunFrames(60); // one second of real time
        // A scale of 0.3 gives 30 steps, 1.6 gives 160. One step of slack allows for the fraction
        // of a step left over after the last frame.
        Assert.InRange(pw.StepCount, steps - 1, steps + 1);
        var y = box.GetComponent<Rigidbody>()!.position.Y;
        // With time stopped no step may run, so the height must match exactly. Otherwise the fall
        // grows with the square of the scale: at 1.6 it is about 12.6 m.
        if (scale == 0f) Assert.Equal(50f, y);
        else Assert.InRange(50f - y, 0.5f * 9.81f * scale * scale * 0.9f, 0.5f * 9.81f * scale * scale * 1.1f);
    }

    [Fact]
    public void Collision_enter_reports_other_object_and_impact_force_once()
    {
        // Runs one drop in a world of its own, so the two heights cannot affect each other. The
        // height is the gap under the box, since its centre starts half a box higher, and 2.5 s
        // leaves time to land and settle. Assert.Single then means that resting or settling adds
        // no second hit.
        float Drop(float height)
        {
            using var t = new TestWorld();
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var box = Box("box", new Vector3(0, 0.5f + height, 0), Vector3.One, body: true);
            var log = box.AddComponent<ContactLog>();
            t.Host.RunFor(2.5f);
            Assert.Single(log.Hits);
            Assert.Equal("floor", log.Hits[0].gameObject.name);
            Assert.True(log.Hits[0].relativeVelocity.Y < 0);
            return log.Hits[0].impactForce;
        }
        float low = Drop(0.5f), high = Drop(5f);
        Assert.True(low > 0f, "low " + low + " high " + high);
        // Impact speed grows with the square root of the height: ten times the drop gives about
        // 3.1 m/s against 9.9 m/s, a ratio near 3.2, so asking for more than double leaves a
        // margin.
        Assert.True(high > low * 2f, $"{high} vs {low}");
    }

    [Fact]
    public void Freezing_rotation_about_Y_stops_yaw_only()
    {
        using var t = new TestWorld();
        var go = Box("spinner", new Vector3(0, 0, 0), Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotationY;
        rb.angularVelocity = new Vector3(1, 2, 0);
        t.Host.RunFrames(3);
        Assert.Equal(0f, rb.angularVelocity.Y, 3);
        Assert.True(MathF.Abs(rb.angularVelocity.X) > 0.5f);
        // Lifting the constraint must give yaw back, which shows that the zero above came from the
        // freeze and not from damping.
        rb.constraints = RigidbodyConstraints.None;
        rb.angularVelocity = new Vector3(0, 2, 0);
        t.Host.RunFrames(3);
        Assert.Equal(2f, rb.angularVelocity.Y, 2);
    }

    [Fact]
    public void Gravity_flag_global_gravity_and_kinematic()
    {
        using var t = new TestWorld();
        var a = Box("a", new Vector3(0, 10, 0), Vector3.One, body: true).GetComponent<Rigidbody>()!;
        var b = Box("b", new Vector3(5, 10, 0), Vector3.One, body: true).GetComponent<Rigidbody>()!;
        var k = Box("k", new Vector3(10, 10, 0), Vector3.One, body: true).GetComponent<Rigidbody>()!;
        b.useGravity = false;
        k.isKinematic = true;
        Engine.Physics.gravity = new Vector3(0, -15, 0);
        t.Host.RunFrames(60);
        // The range reaches past 7.5 because stepping overshoots the formula slightly: updating
        // speed before position at 100 steps gives about 7.58.
        Assert.InRange(10f - a.position.Y, 7f, 8f);   // ½·15·1²
        Assert.Equal(10f, b.position.Y, 3);
        Assert.Equal(10f, k.position.Y, 3);
        // a kinematic body follows its transform
        k.transform.position = new Vector3(10, 3, 0);
        t.Host.RunFrames(2);
        Assert.Equal(3f, k.position.Y, 3);
    }

    [Fact]
    public void Transform_is_interpolated_between_steps()
    {
        using var t = new TestWorld();
        var go = Box("mover", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        t.Host.RunFrames(1);
        rb.velocity = new Vector3(10, 0, 0);
        var pw = PhysicsWorld.For(t.World);
        bool sawBetween = false;
        for (int i = 0; i < 12; i++)
        {
            t.Host.RunFrames(1);
            float drawn = go.transform.position.X, sim = rb.position.X;
            // The drawn position trails the simulated one by at most one step of travel, 10 m/s *
            // 0.01 s = 0.1 m, and never runs ahead of it.
            Assert.InRange(drawn, sim - 10f * PhysicsWorld.FixedStep - 1e-4f, sim + 1e-4f);
            // A frame that lands on a step draws the simulated position itself, so only frames
            // with an alpha clearly between 0 and 1 can show the lag. Sixty frames against 100
            // steps advance 1.67 steps at a time, so twelve frames include such cases.
            if (pw.InterpolationAlpha > 0.05f && pw.InterpolationAlpha < 0.95f) sawBetween |= drawn < sim - 1e-3f;
        }
        Assert.True(sawBetween);
        // moving the transform by hand teleports the body
        go.transform.position = new Vector3(-50, 0, 0);
        t.Host.RunFrames(1);
        // The body keeps its 10 m/s after the teleport, so it may drift a step or two, about 0.2
        // m, before it is read.
        Assert.InRange(rb.position.X, -50f, -49f);
    }

    [Fact]
    public void Static_mesh_collider_carries_a_body_and_bad_meshes_are_skipped()
    {
        using var t = new TestWorld();
        var road = new GameObject("road");
        var mc = road.AddComponent<MeshCollider>();
        // Both triangles are wound so that their right-hand normals point up, towards the falling
        // box. Keep that order when changing the indices.
        mc.SetMesh(new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var bad = new GameObject("bad").AddComponent<MeshCollider>();
        // Indices 5 and 1 point past the single vertex. The mesh must be reported under its
        // object's name while the rest of the scene goes on simulating.
        bad.SetMesh(new[] { Vector3.Zero }, new[] { 0, 5, 1 });
        var box = Box("box", new Vector3(0, 2, 0), Vector3.One, body: true);
        t.Host.RunFor(2f);
        Assert.InRange(box.GetComponent<Rigidbody>()!.position.Y, 0.4f, 0.6f);
        Assert.Contains("mesh collider on bad", t.World.LogHistory.Text);
    }

    [Fact]
    public void Zones_hear_only_bodies_so_overlapping_static_pieces_make_no_pairs()
    {
        // forty copies of a course piece with its zone, all in one place: before, every zone paired
        // with every copy (a stay per pair per step); now only the falling body is heard
        using var t = new TestWorld();
        var zoneLogs = new List<ContactLog>();
        for (int i = 0; i < 40; i++)
        {
            var piece = Box("piece " + i, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            // The zone spans y = -0.1 to 1.1 and so overlaps the pieces, whose tops are at 0. Any
            // static pair being heard would put a "piece" or "zone" entry in the logs.
            var zone = Box("zone " + i, new Vector3(0, 0.5f, 0), new Vector3(10, 1.2f, 10), trigger: true);
            zone.transform.SetParent(piece.transform, true);
            zoneLogs.Add(zone.AddComponent<ContactLog>());
        }
        var ball = Box("ball", new Vector3(0, 3, 0), Vector3.One, body: true);
        var ballLog = ball.AddComponent<ContactLog>();
        t.Host.RunFor(1f);

        foreach (var log in zoneLogs)
        {
            Assert.NotEmpty(log.Events);
            Assert.All(log.Events, e => Assert.Contains(":ball@", e));
        }
        // The ball comes to rest on the pieces at y = 0.5, inside all forty zones, and must enter
        // them once apiece.
        Assert.Equal(40, ballLog.Events.Count(e => e.StartsWith("enter:zone")));
    }

    [Fact]
    public void Non_finite_impulses_are_refused_with_one_log_line()
    {
        using var t = new TestWorld();
        var rb = Box("box", new Vector3(0, 5, 0), Vector3.One, body: true).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        t.Host.RunFrames(1);
        rb.ApplyImpulse(new Vector3(float.NaN, 0, 0), rb.position);
        rb.velocity = new Vector3(0, float.PositiveInfinity, 0);
        rb.ApplyAngularImpulse(new Vector3(0, float.NaN, 0));
        t.Host.RunFrames(3);
        // Exact equality is meant: a single NaN or infinity let through would spread into the
        // position. The three refused calls share one error line.
        Assert.Equal(new Vector3(0, 5, 0), rb.position);
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "non-finite"));
    }
}

public class ParkedBodyTests
{
    // a shot as the weapons make them: a body without gravity carrying a box, far from the zone
    private static (GameObject shot, Rigidbody rb, BoxCollider box) Shot()
    {
        var go = new GameObject("shot");
        go.transform.position = new Vector3(30, 0, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 0.5f, 0.5f);
        return (go, rb, box);
    }

    private static ContactLog Zone()
    {
        var zone = new GameObject("zone");
        var c = zone.AddComponent<BoxCollider>();
        c.size = new Vector3(4, 4, 4);
        c.isTrigger = true;
        return zone.AddComponent<ContactLog>();
    }

    /// <summary>
    /// Parking takes the body out of BodyCount but keeps it in LibraryBodyCount, so switching the
    /// object on again reuses the same entry. The 50 m/s given before parking must be gone on
    /// return, or a reused shot would fly off with its old speed.
    /// </summary>
    [Fact]
    public void A_body_switched_off_with_its_object_is_parked_and_comes_back_where_it_is_put_at_rest_allocating_nothing()
    {
        using var t = new TestWorld();
        var zone = Zone();
        var (shot, rb, _) = Shot();
        t.Host.RunFrames(2);
        var pw = PhysicsWorld.For(t.World);
        object body = rb.entry!;
        int simulated = pw.BodyCount, held = pw.LibraryBodyCount;

        rb.velocity = new Vector3(0, 0, 50);
        shot.SetActive(false);
        Assert.Equal(simulated - 1, pw.BodyCount);
        Assert.Equal(held, pw.LibraryBodyCount);
        t.Host.RunFrames(2);

        // Moved while still inactive, so the body returns at the new place, inside the zone, and
        // not at x = 30.
        shot.transform.position = Vector3.Zero;
        shot.SetActive(true);
        Assert.Same(body, rb.entry);
        Assert.Equal(Vector3.Zero, rb.velocity);
        t.Host.RunFrames(2);
        Assert.Contains(zone.Events, e => e.StartsWith("enter:shot"));
        Assert.Equal(Vector3.Zero, rb.position);

        // switching it off and on again, as a pool does all race, leaves no garbage
        long least = long.MaxValue;
        // The smallest of three rounds is judged, because a one-time cost can land in one of them
        // while a cost of the switching itself shows in all. No frame runs inside the measured
        // part.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            shot.SetActive(false);
            shot.transform.position = new Vector3(0, round, 0);
            shot.SetActive(true);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Theory]
    [InlineData("nothing changed", false)]
    [InlineData("box grown", true)]
    [InlineData("box switched off", false)]
    [InlineData("box moved towards it", true)]
    public void A_collider_changed_while_its_body_is_parked_comes_back_as_it_is_now(string change, bool zoneHearsIt)
    {
        using var t = new TestWorld();
        var zone = Zone();
        var (shot, _, box) = Shot();
        t.Host.RunFrames(2);
        shot.SetActive(false);
        switch (change)
        {
            case "box grown": box.size = new Vector3(6, 6, 6); break;
            case "box switched off": box.enabled = false; break;
            case "box moved towards it": box.center = new Vector3(-2.5f, 0, 0); break;
        }
        // 4.5 m from the zone's centre (2 m half size): the small box reaches it only grown or moved
        shot.transform.position = new Vector3(4.5f, 0, 0);
        shot.SetActive(true);
        // The zone ends at x = 2. The unchanged box reaches down to 4.25, the grown one to 4.5 - 3
        // = 1.5, and the shifted one, centred at 2, to 1.75.
        t.Host.RunFrames(3);
        Assert.Equal(zoneHearsIt, zone.Events.Any(e => e.StartsWith("enter:shot")));
    }

    [Fact]
    public void A_body_destroyed_while_parked_leaves_the_simulation_for_good()
    {
        using var t = new TestWorld();
        var (shot, _, _) = Shot();
        t.Host.RunFrames(2);
        var pw = PhysicsWorld.For(t.World);
        // Parking leaves this count alone, so the drop by one at the end can only come from the
        // destruction. A frame is run first to let that take effect.
        int held = pw.LibraryBodyCount;
        shot.SetActive(false);
        EngineObject.Destroy(shot);
        t.Host.RunFrames(1);
        Assert.Equal(held - 1, pw.LibraryBodyCount);
    }
}
