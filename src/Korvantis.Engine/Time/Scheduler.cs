namespace Korvantis.Engine;

/// <summary>
/// Scheduled calls (<c>Invoke</c>, <c>InvokeRepeating</c>): an operation of a component, by name,
/// after a delay in game time. They run after Update, in the order they fall due.
/// </summary>
public sealed class Scheduler
{
    private readonly GameWorld _world;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public double DueAt;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private long _order;

    internal Scheduler(GameWorld world) => _world = world;

    internal void Schedule(Component target, string method, float delay, float repeat)
    {
        if (delay < 0f) delay = 0f;
        _entries.Add(new Entry { Target = target, Method = method, DueAt = _world.Time.timeAsDouble + delay, Repeat = repeat, Order = _order++ });
    }

    internal void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method is null || e.Method == method)) e.Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    internal bool IsScheduled(Component target, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        return false;
    }

    /// <summary>Calls waiting to run.</summary>
    public int Count => _entries.Count;

    internal void Run()
    {
        if (_entries.Count == 0) return;
        double now = _world.Time.timeAsDouble + 1e-9;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.DueAt <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Repeat > 0f) e.DueAt += e.Repeat;
            else e.Cancelled = true;
            if (e.Target.destroyed) { e.Cancelled = true; continue; }
            _world.Messages.InvokeOn(e.Target, e.Method, null);
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
