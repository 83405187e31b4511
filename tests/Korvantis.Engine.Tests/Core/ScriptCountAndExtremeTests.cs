/*
 * Runs script lines through ScriptRunner and checks how the count, min and max subjects are read,
 * compared and printed. Add puts tagged objects with a Gauge into the world, and Run executes the
 * lines against that world's host and returns the result with the captured output. Count looks at
 * live active objects with a tag, while min and max look at live components, whether or not their
 * object is active.
 */
using Korvantis.Engine.Automation;

namespace Korvantis.Engine.Tests;

/// <summary>Carries a number for the runner's min and max subjects.</summary>
internal sealed class Gauge : Component
{
    public int level;
    /// <summary>
    /// A property beside the level field, so the scripts read both kinds of member.
    /// </summary>
    public float reading { get; set; }
    public string label = "";
}

/// <summary>The runner's `count TAG`, `min TYPE.MEMBER` and `max TYPE.MEMBER` subjects.</summary>
public class ScriptCountAndExtremeTests
{
    private static (ScriptResult result, string output) Run(TestWorld w, params string[] lines)
    {
        var output = new StringWriter();
        var result = new ScriptRunner(w.Host, output).Run(lines);
        return (result, output.ToString());
    }

    private static Gauge Add(string tag, int level, float reading, bool active = true)
    {
        var go = new GameObject("g" + level) { tag = tag };
        var g = go.AddComponent<Gauge>();
        g.level = level;
        g.reading = reading;
        go.SetActive(active);
        return g;
    }

    [Fact]
    public void Count_sees_live_active_objects_and_min_max_every_live_component()
    {
        using var w = new TestWorld();
        Add("AI_Car", 40, 2.5f);
        Add("AI_Car", 90, -1f);
        // Holds the lowest level and the highest reading, so if it were still counted after its
        // destruction, both min level and max reading would be wrong.
        var gone = Add("AI_Car", -50, 99f);
        Add("AI_Car", 10, 7f, active: false); // switched off: not counted, but its component is live
        Add("wreck", 200, 0f);
        EngineObject.Destroy(gone.gameObject);
        // Destroy takes effect at the end of a frame, so one has to run before the script looks.
        w.Host.RunFrames(1);

        // Expected values: two active cars (levels 40 and 90); lowest level 10, from the inactive
        // car; highest 200, from the wreck; lowest reading -1; highest 7, again from the inactive
        // car. The wreck line has no operator and is read as equality.
        var (r, output) = Run(w,
            "expect count AI_Car = 2",
            "expect count wreck 1",
            "expect count bullet = 0",
            "expect min Gauge.level = 10",
            "expect max Gauge.level = 200",
            "expect min Gauge.reading < -0.5",
            "expect max Gauge.reading = 7.0",
            "print count AI_Car",
            "print min Gauge.level");
        Assert.True(r.Success, r.Message);
        // Line endings are normalised because StringWriter uses the platform's newline.
        Assert.Equal("2\n10\n", output.Replace("\r\n", "\n"));
    }

    [Fact]
    public void Until_waits_for_a_count_to_change()
    {
        using var w = new TestWorld();
        var g = Add("bullet", 1, 0f);
        EngineObject.Destroy(g.gameObject, 0.5f);
        // In the until line, 0 is the wanted count and 2 the time limit in seconds. The bullet
        // goes after 0.5 s, well inside it.
        var (r, _) = Run(w, "expect count bullet = 1", "until count bullet = 0 2", "expect count bullet = 0");
        Assert.True(r.Success, r.Message);
        // No bullet is ever added again, so this one must run out of its 0.2 s and report the last
        // value seen.
        var (late, _) = Run(w, "until count bullet = 3 0.2");
        Assert.False(late.Success);
        Assert.Contains("count bullet is 0 after 0.2 s, expected = 3", late.Message);
    }

    [Theory]
    [InlineData("expect min Gauge.level = 0", "no live Gauge")]
    [InlineData("expect max Gauge.nothing = 0", "Gauge has no instance member nothing")]
    [InlineData("expect min NoSuchType.level = 0", "no type named NoSuchType")]
    [InlineData("expect count", "needs")]
    public void Subjects_that_cannot_be_read_fail_with_the_reason(string step, string reason)
    {
        using var w = new TestWorld();
        // The world holds no Gauge, yet an unknown member is reported as such and not as "no live
        // Gauge".
        var (r, _) = Run(w, step);
        Assert.False(r.Success);
        Assert.Contains(reason, r.Message);
    }

    [Fact]
    public void Min_of_a_member_that_is_not_a_number_fails()
    {
        using var w = new TestWorld();
        // A live Gauge is needed here, or the step could fail for want of one before its label is
        // judged.
        Add("x", 1, 1f);
        var (r, _) = Run(w, "expect min Gauge.label = 0");
        Assert.False(r.Success);
        Assert.Contains("Gauge.label is not a number", r.Message);
    }
}
