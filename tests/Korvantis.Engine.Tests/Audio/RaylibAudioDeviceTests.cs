using System.Runtime.InteropServices;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Hosts.Raylib;
using static Korvantis.Engine.Tests.Audio.AudioTestKit;

namespace Korvantis.Engine.Tests.Audio;

/// <summary>
/// The sound-card device, on whatever this machine has: an ALSA null device where ALSA is installed
/// (so the real path runs), no device at all elsewhere (the silent path). Either way the game's
/// timings must be those of a run without it.
/// </summary>
public sealed class RaylibAudioDeviceTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static readonly string NullAlsaConfig = WriteNullAlsaConfig();

    private static string WriteNullAlsaConfig()
    {
        string path = Path.Combine(Path.GetTempPath(), "korvantis-null-asound.conf");
        File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return path;
    }

    // opened at once, or on the thread pool and completed on the game's thread (as the launch does)
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sources_play_through_the_device_or_silently_with_one_line_and_timings_do_not_change(bool inBackground)
    {
        // libasound reads its configuration from the real process environment
        SetEnv("ALSA_CONFIG_PATH", NullAlsaConfig, 1);
        using var t = new TestWorld();
        using var device = inBackground ? RaylibAudioDevice.BeginOpen()() : RaylibAudioDevice.Open();
        t.World.Audio = device;

        var engine = Source("engine");
        engine.clip = Constant("engine", 0.5, 0.2f);
        engine.loop = true;
        engine.Play();
        var fx = Source("fx");
        var shot = Constant("shot", 0.25, 0.3f);
        fx.PlayOneShot(shot);
        fx.PlayOneShot(shot, 0.5f);
        t.Host.RunFrames(2);

        if (device.IsReady)
        {
            Assert.Equal(3, device.PlayingCount);
        }
        else
        {
            Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Info, "no sound device"));
            Assert.Equal(0, device.PlayingCount);
        }

        Assert.InRange(FramesUntilSilent(t, fx), 12, 14);
        t.Host.RunFrames(1);
        Assert.Equal(device.IsReady ? 1 : 0, device.PlayingCount);
        engine.Pause();
        t.Host.RunFrames(3);
        Assert.True(engine.isPaused);
        engine.Stop();
        t.Host.RunFrames(1);
        Assert.Equal(0, device.PlayingCount);
    }
}
