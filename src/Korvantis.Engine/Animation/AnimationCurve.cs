namespace Korvantis.Engine;

/// <summary>One key of a curve: a time, a value and the slopes on either side.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A value curve: cubic Hermite segments between keyframes; before the first key and after the last
/// the end values hold.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>A curve through <paramref name="keys"/> (sorted by time here).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>The keyframes, earliest first.</summary>
    public IReadOnlyList<Keyframe> keys => _keys;
    /// <summary>Number of keyframes.</summary>
    public int length => _keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Smooth start and end (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A flat line at <paramref name="v"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>Rises fast, overshoots a little and settles at 1 (the popups' look).</summary>
    public static AnimationCurve Overshoot() => new(new Keyframe(0, 0, 0, 4f), new Keyframe(0.7f, 1.08f), new Keyframe(1, 1));

    /// <summary>The value at time <paramref name="t"/>; before the first key or after the last the curve holds the end value.</summary>
    public float Evaluate(float t)
    {
        if (_keys.Length == 0) return 0f;
        if (_keys.Length == 1 || t <= _keys[0].time) return _keys[0].value;
        var last = _keys[^1];
        if (t >= last.time) return last.value;
        int i = 1;
        while (_keys[i].time < t) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
