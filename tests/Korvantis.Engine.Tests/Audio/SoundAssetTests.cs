/*
 * Checks the shipped sound files against a table of names. Every row is loaded through
 * AudioLibrary and its samples are scanned for peak level and for jumps that would be heard as
 * clicks; a last test bounds the size of the whole folder.
 */
using Korvantis.Engine.Audio;

namespace Korvantis.Engine.Tests.Audio;

/// <summary>The committed sounds: all there, loadable, unclipped, loops that meet themselves.</summary>
public class SoundAssetTests
{
    public static TheoryData<string, bool, double> Sounds => new()
    {
        // name, loops, shortest acceptable length in seconds
        { "engine_loop", true, 0.5 }, { "skid_loop", true, 0.5 }, { "wind_loop", true, 1 },
        { "menu_music", true, 60 }, { "race_music", true, 60 }, { "race_alarm_music", true, 60 },
        { "crash", false, 0.3 }, { "explosion", false, 1 }, { "nitro", false, 0.5 }, { "checkpoint", false, 0.2 },
        { "airtime_bonus", false, 0.2 }, { "gunfire", false, 0.1 }, { "bullet_hit", false, 0.1 }, { "rocket", false, 0.5 },
        { "landing_thump", false, 0.1 }, { "button_click", false, 0.02 }, { "back", false, 0.05 }, { "whoosh", false, 0.1 },
        { "start", false, 0.2 }, { "career", false, 0.2 },
        { "countdown_three", false, 0.3 }, { "countdown_two", false, 0.3 }, { "countdown_one", false, 0.3 }, { "countdown_go", false, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_loads_is_not_clipped_and_starts_and_ends_without_a_click(string name, bool loops, double minSeconds)
    {
        using var t = new TestWorld();
        var clip = AudioLibrary.Get(name);
        Assert.NotNull(clip);
        // Being mono also means that one float per sample frame is enough for the buffer below.
        Assert.Equal(1, clip!.channels);
        Assert.Contains(clip.frequency, new[] { 22050, 44100 });
        Assert.True(clip.length >= minSeconds, $"{name} is {clip.length} s");
        var s = new float[clip.samples];
        clip.GetData(s, 0);
        // maxStep is the largest jump between neighbouring samples, the measure for the loop seam.
        float peak = 0, maxStep = 0;
        for (int i = 0; i < s.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.True(peak < 0.95f, $"{name} peaks at {peak}");
        Assert.True(peak > 0.1f, $"{name} is nearly silent ({peak})");
        // A loop plays its first sample right after its last, so that jump may be no larger than
        // one already inside the sound. A one-shot must instead begin and end within 0.01 of
        // silence.
        if (loops) Assert.True(Math.Abs(s[^1] - s[0]) <= maxStep, $"{name} jumps at its seam");
        else Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} does not start and end on silence");
    }

    [Fact]
    public void The_sound_folder_stays_lean()
    {
        long bytes = 0;
        foreach (var f in Directory.GetFiles(AudioLibrary.Root, "*.wav")) bytes += new FileInfo(f).Length;
        // The lower bound fails when no WAV data is found; the upper one is 20 MiB.
        Assert.InRange(bytes, 1, 20L * 1024 * 1024);
    }
}
