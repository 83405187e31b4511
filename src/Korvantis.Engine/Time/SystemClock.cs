namespace Korvantis.Engine;

/// <summary>The device's calendar clock. Tests set <see cref="UtcNow"/> to a fixed day.</summary>
public static class SystemClock
{
    public static Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public static void Reset() => UtcNow = static () => DateTime.UtcNow;
}
