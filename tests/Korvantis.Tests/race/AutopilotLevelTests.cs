using System.Globalization;
using Korvantis.Engine;

namespace Korvantis.Tests.Race;

/// <summary>
/// Every level file is driven start to finish by the autopilot, headless, within its own time limit
/// (run by the shard classes below, so the levels drive side by side).
/// </summary>
public abstract class AutopilotEveryLevel<TShard> where TShard : ILevelShard
{
    public static IEnumerable<object[]> Levels() => LevelShards.Of(TShard.Index);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_finishes_the_level_within_its_time_limit(int level)
    {
        var data = LevelFile.Load(LevelFile.PathFor(level));
        using var g = new GameFixture();
        g.Options.Level = level;
        g.Start();
        // the limit counts from the start control, lead-in and countdown included
        var run = LevelTrial.Autopilot(g.Host, data.AutopilotTimeLimit);
        Assert.True(run.Won, (run.Finished ? "the race ended lost: " : "not finished within " + data.AutopilotTimeLimit + " s: " + run.Note + "\n") + Tail(g));
        // the course is driven as laid out: the driver never had to put the car back on the path,
        // and neither had the AI cars' drivers (nor did an AI car lie stuck on its roof)
        Assert.Equal(0, run.Resets);
        Assert.True(run.AiPutBacks == 0, run.AiPutBacks + " AI put-back(s):\n" + PutBacks(g));
        if (LevelNumbering.ModeOf(level) == 2)
        {
            // ramp mode is about air: every level shows the air-time display and the XP pop-up
            Assert.True(run.Jumps >= 1, "no jump showed the air-time display");
            Assert.True(run.XpShown >= 1, "the XP pop-up never showed");
        }
    }

    private static string PutBacks(GameFixture g)
    {
        var s = new System.Text.StringBuilder();
        foreach (var (_, m) in g.World.LogHistory.Lines)
            if (m.Contains(Korvantis.Platform.AI.AIWaypointDriver.PutBackLine) || m.Contains(Korvantis.Platform.Vehicles.VehicleController.AutoResetLine)) s.AppendLine(m);
        return s.ToString();
    }

    private static string Tail(GameFixture g)
    {
        var lines = g.World.LogHistory.Lines;
        var s = new System.Text.StringBuilder();
        for (int i = Math.Max(0, lines.Count - 12); i < lines.Count; i++) s.AppendLine(lines[i].Message);
        return s.ToString();
    }
}

public sealed class AutopilotEveryLevel0 : AutopilotEveryLevel<LevelShard0> { }
public sealed class AutopilotEveryLevel1 : AutopilotEveryLevel<LevelShard1> { }
public sealed class AutopilotEveryLevel2 : AutopilotEveryLevel<LevelShard2> { }
public sealed class AutopilotEveryLevel3 : AutopilotEveryLevel<LevelShard3> { }
public sealed class AutopilotEveryLevel4 : AutopilotEveryLevel<LevelShard4> { }
public sealed class AutopilotEveryLevel5 : AutopilotEveryLevel<LevelShard5> { }
public sealed class AutopilotEveryLevel6 : AutopilotEveryLevel<LevelShard6> { }
public sealed class AutopilotEveryLevel7 : AutopilotEveryLevel<LevelShard7> { }
public sealed class AutopilotEveryLevel8 : AutopilotEveryLevel<LevelShard8> { }
public sealed class AutopilotEveryLevel9 : AutopilotEveryLevel<LevelShard9> { }
public sealed class AutopilotEveryLevel10 : AutopilotEveryLevel<LevelShard10> { }
public sealed class AutopilotEveryLevel11 : AutopilotEveryLevel<LevelShard11> { }
public sealed class AutopilotEveryLevel12 : AutopilotEveryLevel<LevelShard12> { }
public sealed class AutopilotEveryLevel13 : AutopilotEveryLevel<LevelShard13> { }
public sealed class AutopilotEveryLevel14 : AutopilotEveryLevel<LevelShard14> { }

/// <summary>The autopilot on level 1: payouts and unlocks of a won race and its replay.</summary>
public class AutopilotLevelTests
{
    [Fact]
    public void Level_1_driven_to_the_finish_pays_first_time_coins_unlocks_level_2_and_a_replay_pays_25()
    {
        using var g = new GameFixture();
        g.Options.Level = 1;
        g.Store.SetInt("levels_unlocked", 1);
        g.Store.SetInt("total_coins", 0);
        g.Start();
        string[] race =
        {
            "press start_the_game",
            "until game_starter.is_Race_Begin = true 8",
            "drive autopilot",
            "until InGameGUI.is_game_ended = true 60",
            "expect InGameGUI.game_status = true",
        };
        g.RunScript(race);
        g.RunScript("expect pref total_coins >= 450", "expect pref total_coins <= 499", "expect pref levels_unlocked = 2");
        int paid = g.Store.GetInt("total_coins");
        Assert.Empty(GameObject.FindGameObjectsWithTag("car"));

        g.World.Scenes.Load(RaceScene.Name);
        g.RunScript(race);
        Assert.Equal(paid + 25, g.Store.GetInt("total_coins"));
        Assert.Equal(2, g.Store.GetInt("levels_unlocked"));
    }
}
