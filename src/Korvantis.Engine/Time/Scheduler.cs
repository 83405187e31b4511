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

    // Entries are used again: a call scheduled at every landing or hit would otherwise leave garbage.
    // Entries dropped while due calls run wait in _retired until the pass is over (_due may still hold them).
    private readonly Stack<Entry> _free = new();
    private readonly List<Entry> _retired = new();
    private bool _running;

    private sealed class Entry
    {
        public Component Target = null!;
        public string Method = "";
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
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Target = target;
        e.Method = method;
        e.DueAt = _world.Time.timeAsDouble + delay;
        e.Repeat = repeat;
        e.Order = _order++;
        e.Cancelled = false;
        _entries.Add(e);
    }

    // Drops the cancelled entries, keeping them for later calls.
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled) { _entries[kept++] = e; continue; }
            e.Target = null!;
            if (_running) _retired.Add(e); else _free.Push(e);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    internal void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method is null || e.Method == method)) e.Cancelled = true;
        Compact();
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
        _running = true;
        try
        {
            foreach (var e in _due)
            {
                if (e.Cancelled) continue;
                if (e.Repeat > 0f) e.DueAt += e.Repeat;
                else e.Cancelled = true;
                if (e.Target.destroyed) { e.Cancelled = true; continue; }
                _world.Messages.InvokeOn(e.Target, e.Method, null);
            }
        }
        finally
        {
            _running = false;
            _due.Clear();
            Compact();
            foreach (var e in _retired) _free.Push(e);
            _retired.Clear();
        }
    }
}
