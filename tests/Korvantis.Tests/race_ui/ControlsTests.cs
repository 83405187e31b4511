/*
 * Checks what the buttons and messages of the in-race interface do to game time, scenes, saved
 * values and ads. Each test builds a RaceUiRig on a fresh GameFixture, calls a handler on rig.Gui
 * as a button would, and reads the result from PlayerPrefs, Time.timeScale, the panels or the ad
 * calls recorded by the rig. Coins and unlocked levels are saved before the rig is built, so that
 * the race starts with them. Handlers that leave the race only begin a load, so those tests step
 * the host until the new scene is there.
 */
using Korvantis.Engine;
using static Korvantis.Tests.RaceUi.RaceUiRig;

namespace Korvantis.Tests.RaceUi;

public class ControlsTests
{
    [Fact]
    public void Pause_freezes_the_game_with_banners_and_an_interstitial_and_resume_undoes_it()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;

        gui.paused_btn_pressed();
        Assert.True(Shown(gui.pause_panel));
        Assert.Equal(0f, Time.timeScale);
        float frozen = Time.time;
        // The host goes on running frames for a second, but at time scale 0 none of them adds to
        // Time.time, so the two values can be compared exactly.
        g.Host.RunFor(1f);
        Assert.Equal(frozen, Time.time);

        gui.resume_pressed();
        Assert.False(Shown(gui.pause_panel));
        Assert.Equal(1f, Time.timeScale);
        gui.paused_btn_pressed();

        // The order counts as well as the number: three shown by the first pause, three hidden by
        // the resume, three shown by the second pause.
        Assert.Equal(new[] { "show native", "show top", "show bottom", "hide native", "hide top", "hide bottom", "show native", "show top", "show bottom" }, rig.Banners.Calls);
        // Two pauses alternate the network, starting from a clear flag.
        Assert.Equal(new (string?, bool)[] { ("admob", true), ("velmora", true) }, rig.Interstitials);
    }

    [Fact]
    public void Restart_reloads_the_race_through_the_loading_object_at_time_scale_1()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g, 6);
        var gui = rig.Gui;
        // Pausing first sets the time scale to 0, so the 1 checked below must come from the
        // restart.
        gui.paused_btn_pressed();

        gui.restart_btn_pressed();

        Assert.True(game_starter.is_level_restart);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Shown(gui.loading_obj));
        // The rig's own race was the first build, so a count of 2 means that the scene was really
        // built again.
        Assert.True(g.Host.RunUntil(() => Builds == 2, 3f));
        Assert.Equal(SceneName, g.World.Scenes.ActiveSceneName);
        Assert.Equal(6, GameManager.level_no);
        // The local variable keeps the interface from before the restart, while rig.Gui now gives
        // the one in the new scene.
        Assert.NotSame(gui, rig.Gui);
    }

    /// <summary>
    /// The second case shows that the number isn't capped at 30: it goes on to 31.
    /// </summary>
    [Theory]
    [InlineData(7, 8)]
    [InlineData(30, 31)]
    public void Next_level_stores_the_following_number_and_goes_to_the_menu_on_mode_selection(int level, int next)
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g, level);
        GameManager.level_no = 99; // the interface counts from the level it started with
        rig.Gui.next_button_pressed();
        Assert.Equal(next, GameManager.level_no);
        // This flag is what sends the menu to mode selection. Going home leaves it false, as the
        // next test checks.
        Assert.True(GameManager1.make_character_selection);
        Assert.True(g.Host.RunUntil(() => g.World.Scenes.ActiveSceneName == MainMenuScene.Name, 3f));
    }

    [Fact]
    public void Home_goes_to_the_menu_at_time_scale_1()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        // The defeat stops the clock within these frames, so going home has to start it again
        // before the menu loads.
        rig.Arbiter.player_dead();
        g.Host.RunFrames(10);
        Assert.Equal(0f, Time.timeScale);
        rig.Gui.home_btn_pressed();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameManager1.make_character_selection);
        Assert.True(g.Host.RunUntil(() => g.World.Scenes.ActiveSceneName == MainMenuScene.Name, 3f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Control_ticks_show_only_the_saved_scheme(int scheme)
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        PlayerPrefs.SetInt("control_type", scheme);
        rig.Gui.gameObject.SendMessage("enable_Controls_Tick");
        // Exactly one of the four ticks may be on: for scheme 2 the expected row is off, off, on,
        // off.
        for (int i = 0; i < 4; i++) Assert.Equal(i == scheme, rig.Gui.control_ticks[i].activeSelf);
    }

    [Fact]
    public void A_control_scheme_without_a_tick_hides_them_all_with_one_warning()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        // The ticks run from 0 to 3, so 6 matches none. The handler must not fail on it, and must
        // warn once, not once per tick.
        PlayerPrefs.SetInt("control_type", 6);
        rig.Gui.enable_Controls_Tick();
        Assert.All(rig.Gui.control_ticks, t => Assert.False(t.activeSelf));
        Assert.Equal(1, g.World.LogHistory.Count(LogLevel.Warning, "control_type"));
    }

    [Fact]
    public void The_reminder_reward_pays_500_and_holds_the_game_until_closed()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 40);
        var rig = new RaceUiRig(g);
        // Sent by name to the tagged object and not called directly, so this also fails if the tag
        // or the method name changes.
        GameObject.FindWithTag("ingamegui")!.SendMessage("notification_reward");
        Assert.True(Shown(rig.Gui.notification_panel));
        Assert.Equal(540, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(0f, Time.timeScale);
        rig.Gui.close_notification_reward();
        Assert.False(Shown(rig.Gui.notification_panel));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Music_and_sound_toggles_flip_the_saved_values_and_the_class_wide_volumes()
    {
        using var g = new GameFixture();
        var rig = new RaceUiRig(g);
        var button = new GameObject("music_btn");
        // The first click turns the value off and the second turns it back on. The saved value and
        // the static volume must change together, or the setting and the sound would disagree.
        rig.Gui.music_clicked(button);
        Assert.Equal(0f, PlayerPrefs.GetFloat("music_value"));
        Assert.Equal(0f, GameManager1.music_volume);
        rig.Gui.music_clicked(button);
        Assert.Equal(1f, PlayerPrefs.GetFloat("music_value"));
        Assert.Equal(1f, GameManager1.music_volume);
        rig.Gui.sound_clicked(button);
        Assert.Equal(0f, PlayerPrefs.GetFloat("sound_value"));
        Assert.Equal(0f, GameManager1.sound_volume);
    }

    [Fact]
    public void A_rewarded_video_after_a_900_coin_win_adds_1800_more_and_shows_1800()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("levels_unlocked", 10);
        var rig = new RaceUiRig(g, 10);
        var gui = rig.Gui;
        var doubled = new GameObject("doubled");
        // Starts hidden, so that the check for an active panel below can only pass if the reward
        // opened it.
        doubled.SetActive(false);
        gui.doubled_panel = doubled;
        gui.double_coins_text = new GameObject("double_text").AddComponent<Engine.UI.Text>();
        rig.Arbiter.player_won();
        g.Host.RunFrames(10);
        Assert.Equal(900, PlayerPrefs.GetInt("total_coins"));

        gui.reward_video_add_coins();

        // The video pays twice the win on top of it: 900 + 2 × 900 = 2700. Both texts show the
        // 1800 that was added, not the new total.
        Assert.Equal(2700, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal("1800", gui.double_coins_text.text);
        Assert.Equal("1800", gui.game_end_total_coins!.text);
        Assert.True(doubled.activeSelf);
        gui.ok_pressed_doubled();
        Assert.False(doubled.activeSelf);
    }

    [Fact]
    public void The_share_bonus_adds_100_and_saved_missiles_never_exceed_the_rockets_left()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 50);
        var rig = new RaceUiRig(g);
        rig.Gui.share_add_coins();
        Assert.Equal(150, PlayerPrefs.GetInt("total_coins"));

        PlayerPrefs.SetInt("saved_missiles", 8);
        rig.Gui.rocket_remaining = 3;
        rig.Gui.check_for_rockets();
        // The saved number is only ever lowered here: 8 saved with 3 left becomes 3, and 12 left
        // afterwards doesn't raise it again.
        Assert.Equal(3, PlayerPrefs.GetInt("saved_missiles"));
        rig.Gui.rocket_remaining = 12;
        rig.Gui.check_for_rockets();
        Assert.Equal(3, PlayerPrefs.GetInt("saved_missiles"));
    }
}
