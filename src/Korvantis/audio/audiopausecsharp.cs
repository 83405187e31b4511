using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis;

/// <summary>
/// Applies the sound (or, with <see cref="isMusic"/>, the music) setting to the audio source on its
/// object and publishes it as the class-wide volume; a setting of 0 mutes the source.
/// </summary>
public sealed class audiopausecsharp : Component
{
    public bool isMusic;

    protected override void Awake() => update_value();
    protected override void Start() => update_value();

    public void update_value()
    {
        float v = PlayerPrefs.GetFloat(isMusic ? SavedKeys.Music : SavedKeys.Sound);
        if (isMusic) GameManager1.music_volume = v;
        else GameManager1.sound_volume = v;
        var source = GetComponent<AudioSource>();
        if (source is null) return;
        source.volume = v;
        source.mute = v <= 0f;
    }
}
