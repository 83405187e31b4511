using System.Text;

namespace Korvantis.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something odd that the game worked around.</summary>
    Warning,
    /// <summary>Something failed (a fault, bad input, a missing receiver).</summary>
    Error,
}

/// <summary>
/// The engine's log. Every line goes to standard error and into the running world's history, which
/// the automation runner's <c>expect log contains</c> reads.
/// </summary>
public static class Log
{
    /// <summary>When false, lines are only kept in the history (tests keep their output quiet).</summary>
    [ProcessWide] public static bool EchoToConsole { get; set; } = true;

    /// <summary>Extra lines that only a development build writes.</summary>
    public static void Dev(string message)
    {
        if (GameWorld.Current?.IsDevelopmentBuild == true) Write(LogLevel.Info, message);
    }

    /// <summary>Logs a line of information.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>Logs a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    /// <summary>Logs an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs <paramref name="message"/> at <paramref name="level"/> into the running world's history and, unless turned off, to standard error.</summary>
    public static void Write(LogLevel level, string message)
    {
        var world = GameWorld.Current;
        world?.LogHistory.Add(level, message);
        if (EchoToConsole)
        {
            string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            Console.Error.WriteLine(prefix + message);
        }
    }
}

/// <summary>
/// The latest lines logged while one world ran. It is bounded: past <see cref="MaxLines"/> lines or
/// <see cref="MaxChars"/> characters the oldest half goes, so a line repeated every frame cannot
/// fill the memory of a long session.
/// </summary>
public sealed class LogHistory
{
    /// <summary>Lines kept at most; the oldest go first.</summary>
    public const int MaxLines = 4000;
    /// <summary>Characters of text kept at most; the oldest lines go first.</summary>
    public const int MaxChars = 1 << 20;

    private readonly StringBuilder _all = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    /// <summary>Lines dropped from the front to keep the history bounded.</summary>
    public long Dropped { get; private set; }

    /// <summary>The kept lines, one per entry.</summary>
    public string Text => _all.ToString();

    /// <summary>How many kept lines of <paramref name="level"/> contain <paramref name="contains"/>.</summary>
    public int Count(LogLevel level, string contains)
    {
        int n = 0;
        foreach (var (l, m) in _lines)
            if (l == level && m.Contains(contains, StringComparison.Ordinal)) n++;
        return n;
    }

    internal void Add(LogLevel level, string message)
    {
        _lines.Add((level, message));
        _all.Append(message).Append('\n');
        while (_lines.Count > 1 && (_lines.Count > MaxLines || _all.Length > MaxChars)) DropOldestHalf();
    }

    private void DropOldestHalf()
    {
        int drop = Math.Max(1, _lines.Count / 2);
        int chars = 0;
        for (int i = 0; i < drop; i++) chars += _lines[i].Message.Length + 1;
        // one huge line alone may still be over the character bound: keep it whole, it is the latest
        _lines.RemoveRange(0, drop);
        _all.Remove(0, chars);
        Dropped += drop;
    }
}
