using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// A slider bound to a saved float: shows it (0.5 the first time) and writes the clamped value back
/// when the player moves it; volume sliders also set the class-wide volume.
/// </summary>
public abstract class slider_binder : Component
{
    public Slider? sen_slider;

    protected abstract string Key { get; }
    protected virtual float Min => 0f;
    protected virtual float Max => 1f;
    protected virtual void Publish(float v) { }

    protected override void Awake() => set_value();
    protected override void OnEnable() => set_value();

    public void set_value()
    {
        float v;
        if (PlayerPrefs.HasKey(Key)) v = PlayerPrefs.GetFloat(Key);
        else
        {
            v = 0.5f;
            PlayerPrefs.SetFloat(Key, v);
        }
        sen_slider?.SetValueWithoutNotify(v);
        Publish(v);
    }

    /// <summary>The slider moved to <paramref name="value"/>: saved, within the setting's range.</summary>
    public void on_slider_change(float value)
    {
        PlayerPrefs.SetFloat(Key, Math.Clamp(value, Min, Max));
        set_value();
    }
}

public sealed class music_senstivity_value : slider_binder
{
    protected override string Key => SavedKeys.Music;
    protected override void Publish(float v) => GameManager1.music_volume = v;
}

public sealed class music_value : slider_binder
{
    protected override string Key => SavedKeys.Music;
    protected override void Publish(float v) => GameManager1.music_volume = v;
}

public sealed class sound_senstivity_value : slider_binder
{
    protected override string Key => SavedKeys.Sound;
    protected override void Publish(float v) => GameManager1.sound_volume = v;
}

public sealed class sound_value : slider_binder
{
    protected override string Key => SavedKeys.Sound;
    protected override void Publish(float v) => GameManager1.sound_volume = v;
}

/// <summary>Steering sensitivity: never below 0.1, so the car always steers.</summary>
public sealed class sensitivity_value : slider_binder
{
    protected override string Key => SavedKeys.Sensitivity;
    protected override float Min => 0.1f;
}

/// <summary>The on and off icons of the music and sound toggles.</summary>
public sealed class sprite_switch : Component
{
    public GameObject? Music_On, Music_Off, Sound_on, Sound_Off;

    public static sprite_switch? instance { get => Shared.instance; set => Shared.instance = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public sprite_switch? instance;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        FirstRunDefaults.WriteSettingsIconDefaults();
        Initial(PlayerPrefs.GetFloat(SavedKeys.Music), Music_On, Music_Off);
        Initial(PlayerPrefs.GetFloat(SavedKeys.Sound), Sound_on, Sound_Off);
    }

    // 0 shows off, exactly 1 shows on; a slider value in between leaves the icons as they are.
    private static void Initial(float v, GameObject? on, GameObject? off)
    {
        if (v == 0f) { Panels.Show(off); Panels.Hide(on); }
        else if (v == 1f) { Panels.Show(on); Panels.Hide(off); }
    }

    public void Image_swap()
    {
        bool on = PlayerPrefs.GetFloat(SavedKeys.Music) != 0f;
        Panels.Set(Music_Off, !on);
        Panels.Set(Music_On, on);
    }

    public void Image_swap2()
    {
        bool on = PlayerPrefs.GetFloat(SavedKeys.Sound) != 0f;
        Panels.Set(Sound_on, on);
        Panels.Set(Sound_Off, !on);
    }
}
