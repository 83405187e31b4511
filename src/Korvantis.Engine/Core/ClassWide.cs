namespace Korvantis.Engine;

/// <summary>
/// Class-wide values that belong to the running world rather than to the process. A type keeps its
/// class-wide fields in a small holder class <typeparamref name="T"/> and exposes them as static
/// properties that read <see cref="Current"/>, so code keeps writing <c>GameManager.level_no</c> while
/// each <see cref="GameWorld"/> starts from the holder's initial values: no reset list to keep up,
/// and worlds on different threads (tests run in parallel) never share a value.
/// </summary>
/// <typeparam name="T">The holder: a class whose field initialisers are the process-start values.</typeparam>
public static class ClassWide<T> where T : class, new()
{
    private static readonly int Slot = ClassWideSlots.Next();
    [ProcessWide] private static readonly T Initial = new();

    /// <summary>The running world's holder, made on first use; throws when no world runs.</summary>
    public static T Current => GameWorld.Require().ClassWideHolder<T>(Slot);

    /// <summary>
    /// For reading only: the running world's holder, or with no world one that keeps the initial
    /// values (code that runs outside any world, such as a file check, sees the defaults).
    /// </summary>
    public static T CurrentOrInitial => GameWorld.Current is { } world ? world.ClassWideHolder<T>(Slot) : Initial;

    /// <summary>The holder of <paramref name="world"/>, made on first use.</summary>
    public static T Of(GameWorld world) => world.ClassWideHolder<T>(Slot);
}

/// <summary>Hands every holder type its own index into each world's holder table.</summary>
internal static class ClassWideSlots
{
    [ProcessWide] private static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

/// <summary>
/// Marks a static field that is shared by every world in the process on purpose (a cache that is
/// safe across threads, a console setting, a tool's own table); everything else class-wide lives in
/// a <see cref="ClassWide{T}"/> holder.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ProcessWideAttribute : Attribute
{
}
