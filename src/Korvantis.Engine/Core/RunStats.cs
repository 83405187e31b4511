namespace Korvantis.Engine;

/// <summary>
/// Figures about the running process and world, read by soak runs through the automation runner
/// (<c>print RunStats.rss_bytes</c>): memory, and what the world holds that could pile up.
/// </summary>
public static class RunStats
{
    /// <summary>Resident memory of the process (bytes).</summary>
    public static long rss_bytes => Environment.WorkingSet;

    /// <summary>Managed heap in use after a full collection (bytes): what is still referenced.</summary>
    public static long managed_heap_bytes
    {
        get
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(false);
        }
    }

    /// <summary>Scene objects alive in the running world.</summary>
    public static int live_objects => GameWorld.Current?.Objects.Count ?? 0;

    /// <summary>Components on those objects.</summary>
    public static int live_components
    {
        get
        {
            int n = 0;
            if (GameWorld.Current is { } w)
                foreach (var go in w.Objects) n += go.components.Count;
            return n;
        }
    }

    /// <summary>Scheduled calls waiting to run.</summary>
    public static int timers => GameWorld.Current?.Scheduler.Count ?? 0;

    /// <summary>Coroutines running.</summary>
    public static int coroutines => GameWorld.Current?.Coroutines.Count ?? 0;
}
