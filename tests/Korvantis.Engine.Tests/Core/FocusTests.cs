/*
 * Checks that focus changes reach components, both through World.SetFocus and through the script
 * runner's focus commands. Listener records each callback in order, so the tests compare whole
 * histories and would notice a repeated or missing call.
 */
using Korvantis.Engine.Automation;

namespace Korvantis.Engine.Tests.Core;

public class FocusTests
{
    private sealed class Listener : Component
    {
        public readonly List<bool> Heard = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Heard.Add(hasFocus);
    }

    [Fact]
    public void Focus_changes_reach_live_enabled_components_once_per_change()
    {
        using var t = new TestWorld();
        var on = new GameObject("on").AddComponent<Listener>();
        var disabled = new GameObject("disabled").AddComponent<Listener>();
        disabled.enabled = false;
        var hidden = new GameObject("hidden").AddComponent<Listener>();
        hidden.gameObject.SetActive(false);
        // One frame runs first, so the components are in place before the focus changes.
        t.Host.RunFrames(1);

        t.World.SetFocus(true);   // already has it
        t.World.SetFocus(false);
        t.World.SetFocus(false);
        t.World.SetFocus(true);
        // Four calls give two entries, as only real changes are passed on.
        Assert.Equal(new[] { false, true }, on.Heard);
        Assert.Empty(disabled.Heard);
        Assert.Empty(hidden.Heard);
    }

    [Fact]
    public void The_runner_loses_and_regains_the_focus_and_refuses_other_focus_words_before_running()
    {
        using var t = new TestWorld();
        var on = new GameObject("on").AddComponent<Listener>();
        var ok = new ScriptRunner(t.Host, TextWriter.Null).Run(["frames 1", "focus lost", "frames 1", "focus gained"]);
        Assert.True(ok.Success, ok.Message);
        Assert.Equal(new[] { false, true }, on.Heard);

        // The first command is valid and would add another false to Heard if scripts were checked
        // line by line while running.
        var bad = new ScriptRunner(t.Host, TextWriter.Null).Run(["focus lost", "focus away"]);
        Assert.False(bad.Success);
        Assert.Contains("only `focus lost` and `focus gained`", bad.Message);
        Assert.Contains("line 2", bad.Message);
        Assert.Equal(new[] { false, true }, on.Heard); // nothing ran
    }
}
