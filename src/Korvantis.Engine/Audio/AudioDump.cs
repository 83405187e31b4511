namespace Korvantis.Engine.Audio;

/// <summary>
/// Writes what a world sounds like to a mono 16-bit WAV file, frame by frame, beside whatever device
/// plays it (a sound card or silence). Use:
/// <code>
/// var dump = AudioDump.Start(path, world);   // after the host has set world.Audio
/// ... run frames ...
/// dump.Stop();                               // on quit (also done at process exit)
/// </code>
/// Each frame it mixes the stretch of sound from now up to the next frame (one frame ahead, so a
/// sound started in this frame begins at once). The header is brought up to date every second, so a
/// run that is killed still leaves a readable file.
/// </summary>
public sealed class AudioDump : IAudioDevice, IDisposable
{
    private readonly GameWorld _world;
    private readonly AudioMixer _mixer;
    private readonly FileStream _file;
    private readonly double _t0;
    private float[] _mix = new float[4096];
    private byte[] _bytes = new byte[8192];
    private readonly byte[] _header = new byte[44];
    private long _written;
    private long _headerAt;
    private bool _stopped;

    private AudioDump(GameWorld world, string path, int sampleRate)
    {
        _world = world;
        _mixer = new AudioMixer(sampleRate);
        // written only where asked: a missing folder is an error, not something to make
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WavCodec.WriteHeader(_header, 1, sampleRate, 0);
        _file.Write(_header);
        _t0 = world.Time.unscaledTimeAsDouble;
        FilePath = Path.GetFullPath(path);
        Inner = world.Audio;
        world.Audio = this;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>
    /// Starts dumping <paramref name="world"/> (the current one when null) to <paramref name="path"/>.
    /// The world's device keeps playing: the dump wraps it. Returns null, with one log line, when the
    /// file cannot be created (its folder must exist). A write that fails later stops the dump with one
    /// log line (<see cref="Failure"/>); the game and its frame go on.
    /// </summary>
    public static AudioDump? Start(string path, GameWorld? world = null, int sampleRate = 44100)
    {
        world ??= GameWorld.Current ?? throw new InvalidOperationException("no running world");
        try
        {
            var dump = new AudioDump(world, path, sampleRate);
            Log.Info("audio: writing the mix to " + dump.FilePath);
            return dump;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("audio: cannot write the mix to '" + path + "': " + e.Message);
            return null;
        }
    }

    /// <summary>The device that makes the sound (null for none); it is updated before each mix.</summary>
    public IAudioDevice? Inner { get; }

    /// <summary>The WAV file being written.</summary>
    public string FilePath { get; }

    /// <summary>Samples per second of the file.</summary>
    public int SampleRate => _mixer.SampleRate;

    /// <summary>Samples written so far.</summary>
    public long SamplesWritten => _written;

    /// <summary>Why writing stopped before <see cref="Stop"/> was asked for (a full disk, say), or null.</summary>
    public string? Failure { get; private set; }

    /// <inheritdoc/>
    public void Update(GameWorld world)
    {
        Inner?.Update(world);
        if (_stopped || !ReferenceEquals(world, _world)) return;
        var clock = world.Time;
        double now = clock.unscaledTimeAsDouble - _t0;
        // up to the expected start of the next frame
        long due = (long)Math.Round((now + clock.unscaledDeltaTime) * SampleRate);
        int count = (int)Math.Min(due - _written, SampleRate);
        if (count <= 0) return;
        if (_mix.Length < count) _mix = new float[count];
        if (_bytes.Length < count * 2) _bytes = new byte[count * 2];
        var span = _mix.AsSpan(0, count);
        span.Clear();
        double chunkStart = (double)_written / SampleRate;
        _mixer.Mix(world, span, chunkStart - now);
        for (int i = 0; i < count; i++)
        {
            short s = WavCodec.ToPcm16(span[i]);
            _bytes[2 * i] = (byte)s;
            _bytes[2 * i + 1] = (byte)(s >> 8);
        }
        try
        {
            _file.Write(_bytes, 0, count * 2);
            _written += count;
            if (_written - _headerAt >= SampleRate) WriteHeader();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    /// <summary>A write failed: one line, the file closed as far as it goes, the world's own device back.</summary>
    private void Fail(Exception e)
    {
        if (_stopped) return;
        _stopped = true;
        Failure = e.Message;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        try { _file.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException) { /* already said */ }
        if (ReferenceEquals(_world.Audio, this)) _world.Audio = Inner;
        Log.Error("audio: writing the mix to " + FilePath + " failed after "
                  + (_written / (double)SampleRate).ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " s (" + e.Message + "); the dump stops here");
    }

    private void WriteHeader()
    {
        _headerAt = _written;
        long end = _file.Position;
        WavCodec.WriteHeader(_header, 1, SampleRate, _written);
        _file.Position = 0;
        _file.Write(_header);
        _file.Position = end;
        _file.Flush();
    }

    /// <summary>Completes the file and gives the world its own device back.</summary>
    public void Stop()
    {
        if (_stopped) return;
        try
        {
            WriteHeader();
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return;
        }
        _stopped = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (ReferenceEquals(_world.Audio, this)) _world.Audio = Inner;
        Log.Info("audio: wrote " + (_written / (double)SampleRate).ToString("F2", System.Globalization.CultureInfo.InvariantCulture)
                 + " s of mix to " + FilePath);
    }

    /// <summary>Finishes the file (same as <see cref="Stop"/>).</summary>
    public void Dispose() => Stop();

    private void OnProcessExit(object? sender, EventArgs e) => Stop();
}
