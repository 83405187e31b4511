/*
 * Drives cars in a headless world and checks the resulting motion, along with tuning, reset, nitro
 * and parking. Track owns the world and its host and is shared with other test classes; a test
 * disposes it, lays a Road, creates a car, sets its inputs and then runs frames or seconds of
 * simulated time. Role tells the controller whether a car is AI driven, which decides if the
 * player's saved tuning is applied. Speeds are in km/h, and slopes rise along +Z.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Platform.Tests.Vehicles;

/// <summary>
/// A car marked as AI keeps the values a test gives it, while a player car gets the tuning of the
/// selected car within the first frames.
/// </summary>
internal sealed class Role : Component, ICarRole
{
    public bool ai;
    public bool IsAiCar => ai;
}

internal sealed class Track : IDisposable
{
    public readonly GameWorld World;
    public readonly HeadlessHost Host;

    public Track()
    {
        Log.EchoToConsole = false;
        World = new GameWorld();
        Host = new HeadlessHost(World);
    }

    /// <summary>A flat road, optionally with a slope of <paramref name="slopeDeg"/> rising along +Z from z = 0.</summary>
    public void Road(float slopeDeg = 0f)
    {
        var road = new GameObject("road") { layer = LayerMask.Ground };
        var mc = road.AddComponent<MeshCollider>();
        float a = slopeDeg * MathF.PI / 180f, len = 8000f;
        var far = new Vector3(0, len * MathF.Sin(a), len * MathF.Cos(a));
        // The road starts 100 behind the origin, along the slope, so cars can be placed at z = -90
        // and still stand on it.
        var near = new Vector3(0, -100 * MathF.Sin(a), -100 * MathF.Cos(a));
        // Both triangles are wound the same way: the edges 0 to 2 and 0 to 1, and then 0 to 3 and
        // 0 to 2, have cross products that point up.
        mc.SetMesh(new[] { new Vector3(-1000, near.Y, near.Z), new Vector3(1000, near.Y, near.Z), new Vector3(1000, far.Y, far.Z), new Vector3(-1000, far.Y, far.Z) },
            new[] { 0, 2, 1, 0, 3, 2 });
    }

    public void Dispose() => World.Dispose();
}

public class VehicleTests
{
    private static VehicleController Car(Vector3 pos, Quaternion rot, bool ai = false)
    {
        var vc = CarBuilder.Create("car", pos, rot, Color.white);
        vc.gameObject.AddComponent<Role>().ai = ai;
        vc.SetEngine(true);
        return vc;
    }

    [Fact]
    public void Handbrake_at_1_holds_the_car_on_a_slope_and_releasing_lets_it_roll()
    {
        using var t = new Track();
        t.Road(15f);
        float a = 15f * MathF.PI / 180f;
        // Twenty units up the slope and one above its surface. The turn of -a about X raises the
        // nose, so the car is parallel to the road and lands on all its wheels.
        var car = Car(new Vector3(0, 20 * MathF.Sin(a) + 1f, 20 * MathF.Cos(a)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a));
        car.handbrakeInput = 1f;
        // The car drops onto its springs first; measured from the start, that drop would count as
        // creeping.
        t.Host.RunFor(1.5f);
        var settled = car.body!.position;
        t.Host.RunFor(5f);
        Assert.True((car.body.position - settled).Length() < 0.01f, "crept " + (car.body.position - settled).Length());
        car.handbrakeInput = 0f;
        t.Host.RunFor(3f);
        Assert.True(car.body.position.Z < settled.Z - 3f, "rolled back to " + car.body.position.Z);
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(580f)]
    public void Top_speed_is_reached_and_not_exceeded(float top)
    {
        using var t = new Track();
        t.Road();
        var car = Car(new Vector3(0, 1, -90), Quaternion.Identity, ai: true);
        // Holds only because the car is marked as AI; for a player car the saved tuning would
        // replace it.
        car.maxSpeed = top;
        car.gasInput = 1f;
        float highest = 0f;
        // Sampled before every frame, so a brief overshoot counts even if the speed has settled by
        // the end.
        t.Host.BeforeFrame += () => highest = MathF.Max(highest, car.speed);
        // Faster cars get more time: 20 s for 300 and about 38.7 s for 580. Even at full speed
        // throughout, the latter covers some 6,200 m, which still fits on the 8,000 m road.
        t.Host.RunFor(top / 300f * 20f);
        Assert.InRange(highest, top * 0.98f, top + 0.5f);
        Assert.InRange(car.speed, top * 0.98f, top + 0.5f);
        // and it did so on its wheels, going straight
        Assert.True(car.transform.up.Y > 0.99f);
        Assert.InRange(car.body!.position.X, -1f, 1f);
    }

    [Fact]
    public void Reset_puts_the_car_upright_3_higher_with_the_headings_yaw()
    {
        using var t = new Track();
        t.Road();
        var tilted = Quaternion.CreateFromYawPitchRoll(0.3f, 0.8f, 2.5f);
        var car = Car(new Vector3(5, 4, 10), tilted);
        t.Host.RunFrames(2);
        var before = car.body!.position;
        var heading = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0.4f, 0.2f);
        car.Reset_Car_Btn(new Vector3(100, 0, 100), heading);

        Assert.True(car.isResettingCar);
        Assert.Equal(0f, car.resetTimer);
        // The car rises 3 from where it was and ignores the position passed in; only the yaw of
        // the heading is used. No frame has run since the call, so gravity can't have moved it.
        Assert.True((before + new Vector3(0, 3, 0) - car.body.position).Length() < 1e-4f);
        Assert.Equal(Vector3.Zero, car.body.velocity);
        var f = car.transform.forward;
        Assert.Equal(1f, f.X, 3);          // yaw of 90°: nose along +X
        Assert.Equal(0f, f.Y, 3);          // no pitch
        Assert.Equal(1f, car.transform.up.Y, 3); // no roll
        t.Host.RunFrames(30);
        // The timer starts at 0 and counts up while frames run.
        Assert.True(car.resetTimer > 0.4f);
    }

    [Fact]
    public void Engine_off_and_killed_engine_do_not_drive()
    {
        using var t = new Track();
        t.Road();
        var car = Car(new Vector3(0, 1, 0), Quaternion.Identity);
        car.SetEngine(false);
        car.gasInput = 1f;
        t.Host.RunFor(2f);
        Assert.True(car.speed < 1f);
        car.SetEngine(true);
        // The gas is still pressed from before, so switching the engine on is enough to drive.
        // KillEngine, in contrast, also lets go of the gas.
        t.Host.RunFor(2f);
        Assert.True(car.speed > 30f);
        car.KillEngine();
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.gasInput);
    }

    [Theory]
    // car, clipsize, damage, nos levels (missing = 1) -> brake, top speed, nitro
    [InlineData(1, null, null, null, 4600f, 305f, 60f)]
    [InlineData(2, 3, 2, 1, 7200f, 415f, 60f)]
    [InlineData(3, 0, 0, 0, 8000f, 500f, 60f)]
    [InlineData(4, 10, 5, 4, 4000f, 630f, 110f)]
    [InlineData(7, 2, 1, 1, 3100f + 600f, 280f + 10f, 40f + 10f)]
    public void Player_car_takes_the_selected_cars_tuning_and_upgrades(int n, int? clip, int? dmg, int? nos, float brake, float top, float nitro)
    {
        using var t = new Track();
        t.Road();
        PlayerPrefs.SetInt("weapon_sel_1", n);
        // A level given as null is not saved at all, which tests the default of 1; a saved 0 is a
        // different case and stays 0.
        if (clip is { } c) PlayerPrefs.SetInt("weapon_" + n + "_clipsize", c);
        if (dmg is { } d) PlayerPrefs.SetInt("weapon_" + n + "_damage", d);
        if (nos is { } o) PlayerPrefs.SetInt("weapon_" + n + "_nos", o);
        var player = CarBuilder.Create("player", new Vector3(0, 1, 0), Quaternion.Identity, Color.white);
        player.brakeTorque = 3100f; player.maxSpeed = 280f; player.nitroReserve = 40f;
        player.gameObject.AddComponent<Role>();
        var ai = CarBuilder.Create("ai", new Vector3(5, 1, 0), Quaternion.Identity, Color.white);
        ai.brakeTorque = 3100f; ai.maxSpeed = 280f; ai.nitroReserve = 40f;
        ai.gameObject.AddComponent<Role>().ai = true;
        // Tuning happens in these frames and not in Create, so the base values and the Role set
        // above are in place when it runs.
        t.Host.RunFrames(2);

        Assert.True(player.tuningApplied);
        Assert.Equal(brake, player.brakeTorque);
        Assert.Equal(top, player.maxSpeed);
        Assert.Equal(nitro, player.nitroReserve);
        // The tank is filled to the tuned reserve, not to the 40 that was set before.
        Assert.Equal(nitro, player.nitroAmount);
        Assert.False(ai.tuningApplied);
        Assert.Equal((3100f, 280f, 40f), (ai.brakeTorque, ai.maxSpeed, ai.nitroReserve));
    }

    [Fact]
    public void Full_lock_at_speed_does_not_flip_and_handbrake_drifts()
    {
        using var t = new Track();
        t.Road();
        var car = Car(new Vector3(0, 1, -90), Quaternion.Identity);
        car.gasInput = 1f;
        t.Host.RunUntil(() => car.speed > 150f, 20f);
        car.gasInput = 0.5f;
        float lowestUp = 1f, maxSlip = 0f;
        t.Host.BeforeFrame += () =>
        {
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
            var v = car.body!.velocity;
            // The angle between path and nose means little when the car barely moves. The Clamp
            // keeps rounding just past 1 from turning Acos into NaN, and 57.3 converts radians to
            // degrees.
            if (v.Length() > 5f)
                maxSlip = MathF.Max(maxSlip, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), car.transform.forward), -1f, 1f)) * 57.3f);
        };
        // Six swings from lock to lock, 1.2 s each, starting to the right.
        for (int i = 0; i < 6; i++) { car.steerInput = i % 2 == 0 ? 1f : -1f; t.Host.RunFor(1.2f); }
        Assert.True(lowestUp > 0.9f, "leaned to " + lowestUp);
        // a steady turn grips; the same turn on the handbrake slides the tail out
        car.steerInput = 0f; car.gasInput = 0f; car.brakeInput = 1f;
        t.Host.RunUntil(() => car.speed < 100f, 10f);
        car.brakeInput = 0f;
        car.steerInput = 1f; car.gasInput = 0.4f;
        t.Host.RunFor(0.5f);
        // Cleared once the car has settled into the turn, so the earlier swings don't count as
        // slip of the steady turn.
        maxSlip = 0f;
        t.Host.RunFor(1.2f);
        float gripSlip = maxSlip;
        car.handbrakeInput = 1f;
        t.Host.RunFor(1.2f);
        // maxSlip is not cleared again after gripSlip is taken, so the extra 10° can only come
        // from the time on the handbrake.
        Assert.True(maxSlip > gripSlip + 10f, $"slip {maxSlip} vs {gripSlip}");
        Assert.True(lowestUp > 0.9f);
    }

    [Fact]
    public void Nitro_burns_its_reserve_and_goes_past_top_speed()
    {
        using var t = new Track();
        t.Road();
        var car = Car(new Vector3(0, 1, -90), Quaternion.Identity, ai: true);
        car.gasInput = 1f;
        t.Host.RunFor(20f);
        // After 20 s of full gas the car is at its normal top speed, so going 10 beyond it must be
        // the work of the nitro.
        float cruise = car.speed;
        car.nitroInput = true;
        t.Host.RunFor(2f);
        Assert.True(car.speed > cruise + 10f);
        Assert.True(car.nitroAmount < car.nitroReserve);
        t.Host.RunFor(6f);
        Assert.Equal(0f, car.nitroAmount);
        // nitroInput is still true here: an empty tank ends the boost even while the button is
        // held.
        Assert.False(car.boosting);
    }
}

public class ParkedCarTests
{
    [Fact]
    public void A_disabled_controller_keeps_the_car_on_its_wheels_and_held()
    {
        using var t = new Track();
        t.Road(10f);
        float a = 10f * MathF.PI / 180f;
        var car = CarBuilder.Create("parked", new Vector3(0, 30 * MathF.Sin(a) + 1f, 30 * MathF.Cos(a)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a), Color.white);
        car.SetEngine(true);
        car.gasInput = 1f;
        car.handbrakeInput = 1f;
        t.Host.RunFor(1f);
        // Gas and handbrake both keep their last value of 1 when the controller is disabled, so
        // the test shows which of them still acts on a parked car.
        car.enabled = false;
        var p0 = car.body!.position;
        t.Host.RunFor(3f);
        Assert.True((car.body.position - p0).Length() < 0.02f, "moved " + (car.body.position - p0).Length());
        Assert.Equal(4, car.groundedWheels);
        // released while parked: it rolls, but does not drive
        car.handbrakeInput = 0f;
        t.Host.RunFor(2f);
        // It moves down the slope, towards -Z, although gasInput is still 1 and the engine was
        // left on; with drive it would be pushed the other way.
        Assert.True(car.body.position.Z < p0.Z - 1f);
    }
}
