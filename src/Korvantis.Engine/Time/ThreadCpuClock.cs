using System.Runtime.InteropServices;

namespace Korvantis.Engine;

/// <summary>
/// CPU time the calling thread has used, where the system reports it (Linux). Unlike the wall clock
/// it hardly moves with other work on a shared machine, which makes it the figure to compare two
/// builds of the game thread by.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [ProcessWide] private static bool _unavailable = !OperatingSystem.IsLinux(); // whether the call is there is the same for every world

    /// <summary>The calling thread's CPU time in milliseconds, or null where it cannot be read.</summary>
    public static double? Milliseconds()
    {
        if (_unavailable) return null;
        try
        {
            if (ClockGetTime(ClockThreadCpuTime, out var t) != 0) return null;
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }
}
