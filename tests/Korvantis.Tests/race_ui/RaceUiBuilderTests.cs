/*
 * Builds the interface with RaceUiBuilder in a nearly empty race scene and works it through its
 * own buttons, keys and script calls. Race registers the race and menu scenes, loads the first and
 * runs one frame; _built then gives the tests the parts the builder returned. StarterProbe answers
 * for the level starter and counts revives, so payments can be checked without a car or a course.
 * Saved values set after loading reach the displays only once something refreshes them, which is
 * why some tests do that explicitly.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.RaceUi;

/// <summary>The built interface driven through its own buttons, in a race scene that holds only the interface and a stand-in level starter.</summary>
public class RaceUiBuilderTests
{
    /// <summary>
    /// Set by the scene's build callback, so it describes the latest load: another Race call or a
    /// reload of the scene replaces it.
    /// </summary>
    private static RaceUiParts? _built;

    /// <summary>
    /// Both scenes are registered before the load, the menu as a bare marker so that leaving the
    /// race has somewhere to go. The level number is also set first, so it is in place while the
    /// scene is built. The caller disposes the fixture.
    /// </summary>
    private static GameFixture Race(int level = 1)
    {
        var g = new GameFixture();
        g.World.Scenes.Register(RaceUiBuilder.RaceSceneName, w =>
        {
            // The starter and the car carry the tags of their real counterparts, so lookups by tag
            // find them.
            var starter = new GameObject("starter") { tag = "gamestarter" };
            starter.AddComponent<StarterProbe>();
            new GameObject("player_car") { tag = "car" };
            _built = RaceUiBuilder.Build(w, starter);
        });
        g.World.Scenes.Register(MainMenuScene.Name, _ => new GameObject("menu_marker"));
        GameManager.level_no = level;
        g.World.Scenes.Load(RaceUiBuilder.RaceSceneName);
        g.Host.RunFrames(1);
        return g;
    }

    [Fact]
    public void The_interface_object_carries_the_interface_and_the_arbiter_and_every_panel_is_wired()
    {
        using var g = Race();
        var root = GameObject.FindWithTag("ingamegui")!;
        var gui = root.GetComponent<InGameGUI>()!;
        Assert.NotNull(root.GetComponent<GameManager>());
        Assert.Same(gui, _built!.Gui);
        foreach (var panel in new[] { gui.pause_panel, gui.pre_Success_panel, gui.level_success_panel, gui.level_fail_panel, gui.get_A_Life, gui.Nec_Panel, gui.notification_panel, gui.AirTime_Panel, gui.XP_Panel, gui.Wrong_Direction_Panel, gui.loading_obj })
        {
            Assert.NotNull(panel);
            Assert.False(panel!.activeSelf, panel.name + " starts hidden");
        }
        Assert.NotNull(gui.loading_obj!.GetComponent<loading_text>());
        // The loading display must hang under another root than the interface object.
        Assert.NotSame(root, gui.loading_obj.transform.root.gameObject);
        Assert.NotNull(gui.Nec_Panel!.GetComponent<nec_selection>());
        Assert.All(new[] { gui.timerText, gui.timeTaken, gui.XP_points, gui.AirTime_points, gui.AirTime_StatusText, gui.game_end_total_coins, gui.victory_Position, gui.fail_Position }, Assert.NotNull);
        Assert.NotNull(gui.life_Content);
        Assert.Equal(4, gui.control_ticks.Count);
        Assert.Equal("0:0", gui.timerText!.text);
        // The race's own controls stay off until the race is released, which the tests below do
        // with enable_para_objs.
        Assert.All(gui.objs_to_disable, o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void Pause_and_resume_through_the_buttons()
    {
        using var g = Race();
        // The race has to be released first, as pausing is refused before that. Pausing stops time
        // as well as showing the panel, so both are checked each way.
        g.RunScript(
            "call InGameGUI.enable_para_objs",
            "press paused_btn_pressed",
            "expect Time.timeScale = 0.0",
            "expect InGameGUI.pause_panel = true",
            "press resume_pressed",
            "expect Time.timeScale = 1.0",
            "expect InGameGUI.pause_panel = false");
    }

    [Fact]
    public void Escape_pauses_and_on_the_pause_panel_resumes()
    {
        using var g = Race();
        var gui = _built!.Gui;
        var ui = new UiInput();
        // One full key press: down, handled by the UI input and a frame, then up with a frame of
        // its own. Without the release the next call would look like the same key still held.
        void Escape()
        {
            g.World.Input.SetKey(KeyCode.Escape, true);
            ui.Process(g.World);
            g.Host.RunFrames(1);
            g.World.Input.SetKey(KeyCode.Escape, false);
            g.Host.RunFrames(1);
        }
        Escape();
        Assert.False(RaceUiRig.Shown(gui.pause_panel)); // no pause before the race is released
        gui.enable_para_objs();
        Escape();
        Assert.True(RaceUiRig.Shown(gui.pause_panel));
        Assert.Equal(0f, Time.timeScale);
        Escape();
        Assert.False(RaceUiRig.Shown(gui.pause_panel));
        Assert.Equal(1f, Time.timeScale);

        // Over a result panel the pause button is out of reach.
        gui.Mission_Success();
        g.Host.RunFrames(10);
        Escape();
        Assert.False(RaceUiRig.Shown(gui.pause_panel));
    }

    [Fact]
    public void A_win_shows_the_time_and_coins_and_next_goes_to_the_menu()
    {
        using var g = Race(3);
        PlayerPrefs.SetInt("levels_unlocked", 3);
        // The race has to count as begun for the timer to run during the wait.
        game_starter.is_Race_Begin = true;
        // 65.2 seconds are shown as 1 minute and 5 seconds, without padding: "1:5". Winning level
        // 3 with 3 levels unlocked opens the fourth, and the next button moves level_no to 4
        // before the menu loads.
        g.RunScript(
            "wait 65.2",
            "call InGameGUI.Mission_Success",
            "until InGameGUI.level_success_panel = true 1",
            "expect text InGameGUI.timeTaken = \"1:5\"",
            "expect pref levels_unlocked = 4",
            "expect pref total_coins >= 450",
            "expect pref total_coins <= 499",
            "press next_button_pressed",
            "expect GameManager.level_no = 4",
            "until scene = \"main_menu\" 3");
        Assert.Equal(_built!.Gui.game_end_total_coins!.text, PlayerPrefs.GetInt("total_coins").ToString());
    }

    [Fact]
    public void Paying_500_at_the_offer_revives_and_the_coin_shop_opens_and_closes_for_fewer()
    {
        using var g = Race();
        // One coin short of the price, so the first press must open the shop. There is_Waiting
        // turns false, holding the offer through the 2 second wait; closing the shop turns it true
        // again. With exactly 500 the second press pays, leaving 0 coins and one revive.
        PlayerPrefs.SetInt("total_coins", 499);
        g.RunScript(
            "call InGameGUI.get_Paid_Life",
            "expect InGameGUI.get_A_Life = true",
            "wait 1",
            "press Give_The_Life False",
            "expect InGameGUI.Nec_Panel = true",
            "expect InGameGUI.is_Waiting = false",
            "wait 2",
            "press ok_pressed",
            "expect InGameGUI.Nec_Panel = false",
            "expect InGameGUI.is_Waiting = true",
            "set pref total_coins 500",
            "press Give_The_Life False",
            "expect pref total_coins = 0",
            "expect InGameGUI.get_A_Life = false",
            "expect StarterProbe.revives = 1");
    }

    [Fact]
    public void The_watch_a_video_button_hides_without_a_video_and_a_click_on_it_alone_revives_nobody()
    {
        using var g = Race(); // the ads were never started: no video is ready
        g.RunScript("call InGameGUI.get_Paid_Life", "expect InGameGUI.get_A_Life = true");
        var gui = g.Find<InGameGUI>();
        var video = gui.video_LifeContent!;
        Assert.False(video.activeSelf);
        var button = video.GetComponentInChildren<Button>(true)!;
        // The button has a single binding, and it asks for a video rather than giving the life
        // directly.
        Assert.Equal("watch_video_pressed", Assert.Single(button.onClick.bindings).operation);
        // even shown, the click only asks for a video; with none to show it gives no life
        video.SetActive(true);
        button.Click();
        g.RunScript("frames 1", "expect InGameGUI.get_A_Life = true", "expect StarterProbe.revives = 0");
    }

    [Fact]
    public void With_both_ways_to_revive_shown_the_ring_and_the_two_buttons_keep_apart_inside_the_card()
    {
        using var g = Race();
        g.RunScript("call InGameGUI.get_Paid_Life", "frames 30"); // the card has grown to its full size
        var gui = g.Find<InGameGUI>();
        // No video is ready here, so its button is forced on to test the fullest layout of the
        // card.
        gui.video_LifeContent!.SetActive(true);
        var card = gui.get_A_Life!.transform.Find("Card")!.gameObject.GetComponent<RectTransform>()!.canvasRect;
        // The ring's frame, then the two buttons themselves, not the wider objects that hold them.
        var parts = new[]
        {
            gui.life_Content!.transform.parent!.gameObject.GetComponent<RectTransform>()!.canvasRect,
            gui.video_LifeContent.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!.canvasRect,
            gui.buy_LifeContent!.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!.canvasRect,
        };
        for (int i = 0; i < parts.Length; i++)
        {
            Assert.True(parts[i].x >= card.x && parts[i].xMax <= card.xMax && parts[i].y >= card.y && parts[i].yMax <= card.yMax, parts[i] + " leaves the card " + card);
            // Only the vertical extents are compared, which is stricter than a test for overlap:
            // the three parts must sit in separate rows, even if they are apart sideways.
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].y < parts[j].yMax && parts[j].y < parts[i].yMax, parts[i] + " overlaps " + parts[j]);
        }
    }

    [Fact]
    public void The_offer_running_out_lands_on_the_fail_panel_whose_retry_reloads_the_race()
    {
        using var g = Race(5);
        // The limit of 5.3 leaves a little room beyond the 5 second offer. Retry must set time
        // running again at once, since the fail panel had stopped it, while the panel itself goes
        // only when the scene has been loaded anew. The level number 5 must survive the reload.
        g.RunScript(
            "call InGameGUI.get_Paid_Life",
            "until InGameGUI.level_fail_panel = true 5.3",
            "expect Time.timeScale = 0.0",
            "press restart_btn_pressed",
            "expect game_starter.is_level_restart = true",
            "expect Time.timeScale = 1.0",
            "until InGameGUI.level_fail_panel = false 3",
            "expect GameManager.level_no = 5");
        Assert.Equal(RaceUiBuilder.RaceSceneName, g.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Control_buttons_go_to_the_level_starter_and_the_ticks_follow_the_saved_scheme()
    {
        using var g = Race();
        var gui = _built!.Gui;
        var buttons = gui.pause_panel!.GetComponentsInChildren<Button>(true);
        // The scheme number travels as a text argument of the button's binding.
        Assert.Contains(buttons, b => b.onClick.Calls("setcarControls", "2"));
        PlayerPrefs.SetInt("control_type", 1);
        gui.enable_Controls_Tick();
        // Scheme numbers start at 0, so the saved 1 lights the second of the four ticks and no
        // other.
        Assert.Equal(new[] { false, true, false, false }, gui.control_ticks.Select(t => t.activeSelf));
    }

    [Fact]
    public void The_hud_coin_counter_shows_the_saved_coins_and_follows_a_revive_payment()
    {
        using var g = Race();
        PlayerPrefs.SetInt("total_coins", 1300);
        // The coins were written straight to the saved values, so the counter has to be told to
        // read them again.
        show_values.RefreshAll();
        var counter = _built!.Hud!.GetComponentsInChildren<show_values>(true).Single(v => v.type == value_type.coins);
        Assert.Equal("1300", counter.text!.text);
        _built.Gui.get_Paid_Life();
        _built.Gui.Give_The_Life(false);
        // 1300 less the price of 500. No frame runs in between, so the payment itself must refresh
        // the counter.
        Assert.Equal("800", counter.text.text);
    }

    [Fact]
    public void The_item_buttons_use_their_items_and_their_counts_follow()
    {
        using var g = Race();
        PlayerPrefs.SetInt("air_strike_count", 2);
        PlayerPrefs.SetInt("grenade_count", 0);
        // The counts were changed after the scene had loaded, so the controller must read them
        // again before its displays can be right.
        g.Find<store_item_controller>().calculate_variable_values();
        var items = _built!.Hud!.transform.Find("Items")!.gameObject;
        items.SetActive(true); // shown with the rest of the race's controls once the race begins
        var buttons = items.GetComponentsInChildren<Button>(true);
        // Fixes the order of the buttons, which the indexes below rely on: 0 is the air strike, 2
        // the grenade.
        Assert.Equal(new[] { "air_strike_pressed", "medi_kit_pressed", "grenade_pressed" },
            buttons.Select(b => Assert.Single(b.onClick.bindings).operation).ToArray());
        Text Count(int i) => buttons[i].GetComponentInChildren<show_values>(true)!.text!;
        Assert.Equal("2", Count(0).text);

        // Click must report that the press was taken. One strike of two is used, and the grenade's
        // count of 0 must not change with it.
        Assert.True(buttons[0].Click());
        g.RunScript("frames 1");
        Assert.Equal(1, PlayerPrefs.GetInt("air_strike_count"));
        Assert.Equal("1", Count(0).text);
        Assert.Equal("0", Count(2).text);
    }

    [Fact]
    public void After_a_win_on_level_2_the_question_leads_to_the_rate_panel()
    {
        using var g = Race(2);
        // Leaves the rating question unanswered, so that the win asks it.
        PlayerPrefs.SetInt("yes_no_rate_us", -1);
        // Answering yes saves 1 and swaps the question for the rate panel. Closing that must bring
        // the player back to the success panel, where the way onward is.
        g.RunScript(
            "call InGameGUI.Mission_Success",
            "until InGameGUI.rate_us_check = true 1",
            "press yes_or_no 1",
            "expect InGameGUI.rate_us_check = false",
            "expect InGameGUI.rate_us_panel = true",
            "expect pref yes_no_rate_us = 1",
            "press close_ingame_pressed",
            "expect InGameGUI.rate_us_panel = false",
            "expect InGameGUI.level_success_panel = true");
    }
}
