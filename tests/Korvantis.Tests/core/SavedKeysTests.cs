using System.Reflection;
using Korvantis.Engine.Store;
using Korvantis.Platform.Ads;

namespace Korvantis.Tests.Core;

/// <summary>The key catalogue against the saved values a fresh install holds.</summary>
public class SavedKeysTests
{
    /// <summary>
    /// What a fresh install holds once start-up and the main menu have run, spelled as players' saved
    /// data has them: the start-up and menu blocks, the settings icons' first run (music and sound at
    /// 1.0), the release-date check, the language, the menu's own markers and its offers popup; nothing else.
    /// </summary>
    private static readonly (string Key, object Value)[] FirstRun =
    {
        ("levels_unlocked", 1), ("levels_rampmode_unlocked", 1), ("levels_promode_unlocked", 1), ("level_start_count", 1),
        ("consent", -1), ("which_country", ""), ("fake_loading_time_factor", 6f), ("total_coins", 10),
        ("level_end_total_fps", 30f), ("sen_value", 0.5f), ("air_strike_count", 1), ("medic_pack_count", 2),
        ("yes_no_rate_us", 1), ("sound_value", 1f), ("music_value", 1f), ("sound_volume", 0.5f), ("grenade_count", 2),
        ("tut", 0), ("rate_us_pressed", 0), ("level_no_1_fail_count", 1), ("level_no_2_fail_count", 1),
        ("level_no_3_fail_count", 1), ("level_no_4_fail_count", 1), ("level_no_5_fail_count", 1),
        ("Admob_ad_count", 1), ("Velmora_ad_count", 1), ("Home_ad_count", 1), ("Reward_ad_count", 1),
        ("dev_rel", 1), ("consent_taken_or_not", 1), ("control_type", 0), ("Playing_first_time", 1),
        ("firstTimeGmaeOn", 1), ("like_game", "yes"), ("language_selected", 1), ("special_offer_level_counter", 1),
    };

    /// <summary>The catalogue's constants and the fail-count keys its helper builds for levels 1 to 5.</summary>
    private static HashSet<string> Catalogue()
    {
        var keys = typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet();
        for (int n = 1; n <= 5; n++) keys.Add(SavedKeys.LevelFailCount(n));
        return keys;
    }

    [Fact]
    public void A_fresh_install_holds_exactly_the_first_run_table_under_catalogue_keys()
    {
        var catalogue = Catalogue();
        var store = SavedValueStore.InMemory();
        using var g = new GameFixture(store: store);
        g.Start();
        g.RunScript("frames 1", "press yes_consent 1", "wait 7", "expect scene = \"main_menu\"", "frames 3");

        foreach (var (key, value) in FirstRun)
        {
            Assert.True(catalogue.Contains(key), key + " is not in the catalogue");
            Assert.True(store.HasKey(key), key + " missing");
            switch (value)
            {
                case int i: Assert.Equal((key, SavedType.Int, i), (key, store.TypeOf(key), store.GetInt(key))); break;
                case float f: Assert.Equal((key, SavedType.Float, f), (key, store.TypeOf(key), store.GetFloat(key))); break;
                case string s: Assert.Equal((key, SavedType.String, s), (key, store.TypeOf(key), store.GetString(key))); break;
            }
        }
        // and nothing else (the ad mediation keeps keys of its own)
        var written = store.Keys.Where(k => k != DesktopAdMediation.ConsentRecordedKey && k != DesktopAdMediation.ConsentGivenKey);
        Assert.Equal(FirstRun.Select(e => e.Key).OrderBy(k => k, StringComparer.Ordinal), written.OrderBy(k => k, StringComparer.Ordinal));
    }
}
