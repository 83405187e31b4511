/*
 * Plays whole races in the real scene: finishing, falling off the course, and buying or failing to
 * buy a revive. Race gives a running race on a chosen level; tests that need saved coins or
 * unlocked levels build their own fixture around an in-memory store filled before Start.
 * FallAfterFirstCheckpoint then brings the car to the revive offer, which several tests continue
 * from. Script lines drive and press buttons, and the assertions read the interface, the saved
 * values and the scene's objects.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Korvantis.Engine;

namespace Korvantis.Tests.RaceUi;

/// <summary>The real race scene "2", started with its start control and driven by the autopilot.</summary>
public class RaceSceneScenarioTests
{
    /// <summary>
    /// Returns with the race released, or fails if that takes longer than the script's limit of 8.
    /// The caller disposes the fixture.
    /// </summary>
    internal static GameFixture Race(int level)
    {
        var g = new GameFixture();
        g.Options.Level = level;
        g.Start();
        g.RunScript(
            "press start_the_game",
            "until game_starter.is_Race_Begin = true 8");
        return g;
    }

    [Theory]
    [InlineData(1, 450, 499, 2)] // first win
    [InlineData(2, 25, 25, 2)]   // level 1 again once level 2 is open: a replay
    public void Level_1_driven_to_the_finish_pays_by_the_coin_table_and_shows_the_time(int unlockedBefore, int min, int max, int unlockedAfter)
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        // The store starts without coins, so the total after the race is exactly what was paid:
        // 450 to 499 for a first win, 25 for a replay. Unlocked levels go from 1 to 2 in the first
        // case and stay at 2 in the second.
        store.SetInt("levels_unlocked", unlockedBefore);
        using var g = new GameFixture(store: store);
        g.Options.Level = 1;
        g.Start();
        g.RunScript(
            "press start_the_game",
            "until game_starter.is_Race_Begin = true 8",
            "drive autopilot",
            "until InGameGUI.level_success_panel = true 120",
            "expect pref levels_unlocked = " + unlockedAfter,
            "expect InGameGUI.level_fail_panel = false");
        var gui = g.Find<InGameGUI>();
        Assert.InRange(PlayerPrefs.GetInt("total_coins"), min, max);
        Assert.Equal(PlayerPrefs.GetInt("total_coins").ToString(), gui.game_end_total_coins!.text);
        Assert.Matches(new Regex(@"^\d+:\d+$"), gui.timeTaken!.text);
        Assert.NotEqual("0:0", gui.timeTaken.text);
        Assert.Equal(gui.timerText!.text, gui.timeTaken.text);
    }

    // Drives past the first checkpoint, then drops the car off the course into the fail zone below it.
    internal static void FallAfterFirstCheckpoint(GameFixture g)
    {
        g.RunScript("drive autopilot");
        var starter = g.Find<game_starter>();
        // Any recorded checkpoint is not enough; its Z must be beyond 50, so the car has really
        // driven along the course before it falls.
        Assert.True(g.Host.RunUntil(() => starter.recentCheckPoint is { } cp && cp.position.Z > 50f, 60f), "the first checkpoint was not reached");
        g.RunScript("drive off"); // the autopilot would put a fallen car back on the course
        var car = starter.Player_Car!;
        var body = car.GetComponent<Rigidbody>()!;
        // The car is moved 120 units sideways and 5 up, and its speed is cleared so that it drops
        // from there instead of flying on. The wait below ends when the offer starts, so callers
        // can time the offer from their first step.
        body.Teleport(car.transform.position + new Vector3(120f, 5f, 0f), body.rotation);
        body.velocity = Vector3.Zero;
        Assert.True(g.Host.RunUntil(() => InGameGUI.is_Waiting, 10f), "the car never reached the fail zone; it is at " + (EngineObject.IsAlive(car) ? car.transform.position.ToString() : "gone"));
    }

    [Fact]
    public void A_fall_into_the_fail_zone_opens_the_offer_that_runs_out_after_5_s_into_the_fail_panel()
    {
        using var g = Race(2);
        FallAfterFirstCheckpoint(g);
        var gui = g.Find<InGameGUI>();
        Assert.True(RaceUiRig.Shown(gui.get_A_Life));
        Assert.Null(GameObject.FindWithTag("car"));

        // The two waits bracket the 5 seconds: at 4.8 the fail panel must still be closed, at 5.3
        // it must be open. They count from the moment the offer began.
        g.Host.RunFor(4.8f);
        Assert.False(RaceUiRig.Shown(gui.level_fail_panel));
        g.Host.RunFor(0.5f);
        Assert.True(RaceUiRig.Shown(gui.level_fail_panel));
        Assert.False(RaceUiRig.Shown(gui.get_A_Life));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Paying_exactly_500_revives_at_the_last_checkpoint_with_0_coins_left()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        // 500 is the price itself, so this is the boundary at which paying must still work.
        store.SetInt("total_coins", 500);
        using var g = new GameFixture(store: store);
        g.Options.Level = 2;
        g.Start();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8");
        FallAfterFirstCheckpoint(g);
        var starter = g.Find<game_starter>();
        // Read before paying, so the revived car is compared with the place recorded at the fall.
        var checkpoint = starter.recentCheckPoint!.position;

        g.RunScript(
            "wait 1",
            "press Give_The_Life False",
            "expect pref total_coins = 0",
            "expect InGameGUI.get_A_Life = false",
            "frames 2");
        // The fallen car is gone by now, so the starter is asked again for its current car.
        var car = starter.Player_Car;
        Assert.True(EngineObject.IsAlive(car));
        Assert.True(Vector3.Distance(checkpoint, car!.transform.position) < 4f, "revived at " + car.transform.position + ", checkpoint at " + checkpoint);
        // Six seconds outlast the offer's 5, so a countdown still running after the payment would
        // end the game and be caught.
        g.Host.RunFor(6f);
        Assert.False(g.Find<GameManager>().game_end_called);
    }

    [Fact]
    public void Fewer_than_500_coins_opens_the_coin_shop_and_freezes_the_offer()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt("total_coins", 320);
        using var g = new GameFixture(store: store);
        g.Options.Level = 2;
        g.Start();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8");
        FallAfterFirstCheckpoint(g);
        var gui = g.Find<InGameGUI>();
        g.RunScript(
            "wait 1",
            "press Give_The_Life False",
            "expect InGameGUI.Nec_Panel = true",
            "expect pref total_coins = 320");
        // The ring's fill shows how much of the offer is left. Eight seconds exceed the whole
        // offer, so an equal fill and no game end prove that the countdown stands still while the
        // shop is open.
        float held = gui.life_Content!.fillAmount;
        g.Host.RunFor(8f);
        Assert.Equal(held, gui.life_Content.fillAmount);
        Assert.False(g.Find<GameManager>().game_end_called);
        Assert.True(RaceUiRig.Shown(gui.get_A_Life));
    }
}
