using System.Reflection;
using Korvantis.Engine.Store;
using Korvantis.Platform.Ads;

namespace Korvantis.Tests.Core;

/// <summary>The key catalogue against the saved values a fresh install holds.</summary>
public class SavedKeysTests
{
    /// <summary>
    /// What a fresh install holds once start-up and the main menu have run, spelled as players' saved
    /// data has them: the start-up block (music and sound then raised to 1.0 by the settings icons' first
    /// run), the menu's block and markers, the language and its offers popup; nothing else.
    /// </summary>
    private static readonly (string Key, object Value)[] FirstRun = Startup.StartupTests.StartupKeys
        .Select(e => e.Key is "music_value" or "sound_value" ? (e.Key, (object)1f) : e)
        .Concat(new (string, object)[]
        {
            ("consent_taken_or_not", 1), ("control_type", 0), ("Playing_first_time", 1), ("firstTimeGmaeOn", 1),
            ("like_game", "yes"), ("language_selected", 1), ("special_offer_level_counter", 1),
        })
        .ToArray();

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
