/*
 * Runs the restart key, the HUD's restart button and the last-checkpoint key against a built race.
 * A restart replaces both cars but keeps the level object, and counts itself in restarts_in_place;
 * going back to a checkpoint keeps the same car and only moves it. Most tests first bring the race
 * into a state worth leaving, such as a passed checkpoint, a win panel, a revive offer or a pause,
 * then tap the key and check that nothing of that state remains. Key bindings come from the saved
 * store, so they are set before the race is built.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.Controls;
using Korvantis.Platform.Vehicles;
using Korvantis.Tests.RaceUi;

namespace Korvantis.Tests.Race;

/// <summary>The restart key, the HUD's restart button and the last-checkpoint key on the real race scene.</summary>
public class InstantRestartTests
{
    /// <summary>
    /// recentCheckPoint equals the level's start position until a checkpoint is passed, so the
    /// first difference marks the moment. The autopilot is then switched off, or it would go on
    /// steering during the checks that follow.
    /// </summary>
    private static void PastFirstCheckpoint(GameFixture g, game_starter starter)
    {
        g.RunScript("drive autopilot");
        var start = starter.Level_Script!.player_start_pos!;
        Assert.True(g.Host.RunUntil(() => starter.recentCheckPoint != start, 60f), "the first checkpoint was not reached");
        g.RunScript("drive off");
    }

    /// <summary>
    /// Counts enabled renderers by the name prefix "merged", inactive objects included. Equal
    /// counts before and after a restart show that merging did not run a second time.
    /// </summary>
    private static int MergedMeshes(GameObject level)
        => Array.FindAll(level.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true), r => r.enabled && r.name.StartsWith("merged")).Length;

    [Fact]
    public void R_mid_race_puts_both_cars_back_at_the_start_unpasses_the_checkpoints_and_drives_on_the_throttle_at_once()
    {
        using var g = RunRig.Race(2);
        var starter = g.Find<game_starter>();
        var level = starter.level;
        PastFirstCheckpoint(g, starter);
        // The old cars are kept in locals because the starter's fields point to new ones after the
        // restart; only these references can show that the old ones were destroyed.
        var oldCar = starter.Player_Car!;
        var oldAi = starter.AI_car!;
        Assert.Contains(starter.checkpoints, cp => cp.GetComponentInChildren<point_Checked>()!.is_checked);

        int merged = MergedMeshes(level!);
        // With a count of zero, the comparison after the restart would hold without proving
        // anything.
        Assert.True(merged > 0, "the course and its props were not merged");
        RunRig.Tap(g, KeyCode.R);

        Assert.Same(level, starter.level); // the level was not built again
        Assert.Equal(merged, MergedMeshes(level!)); // nor its meshes merged again
        Assert.False(EngineObject.IsAlive(oldCar));
        Assert.False(EngineObject.IsAlive(oldAi));
        var start = starter.Level_Script!.player_start_pos!;
        Assert.Same(start, starter.recentCheckPoint);
        Assert.True(Vector3.Distance(start.position, starter.Player_Car!.transform.position) < 1.5f);
        Assert.True(Vector3.Distance(starter.Level_Script.ai_Car_spawnPos!.position, starter.AI_car!.transform.position) < 3f);
        Assert.DoesNotContain(starter.checkpoints, cp => cp.GetComponentInChildren<point_Checked>()!.is_checked);
        Assert.True(game_starter.is_Race_Begin);
        Assert.Equal(1, starter.restarts_in_place);

        // the throttle answers within a few frames: no lead-in, no countdown
        var vc = starter.Player_Car.GetComponent<VehicleController>()!;
        g.World.Input.HoldKey(KeyCode.W, true);
        Assert.True(g.Host.RunUntil(() => vc.forwardSpeed > 0.5f, 0.5f), "the car did not move on the throttle within 0.5 s");
        g.World.Input.HoldKey(KeyCode.W, false);
        // The AI car's handbrake is released too, so it is not left held at the line.
        Assert.Equal(0f, starter.AI_car.GetComponent<VehicleController>()!.handbrakeInput);

        // the two cars leave the line together: the weapon holds its fire, then aims again
        var aims = starter.Player_Car.GetComponentsInChildren<checkAI>(true);
        Assert.NotEmpty(aims);
        // The aims must still be off after the throttle check, which may take up to 0.5 s, so the
        // hold has to outlast it.
        Assert.All(aims, a => Assert.False(a.enabled));
        g.Host.RunFor(game_starter.HoldFireSeconds);
        Assert.All(aims, a => Assert.True(a.enabled));
        Assert.True(EngineObject.IsAlive(starter.AI_car), "the AI car did not survive the start");
    }

    [Fact]
    public void R_on_the_win_panel_closes_it_and_the_race_can_be_won_again_paying_the_replay()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt(SavedKeys.LevelsUnlocked, 1);
        using var g = RunRig.Race(1, store);
        g.RunScript("drive autopilot", "until InGameGUI.level_success_panel = true 120");
        // Read after the first win has been paid, so the second win's difference is the replay
        // payment alone.
        int coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        var gui = g.Find<InGameGUI>();

        RunRig.Tap(g, KeyCode.R);
        Assert.False(RaceUiRig.Shown(gui.level_success_panel));
        Assert.False(gui.is_game_ended);
        Assert.False(gui.timer_Stopped);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(GameObject.FindWithTag("car"));

        g.RunScript("drive autopilot", "until InGameGUI.level_success_panel = true 120");
        Assert.Equal(coins + InGameGUI.ReplayCoins, PlayerPrefs.GetInt(SavedKeys.TotalCoins));
    }

    /// <summary>
    /// Two restarts in one session: the button closes the revive offer, then the key closes the
    /// pause panel. The final count of 2 covers both.
    /// </summary>
    [Fact]
    public void The_HUD_button_restarts_from_the_revive_offer_and_the_pause_panel()
    {
        using var g = RunRig.Race(2);
        var starter = g.Find<game_starter>();
        var gui = g.Find<InGameGUI>();
        RaceSceneScenarioTests.FallAfterFirstCheckpoint(g);
        Assert.True(RaceUiRig.Shown(gui.get_A_Life));

        g.RunScript("press restart_now");
        g.Host.Step();
        Assert.False(RaceUiRig.Shown(gui.get_A_Life));
        Assert.False(InGameGUI.is_Waiting);
        Assert.True(EngineObject.IsAlive(starter.Player_Car));
        // Long enough for a countdown left running to expire and open the fail panel.
        g.Host.RunFor(6f); // the offer's countdown does not come back to fail the race
        Assert.False(RaceUiRig.Shown(gui.level_fail_panel));

        g.RunScript("press paused_btn_pressed", "expect Time.timeScale = 0.0");
        // The time scale is 0 here, so the key has to be read while game time stands still, and
        // the restart has to set the scale back to 1.
        RunRig.Tap(g, KeyCode.R);
        Assert.False(RaceUiRig.Shown(gui.pause_panel));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(2, starter.restarts_in_place);
    }

    /// <summary>
    /// Uses the bare fixture and never presses start_the_game, so a level is loaded but the race
    /// has not begun. The key must then neither restart the race nor begin it.
    /// </summary>
    [Fact]
    public void Restart_waits_for_the_start_control()
    {
        using var g = new GameFixture();
        g.Options.Level = 1;
        g.Start();
        g.Host.RunFor(1f);
        RunRig.Tap(g, KeyCode.R);
        var starter = g.Find<game_starter>();
        Assert.Equal(0, starter.restarts_in_place);
        Assert.False(game_starter.is_Race_Begin);
    }

    [Fact]
    public void Backspace_puts_the_car_back_at_the_last_checkpoint_at_rest_and_does_nothing_while_the_car_is_gone()
    {
        using var g = RunRig.Race(2);
        var starter = g.Find<game_starter>();
        PastFirstCheckpoint(g, starter);
        var checkpoint = starter.recentCheckPoint!;
        var car = starter.Player_Car!;
        var body = car.GetComponent<Rigidbody>()!;
        g.Host.RunFor(1.5f);
        // Being more than 5 m away first is what gives the 2 m check below its meaning; a car
        // still beside the checkpoint would pass it without the key working.
        Assert.True(Vector3.Distance(car.transform.position, checkpoint.position) > 5f);

        RunRig.Tap(g, KeyCode.Backspace);
        Assert.Same(car, starter.Player_Car); // the same car, not a revive
        Assert.True(Vector3.Distance(car.transform.position, checkpoint.position) < 2f, "car at " + car.transform.position + ", checkpoint at " + checkpoint.position);
        Assert.True(body.velocity.Length() < 3f);

        RaceSceneScenarioTests.FallAfterFirstCheckpoint(g);
        // With the car gone the call reports false and leaves the waiting state alone, so the key
        // cannot be used to get round the revive offer.
        Assert.False(starter.BackToLastCheckpoint());
        Assert.True(InGameGUI.is_Waiting); // the revive offer still decides
    }

    [Fact]
    public void A_rebound_key_restarts_instead_of_R_and_a_saved_name_that_is_no_key_keeps_R_with_one_line()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        // Both names are stored before the race is built. "G" is a valid key and replaces R, while
        // "not a key" cannot be read, so that action keeps Backspace and logs one line naming its
        // saved key.
        store.SetString(SavedKeys.KeyRestart, "G");
        store.SetString(SavedKeys.KeyBackToCheckpoint, "not a key");
        using var g = RunRig.Race(1, store);
        var starter = g.Find<game_starter>();
        RunRig.Tap(g, KeyCode.R);
        Assert.Equal(0, starter.restarts_in_place);
        RunRig.Tap(g, KeyCode.G);
        Assert.Equal(1, starter.restarts_in_place);
        Assert.Equal(KeyCode.Backspace, InputBindings.KeyFor(InputAction.BackToCheckpoint));
        Assert.Single(g.World.LogHistory.Lines, l => l.Message.Contains("key binding key_last_checkpoint"));

        // Rebinding during the race writes the new name to the saved values at once and takes
        // effect on the next tap, with no new session.
        InputBindings.Rebind(InputAction.Restart, KeyCode.Y);
        Assert.Equal("Y", PlayerPrefs.GetString(SavedKeys.KeyRestart));
        RunRig.Tap(g, KeyCode.Y);
        Assert.Equal(2, starter.restarts_in_place);
    }
}
