/*
 * Plays one race on autopilot while its mix is written to a WAV file, then measures the file's
 * loudness at the moments when sounds were started. AudioSource.AnyStarted supplies each clip's
 * name and time, and those times serve directly as offsets into the recording. ReadMono loads the
 * samples, Rms measures a window of them and Db turns decibel thresholds into the same 0 to 1
 * scale.
 */
using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis.Tests.Audio;

/// <summary>A real race, mixed to a WAV file: the countdown voices, the engine and a checkpoint must be heard in it.</summary>
public sealed class RaceAudioDumpTests : IDisposable
{
    private readonly string _wav = Path.Combine(Path.GetTempPath(), "korvantis-race-" + Guid.NewGuid().ToString("N") + ".wav");

    public void Dispose() => File.Delete(_wav);

    [Fact]
    public void Race_mix_has_the_countdown_voices_the_engine_and_a_checkpoint()
    {
        using var g = new GameFixture();
        g.Options.Level = 2; // a level with checkpoints
        g.Store.SetFloat("sound_value", 1f);
        g.Store.SetFloat("music_value", 0f); // music muted so the effects stand alone
        g.World.Audio = new SilentAudioDevice();
        // This volume is static, so it is set here rather than left to whatever value it already
        // had.
        AudioListener.volume = AudioListener.DefaultVolume;
        // Started before the scene and before any frame, because Time.unscaledTime is later used
        // as a position in the file; a later start would shift every window.
        var dump = AudioDump.Start(_wav, g.World)!;
        g.Start();

        var starts = new List<(string clip, float at)>();
        void Heard(AudioSource s, AudioClip c, float scale) => starts.Add((c.name, Time.unscaledTime));
        // The event is static and would keep the handler beyond this test, so the finally block
        // detaches it even when a script step fails.
        AudioSource.AnyStarted += Heard;
        float raceStart;
        try
        {
            g.RunScript("frames 1", "press start_the_game", "until game_starter.is_Race_Begin = true 10");
            // The script is split in two so that this time can be read just as the race begins.
            raceStart = Time.unscaledTime;
            g.RunScript("drive autopilot", "until InGameGUI.is_game_ended = true 90");
        }
        finally
        {
            AudioSource.AnyStarted -= Heard;
        }
        // Recording has to end before the file is read back.
        dump.Stop();

        var (rate, samples) = ReadMono(_wav);
        float Loudness(float from, float to) => Rms(samples, (int)(from * rate), (int)(to * rate));

        var voices = starts.Where(s => s.clip.StartsWith("countdown_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "countdown_three", "countdown_two", "countdown_one", "countdown_go" }, voices.Select(v => v.clip));
        // -35 dB is about 0.018 of full scale, measured over the first 0.3 s of each voice.
        foreach (var (_, at) in voices) Assert.True(Loudness(at, at + 0.3f) > Db(-35), "countdown voice at " + at + " s is not audible");

        // the engine runs for the whole race: every second of it is well above silence
        for (float t = raceStart + 1f; t < raceStart + 8f; t += 1f)
            Assert.True(Loudness(t, t + 0.5f) > Db(-45), "engine not heard at " + t + " s");

        var checkpoint = starts.FirstOrDefault(s => s.clip == "checkpoint");
        // FirstOrDefault gives a tuple with a null clip when no checkpoint was heard, which is why
        // the name is checked.
        Assert.NotNull(checkpoint.clip);
        // The engine sounds in both windows, so the checkpoint shows up as a rise: a factor of 1.4
        // is about 3 dB.
        float before = Loudness(checkpoint.at - 0.4f, checkpoint.at), during = Loudness(checkpoint.at, checkpoint.at + 0.25f);
        Assert.True(during > before * 1.4f, "checkpoint adds too little: " + before + " -> " + during);
        // Widened to int first, because Math.Abs throws on the short -32768. Both extremes, 32767
        // and -32768, count as clipped.
        var clipped = Enumerable.Range(0, samples.Length).Where(i => Math.Abs((int)samples[i]) >= 32767).Select(i => i / (float)rate).ToList();
        Assert.True(clipped.Count == 0, "the mix clipped at " + string.Join(", ", clipped.Take(5)) + " s");
    }

    /// <summary>
    /// Amplitude ratio, so 20 dB is a factor of ten: -20 gives 0.1 and 0 gives 1.
    /// </summary>
    private static float Db(float db) => MathF.Pow(10f, db / 20f);

    private static float Rms(short[] s, int from, int to)
    {
        // Windows reaching past the recording are cut to fit, and `to` never falls below `from`.
        // An empty window counts as silence, which also avoids dividing by zero.
        from = Math.Clamp(from, 0, s.Length);
        to = Math.Clamp(to, from, s.Length);
        if (to == from) return 0f;
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)s[i] * s[i];
        return (float)(Math.Sqrt(sum / (to - from)) / 32768.0);
    }

    /// <summary>
    /// Expects 16-bit samples and a format chunk right after the 12-byte RIFF header, which puts
    /// the channel count at byte 22 and the rate at byte 24.
    /// </summary>
    private static (int rate, short[] samples) ReadMono(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = BitConverter.ToInt16(bytes, 22);
        int rate = BitConverter.ToInt32(bytes, 24);
        int data = 12;
        // Steps from chunk to chunk, 8 header bytes plus the stated size: a 16-byte format chunk
        // at 12 leads to 36.
        while (data + 8 <= bytes.Length && System.Text.Encoding.ASCII.GetString(bytes, data, 4) != "data")
            data += 8 + BitConverter.ToInt32(bytes, data + 4);
        int len = BitConverter.ToInt32(bytes, data + 4);
        int start = data + 8;
        // The smaller of the stated and the actual length, so a size larger than the file cannot
        // cause a read past its end. One frame takes 2 bytes per channel.
        int frames = Math.Min(len, bytes.Length - start) / (2 * channels);
        var mono = new short[frames];
        // Takes the first channel only; the channels are not averaged.
        for (int i = 0; i < frames; i++) mono[i] = BitConverter.ToInt16(bytes, start + i * 2 * channels);
        return (rate, mono);
    }
}
