using System.Reflection;

namespace Korvantis.Engine;

/// <summary>
/// Logs the faults of game code without flooding the log: the first fault of a kind (the same place,
/// exception type and throwing method) with its stack trace, then at most once every
/// <see cref="RepeatSeconds"/> of real time one line counting the repeats since the last line. A
/// component that throws every frame writes two lines a minute instead of one per frame.
/// </summary>
internal sealed class FaultLog
{
    public const double RepeatSeconds = 10.0;

    // so many different faults that remembering them costs more than repeating them: start afresh
    private const int MaxKinds = 256;

    private readonly GameClock _clock;
    private readonly Dictionary<(object Where, Type Type, MethodBase? Site), Kind> _kinds = new();

    private sealed class Kind
    {
        public double LastLine;
        public int Repeats;
    }

    public FaultLog(GameClock clock) => _clock = clock;

    public void Report(object where, Exception e)
    {
        double now = _clock.realtimeAsDouble;
        var key = (where, e.GetType(), e.TargetSite);
        if (!_kinds.TryGetValue(key, out var kind))
        {
            if (_kinds.Count >= MaxKinds) _kinds.Clear();
            _kinds[key] = new Kind { LastLine = now };
            Log.Error("exception in " + where + ": " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);
            return;
        }
        kind.Repeats++;
        if (now - kind.LastLine < RepeatSeconds) return;
        Log.Error("exception in " + where + ": " + e.GetType().Name + ": " + e.Message + " (" + kind.Repeats
                  + " more times in the last " + Math.Round(now - kind.LastLine) + " s)");
        kind.LastLine = now;
        kind.Repeats = 0;
    }
}
