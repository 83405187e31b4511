/*
 * Checks the game's own promotions: its interstitial and countdown, the banner strip, the
 * more-games panel, store links, icons and the guard that hides objects. Many tests build a Rig,
 * which loads a small scene, swaps in a recording link opener and clears the banner calls made
 * while loading. A test then fills the download slots on the service, shows or presses something,
 * and reads back the slot, the texture, the opened links or the saved counters. Much of the state
 * is static (PlatformServices, custom_inst, inst_counter), so the tests write it after the fixture
 * has been built.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;
using Korvantis.Platform.Web;
using Korvantis.Tests.Menus;

namespace Korvantis.Tests.Monetisation;

/// <summary>Records the network banner calls that reach the ads object.</summary>
public sealed class BannerCalls : Component
{
    /// <summary>
    /// Keeps the calls in order of arrival, so a test can check the sequence as well as the set;
    /// tests clear it between steps.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The class implements no interface, so the game can reach these three only by method name; a
    /// renamed one would no longer record.
    /// </summary>
    public void Show_Bottom_Banner() => Calls.Add("bottom");
    public void Show_Top_Banner() => Calls.Add("top");
    public void Show_Native_Banner() => Calls.Add("native");
}

public class PromotionElementsTests
{
    /// <summary>
    /// The store link of this very game, built from the package id so that it follows the build
    /// settings. Tests put it in download slots to check that the game does not advertise itself.
    /// </summary>
    private const string Self = "https://play.google.com/store/apps/details?id=" + BuildSettings.PackageId;

    /// <summary>A scene with the ads object, a canvas with the promotion panels over two screens, and a recording link opener.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the fixture is up before the
        /// constructor touches PlatformServices.
        /// </summary>
        public readonly GameFixture G = new();
        public readonly RecordingOpener Opened = new();
        public Get_Data_From_Server Service = null!;
        public Custom_Interstitial Inst = null!;
        public GameObject Menu = null!, Result = null!;
        public BannerCalls Banners = null!;

        /// <summary>
        /// The optional extra runs last in the scene builder, when the ads object, both screens and
        /// the panels are already there.
        /// </summary>
        public Rig(Action<GameWorld>? extra = null)
        {
            PlatformServices.AdMediation.RecordConsent(true);
            // Banners, Menu, Result and Inst are filled by this callback, so they stay null until
            // the scene has been loaded.
            G.World.Scenes.Register("promo", w =>
            {
                var ads = AdsObject.Create();
                Banners = ads.AddComponent<BannerCalls>();
                var canvas = Ui.Canvas("Canvas", "canvas");
                Menu = Ui.Fill(canvas, "menu", 0f);
                // Starts inactive, which makes the menu the screen behind the interstitial until a
                // test swaps the two.
                Result = Ui.Fill(canvas, "result", 0f, active: false);
                Inst = PromotionPanels.Load(canvas, null, Menu, Result)!;
                extra?.Invoke(w);
            });
            G.World.Scenes.Load("promo");
            G.Host.RunFrames(2);
            Service = Get_Data_From_Server.Find()!;
            // The opener is replaced and the banner list emptied after the opening frames, so the
            // tests see only the links and calls they cause themselves.
            PlatformServices.UrlOpener = Opened;
            Banners.Calls.Clear();
        }

        /// <summary>
        /// The size does not matter: the tests compare textures by reference or against null.
        /// </summary>
        public Texture2D Picture(string name) => new(name, 4, 4);

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// With no downloads the counter is 0 and slot 0, the built-in promotion, shows. With two
    /// downloads slots 1 and 2 are filled, the counter is 2, and slot 2 is expected as the newest.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void The_interstitial_shows_the_newest_downloaded_slot_or_the_built_in_one(int downloaded, int slot)
    {
        using var rig = new Rig();
        // Downloaded slots count from 1 because slot 0 belongs to the built-in promotion.
        for (int s = 1; s <= downloaded; s++)
        {
            rig.Service.inst_links[s] = "https://play.google.com/store/apps/details?id=com.other.game" + s;
            rig.Service.Inst_images[s] = rig.Picture("p" + s);
        }
        Get_Data_From_Server.inst_counter = downloaded;
        // Taken before the panel opens, so the later comparison is with the picture that was there
        // beforehand.
        var builtIn = rig.Inst.inst_images[0];
        Assert.NotNull(builtIn);
        rig.Inst.Show_Custom_Interstitial();
        Assert.True(Custom_Interstitial.custom_inst);
        Assert.True(rig.Inst.inst_bg!.gameObject.activeSelf);
        Assert.Equal(slot, rig.Inst.random_number_for_links);
        Assert.Same(slot == 0 ? builtIn : rig.Service.Inst_images[slot], rig.Inst.inst_bg.texture);
        // One press must both open the link and close the panel; Single also fails if the link
        // were opened twice.
        rig.G.RunScript("press open_game");
        Assert.Equal(slot == 0 ? BuiltInPromotion.Link(0) : rig.Service.inst_links[slot], rig.Opened.Opened.Single());
        Assert.False(rig.Inst.inst_bg.gameObject.activeSelf);
    }

    [Fact]
    public void Five_counted_downloads_show_one_of_the_four_slots_and_a_link_to_this_game_keeps_the_built_in_slot()
    {
        using var rig = new Rig();
        for (int s = 1; s <= 4; s++) { rig.Service.inst_links[s] = Self; rig.Service.Inst_images[s] = rig.Picture("p" + s); }
        // One more than the four filled slots, which moves the choice from the newest slot to a
        // random one.
        Get_Data_From_Server.inst_counter = 5;
        var seen = new HashSet<int>();
        // With an even draw over four slots, the chance that all forty picks agree is 4 to the
        // power of -39, so the check for more than one slot does not fail by luck.
        for (int i = 0; i < 40; i++)
        {
            rig.Inst.Show_Custom_Interstitial();
            seen.Add(rig.Inst.random_number_for_links);
            Assert.Null(rig.Inst.inst_bg!.texture); // never advertised to itself: the scene has no picture in slots 1 to 4
            rig.Inst.close_btn();
        }
        Assert.Subset(new HashSet<int> { 1, 2, 3, 4 }, seen);
        Assert.True(seen.Count > 1);
        // Links to this game are not copied from the service, so slots 1 to 4 of the panel keep
        // their null links.
        Assert.All(rig.Inst.links[1..], l => Assert.Null(l));
    }

    /// <summary>
    /// What close_btn asks for depends on the active screen: the menu gives bottom, the result
    /// screen gives bottom, top and native in that order, and with neither active nothing is asked
    /// for.
    /// </summary>
    [Fact]
    public void Closing_brings_back_the_network_banners_of_the_screen_behind()
    {
        using var rig = new Rig();
        rig.Inst.close_btn();
        Assert.Equal(new[] { "bottom" }, rig.Banners.Calls);
        rig.Banners.Calls.Clear();
        rig.Menu.SetActive(false);
        rig.Result.SetActive(true);
        rig.Inst.close_btn();
        Assert.Equal(new[] { "bottom", "top", "native" }, rig.Banners.Calls);
        rig.Banners.Calls.Clear();
        rig.Result.SetActive(false);
        rig.Inst.close_btn();
        Assert.Empty(rig.Banners.Calls);
    }

    [Fact]
    public void The_mediation_fallback_opens_it_counts_a_home_show_and_offline_or_ads_removed_it_stays_closed()
    {
        using var rig = new Rig();
        // Starting from 1 makes the expected 2 prove an increment and not a fixed value. The first
        // request below forbids the fallback and must not count.
        rig.G.Store.SetInt("Home_ad_count", 1);
        PlatformServices.AdMediation.ShowInterstitial(null, false);
        Assert.False(Custom_Interstitial.custom_inst);
        PlatformServices.AdMediation.ShowInterstitial(null, true);
        Assert.True(Custom_Interstitial.custom_inst);
        Assert.Equal(2, rig.G.Store.GetInt("Home_ad_count"));
        Assert.True(rig.Inst.TimerImageObj!.activeSelf);
        // Closing resets custom_inst, so the offline check below does not read a leftover true.
        rig.Inst.close_btn();

        PlatformServices.Network = new FixedNetworkReachability(false);
        PlatformServices.AdMediation.ShowInterstitial(null, true);
        Assert.False(Custom_Interstitial.custom_inst);
        Assert.False(rig.Inst.inst_bg!.gameObject.activeSelf);

        PlatformServices.Network = new FixedNetworkReachability(true);
        // The network is back by now, which leaves the removal of ads as the one reason to stay
        // closed.
        rig.G.Store.SetInt("RemoveAds", 1);
        PlatformServices.AdMediation.ShowInterstitial(null, true);
        Assert.False(Custom_Interstitial.custom_inst);
    }

    /// <summary>
    /// The cases are two schemes that are neither web nor store, a web link with shell text after
    /// it, and shell text without a scheme.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://x.example/a; rm -rf ~")]
    [InlineData("$(reboot)")]
    public void A_downloaded_link_that_is_not_a_web_or_store_link_is_never_opened_and_logs_one_line(string link)
    {
        using var rig = new Rig();
        // Replaces the rig's recorder, so the link goes through the desktop opener; the proof is
        // one warning in the log.
        PlatformServices.UrlOpener = new DesktopUrlOpener();
        rig.Service.inst_links[1] = link;
        rig.Service.Inst_images[1] = rig.Picture("p1");
        Get_Data_From_Server.inst_counter = 1;
        rig.Inst.Show_Custom_Interstitial();
        rig.Inst.open_game();
        Assert.Equal(1, rig.G.World.LogHistory.Count(LogLevel.Warning, "link not opened"));
    }

    [Fact]
    public void The_countdown_runs_5_real_seconds_even_while_paused_and_restarts_when_shown_again()
    {
        using var rig = new Rig();
        var timer = rig.Inst.TimerImageObj!;
        rig.Inst.Show_Custom_Interstitial(); // shows the countdown with the picture
        var text = timer.GetComponent<timer_counter>()!.counter_text!;
        // Stops scaled time, so a countdown that used it would stay at 5 and fail the sequence
        // below.
        Time.timeScale = 0f;
        var seen = new List<string>();
        // The loop ends as soon as the countdown hides itself; the limit of 360 steps keeps a
        // countdown that never ends from hanging the test.
        for (int f = 0; f < 6 * 60 && timer.activeSelf; f++)
        {
            rig.G.Host.Step();
            // Adds the text only when it changes, so many frames of the same digit become one
            // entry.
            if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, seen);
        Assert.False(timer.activeSelf);
        // The countdown restores its total when it ends, which is why a second showing starts at 5
        // again.
        Assert.Equal(5f, timer.GetComponent<timer_counter>()!.total_time);
        timer.SetActive(true);
        rig.G.Host.RunFrames(2);
        Assert.Equal("5", text.text);
    }

    [Fact]
    public void In_the_main_menu_the_strip_stands_back_for_a_network_banner_within_a_frame()
    {
        // Uses the plain fixture because the strip under test comes with the real main menu, not
        // with the rig's scene.
        using var g = new GameFixture();
        PlatformServices.AdMediation.RecordConsent(true);
        PlatformServices.Network = new FixedNetworkReachability(true);
        AdsObject.Create();
        g.World.Scenes.Load(MainMenuScene.Name);
        g.Host.RunFrames(3);
        var banner = g.Find<custom_banner_timer>();
        Assert.True(banner.check_for_static_bool);
        Assert.True(banner.banner_obj!.activeSelf);
        // The strip's name must belong to the entry that rand picked from the built-in list.
        Assert.Equal(BuiltInPromotion.Names[banner.rand], banner.game_name!.text);
        // Setting the flag by hand plays the part of a network banner appearing; the strip has one
        // frame to hide, and one to return once the flag clears.
        Admob_Banner_State.is_admob_banner_shown = true;
        g.Host.RunFrames(1);
        Assert.False(banner.banner_obj.activeSelf);
        Admob_Banner_State.is_admob_banner_shown = false;
        g.Host.RunFrames(1);
        Assert.True(banner.banner_obj.activeSelf);

        g.Store.SetInt("Banner_ad_count", 0);
        banner.open_link();
        Assert.Equal(1, g.Store.GetInt("Banner_ad_count"));
    }

    [Fact]
    public void A_more_games_panel_steps_through_its_sub_panels_across_showings()
    {
        using var g = new GameFixture();
        var shown = new List<int>();
        GameObject holder = null!;
        more_games mg = null!;
        g.World.Scenes.Register("mg", _ =>
        {
            holder = new GameObject("more");
            mg = holder.AddComponent<more_games>();
            for (int i = 0; i < 3; i++) mg.games_panels.Add(new GameObject("sub" + i));
            foreach (var p in mg.games_panels) p!.transform.SetParent(holder.transform);
        });
        g.World.Scenes.Load("mg");
        g.Host.RunFrames(1);
        // Reads activeSelf, which does not depend on the parent; gives -1 if no sub-panel is
        // active.
        int Shown() => mg.games_panels.FindIndex(p => p!.activeSelf);
        shown.Add(Shown());
        for (int i = 0; i < 4; i++)
        {
            // Switching the holder off and on counts as one new showing and moves on by one,
            // wrapping after the last: 1, 2, 0, 1, 2.
            holder.SetActive(false);
            holder.SetActive(true);
            shown.Add(Shown());
        }
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, shown);

        // Leaves one panel in the list while the last index shown was 2, so the step has to come
        // back to 0 and not run past the end.
        mg.games_panels.RemoveRange(1, 2);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(0, Shown());
    }

    /// <summary>
    /// An expected null means that no link may be opened at all; the assertion then compares with
    /// an empty list.
    /// </summary>
    [Theory]
    [InlineData("Linux", "https://play.google.com/store/apps/details?id=com.x.y")]
    [InlineData("WindowsEditor", "https://play.google.com/store/apps/details?id=com.x.y")]
    [InlineData("Android", "https://play.google.com/store/apps/details?id=com.x.y")]
    [InlineData("IPhonePlayer", "itms-apps://itunes.apple.com/app/idcom.x.y")]
    [InlineData("WebGLPlayer", null)]
    public void Store_pages_by_platform(string platform, string? expected)
    {
        using var rig = new Rig();
        rig.G.World.PlatformName = platform;
        new GameObject("adv").AddComponent<open_adv_games>().open_link("com.x.y");
        Assert.Equal(expected is null ? [] : new[] { expected }, rig.Opened.Opened);
    }

    [Fact]
    public void Icons_take_downloaded_games_except_this_one_and_hide_offline_and_the_top_games_button_falls_back()
    {
        GameObject? iconGo = null;
        using var rig = new Rig();
        for (int i = 1; i <= 5; i++)
        {
            rig.Service.native_images[i] = rig.Picture("n" + i);
            // Slot 3 links to this game, so its name and picture must not reach the icon.
            rig.Service.native_links[i] = i == 3 ? Self : "https://play.google.com/store/apps/details?id=com.other" + i;
            rig.Service.native_names[i] = "Other " + i;
        }
        iconGo = new GameObject("icon");
        // Inactive while it is put together, so the component is first enabled with its icon, its
        // text and the built-in name already set.
        iconGo.SetActive(false);
        var ad = iconGo.AddComponent<native_icon_ad>();
        ad.icon = iconGo.AddComponent<RawImage>();
        ad.game_name = new GameObject("name").AddComponent<Text>();
        ad.game_names[3] = "Built In 3";
        iconGo.SetActive(true);
        Assert.Equal("Other 1", ad.game_names[1]);
        Assert.Equal("Built In 3", ad.game_names[3]);
        Assert.Null(ad.game_images[3]);
        Assert.Equal(ad.game_names[ad.rand], ad.game_name.text);

        iconGo.SetActive(false);
        PlatformServices.Network = new FixedNetworkReachability(false);
        // Switching the icon on while offline makes it switch itself off again.
        iconGo.SetActive(true);
        Assert.False(iconGo.activeSelf);

        PlatformServices.Network = new FixedNetworkReachability(true);
        var top = new GameObject("top").AddComponent<Top_new_games>();
        top.open_top_new_game(); // nothing in the list: the more-games page
        Assert.Equal(links.more_games_link1, rig.Opened.Opened[^1]);
        // With all eight slots linking to this game there is nothing left to offer, so the button
        // falls back as it does for an empty list.
        for (int i = 1; i <= 8; i++) rig.Service.top_new_games_links[i] = Self;
        top.open_top_new_game();
        Assert.Equal(links.more_games_link1, rig.Opened.Opened[^1]);
        rig.Service.top_new_games_links[1] = "https://play.google.com/store/apps/details?id=com.sibling";
        // The same link in all eight slots makes the result certain whichever slot is picked.
        for (int i = 2; i <= 8; i++) rig.Service.top_new_games_links[i] = rig.Service.top_new_games_links[1];
        top.open_top_new_game();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.sibling", rig.Opened.Opened[^1]);
    }

    [Fact]
    public void The_info_button_slides_the_privacy_button_out_then_back()
    {
        using var rig = new Rig();
        var privacy = new GameObject("privacy");
        var animator = privacy.AddComponent<Animator>();
        var info = new GameObject("info").AddComponent<i_button_listner_script>();
        info.privacy_policy_button = privacy;
        // The two flags trade places on each press, so the animator never sees both set.
        info.i_button_listner();
        Assert.True(animator.GetBool("move_out"));
        Assert.False(animator.GetBool("move_back"));
        info.i_button_listner();
        Assert.False(animator.GetBool("move_out"));
        Assert.True(animator.GetBool("move_back"));
    }

    [Theory]
    [InlineData("Pakistan", false, true, false, false, true)]  // a remove-ads button stays in the country
    [InlineData("Pakistan", false, false, false, false, false)]
    [InlineData("Pakistan", true, false, false, false, true)]  // unless the country rule is off
    [InlineData("Germany", false, false, false, false, true)]
    [InlineData("Germany", false, false, true, false, false)]  // ads removed
    [InlineData("Germany", false, true, true, false, false)]   // the remove-ads button goes with them
    [InlineData("Germany", false, false, true, true, true)]    // the language button stays
    public void Guards_hide_what_the_country_the_date_or_removed_ads_rule_out(string country, bool ignoreCountry, bool removeButton, bool adsRemoved, bool language, bool visible)
    {
        using var rig = new Rig();
        rig.G.Store.SetString("which_country", country);
        rig.G.Store.SetInt("RemoveAds", adsRemoved ? 1 : 0);
        // Both statics are written in every case, so a value from one case does not carry over
        // into the next.
        preloadingscene.ignore_country = ignoreCountry;
        read_date.dev_release = true;
        var go = new GameObject("guarded");
        // The guard decides when it is enabled, so its flags have to be set while the object is
        // inactive.
        go.SetActive(false);
        var guard = go.AddComponent<can_enable>();
        guard.is_remove_button = removeButton;
        guard.is_language_changer_button = language;
        go.SetActive(true);
        Assert.Equal(visible, go.activeSelf);
    }
}
