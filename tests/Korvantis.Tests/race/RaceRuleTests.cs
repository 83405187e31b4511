/*
 * Checks the rules of a race by playing the real race scene frame by frame and reading the state
 * it leaves. Each test makes a GameFixture and then a RaceRig, whose constructor starts the game
 * on the chosen level, so stored values have to be set before the rig is made. Tests about driving
 * then call Release, which returns once the player's car is let go, while the countdown tests step
 * through the start themselves. From there a test teleports or freezes the car, puts trigger zones
 * in its way, and runs frames so that physics and scripts can react before the asserts.
 */
using System.Numerics;
using Korvantis.Engine;

namespace Korvantis.Tests.Race;

/// <summary>
/// The rig looks up Car, Status and Vehicle anew on each read, so they follow the starter's current
/// car, while a local such as rb or status stays with the car it was taken from.
/// </summary>
public class RaceRuleTests
{
    /// <summary>
    /// The zones are 6 deep and 2 apart, so a car dropped at the centre of the first is inside
    /// both. Only the first contact may count: one win voice, one end message.
    /// </summary>
    [Fact]
    public void Two_overlapping_finish_zones_end_the_race_once()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.Release();
        var status = rig.Status;
        var at = rig.Car.transform.position + new Vector3(0, 0, 40);
        RaceRig.Zone("win", at, new Vector3(20, 10, 6));
        RaceRig.Zone("win", at + new Vector3(0, 0, 2), new Vector3(20, 10, 6));
        rig.Vehicle.body!.Teleport(at, Quaternion.Identity);
        g.Host.RunFor(1f);

        Assert.True(status._Once);
        // Two probes are read because the messages arrive at different objects: the voice at
        // interactive_sound, the end of the game at ingamegui.
        Assert.Equal(1, rig.Voice.won);
        Assert.Equal(0, rig.Voice.lost);
        Assert.Equal(1, rig.Probe.ended);
        Assert.True(rig.Gui.game_status);
    }

    [Fact]
    public void A_fail_zone_after_the_finish_is_ignored_by_the_same_car()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.Release();
        var status = rig.Status;
        var at = rig.Car.transform.position + new Vector3(0, 0, 40);
        RaceRig.Zone("win", at, new Vector3(20, 10, 6));
        rig.Vehicle.body!.Teleport(at, Quaternion.Identity);
        g.Host.RunFrames(3);
        // The slowed clock shows that the finish has been taken, so the fail zone placed next is
        // sure to come after it.
        Assert.Equal(0.4f, Time.timeScale);
        RaceRig.Zone("lose", at, new Vector3(20, 10, 6));
        g.Host.RunFrames(3);

        Assert.False(InGameGUI.is_Waiting, "the revive offer opened after the finish");
        Assert.True(EngineObject.IsAlive(status), "the car was taken away after the finish");
        Assert.Equal(1, rig.Voice.won);
    }

    /// <summary>
    /// Covers a plain flight, a flight after a reset, and a flight after the next landing. The
    /// waits take status.check as the sign of ground contact, and _once tells that air time has
    /// opened.
    /// </summary>
    [Fact]
    public void A_car_reset_in_mid_air_opens_no_air_time_until_it_has_been_on_the_ground()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.Release();
        g.Host.RunFor(1f);
        rig.HoldInTheAir();
        // the flight before the reset counts as usual
        Assert.True(rig.Status._once);
        Assert.InRange(rig.Gui.airTimePoints, 100, 10000);

        rig.PutOnTheGround();
        Assert.True(g.Host.RunUntil(() => rig.Status.check, 3f), "the car never landed");
        rig.HoldInTheAir();
        // a second flight: reset it in mid-air before the display has opened
        rig.PutOnTheGround();
        Assert.True(g.Host.RunUntil(() => rig.Status.check, 3f));
        // Freezing the body keeps the car from falling, so the lift of 20 lasts the whole second.
        // A landing would end the reset state and let air time open again.
        rig.Vehicle.body!.isKinematic = true;
        rig.Starter.Reset_Player_Car();
        Assert.True(rig.Vehicle.isResettingCar);
        rig.Vehicle.body.Teleport(rig.Vehicle.body.position + new Vector3(0, 20, 0), rig.Vehicle.body.rotation);
        g.Host.RunFor(1f);
        Assert.False(rig.Status._once);
        Assert.Equal(0, rig.Gui.airTimePoints);

        // once the car has touched the ground the next flight shows air time again
        rig.PutOnTheGround();
        Assert.True(g.Host.RunUntil(() => rig.Status.check, 3f));
        Assert.False(rig.Vehicle.isResettingCar);
        rig.HoldInTheAir();
        Assert.True(rig.Status._once);
    }

    [Fact]
    public void No_air_time_is_counted_while_on_a_ramp_and_it_starts_once_off_the_ramp()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.Release();
        g.Host.RunFor(1f);
        var sensor = rig.Sensor;
        rig.Vehicle.body!.isKinematic = true;
        // Set by hand rather than by a zone, so the car can hang 25 above the start and still
        // count as on a ramp.
        sensor.onRamp = true;
        rig.HoldInTheAir();
        g.Host.RunFor(1f);
        // Had the sensor cleared the flag during that second, the zeros below would say nothing
        // about the ramp rule.
        Assert.True(sensor.onRamp);
        Assert.False(rig.Status._once);
        Assert.Equal(0, rig.Gui.airTimePoints);
        // The timer must stand still too, not just the display, or time spent on the ramp would be
        // credited on leaving it.
        Assert.Equal(0f, rig.Status._timer);

        sensor.onRamp = false;
        g.Host.RunFrames(2);
        Assert.True(rig.Status._once);
        Assert.InRange(rig.Gui.airTimePoints, 100, 10000);
    }

    [Fact]
    public void A_ramp_zone_switches_gravity_off_with_ramp_drive_and_leaving_it_switches_both_back()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.Release();
        var rb = rig.Vehicle.body!;
        var at = rig.Car.transform.position;
        // Centred 30 ahead and 40 long, the zone runs from 10 to 50 ahead of the car. At 30 units
        // a second the car enters after about a third of a second and crosses in about 1.3 s,
        // within the limits of 2 s and 3 s.
        RaceRig.Zone("ramp", at + new Vector3(0, 0, 30), new Vector3(20, 10, 40), LevelBuilder.SensorZoneLayer);
        rb.velocity = new Vector3(0, 0, 30f); // 108 km/h into the zone
        Assert.True(g.Host.RunUntil(() => rig.Sensor.onRamp, 2f), "never entered the ramp zone");
        g.Host.RunFrames(2);
        Assert.True(rig.Sensor.do_Boost);
        Assert.True(rig.Vehicle.do_Boost);
        Assert.False(rb.useGravity);

        Assert.True(g.Host.RunUntil(() => !rig.Sensor.onRamp, 3f), "never left the ramp zone");
        Assert.False(rig.Sensor.do_Boost);
        Assert.True(rb.useGravity);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// A kinematic car has speed 0, below the limit of 50, so the zone marks it as on the ramp but
    /// ramp drive stays off and gravity on.
    /// </summary>
    [Fact]
    public void A_ramp_ride_slower_than_50_gets_gravity_back_while_still_on_the_ramp()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.Release();
        var rb = rig.Vehicle.body!;
        rb.isKinematic = true; // standing still inside the zone
        RaceRig.Zone("ramp", rig.Car.transform.position, new Vector3(20, 10, 20), LevelBuilder.SensorZoneLayer);
        g.Host.RunFrames(3);
        Assert.True(rig.Sensor.onRamp);
        Assert.False(rig.Sensor.do_Boost);
        Assert.True(rb.useGravity);
    }

    [Fact]
    public void Time_zones_speed_the_game_up_and_back_down()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.Release();
        var rb = rig.Vehicle.body!;
        rb.isKinematic = true;
        var at = rig.Car.transform.position;
        // The zones are 4 deep, covering 28 to 32 and 58 to 62 ahead, so the car is only ever in
        // one of them and each speed can be put down to one tag.
        RaceRig.Zone("time2", at + new Vector3(0, 0, 30), new Vector3(20, 10, 4), LevelBuilder.SensorZoneLayer);
        RaceRig.Zone("time1", at + new Vector3(0, 0, 60), new Vector3(20, 10, 4), LevelBuilder.SensorZoneLayer);
        rb.Teleport(at + new Vector3(0, 0, 30), Quaternion.Identity);
        g.Host.RunFrames(3);
        Assert.Equal(1.6f, Time.timeScale);
        rb.Teleport(at + new Vector3(0, 0, 60), Quaternion.Identity);
        g.Host.RunFrames(3);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_checkpoint_is_marked_once_and_becomes_the_revive_point()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 2);
        rig.Release();
        var starter = rig.Starter;
        // Until a checkpoint is reached the revive point is the level's start position, so a
        // revive has a place to go from the beginning.
        Assert.Same(starter.Level_Script!.player_start_pos, starter.recentCheckPoint);
        var cp = starter.checkpoints[0];
        var marker = cp.GetComponentInChildren<point_Checked>()!;
        Assert.False(marker.is_checked);

        rig.Vehicle.body!.isKinematic = true;
        rig.Vehicle.body.Teleport(cp.transform.position + new Vector3(0, 1, 0), cp.transform.rotation);
        g.Host.RunFrames(3);
        Assert.True(marker.is_checked);
        Assert.Same(cp.transform, starter.recentCheckPoint);
        Assert.Same(marker.checkedMaterial, marker.GetComponentInChildren<Engine.Rendering.MeshRenderer>()!.sharedMaterial);

        // the car falls into a fail zone, is removed, and the revive puts a new one on the checkpoint, running
        var old = rig.Car;
        // Called directly, so the test needs no fail zone. The frame after it lets the removal of
        // the car and the revive offer take effect.
        rig.Status.End_Game_Fail();
        g.Host.RunFrames(1);
        Assert.False(EngineObject.IsAlive(old));
        Assert.True(InGameGUI.is_Waiting);
        starter.revive_OnCheckPoint();
        Assert.True(EngineObject.IsAlive(starter.Player_Car));
        Assert.NotSame(old, starter.Player_Car);
        // No frame runs after the revive, so the new car must be in place, with its engine on and
        // handbrake off, by the time revive_OnCheckPoint returns.
        Assert.Equal(cp.transform.position, starter.Player_Car!.transform.position);
        Assert.True(rig.Vehicle.engineRunning);
        Assert.Equal(0f, rig.Vehicle.handbrakeInput);
        Assert.True(game_starter.is_Race_Begin);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(40)]
    public void A_level_past_the_last_is_a_random_level_stored_in_the_shared_number(int asked)
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, asked);
        int last = rig.Starter.levels.Count - 1;
        int played = rig.Starter.level_no;
        // The draw is random, so the test checks the range and then that the starter, the shared
        // number and the built level agree. The range starts at 1: entry 0 of the list is not a
        // level to play.
        Assert.InRange(played, 1, last);
        Assert.Equal(played, GameManager.level_no);
        Assert.Equal(played, rig.Starter.Level_Script!.level_number);

        // a restart repeats the same level
        game_starter.is_level_restart = true;
        // The shared number now holds the drawn level instead of 11 or 40, so the reload has a
        // real level to repeat.
        g.World.Scenes.Load(RaceScene.Name);
        g.Host.RunFrames(2);
        Assert.Equal(played, GameObject.FindWithTag("gamestarter")!.GetComponent<game_starter>()!.level_no);
    }

    /// <summary>
    /// For -4 the starter plays level 1 while the shared number ends at -3, so the level played has
    /// to be read from the starter.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_shared_level_number_of_0_or_below_builds_level_1_and_only_the_level_start_reporter_raises_the_number(int asked)
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, asked);
        Assert.Equal(1, rig.Starter.level_no);
        Assert.Equal(1, rig.Starter.Level_Script!.level_number);
        // the level starter leaves it; the level-start analytics made with the scene adds one
        Assert.Equal(asked + 1, GameManager.level_no);
    }

    [Fact]
    public void The_start_control_used_twice_waves_the_flag_twice_and_starts_the_countdown_once()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var starter = rig.Starter;
        var flag = starter.racing_Flag!.GetComponent<Animator>()!;
        var countdown = starter.level_start_countdown_text!;

        starter.start_the_game();
        Assert.True(flag.IsTriggerSet("wave"));
        g.Host.RunFrames(2);
        Assert.Equal("wave", flag.currentState);
        Assert.False(flag.IsTriggerSet("wave"));
        // The first wave used up the trigger, so finding it set again is this call's doing. The
        // lead-in counter must stay at 1, or a second countdown would follow.
        starter.start_the_game();
        Assert.True(flag.IsTriggerSet("wave"));

        Assert.Equal(1, starter.lead_in_runs);
        Assert.False(starter.start_panel!.activeSelf);
        // the lead-in is 1.8 s of real time, whatever the game speed
        Time.timeScale = 0.5f;
        // The countdown has to open between 1.7 s and 1.9 s. A lead-in on game time would need 3.6
        // s at half speed and fail here.
        g.Host.RunFor(1.7f);
        Assert.False(countdown.activeSelf);
        g.Host.RunFor(0.2f);
        Assert.True(countdown.activeInHierarchy);
        Assert.False(starter.enabled);
        // The AI car is let go as the countdown opens, ahead of the player's car.
        Assert.True(starter.AI_car!.GetComponent<Platform.AI.AIWaypointDriver>()!.enabled);
        Assert.Equal(0f, starter.AI_car.GetComponent<Platform.Vehicles.VehicleController>()!.handbrakeInput);
        Assert.Equal(1, starter.lead_in_runs);
        // the player's car is still held until the countdown's last step
        Assert.False(game_starter.is_Race_Begin);
        Assert.Equal(1f, rig.Vehicle.handbrakeInput);
    }

    [Fact]
    public void The_countdown_steps_showcase_cameras_then_releases_the_car_and_removes_itself()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var cams = rig.Status.animation_Cameras;
        rig.Starter.start_the_game();
        Assert.True(g.Host.RunUntil(() => rig.Starter.level_start_countdown_text!.activeInHierarchy, 3f));
        var countdown = rig.Starter.level_start_countdown_text!;
        // The first step comes at once, so two frames are enough for camera 3. They also put each
        // later check just past its step: camera 2, camera 1, then the release.
        g.Host.RunFrames(2);
        Assert.True(cams[3].activeSelf);
        g.Host.RunFor(RaceScene.CountdownStep);
        Assert.True(cams[2].activeSelf);
        Assert.False(cams[3].activeSelf);
        g.Host.RunFor(RaceScene.CountdownStep);
        Assert.True(cams[1].activeSelf);
        Assert.False(game_starter.is_Race_Begin);
        g.Host.RunFor(RaceScene.CountdownStep);
        Assert.True(game_starter.is_Race_Begin);
        Assert.All(cams, c => Assert.False(c.activeSelf));
        // The lights are destroyed at the release, not just switched off, so code running later in
        // the race cannot count on them.
        Assert.False(EngineObject.IsAlive(rig.Status.lights));
        Assert.Equal(0f, rig.Vehicle.handbrakeInput);
        g.Host.RunFor(RaceScene.CountdownStep + 0.1f);
        Assert.False(EngineObject.IsAlive(countdown));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Countdown_steps_other_than_1_to_4_do_nothing(int step)
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var go = new GameObject("countdown");
        var source = go.AddComponent<Engine.Audio.AudioSource>();
        var cd = go.AddComponent<Level_Start_Countdown>();
        // One clip serves all four steps, since only the number of sounds started matters here.
        cd.three = cd.two = cd.one = cd.go_go = Engine.Audio.AudioLibrary.Get("countdown_go");
        g.Host.RunFrames(1);
        Assert.Same(source, cd.audio_player);
        int started = 0;
        source.Started += (_, _) => started++;
        cd.PlaySFX(step);
        Assert.Equal(0, started);
        Assert.All(rig.Status.animation_Cameras, c => Assert.False(c.activeSelf));
        // Step 3 is the control: it starts a sound and turns camera 3 on, which shows that the
        // silence before came from the step number and not from a dead hook.
        cd.PlaySFX(3);
        Assert.Equal(1, started);
        Assert.True(rig.Status.animation_Cameras[3].activeSelf);
    }

    [Fact]
    public void The_selected_cars_tuning_reaches_the_race_and_the_ai_car_keeps_its_own()
    {
        using var g = new GameFixture();
        g.Store.SetInt("weapon_sel_1", 3);
        g.Store.SetInt("weapon_3_nos", 2);
        var rig = new RaceRig(g, 1);
        Assert.Equal(3, rig.Starter.playerCarNum);
        // Car numbers start at 1 and the design list at 0, so car 3 is entry 2.
        Assert.Equal(RaceCars.PlayerDesigns[2].Name, rig.Car.name);
        Assert.Equal(500f + 5f, rig.Vehicle.maxSpeed);
        Assert.Equal(8000f + 600f, rig.Vehicle.brakeTorque);
        Assert.Equal(60f + 20f, rig.Vehicle.nitroReserve);
        // The player's car reads 505 here, so the stored tuning must be applied to that car alone.
        Assert.Equal(260f, rig.Starter.AI_car!.GetComponent<Platform.Vehicles.VehicleController>()!.maxSpeed);
    }

    [Fact]
    public void A_stored_car_number_of_0_is_repaired_to_1()
    {
        using var g = new GameFixture();
        g.Store.SetInt("weapon_sel_1", 0);
        var rig = new RaceRig(g, 1);
        Assert.Equal(1, rig.Starter.playerCarNum);
        // The repair has to reach the store as well as the starter, or the next race would read 0
        // again, a number that has no entry in the design list.
        Assert.Equal(1, g.Store.GetInt("weapon_sel_1"));
    }
}
