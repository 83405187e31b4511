using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// The shake on the second camera: while enabled it sits where the main camera is and jolts around
/// that pose, strongest at first and dying away over <see cref="duration"/>.
/// </summary>
public sealed class CameraShake : Component
{
    public float duration = 0.8f;
    public float amplitude = 0.35f;
    public float angleDegrees = 2.5f;
    public float frequency = 28f;

    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void LateUpdate()
    {
        _t += Time.deltaTime;
        var main = FollowedCamera();
        if (main is null) return;
        float fade = Math.Clamp(1f - _t / duration, 0f, 1f);
        float a = amplitude * fade * fade;
        float w = _t * frequency;
        var offset = new Vector3(MathF.Sin(w * 1.3f), MathF.Sin(w * 1.7f + 1f), MathF.Sin(w * 0.9f + 2f)) * a;
        var jolt = MathUtil.FromEuler(MathF.Sin(w * 1.1f) * angleDegrees * fade, MathF.Sin(w * 0.7f + 0.5f) * angleDegrees * fade, 0f);
        transform.SetPositionAndRotation(main.position + Vector3.Transform(offset, main.rotation), main.rotation * jolt);
    }

    private static Transform? FollowedCamera()
    {
        var cam = GameObject.FindWithTag("MainCamera");
        return cam?.transform;
    }
}
