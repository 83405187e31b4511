/*
 * Records the mix of a running world to a WAV file, then decodes the file and measures it at
 * chosen times. A dump takes the place of the world's audio device while it runs and passes
 * updates on to the device it replaced, which is put back when the dump stops or fails. Small
 * script components play, pause and write values at set times, so a sample index can be worked out
 * from the script. Other tests cover paths that cannot be opened, a write error in mid-run and
 * reading the file while it is still growing.
 */
using Korvantis.Engine.Audio;
using static Korvantis.Engine.Tests.Audio.AudioTestKit;

namespace Korvantis.Engine.Tests.Audio;

public sealed class AudioDumpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so tests do not see each
    /// other's files; `Dispose` removes the folder with its contents afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("korvantis-dump-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Stands in as the device that was there before the dump. Its count shows whether updates
    /// still get through, once per frame, while the dump sits in front of it.
    /// </summary>
    private sealed class CountingDevice : IAudioDevice
    {
        public int Updates;
        public void Update(GameWorld world) => Updates++;
    }

    /// <summary>Plays a 0.1 s one-shot at 0.5 s on a source that is paused from 1.0 s to 1.5 s while a loop runs.</summary>
    private sealed class Script : Component
    {
        public AudioSource Fx = null!;
        public AudioSource Bed = null!;
        public AudioClip Beep = null!;

        protected internal override void Update()
        {
            // At 50 frames a second the steps are 0.02 s apart, so a window of 0.001 s either way
            // matches a single frame and absorbs rounding in the summed time. An exact comparison
            // could miss the moment.
            float now = Time.unscaledTime;
            if (Math.Abs(now - 0.5f) < 0.001f) Fx.PlayOneShot(Beep);
            if (Math.Abs(now - 1.0f) < 0.001f) Bed.Pause();
            if (Math.Abs(now - 1.5f) < 0.001f) Bed.UnPause();
        }
    }

    [Fact]
    public void The_dump_holds_every_source_with_its_timing_volume_and_pause_and_keeps_the_device_playing()
    {
        using var t = UnityWorld(1f / 50f);
        var inner = new CountingDevice();
        t.World.Audio = inner;
        var bed = Source("bed");
        // A constant level makes expected samples plain sums: 0.1 at volume 0.5 gives 0.05, and
        // the 0.6 beep on top gives 0.65.
        bed.clip = Constant("bed", 0.3, 0.1f);
        bed.loop = true;
        bed.volume = 0.5f;
        bed.Play();
        var fx = Source("fx");
        var script = new GameObject("script").AddComponent<Script>();
        script.Fx = fx;
        script.Bed = bed;
        script.Beep = Constant("beep", 0.1, 0.6f);
        string path = Path.Combine(_dir, "mix.wav");

        var dump = AudioDump.Start(path, t.World)!;
        Assert.Same(dump, t.World.Audio);
        t.Host.RunFrames(100); // 2 s
        dump.Stop();

        Assert.Same(inner, t.World.Audio);
        Assert.Equal(100, inner.Updates);
        var s = WavCodec.Decode(File.ReadAllBytes(path), out int channels, out int rate);
        Assert.Equal((1, 44100), (channels, rate));
        // Two seconds are 88200 samples. The upper margin of 900 leaves room for one more frame of
        // 882 samples (44100 / 50), the lower one only for rounding.
        Assert.InRange(s.Length, 2 * 44100 - 10, 2 * 44100 + 900);
        // Seconds serve directly as an index because the file is mono; with more channels the
        // index would need multiplying by their number. The probes below sit 1 ms, about 44
        // samples, to either side of a change.
        float At(double seconds) => s[(int)(seconds * 44100)];
        // the file's time is the world's unscaled time since the dump started
        Assert.Equal(0.05f, At(0.25), 3);                 // the loop at half volume
        Assert.Equal(0.05f, At(0.499), 3);
        Assert.Equal(0.05f + 0.6f, At(0.501), 3);         // the beep starts on time, over the loop
        Assert.Equal(0.05f + 0.6f, At(0.599), 3);
        Assert.Equal(0.05f, At(0.601), 3);                // and ends after its 0.1 s
        Assert.Equal(0.05f, At(0.999), 3);
        Assert.Equal(0f, At(1.001), 3);                   // the bed is paused
        Assert.Equal(0f, At(1.499), 3);
        Assert.Equal(0.05f, At(1.7), 3);                  // and back
    }

    [Fact]
    public void A_file_that_cannot_be_made_logs_one_line_and_leaves_the_device_alone()
    {
        using var t = UnityWorld();
        var inner = new CountingDevice();
        t.World.Audio = inner;
        // A plain file stands where the path needs a folder, so creating the WAV below it has to
        // fail.
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        var dump = AudioDump.Start(Path.Combine(_dir, "file", "mix.wav"), t.World);
        Assert.Null(dump);
        Assert.Same(inner, t.World.Audio);
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "cannot write the mix"));
    }

    [Fact]
    public void A_missing_folder_is_not_made()
    {
        // `Start` reports the missing folder by returning null and logging; the check on the
        // outermost missing folder shows that no part of the path was created.
        using var t = new TestWorld();
        var path = Path.Combine(_dir, "not", "there", "mix.wav");
        Assert.Null(AudioDump.Start(path, t.World));
        Assert.False(Directory.Exists(Path.Combine(_dir, "not")));
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Error, "cannot write the mix"));
    }

    [Fact]
    public void A_write_error_stops_the_dump_with_one_line_and_the_frame_still_commits_its_values()
    {
        // Without this device the test returns early and counts as passed, having checked nothing.
        if (!File.Exists("/dev/full")) return; // the always-full device is how a full disk is shown here
        var store = Korvantis.Engine.Store.SavedValueStore.Open(Path.Combine(_dir, "data"));
        var world = new GameWorld(store);
        var host = new Hosts.Headless.HeadlessHost(world);
        var inner = new CountingDevice();
        world.Audio = inner;
        // Opening succeeds here and only writing fails, so `Start` returns a dump and the error
        // comes up later, inside a frame.
        var dump = AudioDump.Start("/dev/full", world)!;
        Assert.NotNull(dump);
        new GameObject("writer").AddComponent<FrameWriter>();
        host.RunFrames(120); // the buffered writes reach the device within the first second
        Assert.NotNull(dump.Failure);
        Assert.Same(inner, world.Audio);
        // 120 updates in 120 frames: the frame in which the write failed neither skipped the inner
        // device nor updated it twice.
        Assert.Equal(120, inner.Updates);
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "the dump stops here"));
        dump.Stop(); // stopping a failed dump is quiet
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Error, "audio:"));
        // The world is closed before the store is opened again, so the value read below comes from
        // what was saved on disk and not from memory.
        world.Dispose();
        using var again = Korvantis.Engine.Store.SavedValueStore.Open(Path.Combine(_dir, "data"));
        Assert.Equal(120, again.GetInt("frame"));
    }

    private sealed class FrameWriter : Component
    {
        /// <summary>
        /// Writes a new value in each frame, so the stored number tells the last frame whose values
        /// were kept.
        /// </summary>
        protected internal override void Update() => PlayerPrefs.SetInt("frame", Time.frameCount);
    }

    [Fact]
    public void The_header_is_kept_current_while_the_run_goes_on()
    {
        using var t = UnityWorld();
        string path = Path.Combine(_dir, "live.wav");
        var dump = AudioDump.Start(path, t.World)!;
        t.Host.RunFrames(130);
        // The dump still has the file open for writing, so this reader must allow shared writing
        // or the open may be refused.
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var bytes = new byte[f.Length];
            f.ReadExactly(bytes);
            var s = WavCodec.Decode(bytes, out _, out _);
            // 130 frames come to about 2.17 s, so asking for 2 s allows the header to lag slightly
            // behind the newest samples.
            Assert.True(s.Length >= 2 * 44100, "the header should cover at least the first two seconds");
        }
        dump.Stop();
    }

    /// <summary>A countdown, then the engine pulling away, then a checkpoint: the shape of a race start.</summary>
    private sealed class RaceStart : Component
    {
        private static readonly string[] Words = ["countdown_three", "countdown_two", "countdown_one", "countdown_go"];
        public AudioSource Voice = null!, Engine = null!, Fx = null!;
        /// <summary>
        /// Counts the sounds started: 0 to 3 are words due at that same second, 4 waits for the
        /// checkpoint at 4.5 s, and 5 means done. Advancing it at once keeps a sound from starting
        /// again in the next frame.
        /// </summary>
        private int _step;

        protected internal override void Update()
        {
            float now = Time.unscaledTime;
            if (_step < 4 && now >= _step)
            {
                Voice.PlayOneShot(AudioLibrary.Get(Words[_step]));
                if (_step == 3) Engine.Play();
                _step++;
            }
            if (_step == 4 && now >= 4.5f)
            {
                Fx.PlayOneShot(AudioLibrary.Get("checkpoint"));
                _step++;
            }
            // Pitch stays at 0.8 until 3 s and then climbs by 0.3 a second, reaching 1.25 when the
            // checkpoint sounds at 4.5 s.
            Engine.pitch = 0.8f + 0.3f * Math.Max(0f, now - 3f);
        }
    }

    /// <summary>
    /// Loudness of a stretch in decibels relative to full scale, from the mean of the squared
    /// samples: a steady 0.1 gives -20. The tiny addend turns pure silence into -200 instead of
    /// minus infinity. `to` must be later than `from` and within the recording.
    /// </summary>
    private static double RmsDb(float[] s, double from, double to)
    {
        int a = (int)(from * 44100), b = (int)(to * 44100);
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * (double)s[i];
        return 10 * Math.Log10(sum / (b - a) + 1e-20);
    }

    [Fact]
    public void A_race_start_made_of_the_game_sounds_has_the_voices_the_engine_and_the_checkpoint_audible()
    {
        using var t = UnityWorld();
        var voice = Source("voice");
        var engine = Source("engine");
        engine.clip = AudioLibrary.Get("engine_loop");
        engine.loop = true;
        engine.volume = 0.6f;
        var fx = Source("fx");
        var race = new GameObject("race").AddComponent<RaceStart>();
        (race.Voice, race.Engine, race.Fx) = (voice, engine, fx);
        string path = Path.Combine(_dir, "race.wav");
        var dump = AudioDump.Start(path, t.World)!;
        t.Host.RunFor(5.5f);
        dump.Stop();

        var s = WavCodec.Decode(File.ReadAllBytes(path), out _, out _);
        foreach (double word in new[] { 0.0, 1.0, 2.0, 3.0 })
        {
            Assert.True(RmsDb(s, word, word + 0.4) > -30, $"the countdown word at {word} s is not heard");
            // The word at 3 s is left out because the engine starts with it and fills the gap.
            if (word < 3) Assert.True(RmsDb(s, word + 0.8, word + 0.95) < -60, $"silence expected after the word at {word} s");
        }
        Assert.True(RmsDb(s, 3.8, 4.4) > -30, "the engine is not heard");
        // Compares the checkpoint with the engine just before it; 3 dB more means about twice the
        // power, beyond what the engine alone gave.
        Assert.True(RmsDb(s, 4.5, 4.8) > RmsDb(s, 4.1, 4.4) + 3, "the checkpoint does not stand out over the engine");
        float peak = 0;
        foreach (float v in s) peak = Math.Max(peak, Math.Abs(v));
        // A peak at full scale would mean that the summed voices had reached the limit of the
        // format.
        Assert.True(peak < 1f, "the mix clips");
    }
}
