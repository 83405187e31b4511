using System.Numerics;
using Korvantis.Engine.UI;

namespace Korvantis.Engine;

/// <summary>What a clip track drives on its target.</summary>
public enum AnimatedProperty
{
    /// <summary>The x of the local position.</summary>
    LocalPositionX,
    /// <summary>The y of the local position.</summary>
    LocalPositionY,
    /// <summary>The z of the local position.</summary>
    LocalPositionZ,
    /// <summary>All three axes of the local scale at once.</summary>
    LocalScale,
    /// <summary>The x of the local scale.</summary>
    LocalScaleX,
    /// <summary>The y of the local scale.</summary>
    LocalScaleY,
    /// <summary>The local rotation about x, in degrees.</summary>
    LocalEulerX,
    /// <summary>The local rotation about y, in degrees.</summary>
    LocalEulerY,
    /// <summary>The local rotation about z, in degrees.</summary>
    LocalEulerZ,
    /// <summary>Alpha of the target's UI graphic.</summary>
    Alpha,
    /// <summary>The target is active while the curve is at 0.5 or above.</summary>
    Active,
    /// <summary>The x of an interface element's anchored position (reference pixels).</summary>
    AnchoredX,
    /// <summary>The y of an interface element's anchored position (reference pixels, y down).</summary>
    AnchoredY,
}

/// <summary>One curve of a clip, applied to the object at <see cref="path"/> below the animated object ("" = itself).</summary>
public sealed record ClipTrack(string path, AnimatedProperty property, AnimationCurve curve);

/// <summary>An event of a clip: at <see cref="time"/> the operation is sent as a message to the animated object.</summary>
public sealed record ClipEvent(float time, string operation, object? argument = null);

/// <summary>A named clip: curves over time plus events at set times.</summary>
public sealed class AnimationClip
{
    /// <summary>A clip of <paramref name="length"/> seconds, played once or looping.</summary>
    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>The clip's name, by which animations play it.</summary>
    public string name { get; }
    /// <summary>Length in seconds.</summary>
    public float length { get; }
    /// <summary>Whether the clip starts over when it reaches its end.</summary>
    public bool loop { get; }
    /// <summary>The curves the clip drives, each on a child path and property.</summary>
    public List<ClipTrack> tracks { get; } = new();
    /// <summary>The operations the clip calls at set times.</summary>
    public List<ClipEvent> events { get; } = new();

    /// <summary>Adds a curve driving <paramref name="property"/> of the object at <paramref name="path"/> ("" for the animated object itself); returns the clip for chaining.</summary>
    public AnimationClip Track(string path, AnimatedProperty property, AnimationCurve curve)
    {
        tracks.Add(new ClipTrack(path, property, curve));
        return this;
    }

    /// <summary>Adds an event that calls <paramref name="operation"/> (with an optional argument) when playback passes <paramref name="time"/>; returns the clip for chaining.</summary>
    public AnimationClip Event(float time, string operation, object? argument = null)
    {
        events.Add(new ClipEvent(time, operation, argument));
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>Applies the tracks at time <paramref name="t"/> with blend weight <paramref name="weight"/> (1 = fully).</summary>
    internal void Sample(GameObject root, float t, float weight)
    {
        foreach (var track in tracks)
        {
            var target = track.path.Length == 0 ? root.transform : root.transform.Find(track.path);
            if (target is null) continue;
            float v = track.curve.Evaluate(t);
            Apply(target, track.property, v, weight);
        }
    }

    private static void Apply(Transform t, AnimatedProperty p, float v, float w)
    {
        static float Blend(float from, float to, float w) => w >= 1f ? to : from + (to - from) * w;
        var pos = t.localPosition;
        switch (p)
        {
            case AnimatedProperty.LocalPositionX: t.localPosition = pos with { X = Blend(pos.X, v, w) }; break;
            case AnimatedProperty.LocalPositionY: t.localPosition = pos with { Y = Blend(pos.Y, v, w) }; break;
            case AnimatedProperty.LocalPositionZ: t.localPosition = pos with { Z = Blend(pos.Z, v, w) }; break;
            case AnimatedProperty.LocalScale:
                float s = Blend(t.localScale.X, v, w);
                t.localScale = new Vector3(s, s, s);
                break;
            case AnimatedProperty.LocalScaleX: t.localScale = t.localScale with { X = Blend(t.localScale.X, v, w) }; break;
            case AnimatedProperty.LocalScaleY: t.localScale = t.localScale with { Y = Blend(t.localScale.Y, v, w) }; break;
            case AnimatedProperty.LocalEulerX:
            case AnimatedProperty.LocalEulerY:
            case AnimatedProperty.LocalEulerZ:
            {
                var e = t.localEulerAngles;
                e = p switch
                {
                    AnimatedProperty.LocalEulerX => e with { X = v },
                    AnimatedProperty.LocalEulerY => e with { Y = v },
                    _ => e with { Z = v },
                };
                t.localEulerAngles = e;
                break;
            }
            case AnimatedProperty.Alpha:
                var g = t.gameObject.GetComponent<Graphic>();
                if (g is not null) g.color = g.color.WithAlpha(Blend(g.color.a, v, w));
                break;
            case AnimatedProperty.Active:
                t.gameObject.SetActive(v >= 0.5f);
                break;
            case AnimatedProperty.AnchoredX:
            case AnimatedProperty.AnchoredY:
                if (t.gameObject.GetComponent<RectTransform>() is not { } rt) break;
                var a = rt.anchoredPosition;
                rt.anchoredPosition = p == AnimatedProperty.AnchoredX ? a with { X = Blend(a.X, v, w) } : a with { Y = Blend(a.Y, v, w) };
                break;
        }
    }
}
