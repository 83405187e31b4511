/*
 * Plays whole races through the game's own scenes and checks the extras around a result: video
 * rewards, links, promotion strip, item store and share bonus. GameFixture takes its options and
 * saved values before Start, after which RunScript presses buttons, waits for conditions and
 * checks values by name. The usual path is to start the race, wait for is_Race_Begin, bring about
 * a win or a loss and then inspect the panel. A loss is reached by calling get_Paid_Life and
 * letting the offer run out. The video tests also initialize AdMediation before they start racing.
 */
using System.Globalization;
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Ads;

namespace Korvantis.Tests.RaceUi;

/// <summary>The race's watch-a-video rewards with the desktop's test networks.</summary>
public sealed class VideoRewardsTests
{
    /// <summary>
    /// Closing the video after 1 s earns nothing, so the offer stays up and later runs out into the
    /// fail panel; 5.2 s is long enough for the reward. The balance of 500 would cover a bought
    /// life, so its staying at 500 in both rows shows that the video never charges.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(5.2f, true)]
    public void The_revive_video_revives_at_the_checkpoint_only_when_watched_to_the_end(float watched, bool revived)
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt("total_coins", 500);
        using var g = new GameFixture(store: store);
        g.Options.Level = 2;
        g.Start();
        PlatformServices.AdMediation.Initialize();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8");
        RaceSceneScenarioTests.FallAfterFirstCheckpoint(g);
        var starter = g.Find<game_starter>();
        // Copied before the video, so the place where the car returns is measured against the
        // checkpoint that was current at the fall.
        var checkpoint = starter.recentCheckPoint!.position;
        // The script is text, so the wait is written in the invariant culture; a decimal comma
        // from the machine's locale would change the command.
        g.RunScript("expect InGameGUI.video_LifeContent = true", "press watch_video_pressed",
            "expect test_ads_screen.video = true",
            "wait " + watched.ToString(CultureInfo.InvariantCulture), "press test_ad_close", "frames 3",
            "expect pref total_coins = 500");
        var gui = g.Find<InGameGUI>();
        Assert.Equal(!revived, RaceUiRig.Shown(gui.get_A_Life));
        if (revived)
        {
            Assert.False(InGameGUI.is_Waiting);
            var car = starter.Player_Car;
            // The fall removed the old car, so a reference that is merely not null would not prove
            // that a live car is back.
            Assert.True(EngineObject.IsAlive(car), "no car after the revive");
            Assert.True(Vector3.Distance(car!.transform.position, checkpoint) < 10f, "revived at " + car.transform.position + ", checkpoint " + checkpoint);
        }
        else
        {
            g.RunScript("until InGameGUI.level_fail_panel = true 8");
        }
    }

    [Fact]
    public void Doubled_coins_after_a_win_pay_the_race_coins_twice_more_and_hide_the_button()
    {
        using var g = new GameFixture();
        g.Options.Level = 1;
        g.Start();
        PlatformServices.AdMediation.Initialize();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8", "drive autopilot", "until InGameGUI.level_success_panel = true 120");
        var gui = g.Find<InGameGUI>();
        // An ad may already be up after the win and would be in the way of the reward video, so it
        // is closed first. When none is showing, there is nothing to press.
        if (((DesktopAdMediation)PlatformServices.AdMediation).Showing is not null) g.RunScript("wait 2.1", "press test_ad_close");
        // Read after the win has been paid, so the balance already holds the race coins once. With
        // 460 raced and a balance of 1460, the video must bring it to 2380, and the text must show
        // the added 920, not the balance.
        int coins = PlayerPrefs.GetInt("total_coins"), raced = gui.level_coins;
        Assert.True(raced > 0);
        g.RunScript("until InGameGUI.double_coins_btn = true 5", "press watch_video_pressed", "wait 5.2", "press test_ad_close", "frames 2");
        Assert.Equal(coins + 2 * raced, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal((2 * raced).ToString(CultureInfo.InvariantCulture), gui.double_coins_text!.text);
        Assert.False(gui.double_coins_btn!.activeSelf);
    }
}

public sealed class RaceResultLinksTests
{
    [Fact]
    public void The_fail_panel_offers_its_links_and_the_remove_ads_purchase_hides_its_button()
    {
        using var g = new GameFixture();
        g.Options.Level = 2;
        g.Start();
        // The offer lasts 5 s and the arbiter reports 0.1 s later, so 5.3 s is just enough for the
        // fail panel to appear.
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8",
            "call InGameGUI.get_Paid_Life", "until InGameGUI.level_fail_panel = true 5.3");
        var fail = g.Find<InGameGUI>().level_fail_panel!;
        foreach (var op in new[] { "upgrade_button_pressed", "buy_button_pressed", "remove_ads", "open_more_games", "open_privacy_link" })
        {
            // Inactive buttons are searched too, so a hidden link fails with its own message and
            // not as a missing one. SingleOrDefault throws if two buttons share the operation.
            var button = fail.GetComponentsInChildren<Engine.UI.Button>(true).SingleOrDefault(b => b.onClick.bindings.Any(x => x.operation == op));
            Assert.True(button is not null && button.gameObject.activeInHierarchy, op + " has no shown button on the fail panel");
        }
        // The purchase has to wait until the shop reports in the log that it is initialized.
        g.RunScript("until log contains \"OnInitialized: PASS\" 3", "press remove_ads", "press sandbox_buy", "frames 1",
            "expect pref RemoveAds = 1");
        // Only active buttons are searched this time, so hiding the button is enough; it need not
        // be destroyed.
        Assert.DoesNotContain(fail.GetComponentsInChildren<Engine.UI.Button>(false), b => b.onClick.bindings.Any(x => x.operation == "remove_ads"));
    }
}

public sealed class RacePromotionPlacementTests
{
    /// <summary>
    /// Seeds the country and the remove-ads flag before the game starts and returns once the race
    /// is running. The caller owns the fixture and must dispose it.
    /// </summary>
    private static GameFixture Race(string country = "Netherlands", int removeAds = 0)
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetString("which_country", country);
        store.SetInt("RemoveAds", removeAds);
        var g = new GameFixture(store: store);
        g.Options.Level = 2;
        g.Options.AdNetworks = []; // no network bottom banner to stand back for
        g.Start();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8");
        return g;
    }

    /// <summary>
    /// Looks only at active buttons, so a link that exists but is hidden counts as not offered.
    /// </summary>
    private static bool Offered(GameObject panel, string operation)
        => panel.GetComponentsInChildren<Engine.UI.Button>(false).Any(b => b.onClick.bindings.Any(x => x.operation == operation));

    /// <summary>
    /// Having removed ads hides both the purchase and the other games, while the country affects
    /// only the latter. The privacy link must stay in every row.
    /// </summary>
    [Theory]
    [InlineData("Netherlands", 0, true, true)]
    [InlineData("Pakistan", 0, false, true)]   // the country rule hides our games, never the remove-ads button
    [InlineData("Netherlands", 1, false, false)]
    public void Guards_hide_the_result_links_that_depend_on_ads_or_the_country(string country, int removeAds, bool moreGames, bool removeButton)
    {
        using var g = Race(country, removeAds);
        g.RunScript("call InGameGUI.get_Paid_Life", "until InGameGUI.level_fail_panel = true 5.3");
        var fail = g.Find<InGameGUI>().level_fail_panel!;
        Assert.Equal(moreGames, Offered(fail, "open_more_games"));
        Assert.Equal(removeButton, Offered(fail, "remove_ads"));
        Assert.True(Offered(fail, "open_privacy_link"));
    }

    [Fact]
    public void The_pause_and_result_panels_send_the_promotion_strip_away()
    {
        using var g = Race();
        var strip = g.Find<custom_banner_timer>();
        Assert.True(strip.banner_obj!.activeInHierarchy, "the strip rotates from the start of the race");
        // Inactive panels are included, since their handlers act only once the panel opens; a
        // handler holding a different strip would leave this one on screen.
        Assert.All(g.Find<InGameGUI>().gameObject.GetComponentsInChildren<BannerHandlerScript>(true), h => Assert.Same(strip, h.banner_script));
        g.RunScript("press paused_btn_pressed", "frames 1");
        Assert.False(strip.banner_obj.activeInHierarchy, "the strip covers the pause panel's buttons");
        // Called between the two panels so that the check on the fail panel does not simply see
        // the hiding left over from the pause.
        strip.on_btn_banner();
        g.RunScript("press resume_pressed", "call InGameGUI.get_Paid_Life", "until InGameGUI.level_fail_panel = true 5.3");
        Assert.False(strip.banner_obj.activeInHierarchy, "the strip covers the fail panel's links");
    }
}

public sealed class RaceItemStoreTests
{
    /// <summary>
    /// Runs a race to its fail panel with a given balance. A loss pays nothing, so that balance is
    /// still intact when the store opens. The caller disposes the fixture.
    /// </summary>
    private static GameFixture FailedRace(int coins)
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt("total_coins", coins);
        var g = new GameFixture(store: store);
        g.Options.Level = 2;
        g.Start();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8",
            "call InGameGUI.get_Paid_Life", "until InGameGUI.level_fail_panel = true 5.3");
        return g;
    }

    [Fact]
    public void The_store_button_opens_the_item_store_whose_item_buttons_sell_for_coins()
    {
        using var g = FailedRace(500);
        g.RunScript("press buy_button_pressed", "expect InGameGUI.store_panel = true", "press open_store_panel_no 2", "frames 1");
        var panel = g.Find<InGameGUI>().store_panel!;
        // Finds a pack's button by its path under the card, so renaming a page or a button in the
        // scene breaks the lookup.
        Engine.UI.Button Item(string page, string name) => panel.transform.Find("Card/" + page + "/" + name)!.gameObject.GetComponent<Engine.UI.Button>()!;
        Assert.False(panel.transform.Find("Card/medic_page")!.gameObject.activeSelf);
        int strikes = PlayerPrefs.GetInt("air_strike_count");
        // The small pack costs the whole balance of 500, which checks that having exactly the
        // price is enough.
        Item("strike_page", "small").Click();
        Assert.Equal(0, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(strikes + MenuPrices.ItemPacks[2].Items, PlayerPrefs.GetInt("air_strike_count"));
        // the race's item controller counts the purchase, so using a strike later keeps the rest
        Assert.Equal(strikes + MenuPrices.ItemPacks[2].Items, g.Find<store_item_controller>().air_strike_count);
        Item("strike_page", "big").Click(); // too dear now: the coin shop instead
        Assert.Equal(strikes + MenuPrices.ItemPacks[2].Items, PlayerPrefs.GetInt("air_strike_count"));
        Assert.True(g.Find<InGameGUI>().Nec_Panel!.activeSelf);
        // The store gives way to the coin shop, so the two panels are not open together.
        Assert.False(panel.activeSelf);
    }

    [Theory]
    // the item button of the race interface, the saved count it reads (and a pack on its tab raises), the page of its tab (1, 2, 3)
    [InlineData("medi_kit_pressed", "medic_pack_count", "medic_page")]
    [InlineData("air_strike_pressed", "air_strike_count", "strike_page")]
    [InlineData("grenade_pressed", "grenade_count", "grenade_page")]
    public void An_empty_item_opens_the_store_on_its_own_tab_whose_packs_raise_that_item(string button, string key, string page)
    {
        using var g = FailedRace(5_000);
        // With a count of 0 the button has nothing to use and opens the store instead.
        PlayerPrefs.SetInt(key, 0);
        g.RunScript("call InGameGUI." + button, "frames 1", "expect InGameGUI.store_panel = true");
        var card = g.Find<InGameGUI>().store_panel!.transform.Find("Card")!;
        // Checks all three pages, so a second page left open beside the right one fails as well.
        foreach (var other in new[] { "medic_page", "strike_page", "grenade_page" })
            Assert.Equal(other == page, card.Find(other)!.gameObject.activeSelf);
        var small = card.Find(page + "/small")!.gameObject;
        // Expected amounts come from the button's own purchase_meta, which ties the label, the
        // items granted and the coins taken to one source. The count started at 0, so afterwards
        // it equals the size of the pack.
        var meta = small.GetComponent<purchase_meta>()!;
        Assert.Contains(meta.number_of_items.ToString(CultureInfo.InvariantCulture), small.GetComponentInChildren<Engine.UI.Text>()!.text);
        small.GetComponent<Engine.UI.Button>()!.Click();
        Assert.Equal(meta.number_of_items, PlayerPrefs.GetInt(key));
        Assert.Equal(5_000 - meta.price, PlayerPrefs.GetInt("total_coins"));
        // a tab the store does not have shows the first one, with a line
        g.RunScript("call store_selection.open_store_panel_no 7", "frames 1");
        Assert.True(card.Find("medic_page")!.gameObject.activeSelf);
        // The log must hold exactly one such warning; falling back to the first tab silently would
        // fail here.
        Assert.Equal(1, g.World.LogHistory.Count(LogLevel.Warning, "there is no tab 7"));
    }
}

public sealed class RaceShareTests
{
    [Fact]
    public void The_win_cards_share_button_opens_the_offer_whose_bonus_is_paid_once()
    {
        using var g = new GameFixture();
        g.Options.Level = 3;
        g.Start();
        // The win is sent straight to the interface's object, so no driving is needed. The extra
        // frames give the share button time to come up after the panel.
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8",
            "send ingamegui player_won", "until InGameGUI.level_success_panel = true 3", "frames 40");
        var gui = g.Find<InGameGUI>();
        Assert.True(gui.share_offer_btn!.activeInHierarchy);
        // Taken after the win has been paid, so the difference measured later is the share bonus
        // alone.
        int coins = PlayerPrefs.GetInt("total_coins");
        g.RunScript("press open_share_offer", "expect InGameGUI.share_us_panel = true",
            "press share_game", "expect InGameGUI.share_added_coins = true", "expect InGameGUI.share_us_panel = false",
            "press ok_pressed_share_added_coins", "expect InGameGUI.share_added_coins = false",
            "expect pref share_us_propmt = 1");
        Assert.Equal(coins + InGameGUI.ShareBonus, PlayerPrefs.GetInt("total_coins"));
        Assert.False(gui.share_offer_btn.activeSelf, "the offer is gone once taken");

        // the next win offers no second bonus
        g.RunScript("press restart_btn_pressed", "until InGameGUI.level_success_panel = false 15", "frames 2", "press start_the_game", "until game_starter.is_Race_Begin = true 8",
            "send ingamegui player_won", "until InGameGUI.level_success_panel = true 3", "frames 40");
        // The interface is looked up again because the restart begins a new race, and the earlier
        // reference may belong to the old one.
        Assert.False(g.Find<InGameGUI>().share_offer_btn!.activeInHierarchy);
    }
}
