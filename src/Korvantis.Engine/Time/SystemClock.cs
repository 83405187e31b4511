namespace Korvantis.Engine;

/// <summary>The device's calendar clock, one per world. Tests set <see cref="UtcNow"/> to a fixed day.</summary>
public static class SystemClock
{
    private static readonly Func<DateTime> Device = static () => DateTime.UtcNow;

    private sealed class Values { public Func<DateTime> UtcNow = Device; }

    /// <summary>Today's date and time in UTC; the device's clock unless a test set another, and the device's with no world running.</summary>
    public static Func<DateTime> UtcNow
    {
        get => ClassWide<Values>.CurrentOrInitial.UtcNow;
        set => ClassWide<Values>.Current.UtcNow = value;
    }

    /// <summary>Back to the device's clock.</summary>
    public static void Reset() => UtcNow = Device;
}
