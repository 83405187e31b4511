using System.Reflection;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The game's components that a panel node may carry by name ("components": ["rate_us_panel"]): the
/// concrete component classes of the game's own assembly, so a file can name behaviour but never
/// reach engine, platform or library types.
/// </summary>
public static class PanelComponents
{
    [ProcessWide] private static Dictionary<string, Type>? _byName; // scanned once; two threads at once only scan twice

    public static Type? Find(string name)
    {
        var byName = _byName ??= Scan();
        return byName.TryGetValue(name, out var t) ? t : null;
    }

    private static Dictionary<string, Type> Scan()
    {
        var result = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(PanelComponents).Assembly.GetTypes())
            if (t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null)
                result.TryAdd(t.Name, t);
        return result;
    }
}
