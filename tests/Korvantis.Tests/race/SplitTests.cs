/*
 * Checks the split board: how a time difference and a race time are written, and what the board
 * shows when the player's car reaches the first checkpoint. The two format tests call SplitBoard
 * directly, while the others build a race, let a script drive the car and step the host until
 * splits[0] is no longer negative, which marks the checkpoint as passed. Expected texts are mostly
 * worked out from RaceRun's own splits and ai_splits, so a change in car speed doesn't break them.
 * Whatever a test does to the AI cars has to be done before the autopilot starts.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Race;

/// <summary>The split shown at each checkpoint against the best run and the AI car.</summary>
public class SplitTests
{
    /// <summary>
    /// The sign is chosen after rounding: 0.004 rounds to zero and gets ± instead of a plus, while
    /// -12.006 rounds away to -12.01.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, "-0.40")]
    [InlineData(1.234f, "+1.23")]
    [InlineData(0.004f, "±0.00")]
    [InlineData(-12.006f, "-12.01")]
    public void A_difference_reads_in_hundredths_with_its_sign(float delta, string shown) => Assert.Equal(shown, SplitBoard.Delta(delta));

    /// <summary>
    /// Rounding has to come before the split into minutes and seconds: 59.999 becomes 60.00 and
    /// carries into 1:00.00, where the other order would give 0:60.00.
    /// </summary>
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
        g.RunScript("until InGameGUI.level_success_panel = true 120", "frames 2");
        Assert.All(run.splits, s => Assert.True(s > 0f));
        // Copied, because the restart below begins a new run and these times must still be at hand
        // to compare with it.
        var first = run.splits.ToArray();

        // The restart has to hide the board and turn the finished run into the best one, which the
        // next split is measured against.
        RunRig.Tap(g, KeyCode.R);
        Assert.False(board.plate.activeSelf);
        Assert.Equal(first, run.best!.Splits);
        g.RunScript("drive autopilot");
        Assert.True(g.Host.RunUntil(() => run.splits[0] >= 0f, 60f));
        // Negative means faster than the best run: 10.00 s against 10.25 s gives -0.25, shown in
        // the Success colour.
        float delta = run.splits[0] - first[0];
        Assert.Equal(0, board.shown_checkpoint);
        Assert.StartsWith("CHECKPOINT 1", board.title!.text);
        Assert.True(board.against_best.gameObject.activeSelf);
        Assert.Equal(SplitBoard.Delta(delta) + "  BEST", board.against_best.text);
        Assert.Equal(delta < 0f ? UiStyle.Success : delta > 0f ? UiStyle.Danger : UiStyle.Text, board.against_best.color);
        // Who gets there first isn't fixed in this test. If the AI car has a time, the text is the
        // difference; if it has none, the line may be hidden, but when shown it must say that the
        // player is ahead.
        if (run.ai_splits[0] >= 0f) Assert.Equal(SplitBoard.Delta(run.splits[0] - run.ai_splits[0]) + "  AI", board.against_ai!.text);
        else if (board.against_ai!.gameObject.activeSelf) Assert.Equal("AHEAD OF AI", board.against_ai.text);
        g.Host.RunFor(SplitBoard.ShowSeconds + 0.1f);
        Assert.False(board.plate.activeSelf);
    }

    [Fact]
    public void An_AI_car_through_the_checkpoint_first_shows_how_far_behind_it_the_player_is_in_red()
    {
        using var g = new GameFixture();
        g.Options.Level = 2;
        g.Start();
        var starter = g.Find<game_starter>();
        // the player's weapon would stop the AI car on the way
        foreach (var aim in starter.Player_Car!.GetComponentsInChildren<checkAI>()) aim.enabled = false;
        // The order gives the AI car its lead: the race begins first, and the autopilot takes the
        // player's car only after is_Race_Begin has turned true.
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8", "drive autopilot");
        var run = g.Find<RaceRun>();
        Assert.True(g.Host.RunUntil(() => run.splits[0] >= 0f, 60f));
        Assert.True(run.ai_splits[0] > 0f && run.ai_splits[0] < run.splits[0], "the AI car, set off first, was not through first");
        var ai = run.board!.against_ai!;
        Assert.Equal(SplitBoard.Delta(run.splits[0] - run.ai_splits[0]) + "  AI", ai.text);
        // Player minus AI car, so arriving later gives a plus: 12.5 s against 11.0 s reads +1.50.
        Assert.StartsWith("+", ai.text);
        Assert.Equal(UiStyle.Danger, ai.color);
    }

    [Fact]
    public void With_every_AI_car_out_of_the_race_the_split_says_nothing_of_the_AI()
    {
        using var g = RunRig.Race(2);
        var run = g.Find<RaceRun>();
        var starter = g.Find<game_starter>();
        Engine.EngineObject.Destroy(starter.AI_car!);
        g.RunScript("drive autopilot");
        Assert.True(g.Host.RunUntil(() => run.splits[0] >= 0f, 60f));
        Assert.True(run.board!.plate!.activeSelf);
        Assert.False(run.board.against_ai!.gameObject.activeSelf);
    }

    [Fact]
    public void An_AI_car_switched_on_beyond_the_checkpoint_puts_the_player_behind_it_in_red()
    {
        using var g = RunRig.Race(2);
        var run = g.Find<RaceRun>();
        var starter = g.Find<game_starter>();
        Engine.EngineObject.Destroy(starter.AI_car!);
        var layout = starter.Level_Script!;
        var waiting = layout.Level_Ai_Cars[0];
        // The waiting car must stand well past the checkpoint, so that it gets no time there and
        // the board has to judge by position.
        Assert.True(waiting.transform.position.Z > run.checkpoints[0].transform.position.Z + 50f);
        var path = layout.GetComponentInChildren<Platform.AI.WaypointPath>()!;
        // Finds the index of the path point closest to the waiting car. The call below passes the
        // index after it: if point 7 is nearest, the car is switched on with 8.
        int nearest = Enumerable.Range(0, path.points.Length).MinBy(i => System.Numerics.Vector3.Distance(path.points[i].position, waiting.transform.position));
        layout.Enable_Next_AI_Car(0, nearest + 1);
        g.RunScript("drive autopilot");
        Assert.True(g.Host.RunUntil(() => run.splits[0] >= 0f, 60f));
        var ai = run.board!.against_ai!;
        // With no AI time to subtract, the board falls back on words, but keeps the colour for
        // being behind.
        Assert.Equal(("BEHIND AI", UiStyle.Danger), (ai.text, ai.color));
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
