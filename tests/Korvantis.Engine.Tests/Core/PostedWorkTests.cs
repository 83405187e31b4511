/*
 * Covers work handed to the world with Post and the pacing of headless frames. Posted actions wait
 * in the world until the host steps, then run on the thread that calls RunFrames, ahead of the
 * next frame. An exception in one is logged and neither the later actions nor the frame are lost.
 */
using System.Collections;

namespace Korvantis.Engine.Tests.Core;

public class PostedWorkTests
{
    private sealed class Flag : CustomYieldInstruction
    {
        /// <summary>
        /// The waiting coroutine polls this through keepWaiting, so setting it to true is what
        /// releases the routine.
        /// </summary>
        public volatile bool Done;
        public override bool keepWaiting => !Done;
    }

    private sealed class Awaiter : Component
    {
        public int ResumedAtFrame = -1;
        public IEnumerator WaitFor(Flag f) { yield return f; ResumedAtFrame = Time.frameCount; }
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_before_the_next_frame_and_a_routine_resumes_in_it()
    {
        using var t = new TestWorld();
        var w = new GameObject("w").AddComponent<Awaiter>();
        var flag = new Flag();
        w.StartCoroutine(w.WaitFor(flag));
        t.Host.RunFrames(3);
        // The -1 values mean "not run yet"; the check after Join relies on that.
        int mainThread = Environment.CurrentManagedThreadId, ranOn = -1, ranBeforeFrame = -1;
        var other = new Thread(() => t.World.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranBeforeFrame = Time.frameCount;
            flag.Done = true;
        }));
        other.Start();
        // Join guarantees that the action has been posted before the check below, so -1 there
        // means it is waiting, not that the thread is late.
        other.Join();
        Assert.Equal(-1, ranOn); // nothing runs until the host steps
        t.Host.RunFrames(1);
        Assert.Equal(mainThread, ranOn);
        // The action sees frameCount 3 because frame 4 has not begun; the routine released by the
        // flag then resumes within frame 4.
        Assert.Equal(3, ranBeforeFrame);
        Assert.Equal(4, w.ResumedAtFrame);
    }

    [Fact]
    public void A_fault_in_posted_work_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        bool second = false;
        t.World.Post(() => throw new InvalidOperationException("broken answer"));
        t.World.Post(() => second = true);
        t.Host.RunFrames(1);
        // The failing action was posted first, so this shows that the queue goes on past it.
        Assert.True(second);
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "broken answer"));
        Assert.Equal(1, t.World.Time.frameCount);
    }

    [Fact]
    public void Headless_frames_keep_to_the_wall_clock_only_while_external_work_is_in_flight()
    {
        using var t = new TestWorld();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        t.Host.RunFrames(30);
        var free = clock.Elapsed;
        t.World.BeginExternalWork();
        clock.Restart();
        t.Host.RunFrames(30);
        var paced = clock.Elapsed;
        t.World.EndExternalWork();
        // 30 frames at 60 per second take 0.5 s; the limit is 29/60, about 0.483 s, which leaves
        // one frame of slack.
        Assert.True(paced >= TimeSpan.FromSeconds(29 / 60.0), "30 frames with a download in flight took " + paced);
        Assert.True(free < paced, "free frames were paced too");
    }
}
