/*
 * Tests how AI cars hand over to one another during a race, along with waypoint gates and a simple
 * point mover. The nested Handover class sets up level 1 and lets a test place cars by their
 * distance from the handover zone. The handover tests share one order: freeze the driving, place
 * the AI car, place the player short of the zone, settle, then put the player inside and settle
 * again. What counts afterwards is which car is parked, which is switched on and what the zone
 * recorded as its current AI car.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Tests.Race;

/// <summary>Handovers, the switching on of laid-out AI cars, waypoint gates and the point mover.</summary>
public class OpponentTests
{
    /// <summary>Level 1 released with the weapon held: one AI car racing, one laid out, one handover.</summary>
    private sealed class Handover
    {
        public Handover(GameFixture g)
        {
            Rig = new RaceRig(g, 1);
            // Held before the release, so the player's weapon cannot end the AI car's run before
            // the test has placed it.
            Rig.HoldFire();
            Rig.Release();
            Zone = EngineObject.FindObjectOfType<whatToDo>()!;
            Racing = Rig.Starter.AI_car!;
            // The first laid-out car, which is the one this level's handover is expected to start.
            LaidOut = Rig.Starter.Level_Script!.Level_Ai_Cars[0];
        }

        public RaceRig Rig { get; }
        public whatToDo Zone { get; }
        public GameObject Racing { get; }
        public GameObject LaidOut { get; }

        private Vector3 Forward => Zone.transform.forward;

        /// <summary>Puts a car <paramref name="metres"/> along the course from the handover, on its wheels, still.</summary>
        public void Place(GameObject car, float metres)
        {
            // Moves the body rather than the transform, lifts it 1.2 m above the zone's position
            // and clears its velocity, so that speed from before the move does not carry it on.
            // Negative metres are before the handover, positive ones past it.
            var body = car.GetComponent<Rigidbody>()!;
            body.Teleport(Zone.transform.position + Forward * metres + new Vector3(0, 1.2f, 0), Zone.transform.rotation);
            body.velocity = Vector3.Zero;
        }

        /// <summary>Stops the driving of both cars so the test alone moves them.</summary>
        public void Freeze()
        {
            foreach (var car in new[] { Racing, Rig.Car })
            {
                // A car may have no waypoint driver, so it is looked for first; the vehicle
                // controller is required on both.
                if (car.GetComponent<AIWaypointDriver>() is { } d) d.enabled = false;
                var vc = car.GetComponent<VehicleController>()!;
                vc.gasInput = 0f;
                vc.handbrakeInput = 1f;
            }
        }

        /// <summary>
        /// Six frames let triggers and scripts react to the new positions. Without them the checks
        /// would read the state from before the move.
        /// </summary>
        public void Settle() => Rig.G.Host.RunFrames(6);
    }

    /// <summary>
    /// All five parts have to be on together: status, controller, collider, a body moved by
    /// physics, and the waypoint driver.
    /// </summary>
    private static bool SwitchedOn(GameObject car) =>
        car.GetComponent<CarStatus>()!.enabled && car.GetComponent<VehicleController>()!.enabled
        && car.GetComponent<BoxCollider>()!.enabled && !car.GetComponent<Rigidbody>()!.isKinematic
        && car.GetComponent<AIWaypointDriver>()!.enabled;

    [Fact]
    public void An_AI_car_ahead_of_the_player_blocks_the_handover()
    {
        using var g = new GameFixture();
        var h = new Handover(g);
        h.Freeze();
        h.Place(h.Racing, 60f);
        // The player first stops 12 m short, so that in_FrontOfPlayer is worked out from these
        // positions before the zone is entered.
        h.Place(h.Rig.Car, -12f);
        h.Settle();
        Assert.True(h.Racing.GetComponent<CarStatus>()!.in_FrontOfPlayer);
        h.Place(h.Rig.Car, 0f);
        h.Settle();
        // The zone records the racing car even though it hands nothing over, so a set currentAICar
        // alone does not mean that a car was parked.
        Assert.Same(h.Racing, h.Zone.currentAICar);
        Assert.True(h.Racing.GetComponent<CarStatus>()!.enabled, "the AI car ahead was parked");
        Assert.False(h.LaidOut.GetComponent<CarStatus>()!.enabled, "a new AI car started although one was ahead");
    }

    [Fact]
    public void An_AI_car_behind_is_parked_and_the_next_one_starts_at_its_waypoint_with_its_beam_in()
    {
        using var g = new GameFixture();
        var h = new Handover(g);
        h.Freeze();
        // 40 m before the zone puts the AI car 28 m behind the player at -12 m, and 40 m behind
        // once the player is in the zone.
        h.Place(h.Racing, -40f);
        h.Place(h.Rig.Car, -12f);
        h.Settle();
        Assert.False(h.Racing.GetComponent<CarStatus>()!.in_FrontOfPlayer);
        h.Place(h.Rig.Car, 0f);
        h.Settle();

        Assert.Same(h.Racing, h.Zone.currentAICar);
        Assert.False(h.Racing.GetComponent<CarStatus>()!.enabled);
        Assert.False(h.Racing.GetComponent<AIWaypointDriver>()!.enabled);
        Assert.False(h.Racing.GetComponent<VehicleController>()!.enabled);
        Assert.Equal(1f, h.Racing.GetComponent<VehicleController>()!.handbrakeInput);

        Assert.True(SwitchedOn(h.LaidOut));
        var driver = h.LaidOut.GetComponent<AIWaypointDriver>()!;
        Assert.True(driver.waypoints.Length > 0, "the new AI car does not know the course");
        // The car starts at newAI_WayPoint but has driven for a few frames by now, so it may
        // already have moved on by one: from 4, both 4 and 5 pass.
        Assert.InRange(driver.currentWaypoint, h.Zone.newAI_WayPoint, h.Zone.newAI_WayPoint + 1);
        // Below 1 means that the beam effect is still under way six frames after the handover.
        var dissolve = h.LaidOut.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.GetFloat(Beam.Property);
        Assert.InRange(dissolve, 0f, 0.99f); // materialising
    }

    [Fact]
    public void With_the_racing_AI_car_gone_the_next_starts_without_parking_and_an_AI_car_entering_does_nothing()
    {
        using var g = new GameFixture();
        var h = new Handover(g);
        h.Freeze();
        // an AI car driving into the handover is not the player
        h.Place(h.Racing, 0f);
        h.Settle();
        // Still null, so the zone has not taken an entering AI car for the player and remains
        // ready for the real handover below.
        Assert.Null(h.Zone.currentAICar);
        Assert.False(h.LaidOut.GetComponent<CarStatus>()!.enabled);

        EngineObject.Destroy(h.Racing);
        // Lets the destruction take effect before the player enters; the zone must then find no
        // racing car.
        h.Settle();
        h.Place(h.Rig.Car, 0f);
        h.Settle();
        Assert.Null(h.Zone.currentAICar);
        Assert.True(SwitchedOn(h.LaidOut));
    }

    [Fact]
    public void A_handover_naming_a_destroyed_AI_car_parks_the_one_behind_and_switches_nothing_on()
    {
        using var g = new GameFixture();
        var h = new Handover(g);
        h.Freeze();
        EngineObject.Destroy(h.LaidOut);
        h.Place(h.Racing, -40f);
        h.Place(h.Rig.Car, -12f);
        h.Settle();
        h.Place(h.Rig.Car, 0f);
        h.Settle();
        Assert.False(h.Racing.GetComponent<CarStatus>()!.enabled);
        // The laid-out car was destroyed, so the parked car is the only one left with the AI tag;
        // parking leaves the tag in place.
        Assert.Single(GameObject.FindGameObjectsWithTag(RaceCarsInPlay.AiTag));
        // out of range is the same: nothing to switch on, nothing thrown
        h.Rig.Starter.Level_Script!.Enable_Next_AI_Car(7, 3);
        // An index below zero must be ignored just like one past the end; an exception from either
        // call would fail the test.
        h.Rig.Starter.Level_Script!.Enable_Next_AI_Car(-1, 3);
    }

    [Fact]
    public void The_AI_car_list_holds_the_racing_and_the_laid_out_cars()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 5);
        var list = g.Find<AI_Cars_Container>().AI_Cars;
        Assert.Equal(1 + rig.Starter.Level_Script!.Level_Ai_Cars.Count, list.Count);
        // The racing car comes first and the laid-out ones follow.
        Assert.Same(rig.Starter.AI_car, list[0]);
        Assert.All(list, car => Assert.True(car.CompareTag(RaceCarsInPlay.AiTag)));
    }

    [Fact]
    public void Waypoint_gates_are_numbered_in_order_and_report_every_car_that_drives_through()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var container = g.Find<wayPoints_Container>();
        // A gate's Id equals its index in the container, so Ids can be compared to tell the order
        // along the course.
        for (int i = 0; i < container.wayPoints.Count; i++) Assert.Equal(i, container.wayPoints[i].GetComponent<WayPoint>()!.Id);

        var seen = new List<(int Id, string Tag)>();
        void Heard(int id, GameObject car) => seen.Add((id, car.tag));
        // The event is static and outlives this test, so the finally block has to unsubscribe, or
        // gates in later tests would go on calling Heard.
        WayPoint.onStatusChange += Heard;
        try
        {
            rig.HoldFire();
            rig.Release();
            g.RunScript("drive autopilot", "wait 12");
        }
        finally
        {
            WayPoint.onStatusChange -= Heard;
        }
        // A gate may report a car more than once, so repeats are dropped while the order of first
        // passing is kept. The sorted comparison below then shows that the player met the gates in
        // rising order.
        var player = seen.Where(s => s.Tag == RaceCarsInPlay.PlayerTag).Select(s => s.Id).Distinct().ToList();
        Assert.True(player.Count >= 2, "the player's car passed " + player.Count + " gates");
        Assert.Equal(player.OrderBy(x => x), player);
        Assert.Contains(seen, s => s.Tag == RaceCarsInPlay.AiTag);
    }

    [Fact]
    public void The_point_mover_loops_its_points_and_stays_on_a_single_one()
    {
        using var g = new GameFixture(startScene: "main_menu");
        g.Start();
        var go = new GameObject("mover");
        var m = go.AddComponent<Custom_AI_Car>();
        m.points = new List<Vector3> { new(0, 0, 2), new(2, 0, 2) };
        m.speed = 10f;
        m.can_run = true;
        var visited = new HashSet<int>();
        // The index is sampled on every frame, as a check at the end would see only one of the two
        // points.
        for (int f = 0; f < 120; f++) { g.Host.RunFrames(1); visited.Add(m.index); }
        Assert.Equal(new[] { 0, 1 }, visited.OrderBy(x => x));

        var single = new GameObject("single").AddComponent<Custom_AI_Car>();
        single.points = new List<Vector3> { new(0, 0, 3) };
        single.can_run = true;
        // Two seconds to come within 1 m of the only point, and the index must stay at 0 because
        // there is no second one.
        g.Host.RunFor(2f);
        Assert.True(Vector3.Distance(single.transform.position, new Vector3(0, 0, 3)) < 1f);
        Assert.Equal(0, single.index);
        var at = single.transform.position;
        g.Host.RunFor(1f);
        // In the next second the mover may come closer or stand still but not drift away; 1e-4
        // allows for rounding.
        Assert.True(Vector3.Distance(single.transform.position, new Vector3(0, 0, 3)) <= Vector3.Distance(at, new Vector3(0, 0, 3)) + 1e-4f);
    }
}
