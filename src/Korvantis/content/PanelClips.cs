using System.Text.Json.Nodes;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// A node's animation clips, as a panel file writes them:
/// <c>"clips": [{ "name": "pulse", "length": 0.4, "tracks": [{ "property": "scale", "keys": [[0, 1], [0.2, 1.15], [0.4, 1]] }] }]</c>.
/// A track drives one property of the node itself or of a node below it (<c>"path": "Rays/ray_1"</c>);
/// keys are [time, value] pairs, straight lines between them. A clip with <c>"play": true</c> plays
/// each time the node is shown; the others wait for a call (the <c>fade</c> component's cross-fade, or
/// a binding). Interface clips run on real time, so they also play while the game is paused.
/// </summary>
public sealed class PanelClips
{
    public const float MaxLength = 60f;
    public const int MaxKeys = 64;

    [ProcessWide] private static readonly Dictionary<string, AnimatedProperty> Properties = new(StringComparer.Ordinal)
    {
        ["x"] = AnimatedProperty.AnchoredX,
        ["y"] = AnimatedProperty.AnchoredY,
        ["scale"] = AnimatedProperty.LocalScale,
        ["scale_x"] = AnimatedProperty.LocalScaleX,
        ["scale_y"] = AnimatedProperty.LocalScaleY,
        ["rotation"] = AnimatedProperty.LocalEulerZ,
        ["alpha"] = AnimatedProperty.Alpha,
        ["active"] = AnimatedProperty.Active,
    };

    private readonly List<AnimationClip> _clips;
    private readonly AnimationClip? _shown;

    private PanelClips(List<AnimationClip> clips, AnimationClip? shown)
    {
        _clips = clips;
        _shown = shown;
    }

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Checks and reads a node's "clips"; <paramref name="children"/> are the node's checked children, which tracks may name.</summary>
    public static PanelClips Read(JsonArray list, IReadOnlyList<PanelNode> children, string file, string node)
    {
        var clips = new List<AnimationClip>(list.Count);
        AnimationClip? shown = null;
        for (int i = 0; i < list.Count; i++)
        {
            string at = "clips[" + i + "]";
            var o = PanelJson.Object(list[i], file, node, at);
            foreach (var (key, _) in o)
                if (key is not ("name" or "length" or "loop" or "play" or "tracks"))
                    throw new PanelFileException(file, node, at + "." + key + ": a clip has no " + key);
            string name = PanelJson.String(o["name"], file, node, at + ".name");
            if (clips.Exists(c => c.name == name)) throw new PanelFileException(file, node, at + ".name: a second clip \"" + name + "\"");
            float length = PanelJson.Float(o["length"], file, node, at + ".length", 0.01f, MaxLength);
            bool loop = o["loop"] is { } lp && PanelJson.Bool(lp, file, node, at + ".loop");
            var clip = new AnimationClip(name, length, loop);
            var tracks = PanelJson.Array(o["tracks"], file, node, at + ".tracks");
            for (int k = 0; k < tracks.Count; k++) Track(clip, PanelJson.Object(tracks[k], file, node, at + ".tracks[" + k + "]"), children, file, node, at + ".tracks[" + k + "]");
            if (o["play"] is { } pl && PanelJson.Bool(pl, file, node, at + ".play"))
            {
                if (shown is not null) throw new PanelFileException(file, node, at + ".play: \"" + shown.name + "\" already plays when shown");
                shown = clip;
            }
            clips.Add(clip);
        }
        return new PanelClips(clips, shown);
    }

    private static void Track(AnimationClip clip, JsonObject o, IReadOnlyList<PanelNode> children, string file, string node, string at)
    {
        foreach (var (key, _) in o)
            if (key is not ("path" or "property" or "keys"))
                throw new PanelFileException(file, node, at + "." + key + ": a track has no " + key);
        string path = o["path"] is { } p ? PanelJson.String(p, file, node, at + ".path") : "";
        if (path.Length > 0 && !Below(children, path))
            throw new PanelFileException(file, node, at + ".path: \"" + path + "\" is not a node below this one");
        var property = PanelJson.OneOf(o["property"], file, node, at + ".property", Properties);
        var keys = PanelJson.Array(o["keys"], file, node, at + ".keys");
        if (keys.Count < 1 || keys.Count > MaxKeys) throw new PanelFileException(file, node, at + ".keys: 1 to " + MaxKeys + " keys");
        var frames = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var tv = PanelJson.Pair(keys[i], file, node, at + ".keys[" + i + "]", -1e6f, 1e6f);
            if (tv.X < 0f || tv.X > clip.length) throw new PanelFileException(file, node, at + ".keys[" + i + "]: time " + tv.X + " is outside the clip's 0 to " + clip.length);
            if (i > 0 && tv.X <= frames[i - 1].time) throw new PanelFileException(file, node, at + ".keys[" + i + "]: times must rise");
            frames[i] = new Keyframe(tv.X, tv.Y);
        }
        clip.Track(path, property, Lines(frames));
    }

    // straight lines between the keys: each key's slopes are those of its neighbouring segments
    private static AnimationCurve Lines(Keyframe[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            float inSlope = i > 0 ? (keys[i].value - keys[i - 1].value) / (keys[i].time - keys[i - 1].time) : 0f;
            float outSlope = i < keys.Length - 1 ? (keys[i + 1].value - keys[i].value) / (keys[i + 1].time - keys[i].time) : 0f;
            keys[i] = new Keyframe(keys[i].time, keys[i].value, i > 0 ? inSlope : outSlope, i < keys.Length - 1 ? outSlope : inSlope);
        }
        return new AnimationCurve(keys);
    }

    private static bool Below(IReadOnlyList<PanelNode> children, string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var c in children)
            if (c.Name == first) return slash < 0 || Below(c.Children, path[(slash + 1)..]);
        return false;
    }

    /// <summary>Gives the built node its animation with these clips.</summary>
    public void AddTo(GameObject go)
    {
        var anim = go.AddComponent<Animation>();
        anim.useUnscaledTime = true;
        anim.playAutomatically = _shown is not null;
        foreach (var c in _clips) anim.AddClip(c);
        anim.clip = _shown;
    }
}
