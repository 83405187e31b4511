/*
 * Runs a car with an AIWaypointDriver along a simulated road and checks lap driving, resuming,
 * resets and the stop at the end. Each test creates a Track, lays the road, builds waypoints with
 * Points or Straight, and gets car and driver from Car. It then advances the host for a set time
 * or until a condition holds. Waypoints and speed targets are parallel arrays, with speeds in km/h
 * and positions in metres. The driver's currentWaypoint is the one it is heading for, so the last
 * one passed is the index before it.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.AI;
using Korvantis.Platform.Tests.Vehicles;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Platform.Tests.AI;

public class AIWaypointDriverTests
{
    /// <summary>
    /// The driver takes Transforms, so each position gets an object of its own; the order of the
    /// arguments is the driving order.
    /// </summary>
    private static Transform[] Points(params Vector3[] ps)
    {
        var list = new Transform[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var go = new GameObject("wp" + i);
            go.transform.position = ps[i];
            list[i] = go.transform;
        }
        return list;
    }

    /// <summary>
    /// The car starts with its engine on and faces +Z. speeds needs an entry for each point,
    /// because the two are matched by index.
    /// </summary>
    private static (VehicleController car, AIWaypointDriver d) Car(Vector3 pos, Transform[] pts, float[] speeds)
    {
        var car = CarBuilder.Create("ai", pos, Quaternion.Identity, Color.white);
        car.SetEngine(true);
        var d = car.gameObject.AddComponent<AIWaypointDriver>();
        d.waypoints = pts;
        d.speedTargets = speeds;
        return (car, d);
    }

    [Fact]
    public void Drives_a_square_loop_holding_its_speed_targets_and_braking_for_the_corners()
    {
        using var t = new Track();
        t.Road();
        var pts = Points(new(0, 0, 300), new(300, 0, 300), new(300, 0, 0), new(0, 0, 0));
        var (car, d) = Car(new Vector3(0, 1, 10), pts, new[] { 160f, 160f, 160f, 160f });
        d.cornerSpeed = 60f;
        float fastest = 0f, cornerMax = 0f, lowestUp = 1f;
        // Samples every frame, since a brief overspeed or tilt would be missed by a check at the
        // end. up.Y is 1 when the car is level and 0 when it lies on its side; corner speed counts
        // only within 15 m of a waypoint.
        t.Host.BeforeFrame += () =>
        {
            fastest = MathF.Max(fastest, car.speed);
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
            foreach (var p in pts)
                if (Vector3.Distance(p.position, car.transform.position) < 15f) cornerMax = MathF.Max(cornerMax, car.speed);
        };
        Assert.True(t.Host.RunUntil(() => d.lapsCompleted >= 1, 90f), "lap not done; at waypoint " + d.currentWaypoint);
        Assert.Equal(0, d.resets);
        Assert.InRange(fastest, 140f, 175f);
        Assert.True(cornerMax < 110f, "took a corner at " + cornerMax);
        Assert.True(lowestUp > 0.8f);
    }

    [Fact]
    public void Resumes_from_a_set_waypoint_and_lets_go_when_disabled()
    {
        using var t = new Track();
        t.Road();
        var pts = Points(new(0, 0, -80), new(0, 0, 100), new(0, 0, 200));
        var (car, d) = Car(new Vector3(0, 1, 0), pts, new[] { 80f, 80f, 80f });
        d.currentWaypoint = 1; // skip the one behind
        t.Host.RunFor(4f);
        Assert.True(car.body!.position.Z > 20f, "went " + car.body.position.Z);
        // Waypoint 1 is 100 m away, too far to reach in 4 s, so the index must not have moved.
        Assert.Equal(1, d.currentWaypoint);
        // Switching off has to zero the inputs, or the car would go on with the last gas and
        // steering it was given.
        d.enabled = false;
        Assert.Equal(0f, car.gasInput);
        Assert.Equal(0f, car.steerInput);
    }

    [Fact]
    public void Gives_up_and_resets_when_stuck_or_fallen()
    {
        using var t = new Track();
        t.Road();
        var wall = new GameObject("wall");
        // The box fills z = 29..31 and is 40 wide, so it bars the way from the start at z = 10 to
        // the waypoint at z = 100.
        wall.transform.position = new Vector3(0, 2, 30);
        wall.AddComponent<BoxCollider>().size = new Vector3(40, 4, 2);
        var pts = Points(new(0, 0, 5), new(0, 0, 100));
        var (car, d) = Car(new Vector3(0, 1, 10), pts, new[] { 60f, 60f });
        d.currentWaypoint = 1;
        Assert.True(t.Host.RunUntil(() => d.resets > 0, 15f), "never gave up against the wall");
        var p = car.body!.position;
        // Waypoint 0 lies at z = 5, hence the range around it.
        Assert.InRange(p.Z, 3f, 7f); // back at the last waypoint passed
        Assert.InRange(p.Y, 0.5f, 3f);

        int before = d.resets;
        car.body.Teleport(new Vector3(0, -20, 50), Quaternion.Identity);
        // A fall is noticed almost at once, unlike being stuck, which takes time to establish.
        t.Host.RunFrames(2);
        Assert.Equal(before + 1, d.resets);
        Assert.True(car.body.position.Y > 0f);
    }

    /// <summary>
    /// Sets the waypoints along +Z from the origin, so waypoint i is at z = i * spacing. The speeds
    /// come back as an array that a test can still alter before handing it to Car.
    /// </summary>
    private static Transform[] Straight(int count, float spacing, out float[] speeds, float kmh)
    {
        var ps = new Vector3[count];
        for (int i = 0; i < count; i++) ps[i] = new Vector3(0, 0, i * spacing);
        speeds = new float[count];
        Array.Fill(speeds, kmh);
        return Points(ps);
    }

    [Fact]
    public void After_a_fall_it_goes_back_to_level_ground_far_enough_before_the_jump_to_reach_its_speed()
    {
        using var t = new Track();
        t.Road();
        // a kicker on the waypoint at z = 200: not level ground, so never a place to put a car
        var kicker = new GameObject("kicker") { layer = LayerMask.Ground };
        kicker.transform.SetPositionAndRotation(new Vector3(0, 0.5f, 200), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
        kicker.AddComponent<BoxCollider>().size = new Vector3(12, 1, 8);
        var pts = Straight(13, 25f, out var speeds, 80f);
        speeds[8] = 110f; // the jump's speed: a run-up of 30.6² / (2 × 5) = 93 m
        var (car, d) = Car(new Vector3(0, 1, 0), pts, speeds);
        d.loop = false;
        d.currentWaypoint = 9; // flying past the kicker...
        car.body!.Teleport(new Vector3(0, -20, 205), Quaternion.Identity); // ...and falling into the gap
        t.Host.RunFrames(2);

        Assert.Equal(1, d.resets);
        // A run-up of 93 m before z = 200 must start at z = 107 or earlier. Waypoint 5 at 125 is
        // too close, so 4 at 100 is chosen, and the driver then heads for 5.
        Assert.InRange(car.body.position.Z, 99f, 101f); // waypoint 4, 100 m before the kicker
        Assert.Equal(5, d.currentWaypoint);
        // stuck rather than fallen: the nearest level ground will do
        d.currentWaypoint = 9;
        // Called directly to choose the reason, which changes how far back the car is put: no
        // run-up is asked for here.
        d.ResetOnPath("stuck");
        Assert.InRange(car.body.position.Z, 174f, 176f); // waypoint 7, the kicker's waypoint 8 skipped
    }

    [Fact]
    public void At_the_end_of_an_open_course_it_stops_and_stays_there()
    {
        using var t = new Track();
        t.Road();
        var pts = Straight(4, 40f, out var speeds, 90f);
        var (car, d) = Car(new Vector3(0, 1, 0), pts, speeds);
        d.loop = false;
        Assert.True(t.Host.RunUntil(() => d.arrived, 20f), "never got to the end");
        // Standing still at the end must not be taken for being stuck, so the wait is followed by
        // checks for zero resets and a driver still enabled.
        t.Host.RunFor(8f);
        Assert.True(car.speed < 1f, "still going at " + car.speed);
        Assert.InRange(car.body!.position.Z, 105f, 125f); // stopped at the last waypoint (120), where such a road ends
        Assert.Equal(0, d.resets);
        Assert.True(d.enabled);
        // Reaching the end of an open course counts as a completed lap, once, however long the car
        // then stands there.
        Assert.Equal(1, d.lapsCompleted);
    }
}
