using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis;

/// <summary>
/// The interface click sounds, on the main camera's object. They follow the sound setting only through
/// the audio source they play on.
/// </summary>
public sealed class play_btn_Sound : Component
{
    public AudioSource? asource;
    public AudioClip? btn_click, start_Sound, career_Sound, back_Sound, whoosh_Sound;

    protected override void Start() => asource = GetComponent<AudioSource>();

    private void Play(AudioClip? clip)
    {
        if (asource is null || clip is null) return;
        asource.PlayOneShot(clip, 1f);
    }

    public void Click() => Play(btn_click);
    public void play_click_sound() => Play(btn_click);
    public void Back() => Play(back_Sound);
    public void Start_Game() => Play(start_Sound);
    public void Career() => Play(career_Sound);
    public void Whoosh() => Play(whoosh_Sound);

    /// <summary>Puts the game's click-sound set on a camera object (with an audio source following the sound setting).</summary>
    public static play_btn_Sound AddTo(GameObject camera)
    {
        camera.AddComponent<AudioSource>().playOnAwake = false;
        camera.AddComponent<audiopausecsharp>();
        var s = camera.AddComponent<play_btn_Sound>();
        s.btn_click = AudioLibrary.Get("button_click");
        s.start_Sound = AudioLibrary.Get("start");
        s.career_Sound = AudioLibrary.Get("career");
        s.back_Sound = AudioLibrary.Get("back");
        s.whoosh_Sound = AudioLibrary.Get("whoosh");
        return s;
    }
}
