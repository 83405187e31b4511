/*
 * Checks the race interface's item buttons, its rating and sharing prompts and its outside links,
 * using the small scene that RaceUiRig builds. Saved values are written before the rig is made,
 * because the interface and the item controller may read them while the scene loads and runs its
 * first frame. The tests then call the interface's handlers directly, or by name through
 * SendMessage, and compare saved values, panel visibility and recorded calls. StoreTabProbe takes
 * the place of the store and RecordingOpener that of the link opener.
 */
using Korvantis.Engine;
using Korvantis.Platform;
using static Korvantis.Tests.RaceUi.RaceUiRig;

namespace Korvantis.Tests.RaceUi;

/// <summary>Stands in for the item store panel: records the tab it was opened on.</summary>
internal sealed class StoreTabProbe : Component
{
    public readonly List<int> Tabs = new();
    public void open_store_panel_no(int tab) => Tabs.Add(tab);
    /// <summary>
    /// Does nothing; it gives the interface a method of this name to call on the store panel.
    /// </summary>
    public void set_prev_panel(GameObject? panel) { }
}

public class ItemsAndLinksTests
{
    /// <summary>
    /// Adds a hidden store panel and an item controller to the rig. Item counts must be saved
    /// before this call, since the frame run at its end carries them to the interface.
    /// </summary>
    private static (RaceUiRig rig, StoreTabProbe store, store_item_controller items) Race(GameFixture g)
    {
        var rig = new RaceUiRig(g);
        var panel = new GameObject("store_panel");
        panel.SetActive(false);
        var store = panel.AddComponent<StoreTabProbe>();
        rig.Gui.store_panel = panel;
        var items = new GameObject("items").AddComponent<store_item_controller>();
        rig.Gui.store_controller = items;
        g.Host.RunFrames(1); // the controller reads and reports the counts
        return (rig, store, items);
    }

    // item, saved key, tab of the store when none is left
    [Theory]
    [InlineData("air_strike_pressed", "air_strike_count", 2)]
    [InlineData("medi_kit_pressed", "medic_pack_count", 1)]
    [InlineData("grenade_pressed", "grenade_count", 3)]
    public void An_item_button_without_items_opens_the_item_store_on_its_tab(string button, string key, int tab)
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt(key, 0);
        var (rig, store, _) = Race(g);
        // The handler is called by its name, so one test body serves all three rows. With a count
        // of 0 it must open the store rather than use an item.
        rig.Gui.gameObject.SendMessage(button);
        Assert.True(store.gameObject.activeSelf);
        Assert.Equal(new[] { tab }, store.Tabs);
    }

    [Fact]
    public void An_air_strike_with_strikes_left_uses_one_and_the_counts_come_back_to_the_interface()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("air_strike_count", 2);
        PlayerPrefs.SetInt("grenade_count", 4);
        var (rig, store, _) = Race(g);
        // Nothing here sets these totals on the interface; they arrive through the item controller
        // during the frame that Race runs.
        Assert.Equal(2, rig.Gui.total_air_strikes);
        Assert.Equal(4, rig.Gui.total_grenade_packs);

        rig.Gui.air_strike_pressed();

        Assert.Equal(1, PlayerPrefs.GetInt("air_strike_count"));
        Assert.Equal(1, rig.Gui.total_air_strikes);
        Assert.False(store.gameObject.activeSelf);
    }

    [Fact]
    public void Rating_once_stores_it_opens_the_rate_link_and_never_prompts_again()
    {
        using var g = new GameFixture();
        var opened = new Tests.Menus.RecordingOpener();
        PlatformServices.UrlOpener = opened;
        links.rate_us_link = "https://example.org/rate";
        // The question is already answered yes and the rating not yet done, so the only value that
        // should change below is rate_us_pressed, from 0 to 1.
        PlayerPrefs.SetInt("yes_no_rate_us", 1);
        PlayerPrefs.SetInt("rate_us_pressed", 0);
        var rig = new RaceUiRig(g, 2);
        rig.Gui.rate_us_panel!.SetActive(true);

        rig.Gui.rate_us_pressed();

        Assert.Equal(new[] { "https://example.org/rate" }, opened.Opened);
        Assert.Equal(1, PlayerPrefs.GetInt("rate_us_pressed"));
        Assert.False(Shown(rig.Gui.rate_us_panel));
        // With the rating stored, this check must leave the panel closed.
        rig.Gui.check_is_heyzap_avail();
        Assert.False(Shown(rig.Gui.rate_us_panel));

        rig.Gui.open_privacy_link();
        rig.Gui.open_more_games();
        // The opener keeps its whole list, so the rating link is still first and the order of the
        // calls counts.
        Assert.Equal(new[] { "https://example.org/rate", links.privacy_link, links.more_games_link1 }, opened.Opened);
    }

    [Fact]
    public void Sharing_from_the_prompt_pays_100_once_and_swaps_the_panels()
    {
        using var g = new GameFixture();
        PlayerPrefs.SetInt("total_coins", 10);
        var rig = new RaceUiRig(g);
        var gui = rig.Gui;
        // The rig builds no share panels, so the test supplies them. The thanks panel starts
        // hidden so that its appearance proves the swap.
        gui.share_us_panel = new GameObject("share_us_panel");
        gui.share_added_coins = new GameObject("share_added_coins");
        gui.share_added_coins.SetActive(false);
        new GameObject("share").AddComponent<Share>();

        gui.share_game();

        Assert.Equal(110, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(1, PlayerPrefs.GetInt("share_us_propmt"));
        Assert.False(gui.share_us_panel.activeSelf);
        Assert.True(gui.share_added_coins.activeSelf);
        // The reward is 100 on top of 10. Sharing again this way must leave the total at 110.
        gui.simple_share();
        Assert.Equal(110, PlayerPrefs.GetInt("total_coins"));
        gui.ok_pressed_share_added_coins();
        Assert.False(gui.share_added_coins.activeSelf);
    }

    [Fact]
    public void Declining_to_rate_stores_0_and_turns_the_rate_button_into_more_games()
    {
        using var g = new GameFixture();
        // A value other than the answers 0 and 1, standing for a question not yet answered; the
        // button therefore starts as RATE US.
        PlayerPrefs.SetInt("yes_no_rate_us", -1);
        var rig = new RaceUiRig(g, 2);
        var button = Ui.Button(new GameObject("holder"), "rate_btn", "RATE US", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40), rig.Gui.gameObject, "none");
        var check = button.gameObject.AddComponent<rate_us_check>();
        g.Host.RunFrames(1);
        Assert.Equal("RATE US", check.text!.text);
        rig.Gui.rate_us_check!.SetActive(true);

        rig.Gui.yes_or_no(0);

        Assert.Equal(0, PlayerPrefs.GetInt("yes_no_rate_us"));
        Assert.False(Shown(rig.Gui.rate_us_check));
        // No frame runs after yes_or_no, so the caption has to be updated within that call.
        Assert.Equal("MORE GAMES", check.text.text);
    }
}
