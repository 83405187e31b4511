using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Race;

/// <summary>The split shown at each checkpoint against the best run and the AI car.</summary>
public class SplitTests
{
    [Theory]
    [InlineData(-0.4f, "-0.40")]
    [InlineData(1.234f, "+1.23")]
    [InlineData(0.004f, "±0.00")]
    [InlineData(-12.006f, "-12.01")]
    public void A_difference_reads_in_hundredths_with_its_sign(float delta, string shown) => Assert.Equal(shown, SplitBoard.Delta(delta));

    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(61.456f, "1:01.46")]
    [InlineData(59.999f, "1:00.00")]
    public void A_race_time_reads_as_minutes_seconds_and_hundredths(float seconds, string shown) => Assert.Equal(shown, SplitBoard.Clock(seconds));

    [Fact]
    public void After_a_won_run_the_first_checkpoint_shows_the_time_against_that_run_and_against_the_AI_car()
    {
        using var g = RunRig.Race(2);
        g.Host.Step();
        var run = g.Find<RaceRun>();
        var board = run.board!;
        Assert.Equal(3, run.checkpoints.Length);

        // the first run has nothing to be measured against but the AI car
        g.RunScript("drive autopilot");
        Assert.True(g.Host.RunUntil(() => run.splits[0] >= 0f, 60f), "the first checkpoint was not reached");
        Assert.True(board.plate!.activeSelf);
        Assert.False(board.against_best!.gameObject.activeSelf);
        Assert.Contains("AI", board.against_ai!.text);
        g.RunScript("until InGameGUI.level_success_panel = true 120", "frames 2");
        Assert.All(run.splits, s => Assert.True(s > 0f));
        var first = run.splits.ToArray();

        RunRig.Tap(g, KeyCode.R);
        Assert.False(board.plate.activeSelf);
        Assert.Equal(first, run.best!.Splits);
        g.RunScript("drive autopilot");
        Assert.True(g.Host.RunUntil(() => run.splits[0] >= 0f, 60f));
        float delta = run.splits[0] - first[0];
        Assert.Equal(0, board.shown_checkpoint);
        Assert.StartsWith("CHECKPOINT 1", board.title!.text);
        Assert.True(board.against_best.gameObject.activeSelf);
        Assert.Equal(SplitBoard.Delta(delta) + "  BEST", board.against_best.text);
        Assert.Equal(delta < 0f ? UiStyle.Success : delta > 0f ? UiStyle.Danger : UiStyle.Text, board.against_best.color);
        if (run.ai_splits[0] >= 0f) Assert.Equal(SplitBoard.Delta(run.splits[0] - run.ai_splits[0]) + "  AI", board.against_ai.text);
        else Assert.Equal("AHEAD OF AI", board.against_ai.text);
        g.Host.RunFor(SplitBoard.ShowSeconds + 0.1f);
        Assert.False(board.plate.activeSelf);
    }

    [Fact]
    public void The_restart_and_ghost_scenario_holds()
    {
        using var g = new GameFixture();
        g.Options.Level = 2;
        g.Start();
        string output = g.RunScript(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "scripts", "restart_ghost.txt")));
        Assert.Contains("BEST", output);
    }
}
