/*
 * Checks the desktop test ads: interstitials, rewarded videos and banners, and how they give way
 * to removed ads, missing networks and the game's own interstitial. Menu starts the main menu,
 * initialises the mediation and normally runs the clock just past the loading time, so that ads
 * are ready. A test then asks for an ad through Ads or a component, and reads the result from
 * Ads.Showing, the test_ads_screen objects and the saved counters. Waiting is done on the host's
 * clock, so loading and closing delays are part of what the tests rely on.
 */
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Ads;
using Korvantis.Platform.Web;

namespace Korvantis.Tests.Monetisation;

public sealed class TestAdsTests
{
    /// <summary>The main menu with the ads object and a started mediation whose ads have loaded.</summary>
    private static GameFixture Menu(string? networks = "admob,velmora", bool load = true, bool adsRemoved = false)
    {
        // An empty string becomes an empty list, meaning no networks, while null is passed on as
        // null. The order counts: a request that names no network gets admob, the first of the
        // default two.
        var g = new GameFixture(options: new GameOptions { Headless = true, Scene = "main_menu", AdNetworks = networks?.Split(',', StringSplitOptions.RemoveEmptyEntries) });
        g.Store.SetInt(SavedKeys.Language, 1);
        // Saved before Start, so the menu already finds ads removed when it asks for its banners.
        if (adsRemoved) g.Store.SetInt(SavedKeys.RemoveAds, 1);
        AdsObject.Create();
        g.Start();
        PlatformServices.AdMediation.Initialize();
        // The extra 0.1 second carries the clock past the end of loading; without this run the ads
        // are still loading.
        if (load) g.Host.RunFor(DesktopAdMediation.LoadSeconds + 0.1f);
        return g;
    }

    /// <summary>
    /// Looked up on each use, so it follows the mediation of the fixture that is running.
    /// </summary>
    private static DesktopAdMediation Ads => (DesktopAdMediation)PlatformServices.AdMediation;

    [Theory]
    // removed ads, custom allowed, network asked, interstitials loaded, online -> what shows
    [InlineData(false, true, null, true, true, "admob")]       // a loaded network ad is preferred to our own
    [InlineData(false, true, null, false, true, "custom")]     // none loaded and online: our own
    [InlineData(false, true, null, false, false, "nothing")]   // none loaded, offline
    [InlineData(false, false, null, false, true, "nothing")]   // the level starter never falls back
    [InlineData(false, false, "velmora", true, true, "velmora")]
    [InlineData(false, false, "other", true, true, "nothing")] // a network the build does not have
    [InlineData(true, true, null, true, true, "nothing")]      // ads removed: nothing at all
    [InlineData(true, true, null, false, true, "nothing")]
    public void Interstitial_requests_follow_removal_preference_and_fallback(bool removed, bool custom, string? network, bool loaded, bool online, string expected)
    {
        using var g = Menu(load: loaded);
        // Removed after the ads have loaded, so the request itself has to respect the removal.
        if (removed) PlayerPrefs.SetInt(SavedKeys.RemoveAds, 1);
        PlatformServices.Network = new FixedNetworkReachability(online);
        bool own = false;
        // The event is the sign that the mediation chose the game's own interstitial; nothing
        // appears in Showing for that case.
        Ads.On_Show_Custom_Interstitial += () => own = true;
        // Read beforehand because the checks below compare differences: a shown admob ad adds 1 to
        // its own counter and 0 to the other.
        int admobCount = PlayerPrefs.GetInt(SavedKeys.AdmobAdCount), velmoraCount = PlayerPrefs.GetInt(SavedKeys.VelmoraAdCount);
        Ads.ShowInterstitial(network, custom);
        string shown = own ? "custom" : Ads.Showing?.Network ?? "nothing";
        Assert.Equal(expected, shown);
        // the counting hook hears of each shown network interstitial
        Assert.Equal(admobCount + (expected == "admob" ? 1 : 0), PlayerPrefs.GetInt(SavedKeys.AdmobAdCount));
        Assert.Equal(velmoraCount + (expected == "velmora" ? 1 : 0), PlayerPrefs.GetInt(SavedKeys.VelmoraAdCount));
        if (Ads.Showing is not null) Assert.True(g.Find<test_ads_screen>().interstitial!.activeSelf);
    }

    [Fact]
    public void Interstitial_closes_only_after_its_delay_and_the_next_one_loads_again()
    {
        using var g = Menu();
        Ads.ShowInterstitial(null, false);
        var screen = g.Find<test_ads_screen>();
        g.RunScript("frames 2", "expect test_ads_screen.interstitial_close = false");
        // Calls the handler directly while the button is still hidden; the ad must survive that
        // too.
        screen.test_ad_close();
        Assert.NotNull(Ads.Showing);
        g.RunScript("wait 2.1", "press test_ad_close", "expect test_ads_screen.interstitial = false");
        Assert.Null(Ads.Showing);
        // Admob was used a moment ago and is loading again, so the loaded velmora steps in. A
        // network missing from the build gets no such substitute.
        Ads.ShowInterstitial("admob", false);
        Assert.Equal("velmora", Ads.Showing?.Network); // admob's next one is still loading
    }

    [Fact]
    public void A_full_window_test_ad_holds_the_sounds_that_were_playing_and_lets_them_go_on_close()
    {
        using var g = Menu();
        // Four seconds of mono sound, longer than the roughly one second played here, so the loop
        // does not wrap and the positions can be compared.
        var clip = Engine.Audio.AudioClip.Create("hum", 44100 * 4, 1, 44100);
        Engine.Audio.AudioSource Source(string name)
        {
            var source = new GameObject(name).AddComponent<Engine.Audio.AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.Play();
            return source;
        }
        var music = Source("music");
        var heldByGame = Source("paused by the game");
        // Paused before the ad opens, so the ad has to remember which sources it stopped itself
        // and resume just those.
        heldByGame.Pause();
        g.RunScript("wait 0.5");

        Ads.ShowInterstitial(null, false);
        Assert.True(music.isPaused);
        float at = music.time;
        g.RunScript("wait 2.1");
        Assert.Equal(at, music.time, 3); // it held its place under the ad
        g.RunScript("press test_ad_close");
        Assert.True(music.isPlaying);
        Assert.True(heldByGame.isPaused, "a sound the game had paused stays paused");
        g.RunScript("wait 0.5");
        // Half a second has passed; 0.4 leaves room for the length of a frame.
        Assert.True(music.time > at + 0.4f);
    }

    /// <summary>
    /// One second is too short and pays nothing; 5.1 seconds reaches the end and pays the 75 coins.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(5.1f, true)]
    public void A_reward_panel_pays_only_for_a_video_watched_to_the_end(float watched, bool paid)
    {
        using var g = Menu();
        PlayerPrefs.SetInt(SavedKeys.RemoveAds, 1); // videos are not affected by the removal of ads
        var button = new GameObject("video_button");
        var panel = new GameObject("reward_panel");
        panel.SetActive(false);
        var reward = button.AddComponent<reward_video_interface>();
        reward.is_any_panel_to_enable = true;
        reward.how_much_coins_to_give = 75;
        reward.panel_to_enable_for_reward = panel;
        int before = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        int rewards = PlayerPrefs.GetInt(SavedKeys.RewardAdCount);
        reward.watch_video_pressed();
        // The counter goes up when the video starts, so it is checked before the outcome is known.
        Assert.Equal(rewards + 1, PlayerPrefs.GetInt(SavedKeys.RewardAdCount));
        // The invariant culture keeps the decimal point in 5.1; a comma from the local settings
        // would change the script text.
        g.RunScript("expect test_ads_screen.video = true", "wait " + watched.ToString(System.Globalization.CultureInfo.InvariantCulture), "press test_ad_close");
        Assert.Equal(before + (paid ? 75 : 0), PlayerPrefs.GetInt(SavedKeys.TotalCoins));
        Assert.Equal(paid, panel.activeSelf);
        // The button must stay in both cases, paid or not.
        Assert.True(button.activeSelf);
    }

    [Fact]
    public void A_random_reward_with_the_construction_range_pays_0_to_9()
    {
        using var g = Menu();
        var seen = new HashSet<int>();
        var reward = new GameObject("video_button").AddComponent<reward_video_interface>();
        reward.is_any_panel_to_enable = true;
        reward.random_coins_or_not = true;
        // With an even draw, a given value is missing after 300 rounds with a chance of 0.9 to the
        // power of 300, about 2 in 10^14, so the full set 0 to 9 is a steady expectation.
        for (int i = 0; i < 300; i++)
        {
            int before = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
            // Calls the completion handler directly, which pays without waiting for a video.
            reward.CompleteMethod(true, "admob");
            seen.Add(PlayerPrefs.GetInt(SavedKeys.TotalCoins) - before);
        }
        Assert.Equal(Enumerable.Range(0, 10), seen.Order());
    }

    [Fact]
    public void With_no_networks_no_ad_shows_video_buttons_hide_and_banners_fail()
    {
        using var g = Menu(networks: "");
        Assert.False(Ads.IsRewardedVideoAvailable());
        var coinButton = new GameObject("coin_video").AddComponent<reward_video_interface>();
        // With no video to offer, the button switches itself off as soon as it is added.
        Assert.False(coinButton.gameObject.activeSelf);
        Ads.ShowInterstitial(null, false);
        Assert.Null(Ads.Showing);
        // Nullable, so a callback that was never called stays null and fails the check, unlike a
        // reported false.
        bool? completed = null;
        Ads.ShowRewardedVideo((done, _) => completed = done);
        Assert.False(completed);
        var banners = g.Find<Admob_Banner>();
        banners.Show_Bottom_Banner();
        g.Host.RunFor(2f);
        Assert.False(banners.bottom_banner_shown);
        Assert.False(Admob_Banner.is_admob_banner_shown);
    }

    [Fact]
    public void Once_ads_are_removed_no_banner_is_asked_for()
    {
        using var g = Menu(adsRemoved: true); // the menu asks for its banners as it opens
        var banners = g.Find<Admob_Banner>();
        banners.Show_Bottom_Banner();
        banners.Show_Top_Banner();
        banners.Show_Native_Banner();
        g.Host.RunFor(1.5f);
        // A null view means that the banner was never created, which says more than a hidden one
        // would.
        Assert.Null(banners.BottombannerView);
        Assert.Null(banners.TopbannerView);
        Assert.Null(banners.NativebannerView);
        var screen = g.Find<test_ads_screen>();
        Assert.False(screen.bottom_banner!.activeSelf || screen.top_banner!.activeSelf || screen.native_banner!.activeSelf);
        Assert.False(Admob_Banner.is_admob_banner_shown);
    }

    [Fact]
    public void Banners_load_once_are_drawn_at_their_places_and_yield_to_our_own_interstitial()
    {
        using var g = Menu();
        var banners = g.Find<Admob_Banner>();
        banners.Show_Top_Banner();
        g.Host.RunFor(1.5f);
        var first = banners.TopbannerView;
        // Asking again while the banner is up must keep the same view and not load a second one.
        banners.Show_Top_Banner();
        Assert.Same(first, banners.TopbannerView);
        banners.Show_Native_Banner();
        g.Host.RunFor(1.5f);
        var screen = g.Find<test_ads_screen>();
        Assert.True(screen.top_banner!.activeSelf);
        Assert.True(screen.native_banner!.activeSelf);
        // Width and height come first, then the position: a 200 by 200 banner at x 10, y 75.
        Assert.Equal((200, 200, 10, 75), (banners.NativebannerView!.Size.Width, banners.NativebannerView.Size.Height, banners.NativebannerView.X, banners.NativebannerView.Y));

        banners.Destroy_Bottom_Banner(); // none there: still clears the flag
        Assert.False(Admob_Banner.is_admob_banner_shown);

        // Set by hand to act as the game's own interstitial being open; a bottom banner asked for
        // meanwhile must stay hidden and leave the flag clear, even after time to load.
        Custom_Interstitial.custom_inst = true;
        banners.Show_Bottom_Banner();
        g.Host.RunFor(1.5f);
        Assert.False(banners.bottom_banner_shown);
        Assert.False(Admob_Banner.is_admob_banner_shown);
        Assert.False(screen.bottom_banner!.activeSelf);
    }
}
