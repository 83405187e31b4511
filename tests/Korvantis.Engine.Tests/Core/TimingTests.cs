/*
 * Tests coroutines, Invoke and InvokeRepeating against game time and real time. Headless frames
 * are 1/60 s long, so waits can be checked to the exact frame: a test starts a routine or
 * schedules a call by name, steps the host, then reads the frame number or count that the
 * component stored. Time.timeScale stretches game-time waits and leaves real-time ones alone.
 */
using System.Collections;

namespace Korvantis.Engine.Tests.Core;

public class TimingTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 stands for "has not happened", since frame numbers start at 0.
        /// </summary>
        public int ResumedAtFrame = -1;
        public int InvokedAtFrame = -1;
        public int Steps;

        public IEnumerator GameSeconds(float s) { yield return new WaitForSeconds(s); ResumedAtFrame = Time.frameCount; }
        public IEnumerator RealSeconds(float s) { yield return new WaitForSecondsRealtime(s); ResumedAtFrame = Time.frameCount; }
        /// <summary>
        /// Counts before it yields, so the step taken inside StartCoroutine is included in Steps.
        /// </summary>
        public IEnumerator Frames() { while (true) { Steps++; yield return null; } }
        public IEnumerator Until(Func<bool> c) { yield return new WaitUntil(c); ResumedAtFrame = Time.frameCount; }
        /// <summary>
        /// Yields another routine; 99 is stored only once the inner one has finished.
        /// </summary>
        public IEnumerator Nested() { yield return GameSeconds(0.5f); Steps = 99; }
        public void Ring() => InvokedAtFrame = Time.frameCount;
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.4f, 150)]
    public void Game_time_wait_follows_the_time_scale(float scale, int frames)
    {
        using var t = new TestWorld();
        var w = new GameObject("w").AddComponent<Waiter>();
        Time.timeScale = scale;
        w.StartCoroutine(w.GameSeconds(1f));
        // Waiting 1 s at scale 0.4 takes 2.5 s of real time, which is 150 frames; at scale 1 it is
        // 60. Stopping one frame short shows that the wait does not end early.
        t.Host.RunFrames(frames - 1);
        Assert.Equal(-1, w.ResumedAtFrame);
        t.Host.RunFrames(1);
        Assert.Equal(frames, w.ResumedAtFrame);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_but_not_real_time_waits()
    {
        using var t = new TestWorld();
        var game = new GameObject("g").AddComponent<Waiter>();
        var real = new GameObject("r").AddComponent<Waiter>();
        Time.timeScale = 0f;
        game.StartCoroutine(game.GameSeconds(0.1f));
        real.StartCoroutine(real.RealSeconds(1f));
        game.Invoke("Ring", 0.1f);
        t.Host.RunFrames(600);
        Assert.Equal(-1, game.ResumedAtFrame);
        Assert.Equal(-1, game.InvokedAtFrame);
        // 600 frames are 10 s of unscaled time, so the 1 s real-time wait ends at frame 60 while
        // game time stays at 0.
        Assert.Equal(60, real.ResumedAtFrame);
        Assert.Equal(0f, Time.time);
        Assert.Equal(10f, Time.unscaledTime, 3);
    }

    [Fact]
    public void Scheduled_call_at_time_scale_0_4_lands_a_quarter_second_of_real_time_later()
    {
        using var t = new TestWorld();
        var w = new GameObject("w").AddComponent<Waiter>();
        Time.timeScale = 0.4f;
        w.Invoke("Ring", 0.1f);
        t.Host.RunFrames(20);
        Assert.Equal(15, w.InvokedAtFrame); // 15 frames of 1/60 s = 0.25 s
    }

    [Fact]
    public void Next_frame_waits_and_condition_waits()
    {
        using var t = new TestWorld();
        var w = new GameObject("w").AddComponent<Waiter>();
        bool flag = false;
        w.StartCoroutine(w.Frames());
        Assert.Equal(1, w.Steps); // first step runs at once
        var other = new GameObject("o").AddComponent<Waiter>();
        other.StartCoroutine(other.Until(() => flag));
        t.Host.RunFrames(3);
        // One step inside StartCoroutine plus one in each of three frames.
        Assert.Equal(4, w.Steps);
        Assert.Equal(-1, other.ResumedAtFrame);
        flag = true;
        t.Host.RunFrames(1);
        Assert.Equal(4, other.ResumedAtFrame);
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_first()
    {
        using var t = new TestWorld();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Nested());
        t.Host.RunFrames(30);
        // 0.5 s is 30 frames. The outer routine goes on in the same frame in which the inner one
        // ends, or Steps would not be 99 yet.
        Assert.Equal(30, w.ResumedAtFrame);
        Assert.Equal(99, w.Steps);
    }

    [Fact]
    public void Deactivating_or_destroying_stops_coroutines_and_destroy_cancels_invokes()
    {
        using var t = new TestWorld();
        var a = new GameObject("a").AddComponent<Waiter>();
        var b = new GameObject("b").AddComponent<Waiter>();
        a.StartCoroutine(a.Frames());
        b.StartCoroutine(b.Frames());
        b.Invoke("Ring", 0.05f);
        // Stops the routine for good: reactivating the object later does not resume it, so a.Steps
        // stays at 1.
        a.gameObject.SetActive(false);
        EngineObject.Destroy(b.gameObject);
        t.Host.RunFrames(10);
        a.gameObject.SetActive(true);
        t.Host.RunFrames(2);
        Assert.Equal(1, a.Steps);
        Assert.Equal(2, b.Steps); // destruction lands at the end of the frame: one more step ran
        // The call was due after 0.05 s, or 3 frames, but its object is destroyed at the end of
        // the first.
        Assert.Equal(-1, b.InvokedAtFrame);
        Assert.Equal(0, t.World.Coroutines.Count);
    }

    [Fact]
    public void Repeating_invoke_and_cancel()
    {
        using var t = new TestWorld();
        var w = new GameObject("w").AddComponent<Counter>();
        w.InvokeRepeating("Tick", 0.5f, 0.5f);
        // Calls fall at 0.5, 1.0, 1.5 and 2.0 s, so the last one lands right at the end of the
        // run.
        t.Host.RunFor(2.0f);
        Assert.Equal(4, w.Ticks);
        w.CancelInvoke("Tick");
        t.Host.RunFor(2.0f);
        Assert.Equal(4, w.Ticks);
    }

    [Fact]
    public void A_call_that_cancels_a_call_due_with_it_and_schedules_others_runs_each_as_asked_and_reused_calls_leave_no_garbage()
    {
        using var t = new TestWorld();
        var w = new GameObject("w").AddComponent<Counter>();
        // both fall due in the same frame; the first cancels the second and schedules two more
        w.Invoke("CancelAndReschedule", 0.1f);
        w.Invoke("Tick", 0.1f);
        t.Host.RunFor(0.15f);
        // Zero after 0.15 s: the Tick due at 0.1 s was cancelled by the call that ran before it in
        // the same frame.
        Assert.Equal(0, w.Ticks);
        t.Host.RunFor(0.3f);
        // The replacements fall due about 0.2 and 0.3 s after the start, both within the 0.45 s
        // run so far.
        Assert.Equal(2, w.Ticks);

        // Keeps the lowest of three rounds, so a one-off allocation in one round does not fail the
        // test. The counter is per thread, which works because RunFrames does its work on this
        // thread.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Invoke("Tick", 0.01f);
            // Two frames are about 0.033 s, enough for the 0.01 s call to fire in its own round;
            // three rounds take Ticks from 2 to 5.
            t.Host.RunFrames(2);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(5, w.Ticks);
        Assert.Equal(0, least);
    }

    private sealed class Counter : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;

        public void CancelAndReschedule()
        {
            // Must come before the two Invoke calls: cancelling goes by name, so afterwards it
            // could remove the new calls too.
            CancelInvoke("Tick");
            Invoke("Tick", 0.1f);
            Invoke("Tick", 0.2f);
        }
    }
}
