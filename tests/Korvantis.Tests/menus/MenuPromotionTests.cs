/*
 * Checks the promotional parts of the main menu: the rotating icon, the banners, the more-games
 * panel and the moving strip. Tests start from MainMenuTests.Menu with a saved country, because
 * country and the RemoveAds value decide whether promotion shows at all. Clicks go to real Button
 * components, and a RecordingOpener captures the resulting links. Which game is on show varies, so
 * expected names and links are derived from the item found on screen.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;

namespace Korvantis.Tests.Menus;

public class MenuPromotionTests
{
    /// <summary>
    /// Fails with the node's name, which is easier to trace than a null reference further down.
    /// </summary>
    private static GameObject Node(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException("no node " + name);

    [Fact]
    public void The_main_panel_carries_our_own_games_and_the_more_games_panel_opens_and_closes()
    {
        // A country has to be saved that allows promotion, since with Pakistan these nodes are
        // hidden.
        using var g = MainMenuTests.Menu(f => f.Store.SetString("which_country", "Netherlands"));
        var opened = new RecordingOpener();
        PlatformServices.UrlOpener = opened;

        // the rotating icon shows a built-in game, and its button opens the game on screen
        var icon = g.Find<native_icon_ad>();
        Assert.True(icon.gameObject.activeInHierarchy);
        // Built-in games are numbered 1 to 5, both ends included. Whichever number came up is
        // reused below to look up the name, icon and link.
        Assert.InRange(icon.rand, 1, 5);
        Assert.Equal(BuiltInPromotion.Names[icon.rand], icon.game_name!.text);
        Assert.Same(BuiltInPromotion.Icon(icon.rand), icon.icon!.texture);
        Node("native_icon").transform.Find("open_btn")!.gameObject.GetComponent<Button>()!.Click();
        Assert.Equal(BuiltInPromotion.Link(icon.rand), opened.Opened[^1]);

        // with no downloads, the top-new-games button falls back to the more-games page
        var top = g.Find<Top_new_games>();
        Assert.True(top.gameObject.activeInHierarchy);
        top.GetComponent<Button>()!.Click();
        Assert.Equal(links.more_games_link1, opened.Opened[^1]);

        // the static banners wait hidden until a shop closes, then one shows and opens its own game
        var statics = g.Find<custom_banner>();
        Assert.Equal(custom_banner.Tag, statics.gameObject.tag);
        // The count comes first because a check over all items passes on an empty list.
        Assert.Equal(5, statics.banners.Count);
        Assert.All(statics.banners, b => Assert.False(b!.activeSelf));
        g.RunScript("call main_menu_1.nec_open", "frames 1");
        g.Find<nec_selection>().ok_pressed();
        var shown = Assert.Single(statics.banners, b => b!.activeSelf)!;
        // The list counts from 0 and BuiltInPromotion from 1, so the banner at index 0 is game 1.
        int slot = statics.banners.IndexOf(shown) + 1;
        Assert.Equal(BuiltInPromotion.Names[slot], shown.transform.Find("game_name")!.gameObject.GetComponent<Text>()!.text);
        shown.GetComponent<Button>()!.Click();
        Assert.Equal(BuiltInPromotion.Link(slot), opened.Opened[^1]);
        shown.transform.Find("close_btn")!.gameObject.GetComponent<Button>()!.Click();
        Assert.All(statics.banners, b => Assert.False(b!.activeSelf));

        // the main panel's banner switch knows the strip
        Assert.Same(g.Find<custom_banner_timer>(), Node("main_menu_panel").GetComponent<BannerHandlerScript>()!.banner_script);

        // the more-games panel opens on its button with one page of games and a featured game, and closes on X
        var panel = EngineObject.FindObjectOfType<more_games>(true)!.transform.parent!.parent!.gameObject;
        // The component sits two levels below the panel's root and is looked up with inactive
        // objects included. The name check confirms that the climb of two parents ended at the
        // right node.
        Assert.Equal("more_games_panel", panel.name);
        Assert.False(panel.activeSelf);
        Node("more_games_panel_btn").GetComponent<Button>()!.Click();
        Assert.True(panel.activeInHierarchy);
        var pages = g.Find<more_games>();
        Assert.Single(pages.games_panels, p => p!.activeSelf);
        var featured = g.Find<custom_ad_panel>();
        var feature = Assert.Single(featured.panels, p => p!.activeSelf)!;
        feature.GetComponent<Button>()!.Click();
        // Uses the same shift as the banners: a featured panel at index 2 must open Link(3).
        Assert.Equal(BuiltInPromotion.Link(featured.panels.IndexOf(feature) + 1), opened.Opened[^1]);
        panel.transform.Find("card")!.Find("close_btn")!.gameObject.GetComponent<Button>()!.Click();
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void The_strip_moves_off_the_car_cards_while_they_show_and_goes_back_with_the_main_panel()
    {
        using var g = MainMenuTests.Menu(f => f.Store.SetString("which_country", "Netherlands"));
        var strip = g.Find<custom_banner_timer>().GetComponent<RectTransform>()!;
        // The strip's place while the main panel shows, used as the reference after each round.
        var home = strip.canvasRect;
        var mainPanel = Node("main_menu_panel");
        Assert.True(strip.GetComponent<custom_banner_timer>()!.banner_obj!.activeInHierarchy);

        // Each entry pairs a panel that contains car cards with the action that opens it: the
        // garage by its button, car selection by a direct call.
        foreach (var (panel, open) in new (string, Action)[]
                 {
                     ("garage_panel", () => Node("garage_btn").GetComponent<Button>()!.Click()),
                     ("Weapon_Selection", () => g.RunScript("call main_menu_1.play_btn_presssed", "frames 1")),
                 })
        {
            open();
            var cards = Node(panel).transform.Find("cards")!;
            // Single also requires that exactly one card is active, so the comparison is made with
            // the card the player sees.
            var card = cards.children.Single(c => c.gameObject.activeSelf).gameObject.GetComponent<RectTransform>()!.canvasRect;
            Assert.False(Overlap(strip.canvasRect, card), panel + ": the strip " + strip.canvasRect + " covers the card " + card);
            var shown = Node(panel);
            shown.SetActive(false);
            // The strip must be home as soon as the card panel is hidden, before the main panel is
            // switched on again.
            Assert.Equal(home, strip.canvasRect);
            // Puts the main panel back so that the next round starts from the same state.
            mainPanel.SetActive(true);
        }
    }

    /// <summary>
    /// The strict comparisons mean that touching edges do not count: a span ending at 10 and
    /// another starting at 10 do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData("Netherlands", 0, true, true)]
    [InlineData("Pakistan", 0, false, true)]   // the country rule hides our games, never the remove-ads button
    [InlineData("Netherlands", 1, false, false)]
    public void Guards_hide_the_ad_dependent_buttons_of_the_main_panel(string country, int removeAds, bool promotionShows, bool removeButtonShows)
    {
        using var g = MainMenuTests.Menu(f =>
        {
            f.Store.SetString("which_country", country);
            // This key is separate from ads_removed, which the offers test sets, so changing one
            // does not cover the other.
            f.Store.SetInt("RemoveAds", removeAds);
        });
        // Find can return null for a node that is hidden or was not built; both cases count as not
        // showing.
        foreach (var name in new[] { "native_icon", "top_new_games_btn", "more_games_panel_btn" })
            Assert.Equal(promotionShows, GameObject.Find(name)?.activeSelf ?? false);
        Assert.Equal(removeButtonShows, GameObject.Find("remove_ads_btn")?.activeSelf ?? false);
    }
}
