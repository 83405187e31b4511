/*
 * Runs the preloading scene from launch to main menu and checks the saved values it writes, the
 * consent dialog, the loading bar and the first coins. A test builds a GameFixture, prepares the
 * store, the scene or the recorded consent, calls Start, then advances the host by frames or
 * seconds and reads the result. Whatever start-up is meant to see must be in place before Start.
 * The store can be handed in from outside, which is how one test plays two launches on the same
 * saved data.
 */
using Korvantis.Engine;
using Korvantis.Engine.Store;
using Korvantis.Platform;

namespace Korvantis.Tests.Startup;

public class StartupTests
{
    /// <summary>Every key the start-up block writes on a fresh install, with its value.</summary>
    public static readonly (string Key, object Value)[] StartupKeys =
    {
        ("levels_unlocked", 1), ("levels_rampmode_unlocked", 1), ("levels_promode_unlocked", 1), ("level_start_count", 1),
        ("consent", -1), ("which_country", ""), ("fake_loading_time_factor", 6f), ("total_coins", 10),
        ("level_end_total_fps", 30f), ("sen_value", 0.5f), ("air_strike_count", 1), ("medic_pack_count", 2),
        ("yes_no_rate_us", 1), ("sound_value", 0.5f), ("music_value", 0.5f), ("sound_volume", 0.5f), ("grenade_count", 2),
        ("tut", 0), ("rate_us_pressed", 0), ("level_no_1_fail_count", 1), ("level_no_2_fail_count", 1),
        ("level_no_3_fail_count", 1), ("level_no_4_fail_count", 1), ("level_no_5_fail_count", 1), ("Admob_ad_count", 1),
        ("Velmora_ad_count", 1), ("Home_ad_count", 1), ("Reward_ad_count", 1), ("dev_rel", 1),
    };

    /// <summary>
    /// The boxed type of the expected value picks the case, so the table's literals matter: 6f
    /// demands a Float entry and 10 an Int. The stored type is checked before the value.
    /// </summary>
    private static void AssertValue(SavedValueStore s, string key, object value)
    {
        Assert.True(s.HasKey(key), key + " missing");
        switch (value)
        {
            case int i: Assert.Equal(SavedType.Int, s.TypeOf(key)); Assert.Equal(i, s.GetInt(key)); break;
            case float f: Assert.Equal(SavedType.Float, s.TypeOf(key)); Assert.Equal(f, s.GetFloat(key)); break;
            case string str: Assert.Equal(SavedType.String, s.TypeOf(key)); Assert.Equal(str, s.GetString(key)); break;
        }
    }

    [Fact]
    public void Fresh_install_writes_the_first_run_values_and_a_second_launch_changes_none()
    {
        // Created outside both fixtures so that it outlives the first game; the second launch then
        // finds the keys the first one left.
        var store = SavedValueStore.InMemory();
        using (var g = new GameFixture(store: store))
        {
            g.Start();
            g.RunScript("frames 1", "press yes_consent 1", "wait 7", "expect scene = \"main_menu\"");
            // the menu has started: its settings icons' first run turned music and sound up to what they show
            foreach (var (k, v) in StartupKeys)
                AssertValue(store, k, k is "music_value" or "sound_value" ? 1f : v);
            Assert.Equal(1f, GameManager1.sound_volume);
            Assert.Equal(1f, GameManager1.music_volume);
            // Both differ from the first-run values (10 and 0.5), so a second launch that wrote
            // its defaults again would be caught by the comparison below.
            store.SetInt("total_coins", 1234);
            store.SetFloat("sen_value", 0.8f);
        }
        // Each key is read through all three getters, so the snapshot needs no knowledge of its
        // type. It is taken after the first game is disposed, so writes made while closing are
        // part of the baseline.
        var before = store.Keys.ToDictionary(k => k, k => (store.GetInt(k), store.GetFloat(k), store.GetString(k)));
        using (var g = new GameFixture(store: store))
        {
            g.Start();
            // No button is pressed this time; reaching the menu within 8 seconds is possible only
            // because the stored consent is found.
            g.Host.RunFor(8);
            Assert.Equal("main_menu", g.World.Scenes.ActiveSceneName); // consent remembered: no dialog
            var after = store.Keys.ToDictionary(k => k, k => (store.GetInt(k), store.GetFloat(k), store.GetString(k)));
            Assert.Equal(before, after);
        }
    }

    [Theory]
    [InlineData(false, false, 10)]
    [InlineData(true, false, 999999)]
    [InlineData(true, true, 20)]
    public void First_coins_depend_on_the_build(bool dev, bool doNotIncreaseCoins, int coins)
    {
        using var g = new GameFixture(dev, startScene: "Preloading, set up");
        // Wraps the ordinary preloading scene under a second name, so the flag is set while the
        // scene is being built, before its first frame decides on the coins.
        g.World.Scenes.Register("Preloading, set up", w =>
        {
            PreloadingScene.Build(w);
            w.FindObjectOfType<preloadingscene>(true)!.doNotIncreaseCoins = doNotIncreaseCoins;
        });
        g.Start();
        g.Host.RunFrames(1);
        Assert.Equal(coins, g.Store.GetInt("total_coins"));
        Assert.Equal(dev, preloadingscene.ignore_country);
    }

    [Fact]
    public void Recorded_consent_skips_the_dialog_and_starts_the_bar_at_once()
    {
        using var g = new GameFixture();
        // A recorded refusal counts as an answer too: the dialog stays away and the mediation
        // still initializes.
        PlatformServices.AdMediation.RecordConsent(false);
        g.Start();
        g.Host.RunFrames(1);
        var c = g.Find<preloadingscene>();
        Assert.False(c.dialog!.activeSelf);
        Assert.True(c.loading_panel!.activeSelf);
        Assert.True(PlatformServices.AdMediation.IsInitialized);
    }

    [Theory]
    [InlineData(3, true)]  // only the lowest bit counts
    [InlineData(2, false)]
    public void Consent_dialog_records_the_lowest_bit(int temp, bool given)
    {
        using var g = new GameFixture();
        g.Start();
        g.Host.RunFrames(1);
        Assert.True(g.Find<preloadingscene>().dialog!.activeSelf);
        Assert.False(PlatformServices.AdMediation.IsInitialized);
        // Worked through: 3 is binary 11, whose lowest bit stores 1; 2 is binary 10, which stores
        // 0. In both cases the answer is recorded and initialization follows.
        g.Find<preloadingscene>().yes_consent(temp);
        Assert.True(PlatformServices.AdMediation.IsConsentRecorded());
        Assert.Equal(given ? 1 : 0, g.Store.GetInt(Platform.Ads.DesktopAdMediation.ConsentGivenKey));
        Assert.True(PlatformServices.AdMediation.IsInitialized);
    }

    [Fact]
    public void Unanswered_dialog_never_lets_the_menu_in()
    {
        using var g = new GameFixture();
        g.Start();
        // Far longer than the 7 seconds that suffice once consent is pressed, so only the open
        // dialog can be holding the menu back.
        g.Host.RunFor(30);
        Assert.Equal("Preloading", g.World.Scenes.ActiveSceneName);
        // The load waits at 0.9 because the scene has not been allowed to activate.
        Assert.Equal(0.9f, g.Find<preloadingscene>().asyncOperation!.progress);
    }

    [Fact]
    public void Reminder_reward_pays_500_and_holds_the_bar_until_closed()
    {
        using var g = new GameFixture();
        PlatformServices.AdMediation.RecordConsent(true);
        g.Start();
        // Lets the start-up block write total_coins and the bar get under way before either is
        // read.
        g.Host.RunFor(2);
        var c = g.Find<preloadingscene>();
        var bar = g.Find<fake_loading>();
        int coins = g.Store.GetInt("total_coins");
        g.World.FindWithTag("canvas")!.SendMessage("notification_reward");
        // Read after the reward message, so it is the value at which the bar was stopped; exact
        // equality ten seconds later shows that it did not creep.
        float held = bar.timeToLoad;
        g.Host.RunFor(10);
        Assert.Equal(coins + 500, g.Store.GetInt("total_coins"));
        Assert.Equal(held, bar.timeToLoad);
        Assert.Equal("Preloading", g.World.Scenes.ActiveSceneName);
        c.close_notification_reward();
        Assert.Equal(1f, Time.timeScale);
        // The 2 seconds before the hold and these 4.5 make 6.5, just over the 6 that start-up
        // stores as fake_loading_time_factor. A bar that began again from zero would not be done
        // yet.
        g.Host.RunFor(4.5f);
        Assert.Equal("main_menu", g.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Missing_bar_duration_completes_on_the_first_frame()
    {
        using var g = new GameFixture();
        // Has to be stored before Start, since the bar is expected to be complete within the first
        // two frames.
        g.Store.SetFloat("fake_loading_time_factor", 0f);
        PlatformServices.AdMediation.RecordConsent(true);
        g.Start();
        g.Host.RunFrames(2);
        Assert.True(g.Find<preloadingscene>().asyncOperation!.allowSceneActivation);
    }
}
