/*
 * Feeds short scripts to the script runner and checks the single message each one ends with. A bad
 * script fails in one of two ways: it is refused while its lines are being read, before any step
 * runs, or a step fails while running. The two tables hold an example line and the expected reason
 * for each way. A last test builds random lines to check that the runner reports failures and
 * never throws them. The tests run against a live race, because steps such as call, print and
 * expect look up game types and members by name.
 */
using CsCheck;
using Korvantis.Engine;
using Korvantis.Engine.Automation;

namespace Korvantis.Tests.Automation;

/// <summary>Scripts that used to crash or hang the runner end in one line that names the line and the reason.</summary>
public class ScriptRunnerTests
{
    /// <summary>A race on level 1, so the game's race components are live for the reflection cases.</summary>
    private static GameFixture Race()
    {
        // Ownership passes to the caller, which must dispose the fixture.
        var g = new GameFixture();
        g.Options.Level = 1;
        g.Start();
        g.RunScript("frames 2");
        return g;
    }

    /// <summary>
    /// Makes a new runner for each script, with its printed output thrown away, so that only the
    /// returned result is examined. Changes a script makes to the game stay in the shared fixture.
    /// </summary>
    private static ScriptResult Run(GameFixture g, params string[] lines)
        => Launcher.CreateScriptRunner(g.Host, TextWriter.Null).Run(lines);

    // script → what the one line must say. "refused" lines are turned down before any step runs.
    public static readonly TheoryData<string, string> Refused = new()
    {
        { "frames 99999999999", "not a whole number of frames" },
        { "frames -1", "not a whole number of frames" },
        { "frames 1.5", "not a whole number of frames" },
        { "wait 1e30", "not a number of seconds" },
        { "wait Infinity", "not a number of seconds" },
        { "wait NaN", "not a number of seconds" },
        { "wait -0.5", "not a number of seconds" },
        { "key Space 1e30", "not a number of seconds" },
        { "key NoSuchKey 1", "unknown key NoSuchKey" },
        { "until log ~ 2147483648 0.5", "unknown operator '~'" },
        { "until log contains \"x\" 1e30", "not a number of seconds" },
        { "until scene = \"1\"", "needs a value and a time limit" },
        { "expect pref a = 1 2", "too many words" },
        { "expect pref a =~ 1", "unknown operator '=~'" },
        { "expect pref a = 2147483648", "does not fit a 32-bit whole number" },
        { "set pref big 99999999999", "does not fit a 32-bit whole number" },
        { "expect pref a = 1.5e39", "does not fit a 32-bit float" },
        { "set thing a 1", "only `set pref KEY VALUE`" },
        { "call InGameGUI", "is not TYPE.MEMBER" },
        { "wait", "needs 1 argument" },
        { "teleport 1 2", "unknown step 'teleport'" },
    };

    /// <summary>
    /// These lines are well formed, so they pass the first check and fail only when the step looks
    /// up the member or fits the value to it. Where a member has several forms, the reason lists
    /// their signatures.
    /// </summary>
    public static readonly TheoryData<string, string> Failed = new()
    {
        { "call InGameGUI.music_clicked true", "cannot pass true to InGameGUI.music_clicked (music_clicked(GameObject))" },
        { "call InGameGUI.set_items_gui_values 3", "cannot pass 3 to InGameGUI.set_items_gui_values" },
        { "expect AudioSourcesCollector.all = 1", "AudioSourcesCollector.all is a GameObject[], which cannot be compared with 1" },
        { "until AudioSourcesCollector.all > 0 1", "which cannot be compared" },
        { "print InGameGUI.set_items_gui_values", "InGameGUI.set_items_gui_values has several forms and none without a value (set_items_gui_values(Int32[]); set_items_gui_values(Int32, Int32, Int32, Int32, Int32))" },
        { "print Animation.Item", "Animation.Item is an indexer" },
        { "expect Animation.Play = 1", "Animation.Play is an operation, not a value" },
        { "expect NoSuchType.x = 1", "no type named NoSuchType" },
        { "call InGameGUI.no_such_operation", "InGameGUI has no operation no_such_operation" },
    };

    [Fact]
    public void Each_reproducer_ends_in_one_line_naming_its_line_and_reason()
    {
        using var g = Race();
        foreach (var (kind, table) in new[] { ("script refused at line 2", Refused), ("step failed at line 2", Failed) })
        {
            foreach (var row in table)
            {
                string script = (string)row[0], reason = (string)row[1];
                var result = Run(g, "# reproducer", script);
                Assert.False(result.Success, script);
                Assert.DoesNotContain('\n', result.Message);
                // The message must quote the line exactly as written, between backticks, after the
                // kind of failure and the line number.
                Assert.StartsWith(kind + " `" + script + "`: ", result.Message);
                Assert.Contains(reason, result.Message);
            }
        }
    }

    [Fact]
    public void A_bad_line_anywhere_stops_the_script_before_its_first_step_runs()
    {
        using var g = Race();
        var result = Run(g, "set pref reached 1", "frames 1", "wait 1e30");
        Assert.False(result.Success);
        Assert.Contains("line 3", result.Message);
        // The first line would have stored this key. Its absence proves that the bad third line
        // was found before any step ran.
        Assert.False(g.Store.HasKey("reached"));
    }

    [Fact]
    public void Overloads_resolve_by_the_value_given_and_anything_a_step_throws_is_its_failure()
    {
        using var g = Race();
        // a single one-value form called without a value gets the default (the clicked button: none)
        Assert.True(Run(g, "call InGameGUI.music_clicked").Success);
        // Quoted, so the value is text and not the number 2, and it fits neither the array form
        // nor the five-number form.
        Assert.True(Run(g, "call InGameGUI.set_items_gui_values \"2\"").Success == false);
        var runner = Launcher.CreateScriptRunner(g.Host, TextWriter.Null);
        // A step added from outside gets the same treatment as a built-in one: what it throws
        // becomes the result, as the exception's type name followed by its message.
        runner.AddStep("explode", (_, _) => throw new InvalidDataException("the fuse was short"));
        var result = runner.Run(["frames 1", "explode"]);
        Assert.Equal("step failed at line 2 `explode`: InvalidDataException: the fuse was short", result.Message);
    }

    [Fact]
    public void Generated_step_lines_never_make_the_runner_throw()
    {
        using var g = Race();
        string[] verbs = ["wait", "frames", "press", "call", "send", "expect", "until", "print", "key", "set", "screenshot", "bogus", "drive"];
        // Mixes numbers at and past the limits, such as 2147483648, one more than a 32-bit whole
        // number holds, with operators, member names of several kinds and broken names such as
        // "a." and ".b".
        string[] words =
        [
            "0", "1", "-1", "0.02", "2147483648", "99999999999", "1e30", "NaN", "Infinity", "-0", "true", "\"text\"", "\"",
            "pref", "scene", "log", "text", "=", "!=", "<", ">=", "contains", "~", "InGameGUI.music_clicked",
            "InGameGUI.set_items_gui_values", "Animation.Item", "AudioSourcesCollector.all", "GameManager.level_no",
            "Time.timeScale", "InGameGUI.level_fail_panel", "NoType.x", ".", "a.", ".b", "Space", "autopilot", "off",
        ];
        // A verb followed by zero to four words, so lines with missing or surplus arguments come
        // up as well as plausible ones.
        var line = Gen.Select(Gen.OneOf(verbs), Gen.OneOf(words).Array[0, 4],
            (verb, rest) => verb + (rest.Length == 0 ? "" : " " + string.Join(' ', rest)));
        // One thread only, because the 1500 lines all run against the same race and its state. An
        // exception escaping Run would fail the sample, whereas a line that happens to succeed is
        // fine.
        line.Sample(l =>
        {
            var result = Run(g, l);
            Assert.DoesNotContain('\n', result.Message);
            if (!result.Success) Assert.Contains("line 1", result.Message);
        }, iter: 1500, threads: 1);
    }
}
