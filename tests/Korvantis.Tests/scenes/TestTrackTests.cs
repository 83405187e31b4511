/*
 * Drives the test track with scripts, once by autopilot for a whole lap and once by keyboard, and
 * checks the car's state during and after the run.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Tests.scenes;

public class TestTrackTests
{
    [Fact]
    public void Autopilot_finishes_the_lap_over_the_mega_ramp_without_falling()
    {
        using var g = new GameFixture(startScene: TestTrackScene.Name);
        g.Start();
        var car = g.Find<VehicleController>();
        float highest = 0f, lowestUp = 1f;
        bool rodeWithoutGravity = false, overRamp = false;
        // Height, tilt and lost gravity happen in the middle of the lap and are gone by its end,
        // so they are gathered before each frame.
        g.Host.BeforeFrame += () =>
        {
            var p = car.body!.position;
            highest = MathF.Max(highest, p.Y);
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
            rodeWithoutGravity |= !car.body.useGravity;
            // Both conditions must hold in the same frame: above 25 and within 5 of the ramp's x
            // position.
            overRamp |= p.Y > 25f && MathF.Abs(p.X - TestTrackScene.BackX) < 5f;
        };
        g.RunScript(
            "drive autopilot",
            "until AIWaypointDriver.lapsCompleted >= 1 120",
            "expect AIWaypointDriver.resets = 0",
            "expect TestTrackCar.falls = 0");
        Assert.True(rodeWithoutGravity, "the ramp zone never switched gravity off");
        Assert.True(overRamp && highest > 25f, "never flew over the mega ramp (highest " + highest + ")");
        // The up vector's Y is the cosine of the tilt, so 0.5 allows just under 60 degrees on the
        // way and 0.95 about 18 at the end.
        Assert.True(lowestUp > 0.5f, "tipped to " + lowestUp);
        Assert.True(car.transform.up.Y > 0.95f);
    }

    [Fact]
    public void Keyboard_drives_the_player_car_and_drive_off_hands_it_back()
    {
        using var g = new GameFixture(startScene: TestTrackScene.Name);
        g.Start();
        var car = g.Find<VehicleController>();
        g.RunScript("key W 3");
        Assert.True(car.speed > 50f, "speed " + car.speed);
        g.RunScript("drive autopilot", "wait 2", "drive off");
        Assert.False(car.GetComponent<AIWaypointDriver>()!.enabled);
        // The autopilot was pressing the gas moments before, so zero shows that its input does not
        // linger.
        Assert.Equal(0f, car.gasInput);
    }
}
