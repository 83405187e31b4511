/*
 * Exercises WAV decoding, sample clean-up and the lookup of sounds by name. The decoding tests
 * build files in memory, with Riff or WavCodec.Encode16, pass them to AudioClip.FromWav and read
 * the result back through GetData. The library tests write real files into _dir, create a
 * TestWorld, point the static AudioLibrary.Root at that folder and then count the error lines in
 * the world's LogHistory.
 */
using System.Buffers.Binary;
using Korvantis.Engine.Audio;

namespace Korvantis.Engine.Tests.Audio;

public sealed class ClipAndLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// files, and Dispose removes the folder with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("korvantis-sounds-").FullName;
    // the sounds folder belongs to the test's world and goes with it
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A RIFF file with one fmt and one data chunk, an extra chunk between them.</summary>
    private static byte[] Riff(int format, int channels, int rate, int bits, byte[] data)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The zero holds the place of the RIFF size, which is known only once everything is
        // written.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per frame: 24-bit mono at 22050 Hz gives 66150 and 3.
        // Integer division makes the frame size 0 for 4-bit mono.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // The chunk declares 3 bytes but occupies 4, because RIFF chunks are aligned to even
        // offsets and the pad byte is not counted. A reader that skips only the declared size
        // would miss the data chunk by one byte.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var b = ms.ToArray();
        // The RIFF size leaves out its own 4 bytes and the 4-byte tag before it, hence the 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 64 gives (64 - 128) / 128 = -0.5. The wider
    /// integers are signed and little-endian: bytes 00 C0 are -16384, and -16384 / 32768 = -0.5.
    /// </summary>
    public static TheoryData<int, int, byte[]> Encodings => new()
    {
        // format, bits, the two samples -0.5 and +0.25
        { 1, 8, [64, 160] },
        { 1, 16, [0x00, 0xC0, 0x00, 0x20] },
        { 1, 24, [0x00, 0x00, 0xC0, 0x00, 0x00, 0x20] },
        { 1, 32, [0, 0, 0, 0xC0, 0, 0, 0, 0x20] },
        { 3, 32, [.. BitConverter.GetBytes(-0.5f), .. BitConverter.GetBytes(0.25f)] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_files_of_every_common_encoding_decode_to_the_same_samples(int format, int bits, byte[] data)
    {
        var clip = AudioClip.FromWav("x", Riff(format, 1, 22050, bits, data));
        Assert.Equal((1, 22050, 2), (clip.channels, clip.frequency, clip.samples));
        var s = new float[2];
        clip.GetData(s, 0);
        Assert.Equal(-0.5f, s[0], 3);
        Assert.Equal(0.25f, s[1], 3);
    }

    [Fact]
    public void Generated_samples_survive_a_round_trip_through_a_16_bit_file_and_give_the_length()
    {
        // Two channels interleaved: 88200 floats are 44100 frames, so the length is one second,
        // not two.
        var data = new float[44100 * 2];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.01f) * 0.8f;
        var clip = AudioClip.Create("gen", data, 2, 44100);
        Assert.Equal(1f, clip.length, 5);
        var back = AudioClip.FromWav("back", WavCodec.Encode16(data, 2, 44100));
        var s = new float[data.Length];
        back.GetData(s, 0);
        // One 16-bit step is about 0.00003, so 1e-4 leaves room for rounding. The odd stride of
        // 997 lands on left and right samples in turn.
        for (int i = 0; i < data.Length; i += 997) Assert.True(Math.Abs(data[i] - s[i]) < 1e-4, $"sample {i}: {data[i]} became {s[i]}");
        Assert.Equal(2, back.channels);
    }

    [Fact]
    public void Non_finite_float_samples_become_silence_and_a_looping_one_no_longer_silences_the_mix()
    {
        float[] bad = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -3f, 0.5f];
        var bytes = new byte[bad.Length * 4];
        for (int i = 0; i < bad.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), bad[i]);
        var clip = AudioClip.FromWav("nan", Riff(3, 1, 44100, 32, bytes));
        var s = new float[bad.Length];
        clip.GetData(s, 0);
        // Non-finite values become 0, while finite ones out of range are clamped to -1 or 1.
        Assert.Equal([0f, 0f, 0f, 1f, -1f, 0.5f], s);

        // samples written later are cleaned the same way
        var gen = AudioClip.Create("gen", [0.1f, float.NaN], 1, 44100);
        // This overwrites only the first sample. The second was NaN when the clip was created, so
        // the check below covers both ways in.
        gen.SetData([float.PositiveInfinity], 0);
        var g = new float[2];
        gen.GetData(g, 0);
        Assert.Equal([0f, 0f], g);

        using var t = AudioTestKit.UnityWorld();
        var looping = AudioTestKit.Source("loop");
        looping.clip = clip;
        looping.loop = true;
        looping.Play();
        var music = AudioTestKit.Source("music");
        music.clip = AudioTestKit.Constant("m", 1.0, 0.25f);
        music.Play();
        // 600 samples repeat the six-sample loop 100 times. The loop averages about 0.083, so with
        // the music's 0.25 the mean is near 0.33 if nothing is clipped; a single NaN would make
        // the average NaN and fail both checks.
        var mix = new float[600];
        new AudioMixer(44100).Mix(t.World, mix);
        Assert.All(mix, v => Assert.True(float.IsFinite(v)));
        Assert.True(mix.Average() > 0.2f, "the music is still heard: " + mix.Average());
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF....WAVE")]
    [InlineData("not a sound at all, just words")]
    public void Damaged_files_are_refused(string text)
    {
        // The cases are an empty file, a header with the right tags but no chunks, and plain text.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void An_unsupported_encoding_is_refused_by_name()
    {
        // The container is well formed, so the refusal can only come from the encoding.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("adpcm", Riff(2, 1, 22050, 4, new byte[8])));
        Assert.Contains("unsupported", e.Message);
    }

    [Fact]
    public void The_library_loads_a_sound_once_by_name_and_gives_null_with_one_line_for_missing_damaged_or_odd_names()
    {
        using var t = new TestWorld();
        File.WriteAllBytes(Path.Combine(_dir, "ding.wav"), WavCodec.Encode16(new float[441], 1, 44100));
        File.WriteAllText(Path.Combine(_dir, "broken.wav"), "garbage");
        AudioLibrary.Root = _dir;

        var ding = AudioLibrary.Get("ding");
        Assert.NotNull(ding);
        Assert.Same(ding, AudioLibrary.Get("ding"));
        Assert.Equal(0.01f, ding!.length, 4);
        // Names come sorted and without extension, and a damaged file is listed too.
        Assert.Equal(new[] { "broken", "ding" }, AudioLibrary.Names());

        // The second request must not log again, so the count below stays at one.
        Assert.Null(AudioLibrary.Get("nothing"));
        Assert.Null(AudioLibrary.Get("nothing"));
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "no sound 'nothing'"));
        Assert.Null(AudioLibrary.Get("broken"));
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "'broken' is damaged"));
        // This path leads back to the valid ding.wav, so the null comes from the check of the name
        // and not from a missing file.
        Assert.Null(AudioLibrary.Get("../" + Path.GetFileName(_dir) + "/ding"));
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "is not a sound name"));
    }

    [Fact]
    public void A_clip_read_ahead_is_the_one_handed_out_and_a_bad_one_logs_its_line_once_in_the_worlds_log_when_taken()
    {
        using var t = new TestWorld();
        File.WriteAllBytes(Path.Combine(_dir, "music.wav"), WavCodec.Encode16(new float[4410], 1, 44100));
        File.WriteAllText(Path.Combine(_dir, "broken.wav"), "garbage");
        AudioLibrary.Root = _dir;
        // Preloading takes missing, damaged and repeated names without throwing; their errors are
        // counted further down, after Get.
        foreach (var name in new[] { "music", "broken", "nothing", "music" }) AudioLibrary.Preload(name);

        var music = AudioLibrary.Get("music");
        Assert.Equal(0.1f, music!.length, 4);
        Assert.Same(music, AudioLibrary.Get("music"));
        AudioLibrary.Preload("music"); // already taken: nothing is read again
        Assert.Same(music, AudioLibrary.Get("music"));

        foreach (var (name, line) in new[] { ("broken", "'broken' is damaged"), ("nothing", "no sound 'nothing'") })
        {
            // Two takes after a preload still leave a single line in the log.
            Assert.Null(AudioLibrary.Get(name));
            Assert.Null(AudioLibrary.Get(name));
            Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, line));
        }
    }
}
