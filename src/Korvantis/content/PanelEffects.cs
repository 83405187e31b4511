using System.Text.Json.Nodes;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The effects a panel file may name for a component's template field ("sound_end_effect": "reward_burst"):
/// the templates of assets/ui/effects.json. Each is built, when spawned, on a canvas of its own above
/// the interface, and removes itself when its own components say so.
/// </summary>
public static class PanelEffects
{
    public const string File = "effects.json";

    /// <summary>Draws over every other canvas, so an effect shows above the popup that spawned it.</summary>
    public const int SortingOrder = 40;

    // read once; two threads at once only read it twice
    [ProcessWide] private static Dictionary<string, Template>? _byName;

    /// <summary>The effect called <paramref name="name"/>, or null when effects.json has no such template.</summary>
    public static Template? Find(string name) => (_byName ??= Scan()).TryGetValue(name, out var t) ? t : null;

    /// <summary>The effects there are, for a fault's message.</summary>
    public static IEnumerable<string> Names => (_byName ??= Scan()).Keys;

    private static Dictionary<string, Template> Scan()
    {
        var result = new Dictionary<string, Template>(StringComparer.Ordinal);
        string path = Path.Combine(PanelLibrary.Folder, File);
        try
        {
            var root = PanelJson.Root(System.IO.File.ReadAllText(path), File);
            if (root["templates"] is JsonObject templates)
                foreach (var (name, _) in templates)
                {
                    string effect = name;
                    result[effect] = new Template(effect, () => Build(effect));
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PanelFileException)
        {
            Log.Error("panel effects unavailable: " + e.Message);
        }
        return result;
    }

    private static GameObject Build(string effect)
    {
        var canvas = Ui.Canvas(effect, null, SortingOrder);
        PanelBuilder.LoadCopies(File, effect, canvas, new PanelTargets(), [new PanelCopy(effect)]);
        // gone once its longest clip has played (clips run on real time; a second more covers a slowed game)
        float longest = 0f;
        var animations = new List<Animation>();
        canvas.GetComponentsInChildren(animations, includeInactive: true);
        foreach (var anim in animations)
            foreach (var clip in anim.clips) longest = MathF.Max(longest, clip.length);
        canvas.AddComponent<destroy_after>().destroy_time = (int)MathF.Ceiling(longest) + 1;
        return canvas;
    }
}
