/*
 * Checks the frame statistics: percentiles over a ring of recent frames, and allocation per frame.
 * Times are passed to Record by hand, which makes the percentiles exact, while the allocation
 * tests really allocate between calls.
 */
using Korvantis.Engine;

namespace Korvantis.Engine.Tests.Core;

public class FrameTimeRecorderTests
{
    [Fact]
    public void Percentiles_are_nearest_rank_over_the_kept_frames_and_old_frames_drop_out()
    {
        // 37 shares no factor with 100, so the formula below yields each value from 1 to 100 once.
        var r = new FrameTimeRecorder(100);
        // shuffled 1..100 ms: the median is 50, the 99th percentile 99
        for (int i = 0; i < 100; i++) r.Record((i * 37) % 100 + 1);
        var s = r.Summarise();
        Assert.Equal(100, s.Frames);
        Assert.Equal(50, s.P50Ms);
        Assert.Equal(99, s.P99Ms);

        // a hundred more frames of 2 ms push every earlier frame out of the buffer
        for (int i = 0; i < 100; i++) r.Record(2);
        s = r.Summarise();
        // Frames counts everything since the restart, not just the 100 frames kept.
        Assert.Equal(200, s.Frames);
        Assert.Equal(2, s.P50Ms);
        Assert.Equal(2, s.P99Ms);

        r.Restart();
        s = r.Summarise();
        Assert.Equal(0, s.Frames);
        Assert.Equal(0, s.P99Ms);
    }

    [Fact]
    public void Allocation_per_frame_counts_what_the_frames_allocated()
    {
        var r = new FrameTimeRecorder(16);
        object? keep = null;
        for (int i = 0; i < 10; i++)
        {
            keep = new byte[10_000];
            r.Record(1);
        }
        GC.KeepAlive(keep);
        double perFrame = r.Summarise().AllocBytesPerFrame;
        // The excess over 10,000 leaves room for the array's header and small overheads.
        Assert.InRange(perFrame, 10_000, 11_000);
    }

    [Fact]
    public void Frames_that_allocated_are_told_from_frames_that_did_not()
    {
        var r = new FrameTimeRecorder(16);
        r.FrameDone(); // warm the call itself
        r.Restart();
        object? keep = null;
        for (int i = 0; i < 6; i++)
        {
            // True for i = 0 and 3, hence two allocating frames out of six.
            if (i % 3 == 0) keep = new byte[100];
            r.FrameDone();
        }
        GC.KeepAlive(keep);
        Assert.Equal(6, r.Frames);
        Assert.Equal(2, r.AllocatingFrames);
    }
}
