using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis;

/// <summary>
/// The popups' common part: a uniform scale from <see cref="initial_scale_factor"/> to
/// <see cref="final_scale_factor"/>, follow-on objects, and the sound-paced mode in which the growth
/// lasts as long as <see cref="hit_sound"/> and ends with <see cref="sound_end_effect"/>.
/// </summary>
public abstract class popup_scaler : curve_animator
{
    public float initial_scale_factor = 0.2f;
    public float final_scale_factor = 1f;
    public bool is_sound_depended;
    public AudioClip? hit_sound;
    public AudioSource? sound_player;
    public float sound_time;
    public Template? sound_end_effect;
    public float instantiate_z_pos = -22f;
    public GameObject?[] next_obj = Array.Empty<GameObject?>();
    public bool once;

    private Vector3 _from;

    protected override float PausedStep => 0.03f;
    protected override bool PausedUsesRawProgress => false;

    protected override void ResetPose(bool firstTime)
    {
        once = false;
        SetAll(next_obj, false);
        if (QuickSlideOnEnable)
        {
            transform.localScale = new Vector3(initial_scale_factor);
            incrementStep = 0f;
            if (is_sound_depended && GameManager1.sound_volume > 0f)
            {
                // a popup named sound-paced in a panel file has no source of its own yet: it gets one
                sound_player = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
                sound_player?.PlayOneShot(hit_sound, 1f);
                sound_time = hit_sound?.length ?? 0f;
            }
        }
        _from = transform.localScale;
    }

    /// <summary>
    /// The progress rate: over the hit sound's length in a sound-paced run, else <see cref="curve_animator.speed"/>
    /// (also when no length was measured, with sound off, so such a run still ends).
    /// </summary>
    protected float Rate => is_sound_depended && sound_time > 0f ? 1f / sound_time : speed;

    /// <summary>Advances one frame and sets the scale for the progress reached.</summary>
    protected void Grow() => transform.localScale = Vector3.Lerp(_from, new Vector3(final_scale_factor), Advance(Rate));

    protected void Reveal()
    {
        if (once) return;
        once = true;
        SetAll(next_obj, true);
    }

    protected void SpawnEndEffect(Vector3 at)
    {
        if (sound_end_effect is not null) Instantiate(sound_end_effect, at, Quaternion.Identity);
    }
}
