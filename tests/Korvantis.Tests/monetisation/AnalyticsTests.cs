/*
 * Checks which analytics events the game sends, in what order and with which running counts. An
 * InMemoryAnalytics placed in PlatformServices.Analytics collects the events, and Names flattens
 * them so that one array comparison covers order, names and values. Most tests use Game, an empty
 * scene with seeded counters, and trigger a reporter by adding its component or calling it. The
 * last two play a real race by script instead. Expected names start with the code of the account
 * the build is set to.
 */
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Analytics;
using Korvantis.Tests.RaceUi;

namespace Korvantis.Tests.Monetisation;

public class AnalyticsTests
{
    /// <summary>
    /// Seeds the counters with 1, which is why most first reports below carry 1. Banner_ad_count is
    /// left out on purpose of the banner row, which expects 0. Without the ads object there is no
    /// data service to supply the account code. The caller must dispose g.
    /// </summary>
    private static (GameFixture g, InMemoryAnalytics events) Game(bool withAdsObject = true)
    {
        var g = new GameFixture();
        g.World.Scenes.Register("empty", _ => { });
        g.World.Scenes.Load("empty");
        g.Host.RunFrames(1);
        if (withAdsObject) AdsObject.Create();
        foreach (var (k, v) in new[] { ("level_start_count", 1), ("level_no_3_fail_count", 1), ("Home_ad_count", 1), ("Admob_ad_count", 1), ("Velmora_ad_count", 1), ("Reward_ad_count", 1) })
            g.Store.SetInt(k, v);
        var events = new InMemoryAnalytics();
        PlatformServices.Analytics = events;
        return (g, events);
    }

    /// <summary>
    /// An event named X_Level_Start with level_number 1 becomes "X_Level_Start level_number=1". The
    /// space separates the name from its values, so in "_Level_no_3 _Fail_count_is=1" the key is
    /// _Fail_count_is.
    /// </summary>
    private static string[] Names(InMemoryAnalytics a) => a.Events.Select(e => e.Name + " " + string.Join(",", e.Values.Select(v => v.Key + "=" + v.Value))).ToArray();

    /// <summary>
    /// No frame is run after this before the events are compared, so a reporter has to do its work
    /// while the component is being added.
    /// </summary>
    private static void Create<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// A start is reported only when the level equals the stored count, which then goes up. From
    /// count 1 the levels 1, 1, 3, 2, 2 give: report and 2, nothing, nothing, report and 3,
    /// nothing.
    /// </summary>
    [Fact]
    public void Level_starts_are_reported_once_each_in_order_of_level_numbers()
    {
        var (g, events) = Game();
        using var _ = g;
        string code = BuildSettings.AccountCodes[(int)BuildSettings.Account];
        foreach (int level in new[] { 1, 1, 3, 2, 2 })
        {
            GameManager.level_no = level;
            Create<level_Start_analytics>();
        }
        Assert.Equal(new[] { code + "_Level_Start level_number=1", code + "_Level_Start level_number=2" }, Names(events));
        Assert.Equal(3, g.Store.GetInt("level_start_count"));

        GameManager.level_no = 0; // a level number of 0 is raised to 1 for the rest of the race
        // Putting the count back to 1 lets the raised level number match again. With the count
        // still at 3 no third event would be sent.
        g.Store.SetInt("level_start_count", 1);
        Create<level_Start_analytics>();
        Assert.Equal(1, GameManager.level_no);
        Assert.Equal(3, events.Events.Count);
    }

    /// <summary>
    /// The event carries the stored count and the increment comes after it: 1 is sent and 2 stored,
    /// then 2 is sent and 3 stored. Level 6 sends nothing and must not even create its key.
    /// </summary>
    [Fact]
    public void Failures_of_the_first_five_levels_report_the_count_before_them()
    {
        var (g, events) = Game();
        using var _ = g;
        GameManager.level_no = 3;
        Create<Level_Fail_Analytics>();
        Create<Level_Fail_Analytics>();
        GameManager.level_no = 6;
        Create<Level_Fail_Analytics>();
        string code = BuildSettings.AccountCodes[(int)BuildSettings.Account];
        Assert.Equal(new[] { code + "_Level_no_3 _Fail_count_is=1", code + "_Level_no_3 _Fail_count_is=2" }, Names(events));
        Assert.Equal(3, g.Store.GetInt("level_no_3_fail_count"));
        Assert.False(g.Store.HasKey("level_no_6_fail_count"));
    }

    /// <summary>
    /// Each call sends the stored count and then raises it, so two calls send first and first + 1
    /// and leave first + 2. The banner row sends 0 and 1 and leaves 2.
    /// </summary>
    [Theory]
    [InlineData("home", "_For_Home_Show", "Home_ad_count", 1)]
    [InlineData("banner", "_For_Banner_Clicked", "Banner_ad_count", 0)] // no first-run value: the first click reports 0
    [InlineData("admob", "_For_Admob_Show", "Admob_ad_count", 1)]
    [InlineData("velmora", "_For_Velmora_Show", "Velmora_ad_count", 1)]
    [InlineData("reward", "_For_Reward_Show", "Reward_ad_count", 1)]
    public void Each_ad_kind_reports_its_running_count(string kind, string eventName, string key, int first)
    {
        var (g, events) = Game();
        using var _ = g;
        var counter = GameObject.FindWithTag("ads_obj")!.GetComponent<Ads_Count_Analytics>()!;
        counter.Push_Ad_Data(kind);
        counter.Push_Ad_Data(kind);
        string code = BuildSettings.AccountCodes[(int)BuildSettings.Account];
        Assert.Equal(new[] { code + eventName + " _Ad_count=" + first, code + eventName + " _Ad_count=" + (first + 1) }, Names(events));
        Assert.Equal(first + 2, g.Store.GetInt(key));
    }

    /// <summary>
    /// The kind is matched with regard to case: "Home" and the empty string are ignored, while
    /// "home" is sent. Its count is still the seeded 1, so the ignored calls did not raise it.
    /// </summary>
    [Fact]
    public void Unknown_ad_kinds_and_a_missing_data_service_send_nothing_or_no_prefix()
    {
        var (g, events) = Game(withAdsObject: false);
        using var _ = g;
        var counter = new GameObject("counter").AddComponent<Ads_Count_Analytics>();
        counter.Push_Ad_Data("Home");
        counter.Push_Ad_Data("");
        Assert.Empty(events.Events);
        var complete = new GameObject("win").AddComponent<level_complete_analytics>();
        complete.push_level_complete_data(4);
        Assert.Empty(events.Events); // the win report needs the data service
        counter.Push_Ad_Data("home");
        Assert.Equal(new[] { "_For_Home_Show _Ad_count=1" }, Names(events));
    }

    /// <summary>
    /// Only level_start_count is seeded in this store, so the home ad reports 0 here and not 1 as
    /// in the tests built on Game.
    /// </summary>
    [Fact]
    public void A_won_race_reports_its_start_and_its_completion()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt("level_start_count", 1);
        using var g = new GameFixture(store: store);
        g.Options.Level = 1;
        // The cast throws at once if the fixture uses another kind of analytics, so the test
        // cannot go on with nothing recorded.
        var events = (InMemoryAnalytics)PlatformServices.Analytics; // a run without a data folder keeps them in memory
        g.Start();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8", "drive autopilot", "until InGameGUI.level_success_panel = true 120");
        string code = BuildSettings.AccountCodes[(int)BuildSettings.Account];
        // the result's interstitial finds no network ad on the desktop: the game's own one shows and counts
        Assert.Equal(new[] { code + "_Level_Start level_number=1", code + "_Level_Complete level_number=1", code + "_For_Home_Show _Ad_count=0" }, Names(events));
        Assert.True(Custom_Interstitial.custom_inst);
        Assert.Equal(2, g.Store.GetInt("level_start_count"));
    }

    /// <summary>
    /// The first fall is answered with a revive paid from the 500 coins, the second ends the race.
    /// The revive sends 1 and leaves 1 stored, whereas the failure sends the seeded 1 and leaves 2.
    /// </summary>
    [Fact]
    public void A_paid_revive_and_then_a_lost_race_report_the_revive_and_the_failure()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt("total_coins", 500);
        store.SetInt("level_no_2_fail_count", 1);
        using var g = new GameFixture(store: store);
        g.Options.Level = 2;
        g.Start();
        var events = new InMemoryAnalytics();
        // Replaced after Start, so anything reported while the race was loading is not in this
        // list.
        PlatformServices.Analytics = events;
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8");
        RaceSceneScenarioTests.FallAfterFirstCheckpoint(g);
        g.RunScript("wait 1", "press Give_The_Life False", "frames 2");
        RaceSceneScenarioTests.FallAfterFirstCheckpoint(g);
        g.RunScript("until InGameGUI.level_fail_panel = true 8");
        string code = BuildSettings.AccountCodes[(int)BuildSettings.Account];
        Assert.Equal(new[] { code + "_Level_Revive revive_=1", code + "_Level_no_2 _Fail_count_is=1", code + "_For_Home_Show _Ad_count=0" }, Names(events));
        Assert.Equal(1, g.Store.GetInt("level_revive"));
        Assert.Equal(2, g.Store.GetInt("level_no_2_fail_count"));
    }
}
