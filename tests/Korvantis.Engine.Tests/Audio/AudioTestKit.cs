using Korvantis.Engine.Audio;

namespace Korvantis.Engine.Tests.Audio;

internal static class AudioTestKit
{
    /// <summary>A test world at unity master volume, where exact levels are measured.</summary>
    public static TestWorld UnityWorld(float frameTime = 1f / 60f)
    {
        var t = new TestWorld(frameTime);
        AudioListener.volume = 1f;
        return t;
    }

    /// <summary>A mono clip of constant value, easy to find in a mix.</summary>
    public static AudioClip Constant(string name, double seconds, float value, int rate = 44100)
    {
        var data = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, rate);
    }

    public static AudioSource Source(string name = "src", bool playOnAwake = false)
    {
        var src = new GameObject(name).AddComponent<AudioSource>();
        src.playOnAwake = playOnAwake;
        return src;
    }

    /// <summary>Frames run until the source stops playing (at most <paramref name="limit"/>).</summary>
    public static int FramesUntilSilent(TestWorld t, AudioSource s, int limit = 10000)
    {
        int n = 0;
        while (s.isPlaying && n < limit)
        {
            t.Host.Step();
            n++;
        }
        return n;
    }
}
