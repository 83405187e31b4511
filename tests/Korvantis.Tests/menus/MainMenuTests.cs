/*
 * Drives the main menu scene through scripted presses and calls, then checks the panels, saved
 * values, volumes, level numbers and links that come out. The Menu helper builds a fixture, seeds
 * its store, starts the scene and runs three frames; a test then acts through RunScript and reads
 * results back from the store, the scene objects and the Controller lookup. Values that start-up
 * reads have to be seeded before Start, which is what the prefs callback is for. Results also land
 * in statics such as GameManager, GameManager1 and game_data. The two recorder classes at the end
 * capture purchase messages and opened links, so tests can assert on them.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform.Web;

namespace Korvantis.Tests.Menus;

public class MainMenuTests
{
    /// <summary>The menu scene on a store prepared by <paramref name="prefs"/>, after its first frames.</summary>
    internal static GameFixture Menu(Action<GameFixture>? prefs = null, bool dev = false, bool skipLanguage = true)
    {
        // Ownership passes to the caller: the fixture is returned still running, so the caller
        // must hold it in a using.
        var g = new GameFixture(dev, startScene: MainMenuScene.Name);
        // Without this key the scene opens on the language question instead of the main panel. It
        // is written before prefs runs, so a callback can still overwrite it.
        if (skipLanguage) g.Store.SetInt("language_selected", 1);
        // Runs after the fixture is constructed and before Start, so both store values and statics
        // set here are in place when the menu builds.
        prefs?.Invoke(g);
        g.Start();
        g.Host.RunFrames(3);
        return g;
    }

    /// <summary>
    /// Looks the component up afresh on each call, so a test that has gone to a race and come back
    /// gets the controller that is in the scene at that moment.
    /// </summary>
    internal static main_menu_1 Controller(GameFixture g) => g.Find<main_menu_1>();

    // one top-level panel of each menu file
    private static readonly Dictionary<string, string> RootOf = new()
    {
        [MainMenuScene.MainFile] = "main_menu_panel", [MainMenuScene.CarsFile] = "Weapon_Selection",
        [MainMenuScene.LevelsFile] = "mode_selection_panel", [MainMenuScene.SettingsFile] = "setting_menu_panel",
        [MainMenuScene.ShopsFile] = "header", [MainMenuScene.PopupsFile] = "loading_panel",
    };

    /// <summary>
    /// Gives one test case per name in PanelFiles. A file added there needs a RootOf entry too;
    /// otherwise the test below checks its error lines but not that its panel is gone.
    /// </summary>
    public static TheoryData<string> MenuFiles() => new(MainMenuScene.PanelFiles);

    [Theory]
    [MemberData(nameof(MenuFiles))]
    public void A_broken_menu_file_is_named_in_one_kind_of_line_and_the_rest_of_the_menu_builds_and_runs(string broken)
    {
        // The damage is done in a temporary copy, so the panel files that other tests load stay as
        // they are.
        var folder = Directory.CreateTempSubdirectory("menu-panels-");
        try
        {
            foreach (var f in Directory.GetFiles(PanelLibrary.Folder)) File.Copy(f, Path.Combine(folder.FullName, Path.GetFileName(f)));
            // The JSON itself parses; what is wrong is the node's kind. That steers the failure to
            // the kind check, whose message names the file, the node x and the field.
            File.WriteAllText(Path.Combine(folder.FullName, broken), """{ "nodes": [ { "name": "x", "kind": "popup" } ] }""");
            // The override has to be set before Start builds the panels, hence the prefs callback.
            // Declaring g inside the try also means it is disposed before the finally block
            // deletes the folder it read from.
            using var g = Menu(f => PanelBuilder.FolderOverride = folder.FullName);
            // the menu's buttons reach every panel, shown or missing
            g.RunScript("call main_menu_1.play_btn_presssed", "call main_menu_1.mission_selection 2", "call main_menu_1.back_of_level_selection_pressed",
                "call main_menu_1.setting_btn_pressed", "call main_menu_1.Open_Car_controls_Panel", "call main_menu_1.nec_open",
                "call main_menu_1.store_open", "call main_menu_1.show_pop_up", "call main_menu_1.notification_reward",
                "call main_menu_1.close_notification_reward", "call main_menu_1.language_change", "frames 3");

            // Collected after the script has visited every panel, so errors raised by a button
            // that reaches for a missing panel are included and not just those from building.
            var errors = g.World.LogHistory.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            // the file's own line, and one for each list of copies of its (now missing) templates
            Assert.Contains(errors, e => e.StartsWith("panel file rejected: " + broken + ": x: kind: unknown kind \"popup\"", StringComparison.Ordinal));
            // Every error must carry the rejected file's prefix, so an unrelated error caused by a
            // missing panel fails the test.
            Assert.All(errors, e => Assert.StartsWith("panel file rejected: " + broken + ": ", e));
            // Takes the direct children of the Canvas, active or not, because a built panel may
            // well be hidden at this point.
            var canvas = GameObject.Find("Canvas")!.transform.children.Select(c => c.gameObject.name).ToHashSet();
            // Checks both directions at once. With ShopsFile broken, "header" must be absent while
            // the other five roots must be present.
            foreach (var (file, root) in RootOf) Assert.Equal(file != broken, canvas.Contains(root));
        }
        finally { folder.Delete(true); }
    }

    [Fact]
    public void First_visit_writes_language_1_and_asks_the_language_question_once()
    {
        // Both fixtures share this store, so the second one sees what the first one saved, as a
        // restarted game would.
        var store = Engine.Store.SavedValueStore.InMemory();
        // The block form disposes the first fixture before the second is created.
        using (var g = new GameFixture(startScene: MainMenuScene.Name, store: store))
        {
            g.Start();
            g.RunScript(
                "frames 2",
                "expect pref language_selected = 1",
                "expect main_menu_1.languages_panel = true",
                "expect main_menu_1.main_menu_panel = false");
            // the header stays away until a language is chosen
            Assert.False(GameObject.Find("header")?.activeInHierarchy ?? false);
            // Gravity and the end-of-game flag are statics that outlive a scene, so the menu has
            // to leave them in this state whatever ran before.
            Assert.Equal(System.Numerics.Vector2.Zero, Physics2D.gravity);
            Assert.False(game_data.is_game_end);
        }
        // quitting at the language panel: the next visit goes straight to the main panel
        using (var g = new GameFixture(startScene: MainMenuScene.Name, store: store))
        {
            // No language button was pressed in the first visit. The 1 written when the question
            // appeared is enough to keep it from being asked again.
            g.Start();
            g.RunScript("frames 2", "expect main_menu_1.languages_panel = false", "expect main_menu_1.main_menu_panel = true");
        }
    }

    [Fact]
    public void Choosing_a_language_saves_it_and_shows_the_main_panel_translated()
    {
        // Leaving language_selected unset is what brings up the language panel that the script
        // presses.
        using var g = Menu(skipLanguage: false);
        g.RunScript("press language_selection_panel 3", "frames 1",
            "expect pref language_selected = 3",
            "expect main_menu_1.main_menu_panel = true",
            "expect main_menu_1.languages_panel = false");
        // The label is read from the live scene, so this covers the redraw as well as the saved
        // number.
        var play = GameObject.Find("play_btn")!.GetComponentInChildren<Text>()!;
        Assert.Equal("SPIELEN", play.text);
        Assert.Equal("SPIELEN", GameObject.Find("play_btn")!.GetComponentInChildren<Text>()!.text);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Pakistan_skips_the_language_question_unless_the_country_is_ignored(bool ignoreCountry, bool asked)
    {
        // The language key stays unset here so that the country rule alone decides whether the
        // question appears.
        using var g = Menu(f =>
        {
            f.Store.SetString("which_country", "Pakistan");
            // This is a static, assigned in both rows so that the outcome does not depend on the
            // value it held before.
            preloadingscene.ignore_country = ignoreCountry;
        }, skipLanguage: false);
        // Asking the question writes the key, so its presence shows whether the question was
        // asked. In the first row the country rule applies and the key must still be missing.
        Assert.Equal(asked, g.Store.HasKey("language_selected"));
        Assert.Equal(asked, Controller(g).languages_panel!.activeSelf);
        Assert.Equal(!asked, Controller(g).main_menu_panel!.activeSelf);
        // a player who was never asked reads the menu in English, not in the first file's language
        if (!asked) Assert.Equal("PLAY", GameObject.Find("play_btn")!.GetComponentInChildren<Text>()!.text);
    }

    /// <summary>
    /// Each mode spans 30 global levels, so the expected number is (mode - 1) * 30 + button. Button
    /// 5 gives 5, 35 and 65.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 35)]
    [InlineData(3, 65)]
    public void A_level_button_starts_its_global_level_through_the_loading_panel(int mode, int expected)
    {
        // Thirty first-mode levels are needed for pro mode to be open at all. The two counters of
        // 5 make button 5 the last live one in ramp and pro mode.
        using var g = Menu(f =>
        {
            f.Store.SetInt("levels_unlocked", 30);
            f.Store.SetInt("levels_rampmode_unlocked", 5);
            f.Store.SetInt("levels_promode_unlocked", 5);
        });
        int raceMode = 0, raceCar = 0;
        // Registers a small scene under the race's name. Its body reads the statics at the moment
        // of loading, which is when a race would pick them up, and no real level has to be built.
        g.World.Scenes.Register("2", w =>
        {
            raceMode = game_data.Instance!.mode_is;
            raceCar = game_data.Instance.ist_weapon_no;
        });
        // The steps follow a player's path, with frames run after presses that switch panels. The
        // loading panel is checked before the wait, while the race has yet to load.
        g.RunScript(
            "press play_btn_presssed",
            "frames 1",
            "press next_pressed",
            "frames 1",
            "expect main_menu_1.mode_selection_panel = true",
            "press mission_selection " + mode,
            "frames 2",
            "press level_btn_pressed 5",
            "expect main_menu_1.loading_panel = true",
            "until scene = \"2\" 5");
        Assert.Equal(expected, GameManager.level_no);
        Assert.Equal(mode, raceMode);
        // The script goes through car selection without choosing another car, so the first one
        // must reach the race.
        Assert.Equal(1, raceCar);
    }

    [Fact]
    public void Locked_levels_have_no_live_button()
    {
        // A counter of 4 puts the boundary between button 4, the last open one, and button 5, the
        // first locked one.
        using var g = Menu(f => f.Store.SetInt("levels_rampmode_unlocked", 4));
        g.RunScript("call main_menu_1.play_btn_presssed", "frames 1", "press next_pressed", "press mission_selection 2", "frames 1");
        // Uses a ScriptRunner directly because the press is expected to fail, and the result
        // object lets the test assert that failure.
        var ok = new Engine.Automation.ScriptRunner(g.Host, TextWriter.Null).Run(new[] { "press level_btn_pressed 5" });
        Assert.False(ok.Success);
        g.RunScript("press level_btn_pressed 4");
        // Ramp mode starts after level 30, so button 4 is 30 + 4 = 34. The number is set by the
        // press itself, before the race has loaded.
        Assert.Equal(34, GameManager.level_no);
    }

    /// <summary>
    /// The two rows sit on either side of the threshold: 29 unlocked levels keep pro mode shut and
    /// 30 open it.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void Pro_mode_opens_when_all_first_mode_levels_are_unlocked(int unlocked, bool open)
    {
        using var g = Menu(f => f.Store.SetInt("levels_unlocked", unlocked));
        g.RunScript("call main_menu_1.play_btn_presssed", "frames 1", "press next_pressed", "frames 1");
        var locks = g.Find<mission_sel_locking>();
        // These arrays have no entry for the first mode, so an index is the mode number minus 2:
        // ramp is 0 and pro is 1.
        Assert.True(locks.mission_unlocked[0]!.activeSelf); // ramp mode is always open
        Assert.Equal(open, locks.mission_unlocked[1]!.activeSelf);
        Assert.Equal(!open, locks.mission_locked[1]!.activeSelf);
    }

    /// <summary>
    /// The rows fix the order of precedence. The counter 20 divides by 5 and by 4 and shows the
    /// coins pack. The counter 12 divides by 4 and 3 and shows the cars, or remove-ads once all
    /// cars are owned. With ads removed, 21 moves on to the levels offer, and with 30 levels
    /// unlocked nothing is left to show.
    /// </summary>
    [Theory]
    [InlineData(20, false, false, 5, "special_coins_pack_offer")] // 5 wins over 4
    [InlineData(12, false, false, 5, "cars_unlock_offer")]
    [InlineData(12, true, false, 5, "remove_ads_offer")]
    [InlineData(14, false, false, 30, null)]
    [InlineData(35, false, false, 5, "special_coins_pack_offer")]
    [InlineData(21, false, true, 5, "levels_unlock_offer")]
    [InlineData(21, false, true, 30, null)]
    public void Offers_follow_the_counter(int c, bool allCars, bool adsRemoved, int levels, string? expected)
    {
        using var g = Menu();
        // Written while the menu is already running, so the popup has to read the store when it is
        // called and not rely on values taken at start.
        g.Store.SetInt("special_offer_level_counter", c);
        g.Store.SetInt("ads_removed", adsRemoved ? 1 : 0);
        g.Store.SetInt("levels_unlocked", levels);
        // Cars are numbered from 1 up to and including CarModels.Count, and each one has its own
        // key.
        if (allCars) for (int n = 1; n <= CarModels.Count; n++) g.Store.SetInt("weapons_unlocked_" + n, 1);
        g.RunScript("call main_menu_1.show_offers_popup");
        var m = Controller(g);
        var offers = new[] { m.special_coins_pack_offer!, m.cars_unlock_offer!, m.remove_ads_offer!, m.levels_unlock_offer! };
        // Comparing every offer also rules out two showing together. When expected is null no name
        // matches, so all four must be hidden.
        foreach (var o in offers) Assert.Equal(o.name == expected, o.activeSelf);
    }

    [Fact]
    public void Exit_with_minus_one_asks_once_then_quits_on_the_second_press()
    {
        // In these tests -1 means the player has not answered yet, 0 means declined and 1 means
        // willing to rate.
        using var g = Menu(f => f.Store.SetInt("yes_no_rate_us", -1));
        g.RunScript("press exit_rate", "expect main_menu_1.want_to_rate = true");
        Assert.False(g.World.QuitRequested);
        Assert.False(Controller(g).rate_us_panel!.activeSelf);
        // The question is still on screen, and pressing exit again without answering it counts as
        // a wish to leave.
        g.RunScript("press exit_rate");
        Assert.True(g.World.QuitRequested);
    }

    /// <summary>
    /// Declining stores 0 and quits at once. Agreeing stores 1 and opens the rating panel, with the
    /// game still running.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    public void Answering_the_question_stores_it(int answer, bool quits, int stored)
    {
        using var g = Menu(f => f.Store.SetInt("yes_no_rate_us", -1));
        g.RunScript("press exit_rate", "press yes_or_no " + answer);
        Assert.Equal(stored, g.Store.GetInt("yes_no_rate_us"));
        Assert.Equal(quits, g.World.QuitRequested);
        Assert.Equal(!quits, Controller(g).rate_us_panel!.activeSelf);
        Assert.False(Controller(g).want_to_rate!.activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Exit_without_the_question(int saved, bool quits)
    {
        using var g = Menu(f => f.Store.SetInt("yes_no_rate_us", saved));
        // Pressing twice separates this from the unanswered case, where the second press quits.
        // With 1 saved, even the second press must not quit.
        for (int i = 0; i < 2; i++)
        {
            g.RunScript("press exit_rate");
            Assert.Equal(quits, g.World.QuitRequested);
            Assert.False(Controller(g).want_to_rate!.activeSelf);
        }
        Assert.Equal(!quits, Controller(g).rate_us_panel!.activeSelf);
    }

    [Fact]
    public void Music_saved_at_zero_stays_off_on_the_first_press_and_comes_on_with_the_second()
    {
        using var g = Menu(f =>
        {
            // Marks the icons as already initialised. Without this key, start-up would raise both
            // volumes to 1 and overwrite the zero that the test depends on.
            f.Store.SetInt("firstTimeGmaeOn", 1);
            f.Store.SetFloat("music_value", 0f);
        });
        g.RunScript("press setting_btn_pressed", "frames 1");
        var icons = g.Find<sprite_switch>();
        Assert.True(icons.Music_Off!.activeSelf);
        // From a saved zero the first press leaves both the stored and the playing volume at 0.
        g.RunScript("press music_clicked", "expect pref music_value = 0.0", "expect GameManager1.music_volume = 0.0");
        Assert.True(icons.Music_Off.activeSelf);
        Assert.False(icons.Music_On!.activeSelf);
        // The second press goes to full volume, and the stored value, the static and both icons
        // must change together.
        g.RunScript("press music_clicked", "expect pref music_value = 1.0", "expect GameManager1.music_volume = 1.0");
        Assert.True(icons.Music_On.activeSelf);
        Assert.False(icons.Music_Off.activeSelf);
    }

    [Theory]
    [InlineData(0, 1f)] // fresh install: the start-up's 0.5 gives way to the full volume the icons show
    [InlineData(1, 0.5f)] // a volume the player chose stays
    public void Music_and_sound_play_at_what_the_settings_show_before_settings_is_ever_opened(int iconsStarted, float expected)
    {
        using var g = Menu(f =>
        {
            // The fresh-install row leaves the key out entirely instead of storing 0.
            if (iconsStarted == 1) f.Store.SetInt("firstTimeGmaeOn", 1);
            f.Store.SetFloat("music_value", 0.5f);
            f.Store.SetFloat("sound_value", 0.5f);
        });
        // Settings has not been opened yet, so the volumes below must have been settled by the
        // menu's own start.
        Assert.False(Controller(g).setting_menu_panel!.activeSelf);
        Assert.Equal(expected, g.Store.GetFloat("music_value"));
        Assert.Equal(expected, g.Store.GetFloat("sound_value"));
        // The saved value and the one in use are separate, so both are checked. If they drifted
        // apart, the icons would show one volume while another one played.
        Assert.Equal(expected, GameManager1.music_volume);
        Assert.Equal(expected, GameManager1.sound_volume);
        foreach (var o in Controller(g).sound_objs)
            Assert.Equal(expected, o!.GetComponent<Engine.Audio.AudioSource>()!.volume);
        g.RunScript("press setting_btn_pressed", "frames 1");
        var icons = g.Find<sprite_switch>();
        Assert.True(icons.Music_On!.activeSelf);
        Assert.Equal(expected, g.Store.GetFloat("music_value")); // opening Settings changes nothing now
    }

    [Fact]
    public void The_reminder_reward_shows_its_coins_at_once()
    {
        // The reward is 500, so a starting balance of 40 must end at 540.
        using var g = Menu(f => f.Store.SetInt("total_coins", 40));
        g.RunScript("call main_menu_1.notification_reward", "expect pref total_coins = 540");
        // Reads the header label with no frames command in between, so the reward call has to
        // refresh the text itself.
        Assert.Equal("540", GameObject.Find("header")!.GetComponentInChildren<show_values>()!.text!.text);
        Assert.True(Controller(g).notification_panel!.activeSelf);
    }

    [Fact]
    public void Sound_toggle_mutes_then_unmutes_and_redraws_its_icon()
    {
        using var g = Menu();
        g.RunScript("press setting_btn_pressed", "frames 1");
        // a fresh install's icons start on and store 1.0 for both
        g.RunScript("expect pref sound_value = 1.0", "expect pref music_value = 1.0");
        var icons = g.Find<sprite_switch>();
        Assert.True(icons.Sound_on!.activeSelf);
        // Unlike music saved at zero, sound starts here at 1.0, so the first press already mutes
        // it.
        g.RunScript("press sound_clicked", "expect pref sound_value = 0.0", "expect GameManager1.sound_volume = 0.0");
        Assert.True(icons.Sound_Off!.activeSelf);
        g.RunScript("press sound_clicked", "expect pref sound_value = 1.0");
        Assert.True(icons.Sound_on.activeSelf);
    }

    /// <summary>
    /// Each binder has its own lower limit: sensitivity moved to 0 is raised to 0.1, while music
    /// may really reach 0. Values inside the range, such as 0.7 and 0.4, are stored unchanged.
    /// </summary>
    [Theory]
    [InlineData(typeof(sensitivity_value), "sen_value", 0f, 0.1f)]
    [InlineData(typeof(sensitivity_value), "sen_value", 0.7f, 0.7f)]
    [InlineData(typeof(music_senstivity_value), "music_value", 0f, 0f)]
    [InlineData(typeof(sound_senstivity_value), "sound_value", 0.4f, 0.4f)]
    public void Sliders_store_their_clamped_value(Type binder, string key, float moved, float stored)
    {
        using var g = Menu();
        // Settings is opened first because the lookup below does not ask for inactive objects.
        g.RunScript("press setting_btn_pressed", "frames 1");
        var b = (slider_binder)g.World.FindObjectOfType(binder)!;
        // Assigning the value is the whole gesture: it must trigger the clamping and the save with
        // no further press.
        b.sen_slider!.value = moved;
        Assert.Equal(stored, g.Store.GetFloat(key), 4);
        // The slider is checked as well as the store, because after clamping its handle must sit
        // at the stored value: 0.1, not the 0 it was moved to.
        Assert.Equal(stored, b.sen_slider.value, 4);
        if (key == "music_value") Assert.Equal(stored, GameManager1.music_volume);
        if (key == "sound_value") Assert.Equal(stored, GameManager1.sound_volume);
    }

    [Fact]
    public void Control_scheme_choice_moves_the_tick_and_is_saved()
    {
        using var g = Menu();
        g.RunScript("press setting_btn_pressed", "press Open_Car_controls_Panel", "press controlsInSettings 2",
            "expect pref control_type = 2", "expect GameManager.car_control_type = 2");
        var ticks = Controller(g).control_Ticks;
        // The tick's index equals the saved scheme number, so index 2 must be lit and every other
        // tick dark.
        for (int i = 0; i < ticks.Length; i++) Assert.Equal(i == 2, ticks[i]!.activeSelf);
    }

    /// <summary>
    /// The first row's closing tag does not match its opening tag, so the XML is malformed. The
    /// null in the second row selects a path with no file behind it.
    /// </summary>
    [Theory]
    [InlineData("broken", "<Language ID=\"1\" LANG=\"English\"><Text key=\"PLAY\">PLAY</Tex></Language>", "is damaged")]
    [InlineData("missing", null, "could not be read")]
    public void A_damaged_or_missing_language_file_falls_back_and_the_menu_keeps_working(string kind, string? xml, string logged)
    {
        using var g = new GameFixture(startScene: "main_menu, " + kind);
        // Each row registers its own scene name. The body builds the normal menu and then swaps
        // language 1's file before the scene starts using it.
        g.World.Scenes.Register("main_menu, " + kind, w =>
        {
            MainMenuScene.Build(w);
            var m = w.FindObjectOfType<Language_Changer_Manager>(true)!;
            m.languageFiles[1] = xml is null
                ? LanguageFile.FromPath(Path.Combine(Path.GetTempPath(), "no-such-korvantis-language.xml"))
                : LanguageFile.FromText("en-broken.xml", xml);
        });
        g.Store.SetInt("language_selected", 1);
        g.Start();
        g.RunScript("frames 3", "expect log contains \"" + logged + "\"");
        // Three frames have run by now, so an exact count of one shows that the problem is not
        // logged again on each frame.
        Assert.Equal(1, g.World.LogHistory.Count(LogLevel.Warning, logged));
        g.RunScript("press language_change", "press language_selection_panel 1", "frames 1",
            "expect main_menu_1.main_menu_panel = true",
            "press play_btn_presssed", "frames 1",
            "expect main_menu_1.character_Selection = true");
        // labels fall back to their keys
        var play = Controller(g).main_menu_panel!.transform.Find("play_btn")!.gameObject;
        // The script has moved on to car selection, so the lookup passes true to reach the label
        // even if its panel is inactive.
        Assert.Equal("PLAY", play.GetComponentInChildren<Text>(true)!.text);
    }

    [Fact]
    public void Notification_reward_pays_500_and_pauses_until_collected()
    {
        using var g = Menu(f => f.Store.SetInt("total_coins", 40));
        // Sends the message to the canvas object by name, a different route from the direct
        // component call in the reminder test.
        g.RunScript("send canvas notification_reward", "expect main_menu_1.notification_panel = true", "expect pref total_coins = 540");
        // Time is stopped while the reward panel is open. Closing it must restore 1, or the menu
        // would stay frozen.
        Assert.Equal(0f, Time.timeScale);
        g.RunScript("press close_notification_reward");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Controller(g).notification_panel!.activeSelf);
    }

    [Fact]
    public void Purchase_requests_go_to_the_ads_object_and_close_their_popup()
    {
        using var g = Menu();
        var ads = GameObject.FindWithTag("ads_obj")!; // made at the start of the run, as after start-up
        // Requests are delivered by method name, so the recorder's methods must be named exactly
        // like the messages the menu sends.
        var rec = ads.AddComponent<PurchaseRecorder>();
        // The offer is shown directly, without the counter rules, so that its buy button can be
        // pressed.
        Controller(g).special_coins_pack_offer!.SetActive(true);
        g.RunScript("press buy_special_coins_offer_pack", "press remove_adds");
        // Compares the full list, so an extra, missing or reordered message fails.
        Assert.Equal(new[] { "buy_special_pack", "buy_remove_ads" }, rec.Messages.ToArray());
        Assert.False(Controller(g).special_coins_pack_offer!.activeSelf);
    }

    [Fact]
    public void Without_an_ads_object_purchase_requests_are_skipped()
    {
        using var g = Menu();
        EngineObject.Destroy(GameObject.FindWithTag("ads_obj")!);
        // Runs a frame after the Destroy call so that the ads object is gone before the first
        // request.
        g.Host.RunFrames(1);
        Controller(g).levels_unlock_offer!.SetActive(true);
        g.RunScript("call main_menu_1.unlock_levels", "press nec_open", "press unlock_cars");
        Assert.False(Controller(g).levels_unlock_offer!.activeSelf);
        // A request with no target must be skipped quietly, and the popup must still close, as the
        // line above checks.
        Assert.Equal(0, g.World.LogHistory.Count(LogLevel.Error, "no receiver"));
    }

    [Fact]
    public void Rate_now_opens_the_link_once_remembers_it_and_closes_the_panel()
    {
        using var g = Menu(f => f.Store.SetInt("yes_no_rate_us", 1));
        var opened = new RecordingOpener();
        Platform.PlatformServices.UrlOpener = opened;
        g.RunScript("call main_menu_1.show_pop_up", "press rate_us_btn_pressed", "expect pref rate_us_pressed = 1");
        // Assert.Single returns the one element it finds, so this line checks both the number of
        // links opened and which link it was.
        Assert.Equal(links.rate_us_link, Assert.Single(opened.Opened));
        Assert.False(Controller(g).rate_us_panel!.activeSelf);
    }

    [Fact]
    public void The_rate_button_turns_into_more_games_once_the_player_declined()
    {
        // the start-up scene has written the permission before the menu ever shows
        using var g = Menu(f => f.Store.SetInt("yes_no_rate_us", 1));
        var opened = new RecordingOpener();
        Platform.PlatformServices.UrlOpener = opened;
        var button = GameObject.Find("rate_us_btn")!.GetComponent<Button>()!;
        var caption = button.gameObject.GetComponentInChildren<Text>()!;
        Assert.Equal("RATE US", caption.text);
        button.Click();
        Assert.Equal(links.rate_us_link, Assert.Single(opened.Opened));
        Assert.StartsWith("https://play.google.com/store/apps/details?id=com.quendor.talvexa.morbint.zelkapo", links.rate_us_link);

        // Changes the saved answer while the menu is on screen, with the caption still drawn for
        // the earlier answer.
        g.Store.SetInt("yes_no_rate_us", 0);
        button.Click(); // decided again at the click
        Assert.Equal(links.more_games_link, opened.Opened[^1]);
        var panel = Controller(g).main_menu_panel!;
        // Hiding and showing the panel is what redraws the caption.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal("MORE GAMES", caption.text);
        g.RunScript("press more_game_pressed", "press privacy");
        // Skips the two links that the button clicks opened earlier, leaving those from the two
        // scripted presses in order.
        Assert.Equal(new[] { links.more_games_link, links.privacy_link }, opened.Opened.Skip(2).ToArray());
    }
}

/// <summary>Stands in for the purchase component: remembers the purchase messages it gets.</summary>
public sealed class PurchaseRecorder : Component
{
    public readonly List<string> Messages = new();
    public GameObject? callback;
    /// <summary>
    /// Keeps the object for inspection and adds nothing to Messages, so a callback registration
    /// does not upset a test that compares the message list.
    /// </summary>
    public void get_callback_gameobject(GameObject? obj) => callback = obj;
    public void buy_special_pack() => Messages.Add("buy_special_pack");
    public void buy_remove_ads() => Messages.Add("buy_remove_ads");
    public void buy_unlock_levels() => Messages.Add("buy_unlock_levels");
    public void buy_unlock_cars() => Messages.Add("buy_unlock_cars");
    public void buy_cash_pack_1() => Messages.Add("buy_cash_pack_1");
    public void get_values_of_coins() => Messages.Add("get_values_of_coins");
}

/// <summary>Records links instead of opening them.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    /// <summary>
    /// Keeps links in the order they were opened, repeats included, so tests can use the last entry
    /// or count them.
    /// </summary>
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        Opened.Add(url);
        // Reports success, so callers behave as if the link had opened.
        return true;
    }
}
