/*
 * Plays scripted steps against the main menu with an interface input attached, then checks which
 * panels show, what is stored and how buttons are coloured. Menu builds on MainMenuTests.Menu, and
 * its optional callback lets a test put values into the store. RunScript carries out the steps in
 * order; wait and frames give the menu time to react between them. Some checks are expect lines
 * inside the script, others read the store or the scene afterwards.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Menus;

/// <summary>The menu as a desktop player drives it: Esc, the mouse on the sliders, the popups' order.</summary>
public class DesktopMenuTests
{
    private static GameFixture Menu(Action<GameFixture>? prefs = null)
    {
        var g = MainMenuTests.Menu(prefs);
        g.Host.Ui = new UiInput(); // the interface answers keys and the pointer, as in a window
        return g;
    }

    /// <summary>
    /// The first column holds one or more script lines separated by "|". In the second row,
    /// settings and then car controls are opened, so Esc must lead back to the settings and not to
    /// the main menu.
    /// </summary>
    public static TheoryData<string, string, string> EscCases() => new()
    {
        // what opens the panel; the panel Esc closes; what shows again
        { "call main_menu_1.setting_btn_pressed", "setting_menu_panel", "main_menu_panel" },
        { "call main_menu_1.setting_btn_pressed|call main_menu_1.Open_Car_controls_Panel", "car_Control_Panel", "setting_menu_panel" },
        { "call main_menu_1.play_btn_presssed", "character_Selection", "main_menu_panel" },
        { "call main_menu_1.play_btn_presssed|press next_pressed|call main_menu_1.mission_selection 1", "simple_level_selection_panel", "mode_selection_panel" },
        { "call main_menu_1.play_btn_presssed|press next_pressed", "mode_selection_panel", "character_Selection" },
        { "call main_menu_1.nec_open", "nec_panel", "main_menu_panel" },
        { "call main_menu_1.store_open", "store_penel_play", "main_menu_panel" },
        { "call main_menu_1.show_pop_up", "rate_us_panel", "main_menu_panel" },
        { "call main_menu_1.notification_reward", "notification_panel", "main_menu_panel" },
    };

    [Theory]
    [MemberData(nameof(EscCases))]
    public void Esc_closes_the_panel_on_top_and_shows_the_one_beneath(string open, string top, string beneath)
    {
        using var g = Menu();
        // The panel is expected to be open before Esc is pressed; without that, a panel that never
        // opened would pass the later "= false" check.
        var lines = new List<string>(open.Split('|')) { "wait 0.5", $"expect main_menu_1.{top} = true", "key esc 0.05", "frames 2",
            $"expect main_menu_1.{top} = false", $"expect main_menu_1.{beneath} = true" };
        g.RunScript(lines.ToArray());
    }

    [Fact]
    public void Not_enough_coins_shows_above_the_upgrades_and_Esc_closes_only_it()
    {
        // With no coins stored, pressing upgrade cannot be paid for, which brings up the popup.
        using var g = Menu(f => f.Store.SetInt("total_coins", 0));
        g.RunScript("call main_menu_1.play_btn_presssed", "call weapon_selection.upgrade_weapon 1", "wait 0.5", "press upgrade_pressed", "wait 0.5",
            "expect not_enough_coins.isActiveAndEnabled = true");
        var popup = g.Find<not_enough_coins>().gameObject;
        // Single also requires that the popup has exactly one button named close_btn.
        var close = popup.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "close_btn");
        // the top-most element under its close button is that button, not the upgrade panel's
        Assert.Same(close, UiTree.SelectableAt(g.World, close.gameObject.GetComponent<RectTransform>()!.canvasRect.center));
        // One Esc press must close a single layer: the upgrade panel stays enabled while the popup
        // goes.
        g.RunScript("key esc 0.05", "frames 2", "expect weapons_upgrade.isActiveAndEnabled = true");
        Assert.False(popup.activeInHierarchy);
    }

    [Theory]
    [InlineData("music_senstivity_value", "music_value", 0.9f, 0.25f, 0.25f)]
    [InlineData("sound_senstivity_value", "sound_value", 0.9f, 0.6f, 0.6f)]
    [InlineData("sensitivity_value", "sen_value", 0.5f, 0f, 0.1f)] // the steering never goes below 0.1
    public void Dragging_a_settings_slider_with_the_mouse_saves_its_value(string binder, string key, float from, float to, float saved)
    {
        using var g = Menu();
        // The format keeps at least one decimal and at most two, so 0 is written as 0.0 and 0.25
        // stays 0.25.
        g.RunScript("call main_menu_1.setting_btn_pressed", "wait 1", $"drag {binder} {from:0.0#} {to:0.0#}");
        // The default of -1 lies outside the expected values, so a key that was never written
        // fails the check.
        Assert.Equal(saved, g.Store.GetFloat(key, -1f), 2);
    }

    [Fact]
    public void A_slider_behind_a_popup_does_not_move()
    {
        using var g = Menu();
        // The popup opens over the settings before the drag starts, so the pointer must not reach
        // the slider beneath it.
        g.RunScript("call main_menu_1.setting_btn_pressed", "wait 1", "call main_menu_1.show_pop_up", "wait 0.5", "drag music_senstivity_value 0.9 0.2");
        // The stored volume must still be 1; a slider that had followed the drag would have left
        // about 0.2.
        Assert.Equal(1f, g.Store.GetFloat("music_value", -1f), 3);
    }

    [Fact]
    public void The_promotion_strip_stands_back_while_the_settings_screens_show()
    {
        using var g = Menu();
        // The reference is taken once, at the start, so the strip's state can still be read while
        // it is switched off.
        var strip = g.World.FindObjectOfType(typeof(custom_banner_timer), true)!.gameObject;
        Assert.True(strip.activeSelf);
        // The steps form one continuous walk, not separate cases. Even after the two "back" steps
        // a settings screen is still showing, so the strip must stay hidden throughout.
        foreach (var step in new[] { "call main_menu_1.setting_btn_pressed", "call main_menu_1.Open_Car_controls_Panel", "call desktop_menu.open_key_settings",
                                     "call desktop_menu.back_of_key_settings", "call main_menu_1.Back_Of_Car_controls_Panel", "call desktop_menu.open_display_settings" })
        {
            g.RunScript(step, "frames 1");
            Assert.False(strip.activeSelf, "the strip shows after " + step);
        }
        // Closing the display settings and then the settings themselves returns to the main menu,
        // where the strip must show again.
        g.RunScript("call desktop_menu.back_of_display_settings", "call main_menu_1.back_of_setting_pressed", "frames 1");
        Assert.True(strip.activeSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_language_panel_marks_the_current_language(int language)
    {
        using var g = Menu(f => f.Store.SetInt("language_selected", language));
        g.RunScript("call main_menu_1.language_change", "frames 2");
        var mark = g.Find<current_language_mark>();
        // A button's index is its language number. For language 3, button 3 must have the primary
        // colour and every other button the secondary one, so a mark left on a second button also
        // fails.
        for (int id = 0; id < mark.buttons.Length; id++)
            Assert.Equal(id == language ? UiStyle.Primary : UiStyle.Secondary, mark.buttons[id]!.color);
    }
}
