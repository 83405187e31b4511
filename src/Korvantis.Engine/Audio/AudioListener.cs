namespace Korvantis.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. Sounds are not placed in space: every source is
/// heard at its own volume, so a scene without a listener still sounds (and logs nothing).
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The game's master level: about 2 dB of headroom, so a voice peaking near full scale over two revving engines stays clean.</summary>
    public const float DefaultVolume = 0.8f;

    private sealed class Values { public float volume = DefaultVolume; }

    /// <summary>Master volume of the running world, applied by every device and the mixer, 0 to 1.</summary>
    public static float volume
    {
        get => ClassWide<Values>.Current.volume;
        set => ClassWide<Values>.Current.volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
