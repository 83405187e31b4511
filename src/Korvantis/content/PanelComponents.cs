using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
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

    /// <summary>The named curves a file may give an animator ("curve": "overshoot").</summary>
    [ProcessWide] private static readonly Dictionary<string, Func<AnimationCurve>> Curves = new(StringComparer.Ordinal)
    {
        ["ease_in_out"] = () => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        ["linear"] = () => AnimationCurve.Linear(0f, 0f, 1f, 1f),
        ["overshoot"] = AnimationCurve.Overshoot,
    };

    /// <summary>
    /// A value a file sets on a public field of a component: a number, true/false, text, a curve by name,
    /// [x, y] / [x, y, z] for a vector, a sound of assets/sounds by name, or an effect of effects.json by
    /// name. Any other field, or a value that does not fit, is a fault.
    /// </summary>
    public static PanelField Setting(Type type, string name, JsonNode? value, string file, string node, string field)
    {
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f is null || f.IsInitOnly) throw new PanelFileException(file, node, field + ": " + type.Name + " has no field \"" + name + "\" a file can set");
        var t = f.FieldType;
        object v;
        if (t == typeof(float)) v = PanelJson.Float(value, file, node, field, -1e6f, 1e6f);
        else if (t == typeof(int)) v = (int)PanelJson.Float(value, file, node, field, -1e6f, 1e6f);
        else if (t == typeof(bool)) v = PanelJson.Bool(value, file, node, field);
        else if (t == typeof(string)) v = PanelJson.String(value, file, node, field);
        else if (t == typeof(AnimationCurve))
            v = PanelJson.OneOf(value, file, node, field, Curves)();
        else if (t == typeof(Engine.Audio.AudioClip))
        {
            string sound = PanelJson.String(value, file, node, field);
            // only the names the sound folder lists: a file never reaches a path of its own making
            var clip = Array.IndexOf(Engine.Audio.AudioLibrary.Names(), sound) >= 0 ? Engine.Audio.AudioLibrary.Get(sound) : null;
            v = clip ?? throw new PanelFileException(file, node, field + ": no sound \"" + sound + "\" in assets/sounds");
        }
        else if (t == typeof(Template))
        {
            string effect = PanelJson.String(value, file, node, field);
            v = PanelEffects.Find(effect)
                ?? throw new PanelFileException(file, node, field + ": no effect \"" + effect + "\" in " + PanelEffects.File + " (there are: " + string.Join(", ", PanelEffects.Names) + ")");
        }
        else if (t == typeof(Vector3) && value is JsonArray { Count: 3 } a)
            v = new Vector3(PanelJson.Float(a[0], file, node, field + "[0]", -1e6f, 1e6f), PanelJson.Float(a[1], file, node, field + "[1]", -1e6f, 1e6f),
                            PanelJson.Float(a[2], file, node, field + "[2]", -1e6f, 1e6f));
        else if (t == typeof(Vector3) || t == typeof(Vector2))
        {
            var p = PanelJson.Pair(value, file, node, field, -1e6f, 1e6f);
            v = t == typeof(Vector2) ? p : new Vector3(p, 0f);
        }
        else throw new PanelFileException(file, node, field + ": " + type.Name + "." + name + " is set by the scene, not by a file");
        return new PanelField(f, v);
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
