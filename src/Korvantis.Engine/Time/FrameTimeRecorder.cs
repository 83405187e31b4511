using System.Diagnostics;

namespace Korvantis.Engine;

/// <summary>
/// Wall-clock frame times and managed allocation over a stretch of frames: the figures of the
/// benchmark mode and of the in-game frame-time overlay. Its buffer is made once, so recording a frame
/// allocates nothing.
/// </summary>
public sealed class FrameTimeRecorder
{
    private readonly double[] _ms;
    private readonly double[] _sorted;
    private int _count, _next;
    private long _last;
    private long _startTicks;
    private long _startAllocated;
    private long _frames;
    private long _lastAllocated;
    private long _allocatingFrames;

    /// <summary>Keeps the last <paramref name="capacity"/> frame times for the percentiles.</summary>
    public FrameTimeRecorder(int capacity = 1 << 16)
    {
        _ms = new double[Math.Max(1, capacity)];
        _sorted = new double[_ms.Length];
        Restart();
    }

    /// <summary>Forgets what was recorded; the next frame counts from now.</summary>
    public void Restart()
    {
        _count = _next = 0;
        _frames = 0;
        _allocatingFrames = 0;
        _last = _startTicks = Stopwatch.GetTimestamp();
        _startAllocated = _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Marks the end of a frame: the time since the previous mark is this frame's time.</summary>
    public void FrameDone()
    {
        long now = Stopwatch.GetTimestamp();
        Record((now - _last) * 1000.0 / Stopwatch.Frequency);
        _last = now;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (allocated != _lastAllocated) _allocatingFrames++;
        _lastAllocated = allocated;
    }

    /// <summary>Counts one frame that took <paramref name="ms"/> milliseconds.</summary>
    public void Record(double ms)
    {
        _ms[_next] = ms;
        _next = (_next + 1) % _ms.Length;
        if (_count < _ms.Length) _count++;
        _frames++;
    }

    /// <summary>Frames marked with <see cref="FrameDone"/> since the restart in which the calling thread allocated anything: one-off work (a car's first sounds, a pool growing) shows in the average, this tells it from a steady cost.</summary>
    public long AllocatingFrames => _allocatingFrames;

    /// <summary>Frames marked since the restart.</summary>
    public long Frames => _frames;

    /// <summary>Wall-clock seconds since the restart.</summary>
    public double ElapsedSeconds => (Stopwatch.GetTimestamp() - _startTicks) / (double)Stopwatch.Frequency;

    /// <summary>The time of the last frame in milliseconds (0 before the first).</summary>
    public double LastMs => _count == 0 ? 0 : _ms[(_next - 1 + _ms.Length) % _ms.Length];

    /// <summary>The figures so far (allocation counts the thread the frames run on, the one that restarts and summarises). Sorting the kept times makes this too slow for every frame.</summary>
    public FrameTimeSummary Summarise()
    {
        Array.Copy(_ms, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        double seconds = ElapsedSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _startAllocated;
        return new FrameTimeSummary(
            _frames,
            seconds > 0 ? _frames / seconds : 0,
            Percentile(0.50),
            Percentile(0.99),
            _frames > 0 ? allocated / (double)_frames : 0);
    }

    // nearest rank on the sorted copy
    private double Percentile(double q)
    {
        if (_count == 0) return 0;
        int rank = (int)Math.Ceiling(q * _count) - 1;
        return _sorted[Math.Clamp(rank, 0, _count - 1)];
    }
}

/// <summary>Frames, frames a second, median and 99th-percentile frame times, and managed bytes allocated per frame.</summary>
public readonly record struct FrameTimeSummary(long Frames, double Fps, double P50Ms, double P99Ms, double AllocBytesPerFrame);
