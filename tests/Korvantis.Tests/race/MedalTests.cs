/*
 * Checks medals from the level file through to the screens. Parsing tests swap the "medals" entry
 * of the real level 1 file, and MedalFor is tested directly at the edges of each target. The two
 * screen tests run the game against an in-memory store: one finishes level 1 twice and compares
 * the win card with what was saved, the other fills the store beforehand and reads the menu.
 */
using System.Text.Json.Nodes;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Race;

/// <summary>Medal times in the level files, the medal a run earns, and where the medals show.</summary>
public class MedalTests
{
    private static string Level1WithMedals(JsonNode? medals)
    {
        // Starts from the shipped file so that everything but the medals is known to parse.
        // Passing null leaves the entry out altogether.
        var o = JsonNode.Parse(File.ReadAllText(LevelFile.PathFor(1)))!.AsObject();
        o.Remove("medals");
        if (medals is not null) o["medals"] = medals;
        return o.ToJsonString();
    }

    /// <summary>
    /// Four ways to be refused: not an object, silver shorter than gold, bronze missing, and a gold
    /// time of 0. The second column is a part of the message, which names the faulty field.
    /// </summary>
    public static TheoryData<string, string> BadMedals() => new()
    {
        { "[30, 40, 50]", "medals: must be an object" },
        { """{ "gold": 40, "silver": 30, "bronze": 50 }""", "must not get shorter" },
        { """{ "gold": 30, "silver": 40 }""", "medals.bronze" },
        { """{ "gold": 0, "silver": 40, "bronze": 50 }""", "medals.gold" },
    };

    [Theory]
    [MemberData(nameof(BadMedals))]
    public void Medal_times_that_cannot_be_raced_for_reject_the_level_file_naming_them(string medals, string reason)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Level1WithMedals(JsonNode.Parse(medals)), "1.json", 1));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Medal_times_are_read_and_a_file_without_them_has_none()
    {
        var d = LevelFile.Parse(Level1WithMedals(JsonNode.Parse("""{ "gold": 22.5, "silver": 25, "bronze": 30 }""")), "1.json", 1);
        Assert.Equal(new MedalTimes(22.5f, 25f, 30f), d.Medals);
        // With no entry at all the file still loads, and Any is false.
        Assert.False(LevelFile.Parse(Level1WithMedals(null), "1.json", 1).Medals.Any);
    }

    [Fact]
    public void Every_shipped_level_has_medal_times_from_gold_to_bronze()
    {
        for (int n = 1; n <= LevelLibrary.Count(); n++)
        {
            var m = LevelFile.Load(LevelFile.PathFor(n)).Medals;
            Assert.True(m.Any, "level " + n + " has no medal times");
            // Strictly rising, so two medals may not share a target in a shipped level.
            Assert.True(m.Gold < m.Silver && m.Silver < m.Bronze, "level " + n + ": " + m);
        }
    }

    /// <summary>
    /// A target is met when the time equals it: 22.5 s is still gold and 22.51 s is silver. Past
    /// bronze, at 30.01 s, there is no medal. A time of 0 earns none either, although it is below
    /// the gold target.
    /// </summary>
    [Theory]
    [InlineData(20f, BestRuns.Gold)]
    [InlineData(22.5f, BestRuns.Gold)]
    [InlineData(22.51f, BestRuns.Silver)]
    [InlineData(30f, BestRuns.Bronze)]
    [InlineData(30.01f, BestRuns.None)]
    [InlineData(0f, BestRuns.None)]
    public void A_time_earns_the_best_medal_whose_target_it_meets(float seconds, int medal)
        => Assert.Equal(medal, BestRuns.MedalFor(seconds, new MedalTimes(22.5f, 25f, 30f)));

    /// <summary>
    /// The default MedalTimes holds zeros, which must not be read as targets.
    /// </summary>
    [Fact]
    public void A_level_without_medal_times_earns_none() => Assert.Equal(BestRuns.None, BestRuns.MedalFor(10f, default));

    [Fact]
    public void The_win_screen_shows_the_medal_the_run_earned_and_a_better_medal_won_before_stays()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        using var g = RunRig.Race(1, store);
        g.RunScript("drive autopilot", "until InGameGUI.level_success_panel = true 120", "frames 2");
        var run = g.Find<RaceRun>();
        var card = run.medal_card!;
        // The expected medal is worked out from the run's own time, so the test does not depend on
        // how fast the autopilot drives.
        int earned = BestRuns.MedalFor(run.finish_seconds, run.medals);
        Assert.True(run.medals.Any);
        Assert.True(card.gameObject.activeInHierarchy);
        Assert.Equal(earned, card.shown_medal);
        // The card and the saved value must agree; the menu reads its medals from the saved one.
        Assert.Equal(earned, store.GetInt(SavedKeys.Medal(1)));
        Assert.Equal(SplitBoard.Clock(run.finish_seconds), card.run_time!.text);
        Assert.True(card.new_record!.activeSelf); // the first run is the best
        Assert.StartsWith("GOLD  ", card.gold!.text);

        // a medal is never taken away by a slower run
        store.SetInt(SavedKeys.Medal(1), BestRuns.Gold);
        // A best time of 1 s is out of reach for the second run, so it can neither be a record nor
        // replace the saved time.
        store.SetFloat(SavedKeys.BestTime(1), 1f);
        RunRig.Tap(g, KeyCode.R);
        // Restarting has to hide the card, or the checks after the second run could be reading the
        // first run's result.
        Assert.False(card.gameObject.activeInHierarchy);
        g.RunScript("drive autopilot", "until InGameGUI.level_success_panel = true 120", "frames 2");
        // Holds whichever medal the second run earns, since the saved gold is already the highest.
        Assert.Equal(BestRuns.Gold, store.GetInt(SavedKeys.Medal(1)));
        Assert.False(card.new_record.activeSelf);
        Assert.Equal(1f, store.GetFloat(SavedKeys.BestTime(1)));
    }

    [Fact]
    public void The_level_tiles_show_the_medals_won_and_the_mode_panel_counts_them()
    {
        // The medals are stored before the game is created, so the menu finds them when it starts.
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt(SavedKeys.Language, 1);
        store.SetInt(SavedKeys.Medal(1), BestRuns.Gold);
        store.SetInt(SavedKeys.Medal(2), BestRuns.Bronze);
        store.SetInt(SavedKeys.Medal(4), BestRuns.Gold);
        store.SetInt(SavedKeys.Medal(31), BestRuns.Silver);
        using var g = new GameFixture(store: store, startScene: MainMenuScene.Name);
        g.Start();
        g.RunScript("frames 3", "press play_btn_presssed", "frames 1", "press next_pressed", "frames 2");
        var count = g.Find<medal_count>();
        // Levels 1 and 4 give two golds, level 31 the silver and level 2 the bronze. Level 31 lies
        // beyond the first thirty levels, so the count is not limited to the first mode.
        Assert.Equal(("G 2", "S 1", "B 1"), (count.gold!.text, count.silver!.text, count.bronze!.text));

        g.RunScript("press mission_selection 1", "frames 2");
        // There can be several lists, so the one for mode 1 is picked. Its badges and letters are
        // indexed by level number.
        var list = EngineObject.FindObjectsOfType<level_medals>().Single(l => l.mode == 1);
        Assert.True(list.badges[1]!.gameObject.activeSelf);
        Assert.Equal(UiStyle.Gold, list.badges[1]!.color);
        Assert.Equal("G", list.letters[1]!.text);
        Assert.Equal(UiStyle.Primary, list.badges[2]!.color);
        // Level 3 has no saved medal, so its badge is switched off rather than drawn empty.
        Assert.False(list.badges[3]!.gameObject.activeSelf);
    }
}
