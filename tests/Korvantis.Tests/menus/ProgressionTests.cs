/*
 * Follows level progress from a menu button through the race scene to the coins and unlock
 * counters a win writes. Launch walks the menu into the race, after which Starter gives access to
 * the running level. One test drives a level with the autopilot, while the last-level test reports
 * the win directly and then returns to the menu. Modes share one global numbering of 30 levels
 * each, but each has its own unlock counter.
 */
using Korvantis.Engine;
using Korvantis.Platform;
using static Korvantis.Tests.Menus.MainMenuTests;

namespace Korvantis.Tests.Menus;

/// <summary>Progression through the three modes, from the menu's level buttons to the unlocks a win writes.</summary>
public class ProgressionTests
{
    /// <summary>Mode panel, then level button <paramref name="button"/> of <paramref name="mode"/>, into the race.</summary>
    private static void Launch(GameFixture g, int mode, int button)
        => g.RunScript(
            "press play_btn_presssed", "frames 1",
            "press next_pressed",
            "press mission_selection " + mode, "frames 2",
            "press level_btn_pressed " + button,
            "until scene = \"2\" 8",
            "frames 3");

    /// <summary>
    /// Finds the starter in the current scene, so it is meant to be called after Launch has reached
    /// the race.
    /// </summary>
    private static game_starter Starter(GameFixture g) => g.Find<game_starter>();

    [Fact]
    public void From_a_fresh_start_ramp_level_1_is_level_31_and_its_first_win_pays_and_opens_ramp_level_2()
    {
        using var g = new GameFixture();
        // Recorded before Start because the script below has no step that would answer a consent
        // question.
        PlatformServices.AdMediation.RecordConsent(true);
        g.Start();
        g.RunScript("until scene = \"main_menu\" 20", "frames 3", "press language_selection_panel 1", "frames 1");
        Assert.Equal(1, g.Store.GetInt("levels_rampmode_unlocked"));
        // Taken as a baseline after start-up, so the check on the win does not assume an opening
        // balance.
        int coins = g.Store.GetInt("total_coins");

        Launch(g, 2, 1);
        // Button 1 of mode 2 is 30 + 1 = 31. The static, the starter and the level script must all
        // agree on it.
        Assert.Equal(31, GameManager.level_no);
        Assert.Equal(31, Starter(g).level_no);
        Assert.Equal(31, Starter(g).Level_Script!.level_number);

        // The level is really driven here, within its own time limit, so the test also fails if
        // level 31 cannot be won.
        var run = LevelTrial.Autopilot(g.Host, Starter(g).Level_Script!.autopilot_time_limit);
        Assert.True(run.Won, "the autopilot did not win level 31: " + run.Note);
        Assert.Equal(coins + InGameGUI.FirstCompletionCoins(31), g.Store.GetInt("total_coins"));
        Assert.Equal(2, g.Store.GetInt("levels_rampmode_unlocked"));
        // A ramp win must move the ramp counter alone and leave the first mode's at 1.
        Assert.Equal(1, g.Store.GetInt("levels_unlocked"));
    }

    /// <summary>
    /// The rows take both ends of a mode's range, where (mode - 1) * 30 + button is easiest to get
    /// wrong: 31 and 60 for ramp, 61 and 90 for pro.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 31)]
    [InlineData(3, 1, 61)]
    [InlineData(2, 30, 60)]
    [InlineData(3, 30, 90)]
    public void A_level_button_builds_that_mode_s_own_level(int mode, int button, int level)
    {
        using var g = Menu(f =>
        {
            f.Store.SetInt("levels_unlocked", 30);
            f.Store.SetInt("levels_rampmode_unlocked", 30);
            f.Store.SetInt("levels_promode_unlocked", 30);
        });
        Launch(g, mode, button);
        Assert.Equal(level, Starter(g).level_no);
        Assert.Equal(level, Starter(g).Level_Script!.level_number);
        Assert.NotNull(Starter(g).Player_Car);
    }

    /// <summary>
    /// The expected coins come to 100 times the global level: 3000 for level 30, 6000 for level 60
    /// and 9000 for level 90.
    /// </summary>
    [Theory]
    [InlineData(1, "levels_unlocked", 3000)]
    [InlineData(2, "levels_rampmode_unlocked", 6000)]
    [InlineData(3, "levels_promode_unlocked", 9000)]
    public void Winning_a_mode_s_last_level_pays_once_opens_every_level_and_next_goes_back_to_the_modes(int mode, string key, int coins)
    {
        using var g = Menu(f =>
        {
            f.Store.SetInt("levels_unlocked", 30); // pro mode opens after the first mode
            // For mode 1 this is the same key as the line above; for the other modes it makes
            // button 30 live.
            f.Store.SetInt(key, 30);
            f.Store.SetInt("total_coins", 0);
        });
        Launch(g, mode, 30);
        Assert.Equal(mode * 30, Starter(g).level_no);
        // Reports the win without driving, since this test is about what a win pays and unlocks.
        GameObject.FindWithTag("ingamegui")!.GetComponent<GameManager>()!.player_won();
        g.RunScript("until InGameGUI.is_game_ended = true 5");
        Assert.Equal(coins, g.Store.GetInt("total_coins"));
        // The counter goes one past the last button, so code that reads it must accept 31 in a
        // mode of 30 levels.
        Assert.Equal(31, g.Store.GetInt(key));

        // After the last level there is no next one in the mode, so the next button must lead to
        // the mode panel.
        g.RunScript("wait 2", "press next_button_pressed", "until scene = \"main_menu\" 8", "frames 3",
            "expect main_menu_1.mode_selection_panel = true");
        // the mode's list shows all thirty open, and the pro entry is open after the first mode
        g.RunScript("press mission_selection " + mode, "frames 2");
        var m = Controller(g);
        var panel = mode switch { 1 => m.simple_level_selection_panel!, 2 => m.ramp_level_selection_panel!, _ => m.pro_level_selection_panel! };
        var locks = panel.GetComponent<level_selection_locking>()!;
        // The array is indexed by level number, so the loop runs from 1 to 30 and leaves index 0
        // alone.
        for (int i = 1; i <= 30; i++) Assert.True(locks.unlocked_levels[i]!.activeSelf, "level " + i + " of mode " + mode + " shows locked");
        if (mode == 1) Assert.True(g.Find<mission_sel_locking>().mission_unlocked[1]!.activeSelf);

        // playing it again is a replay: 25 coins and no further unlock
        g.RunScript("press level_btn_pressed 30", "until scene = \"2\" 8", "frames 3");
        GameObject.FindWithTag("ingamegui")!.GetComponent<GameManager>()!.player_won();
        g.RunScript("until InGameGUI.is_game_ended = true 5");
        // The replay adds to the first payment: in mode 1 the total goes from 3000 to 3025.
        Assert.Equal(coins + InGameGUI.ReplayCoins, g.Store.GetInt("total_coins"));
        Assert.Equal(31, g.Store.GetInt(key));
    }
}
