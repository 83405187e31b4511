using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis;

/// <summary>The race music, on the object tagged "ingame_music"; can switch once to the alarm track.</summary>
public sealed class ingame_music : Component
{
    public AudioClip? clip2;
    public bool flag_alarm;
    public static bool is_alarm { get => Shared.is_alarm; set => Shared.is_alarm = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public bool is_alarm;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Start() => GetComponent<AudioSource>()?.Play();

    public void change_music()
    {
        if (flag_alarm) return;
        is_alarm = true;
        flag_alarm = true;
        var source = GetComponent<AudioSource>();
        if (source is null) return;
        source.Stop();
        source.clip = clip2;
        source.Play();
    }
}
