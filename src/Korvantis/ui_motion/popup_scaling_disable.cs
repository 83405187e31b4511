using System.Numerics;

namespace Korvantis;

/// <summary>
/// A popup that grows into place each time it is shown and shows its follow-on objects half-way, while
/// it is still growing. Its sound-paced mode runs on every showing and spawns its effect at 30 % at a
/// fixed point.
/// </summary>
public sealed class popup_scaling_disable : popup_scaler
{
    public float instantiate_x_pos = -22f;
    public float instantiate_y_pos = -22f;

    private const float RevealAt = 0.5f;
    private const float EffectAt = 0.3f;
    // The effect has its own done flag, so a sound-paced run still reveals the follow-on objects.
    private bool _effectDone;

    protected override void ResetPose(bool firstTime)
    {
        base.ResetPose(firstTime);
        _effectDone = false;
    }

    protected override void Update()
    {
        if (incrementStep >= 1f) { Reveal(); return; }
        if (incrementStep >= RevealAt) Reveal();
        Grow();
        if (is_sound_depended && incrementStep >= EffectAt && !_effectDone)
        {
            _effectDone = true;
            SpawnEndEffect(new Vector3(instantiate_x_pos, instantiate_y_pos, instantiate_z_pos));
        }
    }
}
