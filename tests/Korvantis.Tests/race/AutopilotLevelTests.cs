using System.Globalization;
using Korvantis.Engine;

namespace Korvantis.Tests.Race;

/// <summary>Every level file is driven start to finish by the autopilot, headless, within its own time limit.</summary>
public class AutopilotLevelTests
{
    public static IEnumerable<object[]> Levels()
    {
        int n = LevelLibrary.Count();
        for (int i = 1; i <= n; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_finishes_the_level_within_its_time_limit(int level)
    {
        var data = LevelFile.Load(LevelFile.PathFor(level));
        using var g = new GameFixture();
        g.Options.Level = level;
        g.Start();
        string limit = data.AutopilotTimeLimit.ToString(CultureInfo.InvariantCulture);
        g.RunScript(
            "press start_the_game",
            "until game_starter.is_Race_Begin = true 8",
            "drive autopilot",
            "until GameManager.game_end_called = true " + limit);
        Assert.True(g.Find<GameManager>().is_game_status, "the race ended lost: " + Tail(g));
    }

    private static string Tail(GameFixture g)
    {
        var lines = g.World.LogHistory.Lines;
        var s = new System.Text.StringBuilder();
        for (int i = Math.Max(0, lines.Count - 12); i < lines.Count; i++) s.AppendLine(lines[i].Message);
        return s.ToString();
    }
}
