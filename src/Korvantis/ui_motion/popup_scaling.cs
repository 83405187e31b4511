using System.Numerics;

namespace Korvantis;

/// <summary>
/// A popup that grows into place each time it is shown and then shows its follow-on objects. In
/// sound-paced mode the first run lasts as long as its hit sound, which plays again with an effect
/// at 30 %; later showings grow at the normal pace without sound.
/// </summary>
public sealed class popup_scaling : popup_scaler
{
    private const float EffectAt = 0.3f;

    protected override void Update()
    {
        if (incrementStep >= 1f) { Reveal(); return; }
        bool paced = is_sound_depended;
        Grow();
        if (paced && incrementStep >= EffectAt && !once)
        {
            sound_player?.PlayOneShot(hit_sound, 1f);
            var p = transform.position;
            SpawnEndEffect(new Vector3(p.X, p.Y, instantiate_z_pos));
            is_sound_depended = false;
        }
    }
}
