/*
 * Checks which store links a build ends up with and what the share and rate buttons do with them.
 * World builds a small scene with a links and a Share component for a given platform name and
 * store setting. The links are static fields, filled once that scene has run. Calls that would
 * leave the game go through PlatformServices, where the tests put recorders, so no browser or
 * share sheet opens.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;
using Korvantis.Tests.Menus;

namespace Korvantis.Tests.Monetisation;

public class LinksTests
{
    /// <summary>
    /// The platform name is set before the scene loads, and plate_form right after the component is
    /// added. Both are in place before the two frames run, after which the tests read the links.
    /// </summary>
    private static GameFixture World(string platform = "Linux", game_for store = game_for.android)
    {
        var g = new GameFixture();
        g.World.PlatformName = platform;
        g.World.Scenes.Register("links", w =>
        {
            var l = new GameObject("links", w).AddComponent<links>();
            l.plate_form = store;
            new GameObject("share", w).AddComponent<Share>();
        });
        g.World.Scenes.Load("links");
        g.Host.RunFrames(2);
        return g;
    }

    /// <summary>
    /// No scene is loaded here. Since other tests change these static links, the values hold only
    /// if a new fixture puts them back.
    /// </summary>
    [Fact]
    public void Process_start_values()
    {
        using var g = new GameFixture();
        Assert.Equal("", links.rate_us_link);
        Assert.Equal("", links.more_games_link);
        Assert.Equal(links.DeveloperPage, links.more_games_link1);
        Assert.Equal(links.PrivacyPage, links.privacy_link);
    }

    /// <summary>
    /// The store setting changes the rating link and the first more-games link, while
    /// more_games_link1 still points to the developer page.
    /// </summary>
    [Fact]
    public void Amazon_builds_use_amazon_links_but_keep_the_second_more_games_link()
    {
        using var g = World(store: game_for.amazon);
        Assert.StartsWith("amzn://apps/android?p=", links.rate_us_link);
        Assert.EndsWith("showAll=1", links.more_games_link);
        Assert.Equal(links.DeveloperPage, links.more_games_link1);
    }

    /// <summary>
    /// The store is set to amazon on purpose, to show that the platform name wins. All three links
    /// then lead to the same app page.
    /// </summary>
    [Fact]
    public void The_iphone_player_uses_store_app_pages_whatever_the_store_setting()
    {
        using var g = World("IPhonePlayer", game_for.amazon);
        Assert.Equal("itms-apps://itunes.apple.com/app/id1493827160", links.rate_us_link);
        Assert.Equal(links.rate_us_link, links.more_games_link);
        Assert.Equal(links.rate_us_link, links.more_games_link1);
    }

    [Fact]
    public void Sharing_on_android_hands_the_three_texts_to_the_share_sheet()
    {
        var shared = new List<(string, string, string)>();
        using var g = new GameFixture();
        PlatformServices.ShareSheet = (h, s, t) => shared.Add((h, s, t));
        g.World.PlatformName = "Android";
        g.World.Scenes.Register("links", w =>
        {
            new GameObject("links", w).AddComponent<links>().plate_form = game_for.amazon;
            new GameObject("share", w).AddComponent<Share>();
        });
        g.World.Scenes.Load("links");
        g.Host.RunFrames(2);
        g.Find<Share>().share_game();
        var (heading, subject, text) = Assert.Single(shared);
        Assert.Equal("Korvantis", heading);
        Assert.Equal("Real awesome game", subject);
        Assert.Equal("Try this game as a challenge " + links.rate_us_link, text);
        // The check above would also pass with an empty link, because both sides read the same
        // field. This one shows that the store link was filled in.
        Assert.StartsWith("Try this game as a challenge amzn://", text);
        Assert.Contains("sharePluginClass is not null", g.World.LogHistory.Text);
    }

    /// <summary>
    /// World defaults to Linux. The log is checked too, so the call must stop before it even
    /// announces a share.
    /// </summary>
    [Fact]
    public void Sharing_elsewhere_does_nothing()
    {
        var shared = 0;
        using var g = World();
        PlatformServices.ShareSheet = (_, _, _) => shared++;
        g.Find<Share>().share_game();
        Assert.Equal(0, shared);
        Assert.DoesNotContain("share call start", g.World.LogHistory.Text);
    }

    [Fact]
    public void The_in_game_rate_button_marks_the_press_and_closes_its_panel()
    {
        using var g = World();
        var opened = new RecordingOpener();
        PlatformServices.UrlOpener = opened;
        var panel = new GameObject("rate", g.World).AddComponent<rate_us_panel>();
        panel.rate_us_ingame_pressed();
        Assert.Equal(links.rate_us_link, Assert.Single(opened.Opened));
        Assert.Equal(1, g.Store.GetInt("rate_us_pressed"));
        Assert.False(panel.gameObject.activeSelf);
        // A second panel is needed because the first has just switched itself off. Quitting is
        // only a flag in the world, so it can be checked here.
        var other = new GameObject("rate2", g.World).AddComponent<rate_us_panel>();
        other.close_main_menu_pressed();
        Assert.True(g.World.QuitRequested);
    }

    /// <summary>
    /// The first comparison alone would pass if GetText handed back its key for a missing
    /// translation, so the second requires a caption that differs from the English one.
    /// </summary>
    [Fact]
    public void The_rate_check_translates_its_caption_through_the_language_manager()
    {
        using var g = MainMenuTests.Menu(f =>
        {
            f.Store.SetInt("yes_no_rate_us", -1);
            f.Store.SetInt("language_selected", 2);
        });
        var caption = GameObject.Find("rate_us_btn")!.GetComponentInChildren<Text>()!;
        Assert.Equal(Language_Changer_Manager.Instance!.GetText("RATE US"), caption.text);
        Assert.NotEqual("RATE US", caption.text);
    }
}
