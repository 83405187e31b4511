/*
 * Plays clips and animator states in a test world and compares what happened with the expected
 * frame numbers and states. The world runs 60 frames to a second, so an event at 2 s is asserted
 * as frame 120. Clip events reach `Caller` by method name, and its list of calls is the record
 * that the clip test reads.
 */
namespace Korvantis.Engine.Tests.Animation;

public class AnimationTests
{
    private sealed class Caller : Component
    {
        /// <summary>
        /// The method names below must match the event strings of the clip, and the frame stamp
        /// lets one comparison check order, argument and timing.
        /// </summary>
        public readonly List<string> Calls = new();
        public void PlaySFX(int n) => Calls.Add("sfx" + n + "@" + Time.frameCount);
        public void Start_Race() => Calls.Add("start@" + Time.frameCount);
    }

    /// <summary>
    /// Times outside 0 to 1 take the nearest end value. Both curves share the 0.5 row because an
    /// ease that is symmetrical passes through its middle there.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Curves_hold_their_ends_and_interpolate_between(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);
    }

    [Fact]
    public void Clip_events_fire_once_at_their_times_in_game_time()
    {
        using var t = new TestWorld();
        var go = new GameObject("countdown");
        go.SetActive(false);
        var caller = go.AddComponent<Caller>();
        var anim = go.AddComponent<Engine.Animation>();
        anim.AddClip(new AnimationClip("count", 4f)
            .Event(0f, "PlaySFX", 3).Event(1f, "PlaySFX", 2).Event(2f, "PlaySFX", 1).Event(3f, "PlaySFX", 4).Event(3f, "Start_Race")
            .Track("", AnimatedProperty.LocalScale, AnimationCurve.Linear(0, 2, 4, 1)));
        go.SetActive(true);
        Assert.Empty(caller.Calls); // events at 0 go out with the first update
        t.Host.RunFor(5f);
        Assert.Equal(new[] { "sfx3@1", "sfx2@60", "sfx1@120", "sfx4@180", "start@180" }, caller.Calls);
        Assert.False(anim.isPlaying);
        Assert.Equal(1f, go.transform.localScale.X, 4);

        Time.timeScale = 0f;
        anim.Play("count");
        t.Host.RunFor(2f);
        // Five calls from the first play plus one new one; 300 frames had run, so it carries frame
        // 301.
        Assert.Equal(6, caller.Calls.Count); // frozen at time scale 0 after the event at 0
        Assert.Equal("sfx3@301", caller.Calls[^1]);
    }

    [Fact]
    public void Animator_trigger_moves_to_its_state_and_is_consumed()
    {
        using var t = new TestWorld();
        var go = new GameObject("flag");
        var animator = go.AddComponent<Animator>();
        animator.AddState(new AnimatorState("idle", null))
                .AddState(new AnimatorState("wave", new AnimationClip("wave", 0.5f), next: "idle"))
                .AddTransition(new AnimatorTransition(null, "wave", trigger: "wave"));
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("idle", animator.currentState);
        animator.SetTrigger("wave");
        t.Host.RunFrames(1);
        Assert.Equal("wave", animator.currentState);
        Assert.False(animator.IsTriggerSet("wave"));
        // 0.6 s outlasts the 0.5 s wave clip, whose `next` then leads back to idle without a
        // trigger.
        t.Host.RunFor(0.6f);
        Assert.Equal("idle", animator.currentState);
    }
}
