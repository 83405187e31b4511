using System.Text.RegularExpressions;

namespace Korvantis.Engine.Tests.Core;

/// <summary>A component that throws every frame: logged once with its stack, then counted.</summary>
public class FaultLogTests
{
    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            throw new InvalidOperationException("broken " + Updates); // the message changes, the fault does not
        }

        protected internal override void LateUpdate() => throw new ArgumentException("late");
    }

    [Fact]
    public void A_fault_every_frame_is_logged_once_with_its_stack_then_counted_at_most_every_ten_seconds()
    {
        using var t = new TestWorld();
        var thrower = new GameObject("thrower").AddComponent<Thrower>();
        t.Host.RunFor(60f);

        var update = t.World.LogHistory.Lines.Where(l => l.Message.Contains("InvalidOperationException")).Select(l => l.Message).ToList();
        Assert.Contains("at Korvantis.Engine.Tests.Core.FaultLogTests.Thrower.Update", update[0]);
        Assert.DoesNotContain(" more times", update[0]);
        // then one counting line per 10 s, and together they account for every frame
        var repeats = update.Skip(1).ToList();
        Assert.InRange(repeats.Count, 5, 6);
        Assert.All(repeats, l => Assert.DoesNotContain("\n", l));
        int counted = repeats.Sum(l => int.Parse(Regex.Match(l, @"\((\d+) more times in the last 10 s\)").Groups[1].Value));
        Assert.InRange(thrower.Updates - 1 - counted, 0, 10 * 60); // the frames since the last counting line are still pending

        // LateUpdate's own fault is another kind: logged in full once as well
        var late = t.World.LogHistory.Lines.Where(l => l.Message.Contains("ArgumentException")).ToList();
        Assert.Contains("\n", late[0].Message);
        Assert.InRange(late.Count, 6, 7);

        // a minute of faults every frame stays a few lines, not a megabyte
        Assert.True(t.World.LogHistory.Text.Length < 10_000, t.World.LogHistory.Text.Length + " characters");
    }

    [Fact]
    public void The_same_fault_in_two_components_is_logged_for_each()
    {
        using var t = new TestWorld();
        new GameObject("one").AddComponent<Thrower>();
        new GameObject("two").AddComponent<Thrower>();
        t.Host.RunFrames(30);
        var firsts = t.World.LogHistory.Lines.Where(l => l.Message.Contains("InvalidOperationException") && l.Message.Contains('\n')).ToList();
        Assert.Equal(2, firsts.Count);
        Assert.Contains(firsts, l => l.Message.StartsWith("exception in one (Thrower): InvalidOperationException: broken 1", StringComparison.Ordinal));
        Assert.Contains(firsts, l => l.Message.StartsWith("exception in two (Thrower): InvalidOperationException: broken 1", StringComparison.Ordinal));
    }
}
