/*
 * Checks what the race interface does when a race ends, and how its clock, air-time, XP and
 * position displays behave on the way. A test builds a GameFixture, puts saved values into
 * PlayerPrefs and creates a RaceUiRig, then either reports the outcome through rig.Arbiter or
 * calls the interface directly. Reports through the arbiter arrive a little later, so those tests
 * run frames on g.Host before they read panels, coins and unlock counts. PlayerPrefs is the state
 * through which a test sets up earlier progress and reads the payout back.
 */
using Korvantis.Engine;
using static Korvantis.Tests.RaceUi.RaceUiRig;

namespace Korvantis.Tests.RaceUi;

public class ResultTests
{
    // level, mode, saved unlocked count, lowest and highest coins paid, unlocked count afterwards
    [Theory]
    [InlineData(1, 1, 1, 450, 499, 2)]
    [InlineData(4, 1, 4, 450, 499, 5)]
    [InlineData(9, 1, 9, 450, 499, 10)]
    [InlineData(10, 1, 10, 900, 900, 11)]
    [InlineData(11, 1, 11, 1050, 1050, 12)]
    [InlineData(12, 1, 12, 1200, 1200, 13)]
    [InlineData(13, 1, 13, 1200, 1200, 14)]
    [InlineData(30, 1, 30, 3000, 3000, 31)]
    [InlineData(1, 1, 2, 25, 25, 2)]      // replay
    [InlineData(5, 1, 30, 25, 25, 30)]    // replay with everything unlocked
    [InlineData(31, 2, 1, 3000, 3000, 2)] // first ramp level, counted within its mode
    [InlineData(31, 2, 2, 25, 25, 2)]     // ramp replay
    [InlineData(90, 3, 30, 9000, 9000, 31)]
    [InlineData(61, 3, 5, 25, 25, 5)]
    public void A_win_pays_by_the_coin_table_and_unlocks_only_on_a_first_completion(int level, int mode, int unlocked, int min, int max, int unlockedAfter)
    {
        using var g = new GameFixture();
        // Each mode keeps its own unlock count, and levels are compared with it after subtracting
        // the modes before: level 31 in mode 2 is that mode's level 1, and level 90 in mode 3 is
        // its level 30. So level 61 in mode 3 is level 1 against a count of 5, a replay that pays
        // 25.
        string key = InGameGUI.UnlockKey(mode)!;
        PlayerPrefs.SetInt(key, unlocked);
        // Starting from 1000 instead of nothing shows that the payout is added to the balance and
        // does not replace it.
        PlayerPrefs.SetInt("total_coins", 1000);
        var rig = new RaceUiRig(g, level, mode);

        // The arbiter passes the result on after a short delay, so the frames that follow are
        // needed before anything can be asserted.
        rig.Arbiter.player_won();
        g.Host.RunFrames(10);

        var gui = rig.Gui;
        // Levels 1, 4 and 9 may pay anything from 450 to 499, so the check takes a span; rows with
        // equal bounds demand one exact amount.
        Assert.InRange(gui.level_coins, min, max);
        Assert.Equal(1000 + gui.level_coins, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(unlockedAfter, PlayerPrefs.GetInt(key));
        Assert.Equal(gui.level_coins.ToString(), gui.game_end_total_coins!.text);
        Assert.True(Shown(gui.level_success_panel));
        Assert.False(Shown(gui.level_fail_panel));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, PlayerPrefs.GetInt("Playing_first_time"));
    }

    /// <summary>
    /// Mode 7 has no unlock count to compare with, so level 12 pays its full 1200, as in the
    /// first-completion row of mode 1, and not the 25 of a replay.
    /// </summary>
    [Fact]
    public void A_mode_without_a_count_pays_first_completion_coins_and_stores_no_unlock()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g, 12, mode: 7);
        rig.Arbiter.player_won();
        g.Host.RunFrames(10);
        Assert.Equal(1200, rig.Gui.level_coins);
        // HasKey is asked because the point is that no key gets created, whatever number it might
        // hold.
        Assert.False(PlayerPrefs.HasKey("levels_unlocked"));
        Assert.False(PlayerPrefs.HasKey("levels_rampmode_unlocked"));
        Assert.False(PlayerPrefs.HasKey("levels_promode_unlocked"));
    }

    /// <summary>
    /// The interface is told directly here, without the arbiter's delay, so the result can be read
    /// without running frames. Level 10 pays 900 and raises the count from 10 to 11; a second
    /// payment would show in the balance, and the late report of a loss would swap the panels.
    /// </summary>
    [Fact]
    public void A_second_end_report_is_ignored_and_the_time_is_shown_on_the_result()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("levels_unlocked", 10);
        var rig = new RaceUiRig(g, 10);
        g.Host.RunFor(65.2f);

        rig.Gui.game_is_ended(true);
        rig.Gui.game_is_ended(true);
        rig.Gui.game_is_ended(false);

        Assert.Equal(900, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(11, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.True(Shown(rig.Gui.level_success_panel));
        Assert.False(Shown(rig.Gui.level_fail_panel));
        Assert.Equal("1:5", rig.Gui.timeTaken!.text);
        // The clock stops with the result.
        g.Host.RunFor(3f);
        Assert.Equal("1:5", rig.Gui.timerText!.text);
        Assert.Equal(2, PlayerPrefs.GetInt("special_offer_level_counter"));
    }

    [Fact]
    public void A_loss_pays_nothing_shows_the_fail_panel_and_keeps_the_clock_stopped()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 700);
        PlayerPrefs.SetInt("levels_unlocked", 3);
        var rig = new RaceUiRig(g, 3);
        // Opened beforehand so that the later check proves the result closes a pause panel that
        // was showing.
        rig.Gui.pause_panel!.SetActive(true);

        rig.Arbiter.player_dead();
        g.Host.RunFrames(10);

        Assert.Equal(700, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(3, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.True(Shown(rig.Gui.level_fail_panel));
        Assert.False(Shown(rig.Gui.level_success_panel));
        Assert.False(Shown(rig.Gui.pause_panel));
        // Read again after two more seconds at the end of the test, because a time scale of 0 must
        // hold while the fail panel is up.
        Assert.Equal(0f, Time.timeScale);
        Assert.Null(GameObject.FindWithTag("car"));
        Assert.Null(GameObject.FindWithTag("AI_Car"));
        // Comparing the whole sequence fixes the order of the banner calls as well as their
        // number.
        Assert.Equal(new[] { "show native", "show top", "show bottom" }, rig.Banners.Calls);
        // Single throws unless exactly one interstitial was requested, so this also rules out a
        // second request.
        Assert.Equal(("admob", true), rig.Interstitials.Single());
        g.Host.RunFor(2f);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Minutes are the whole minutes, and the remaining seconds are rounded on their own without
    /// carrying over: 59.6 gives 0 minutes and 60 seconds, hence "0:60", while 600.6 gives 10
    /// minutes and 0.6 rounded up to 1, hence "10:1".
    /// </summary>
    [Theory]
    [InlineData(65.2f, "1:5")]
    [InlineData(59.6f, "0:60")]
    [InlineData(0.2f, "0:0")]
    [InlineData(125.4f, "2:5")]
    [InlineData(600.6f, "10:1")]
    public void Timer_text_is_minutes_and_rounded_seconds_without_leading_zeros(float elapsed, string expected)
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        Assert.Equal(expected, rig.Gui.TimerText(elapsed));
    }

    /// <summary>
    /// The clock includes the time spent waiting for the release: 3 s before it and 1 s after it
    /// read as "0:4". Until the release the text is held at "0:0", which the placeholder "x" makes
    /// visible.
    /// </summary>
    [Fact]
    public void Timer_shows_0_0_before_the_race_and_counts_from_the_first_frame()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g, raceRunning: false);
        rig.Gui.timerText!.text = "x";
        g.Host.RunFor(3f);
        Assert.Equal("0:0", rig.Gui.timerText.text);

        game_starter.is_Race_Begin = true; // released after the start panel and countdown
        g.Host.RunFor(1f);
        Assert.Equal("0:4", rig.Gui.timerText.text);
        Assert.Equal("0:4", rig.Gui.timeTaken!.text);
    }

    /// <summary>
    /// Both texts are written together, so a missing timeTaken leaves timerText alone as well and
    /// must not bring the frame down.
    /// </summary>
    [Fact]
    public void Without_the_result_time_text_the_running_timer_is_not_written()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        rig.Gui.timeTaken = null;
        rig.Gui.timerText!.text = "untouched";
        g.Host.RunFor(2f);
        Assert.Equal("untouched", rig.Gui.timerText.text);
    }

    /// <summary>
    /// No frame is run before the first check, so the hiding is already done once the rig is built.
    /// enable_para_objs is then what brings the objects back.
    /// </summary>
    [Fact]
    public void Race_only_objects_are_hidden_at_the_first_frame_and_shown_on_release()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        Assert.False(rig.Gui.objs_to_disable[0].activeSelf);
        rig.Gui.enable_para_objs();
        Assert.True(rig.Gui.objs_to_disable[0].activeSelf);
    }

    /// <summary>
    /// The rows sit on both sides of the steps at 450, 750 and 1000. Below 450 no status is
    /// written, so the text from before stays.
    /// </summary>
    [Theory]
    [InlineData(449, "earlier")]
    [InlineData(450, "GOOD AIR TIME")]
    [InlineData(749, "GOOD AIR TIME")]
    [InlineData(750, "LONG AIR TIME")]
    [InlineData(999, "LONG AIR TIME")]
    [InlineData(1000, "INSANE AIR TIME")]
    public void Air_time_status_follows_the_total(int total, string expected)
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        gui.AirTime_StatusText!.text = "earlier";
        gui.Show_AirTime();
        Assert.InRange(gui.airTimePoints, 100, 249);
        Assert.True(Shown(gui.AirTime_Panel));

        // The display opens with a random 100 to 249 points, so the test adds only what is
        // missing: from 130, a total of 450 needs 320 more. The lowest total, 449, still leaves a
        // positive amount to add.
        gui.Update_AirTime(total - gui.airTimePoints);

        Assert.Equal(total, gui.airTimePoints);
        Assert.Equal(total.ToString(), gui.AirTime_points!.text);
        Assert.Equal(expected, gui.AirTime_StatusText.text);
        Assert.True(gui.AirTime_Panel!.GetComponent<Animator>()!.IsTriggerSet("addition"));

        // Landing clears the points but leaves the status for the next flight.
        gui.Disable_AirTime();
        Assert.Equal(0, gui.airTimePoints);
        Assert.False(Shown(gui.AirTime_Panel));
        Assert.Equal(expected, gui.AirTime_StatusText.text);
    }

    /// <summary>
    /// RunFor counts real time while the pop-up counts scaled time. At half speed 3.9 s is 1.95 s
    /// of game time, just short of the limit, and the further 0.2 s brings it to 2.05 s.
    /// </summary>
    [Fact]
    public void XP_pop_up_shows_a_number_from_10_to_24_for_2_s_of_game_time()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        Time.timeScale = 0.5f;
        gui.Show_XP();
        Assert.True(Shown(gui.XP_Panel));
        Assert.InRange(int.Parse(gui.XP_points!.text), 10, 24);
        g.Host.RunFor(3.9f); // 1.95 s of game time
        Assert.True(Shown(gui.XP_Panel));
        g.Host.RunFor(0.2f);
        Assert.False(Shown(gui.XP_Panel));
    }

    /// <summary>
    /// Positions count from 0, so 1 is written as "2ND" and 3 as "4TH", on both the victory and the
    /// fail panel. Values outside 0 to 3 leave the last text standing.
    /// </summary>
    [Fact]
    public void Finishing_positions_and_laps_are_written_for_the_four_places_only()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        gui.Set_Position_In_Victory(1);
        Assert.Equal("2ND", gui.victory_Position!.text);
        Assert.Equal("2ND", gui.fail_Position!.text);
        gui.Set_Position_In_Victory(4);
        gui.Set_Position_In_Victory(-1);
        Assert.Equal("2ND", gui.victory_Position.text);
        gui.Set_Position_In_Victory(3);
        Assert.Equal("4TH", gui.fail_Position.text);
    }

    [Fact]
    public void Mission_success_ends_the_race_as_won_through_the_arbiter()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g, 2);
        PlayerPrefs.SetInt("levels_unlocked", 2);
        rig.Gui.Mission_Success();
        // The arbiter holds the outcome at once, but the interface learns of it only during the
        // frames run next.
        Assert.True(rig.Arbiter.is_game_status);
        g.Host.RunFrames(10);
        Assert.True(rig.Gui.is_game_ended);
        Assert.True(rig.Gui.game_status);
        Assert.Equal(3, PlayerPrefs.GetInt("levels_unlocked"));
    }

    // level, "yes_no_rate_us", "rate_us_pressed", question shown, rate panel shown
    [Theory]
    [InlineData(2, 1, 0, false, true)]
    [InlineData(4, 1, 0, false, true)]
    [InlineData(3, 1, 0, false, false)]
    [InlineData(2, 1, 1, false, false)]
    [InlineData(2, 0, 0, false, false)]
    [InlineData(2, -1, 0, true, false)]
    [InlineData(1, 1, 0, false, false)] // never after level 1
    public void After_a_win_the_rate_prompt_follows_the_saved_answers(int level, int yesNo, int pressed, bool question, bool panel)
    {
        // With a saved answer of 1 and no earlier press, the panel comes after levels 2 and 4 but
        // not after 1 or 3. An answer of -1 brings the question instead, and 0 brings neither.
        using var g = new GameFixture();
        PlayerPrefs.SetInt("yes_no_rate_us", yesNo);
        PlayerPrefs.SetInt("rate_us_pressed", pressed);
        var rig = new RaceUiRig(g, level);
        rig.Arbiter.player_won();
        g.Host.RunFrames(10);
        Assert.Equal(question, Shown(rig.Gui.rate_us_check));
        Assert.Equal(panel, Shown(rig.Gui.rate_us_panel));
    }
}
