/*
 * Drives the menu's display and key panels through scripted presses, then compares the captions
 * shown, the state of the window, graphics or input, and the values saved under the desktop_ keys.
 * Menu builds a running fixture, and a test may seed saved values through it first.
 * RecordingWindow takes the place of a real window and has to be assigned to World.Window before
 * the display panel opens. Two tests skip the panels and call DisplaySettings.ApplyGraphics
 * directly, to check how saved values are read back.
 */
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;
using Korvantis.Platform.Controls;

namespace Korvantis.Tests.Menus;

/// <summary>The display and key settings a desktop player expects, each saved under a key of its own.</summary>
public class DesktopSettingsTests
{
    /// <summary>A window that records what the settings asked of it.</summary>
    private sealed class RecordingWindow : IWindowDisplay
    {
        public bool Fullscreen { get; set; }
        public bool VSync { get; set; }
        public (int Width, int Height) Size { get; private set; } = (1280, 720);
        public (int Width, int Height) ScreenSize { get; init; } = (1920, 1080);
        /// <summary>
        /// Leaves full screen as part of resizing, so a test can switch full screen on, pick a size
        /// and see the flag drop.
        /// </summary>
        public void Resize(int width, int height) { Fullscreen = false; Size = (width, height); }
    }

    private static GameFixture Menu(Action<GameFixture>? prefs = null)
    {
        var g = MainMenuTests.Menu(prefs);
        g.Host.Ui = new UiInput();
        return g;
    }

    /// <summary>
    /// Walks a fixed path, card/row/button/Text, below display_panel. A renamed node ends in a null
    /// reference exception here rather than a failed comparison.
    /// </summary>
    private static string Caption(GameFixture g, string row)
        => GameObject.Find("display_panel")!.transform.Find("card/" + row + "/button/Text")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_display_panel_changes_the_window_and_graphics_at_once_and_saves_each_under_its_own_key()
    {
        using var g = Menu();
        var window = new RecordingWindow();
        g.World.Window = window;
        g.RunScript("call main_menu_1.setting_btn_pressed", "wait 0.5", "press open_display_settings", "wait 0.5",
            "expect desktop_menu.display_panel = true", "expect main_menu_1.setting_menu_panel = false");
        Assert.Equal("OFF", Caption(g, "fullscreen"));
        Assert.Equal("1280 × 720", Caption(g, "window_size"));
        Assert.Equal("ON", Caption(g, "vsync"));
        Assert.Equal("AUTO", Caption(g, "quality"));

        // Full screen goes on first, so the size change has something to undo. The window starts
        // at 1280 x 720, and two presses take it two steps up, to 1600 x 900.
        g.RunScript("press toggle_fullscreen", "press toggle_vsync", "press next_window_size", "press next_window_size",
            "expect pref desktop_vsync = 0", "expect pref desktop_window_width = 1600", "expect pref desktop_window_height = 900");
        Assert.False(window.Fullscreen); // the new size leaves full screen
        Assert.Equal(0, g.Store.GetInt("desktop_fullscreen"));
        Assert.False(window.VSync);
        Assert.Equal((1600, 900), window.Size);
        Assert.Equal("1600 × 900", Caption(g, "window_size"));

        // the preset sets shadows and draw distance; each can then change on its own
        g.RunScript("press next_quality", "expect pref desktop_quality = \"high\"");
        Assert.Equal(ShadowQuality.High, g.World.Graphics.shadows);
        g.RunScript("press next_quality", "expect pref desktop_quality = \"low\"");
        Assert.Equal((ShadowQuality.Off, 0.5f), (g.World.Graphics.shadows, g.World.Graphics.drawDistance));
        Assert.Equal("OFF", Caption(g, "shadows"));
        // Both saved numbers are steps, not the values applied: from the low preset's Off and 0.5,
        // one press each saves 1 and gives Low and 0.75.
        g.RunScript("press next_shadows", "press next_draw_distance", "expect pref desktop_shadows = 1", "expect pref desktop_draw_distance = 1");
        Assert.Equal((ShadowQuality.Low, 0.75f), (g.World.Graphics.shadows, g.World.Graphics.drawDistance));

        // the Parts' settings are untouched, and Esc goes back to them
        Assert.Equal(1f, g.Store.GetFloat("music_value", -1f), 3);
        g.RunScript("key esc 0.05", "frames 2", "expect desktop_menu.display_panel = false", "expect main_menu_1.setting_menu_panel = true");
    }

    [Fact]
    public void Window_sizes_on_offer_fit_the_screen_and_the_last_goes_round_to_the_first()
    {
        using var g = Menu();
        // The window is still 1280 x 720, so the first press lands on 1366 x 768, the full screen
        // and the largest size offered. The second wraps to 800 x 600, and the fifth shows the
        // circle of four sizes closing.
        g.World.Window = new RecordingWindow { ScreenSize = (1366, 768) };
        g.RunScript("call main_menu_1.setting_btn_pressed", "press open_display_settings", "wait 0.5");
        var seen = new List<string>();
        for (int i = 0; i < 5; i++) { g.RunScript("press next_window_size"); seen.Add(Caption(g, "window_size")); }
        Assert.Equal(new[] { "1366 × 768", "800 × 600", "1024 × 768", "1280 × 720", "1366 × 768" }, seen);
    }

    /// <summary>
    /// Pairs a script line that saves one bad value with the end of the log line it must cause. The
    /// last row saves a width but no height, which is why the message reads 5 x 0.
    /// </summary>
    public static TheoryData<string, string> BadSavedValues() => new()
    {
        { "set pref desktop_quality \"ultra\"", "\"desktop_quality\" = \"ultra\" is not low, auto or high; using auto" },
        { "set pref desktop_shadows 7", "\"desktop_shadows\" = 7 is out of range; using the default" },
        { "set pref desktop_window_width 5", "a saved window size of 5 x 0 is out of range; using 1280 x 720" },
    };

    [Theory]
    [MemberData(nameof(BadSavedValues))]
    public void A_saved_setting_that_cannot_be_read_is_logged_and_falls_back_to_its_default(string saved, string logged)
    {
        using var g = Menu(f => f.RunScript(saved));
        DisplaySettings.ApplyGraphics(g.World);
        // the defaults: the auto preset's shadows and full draw distance, a 1280 x 720 window
        Assert.Equal((ShadowQuality.High, 1f), (g.World.Graphics.shadows, g.World.Graphics.drawDistance));
        Assert.Equal((1280, 720), DisplaySettings.WindowSize);
        // Matching the end leaves room for whatever the log puts in front of the message.
        Assert.Contains(g.World.LogHistory.Lines, l => l.Message.EndsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void The_quality_option_wins_over_the_saved_settings_for_that_run()
    {
        using var g = Menu(f => f.RunScript("set pref desktop_quality \"high\"", "set pref desktop_shadows 2"));
        // The low preset must beat both saved values: the high quality and the shadows chosen on
        // their own.
        DisplaySettings.ApplyGraphics(g.World, "low");
        Assert.Equal((ShadowQuality.Off, 0.5f), (g.World.Graphics.shadows, g.World.Graphics.drawDistance));
        // The option is not written back, so the player's own choice is there again on a run
        // without it.
        Assert.Equal("high", g.Store.GetString("desktop_quality", ""));
    }

    private static string KeyCaption(string row, string slot)
        => GameObject.Find("keys_panel")!.transform.Find("card/" + row + "/" + slot + "/Text")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void A_key_is_rebound_from_the_keys_panel_and_drives_in_the_race()
    {
        using var g = Menu();
        g.RunScript("call main_menu_1.setting_btn_pressed", "call main_menu_1.Open_Car_controls_Panel", "wait 0.5",
            "press open_key_settings", "wait 0.5", "expect desktop_menu.keys_panel = true");
        Assert.Equal("↑", KeyCaption("accelerate", "first"));
        Assert.Equal("W", KeyCaption("accelerate", "second"));

        // Slot 4 is the first key of accelerate, as the caption check that follows shows.
        g.RunScript("press rebind 4", "frames 1");
        Assert.Equal("PRESS A KEY", KeyCaption("accelerate", "first"));
        // Esc ends the wait and leaves the panel where it is
        g.RunScript("key esc 0.05", "frames 3", "expect desktop_menu.keys_panel = true");
        Assert.Equal("↑", KeyCaption("accelerate", "first"));

        // D steers right by default: bound to accelerate it leaves steering right
        g.RunScript("press rebind 4", "frames 1", "key D 0.05", "frames 2",
            "expect pref desktop_keys_accelerate = \"D,W\"", "expect pref desktop_keys_steer_right = \"RightArrow,\"");
        Assert.Equal("D", KeyCaption("accelerate", "first"));
        Assert.Equal("—", KeyCaption("steer_right", "second"));
        // Hold leaves D down, so the steer right check that follows is made with the key still
        // pressed. It is let go afterwards to keep it out of the next script.
        Assert.True(KeyBindings.Held(Hold(g, KeyCode.D), DrivingAction.Accelerate));
        Assert.False(KeyBindings.Held(g.World.Input, DrivingAction.SteerRight));
        g.World.Input.SetKey(KeyCode.D, false);

        g.RunScript("press restore_defaults", "expect pref desktop_keys_accelerate = \"UpArrow,W\"", "key esc 0.05", "frames 2",
            "expect desktop_menu.keys_panel = false", "expect main_menu_1.car_Control_Panel = true");
    }

    /// <summary>
    /// Presses the key and returns the same input state, so the call fits inside an assertion. The
    /// caller has to release the key.
    /// </summary>
    private static InputState Hold(GameFixture g, KeyCode k)
    {
        g.World.Input.SetKey(k, true);
        return g.World.Input;
    }

    [Fact]
    public void The_keys_panel_shows_whether_a_gamepad_is_connected()
    {
        using var g = Menu();
        g.RunScript("call main_menu_1.setting_btn_pressed", "call main_menu_1.Open_Car_controls_Panel", "press open_key_settings", "frames 2");
        // The label is fetched once and the panel stays open, so the second check shows that the
        // text follows the connection while the player looks at it. The frames in between give the
        // panel time to notice.
        var status = g.Find<key_settings>().gamepad_status!;
        Assert.Equal("NO GAMEPAD", status.text);
        g.World.Input.gamepadConnected = true;
        g.Host.RunFrames(2);
        Assert.Equal("GAMEPAD CONNECTED", status.text);
    }
}
