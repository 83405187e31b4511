namespace Korvantis.Engine.Audio;

/// <summary>
/// Plays clips on its object. The source itself keeps every timing, whatever device (or none) makes
/// the sound, so a headless run behaves exactly like a windowed one:
/// <list type="bullet">
/// <item>Audio runs on the unscaled clock: a time scale of 0 does not stop sounds (pausing the game
/// silences sources by deactivating them or with <see cref="Pause"/>).</item>
/// <item><see cref="Play"/> starts <see cref="clip"/> from its beginning; it plays for its length divided
/// by <see cref="pitch"/>, or forever with <see cref="loop"/>.</item>
/// <item><see cref="PlayOneShot"/> layers a clip over whatever plays, at <see cref="volume"/> × scale;
/// any number overlap and each ends after its own length. <see cref="Stop"/> ends them too.</item>
/// <item><see cref="isPlaying"/> is true while the clip or any one-shot sounds; false while paused.</item>
/// <item><see cref="mute"/> and <see cref="volume"/> only change what is heard, never the timing.</item>
/// <item>Disabling the component or deactivating its object stops it; enabling it again plays the clip
/// again when <see cref="playOnAwake"/> is set (also when it is first created).</item>
/// </list>
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 32;
    [ProcessWide] private static long s_nextVoiceId; // voice ids are unique across worlds; taken with Interlocked

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _paused;

    // The source clock: seconds of clip advanced so far. It runs at `pitch` per unscaled second while
    // not paused; every voice remembers the clock reading at its start.
    private double _clockBase;
    private double _anchor;

    private bool _mainActive;
    private double _mainStart;
    private long _mainId;

    private OneShot[] _shots = new OneShot[4];
    private int _shotCount;

    private struct OneShot
    {
        public AudioClip Clip;
        public float Scale;
        public double Start;
        public long Id;
    }

    /// <summary>The clip <see cref="Play"/> plays. Setting another clip stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _mainActive = false;
            _clip = value;
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0 to 3 (1 is normal; 2 plays twice as fast and an octave up).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            if (p == _pitch) return;
            Rebase();
            _pitch = p;
        }
    }

    /// <summary>Silences the source while it keeps playing (and keeps its timing).</summary>
    public bool mute { get; set; }

    /// <summary>Starts the clip when the component is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Loops the clip. Turning it off lets the current pass finish.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            if (!value && _mainActive && _clip is { samples: > 0 })
            {
                double len = _clip.lengthAsDouble;
                double pos = Clock() - _mainStart;
                _mainStart = Clock() - (pos % len);
            }
            _loop = value;
        }
    }

    /// <summary>Whether the clip or any one-shot is sounding (false while paused).</summary>
    public bool isPlaying => !_paused && (MainSounding() || OneShotsSounding());

    /// <summary>Whether <see cref="Pause"/> holds the source.</summary>
    public bool isPaused => _paused;

    /// <summary>Position in the clip, in seconds. Setting it jumps there (the clip keeps playing or paused).</summary>
    public float time
    {
        get => (float)MainPosition();
        set
        {
            if (_clip is null || !_mainActive) return;
            double v = Math.Clamp((double)value, 0.0, _clip.lengthAsDouble);
            _mainStart = Clock() - v;
        }
    }

    // ------------------------------------------------------------------ control

    /// <summary>Raised when the clip or a one-shot starts, with its volume scale (1 for the clip); tests listen to it.</summary>
    public event Action<AudioClip, float>? Started;

    private sealed class Listeners { public Action<AudioSource, AudioClip, float>? AnyStarted; }

    /// <summary>Raised for every source of the running world when its clip or a one-shot starts (recordings, tests and debug overlays use it).</summary>
    public static event Action<AudioSource, AudioClip, float>? AnyStarted
    {
        add => ClassWide<Listeners>.Current.AnyStarted += value;
        remove => ClassWide<Listeners>.Current.AnyStarted -= value;
    }

    /// <summary>Starts <see cref="clip"/> from the beginning. One-shots already sounding go on.</summary>
    public void Play()
    {
        if (_paused) Resume();
        if (_clip is null || !isActiveAndEnabled)
        {
            _mainActive = false;
            return;
        }
        _mainActive = true;
        _mainStart = Clock();
        _mainId = Interlocked.Increment(ref s_nextVoiceId);
        Started?.Invoke(_clip, 1f);
        ClassWide<Listeners>.Current.AnyStarted?.Invoke(this, _clip, 1f);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (_paused) Resume();
        _mainActive = false;
        for (int i = 0; i < _shotCount; i++) _shots[i] = default;
        _shotCount = 0;
    }

    /// <summary>Holds the clip and the one-shots where they are, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_paused) return;
        Rebase();
        _paused = true;
    }

    /// <summary>Resumes a paused clip where it stopped.</summary>
    public void UnPause()
    {
        if (_paused) Resume();
    }

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once over whatever the source plays, at
    /// <see cref="volume"/> × <paramref name="volumeScale"/>. No clip: one log line, nothing plays.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null)
        {
            Log.Warning("PlayOneShot on '" + gameObjectOrNull?.name + "' without a clip: nothing plays");
            return;
        }
        if (!isActiveAndEnabled) return;
        PruneOneShots();
        if (_shotCount == MaxOneShots)
        {
            // the oldest gives way, as a voice limit would
            Array.Copy(_shots, 1, _shots, 0, _shotCount - 1);
            _shotCount--;
        }
        if (_shotCount == _shots.Length) Array.Resize(ref _shots, _shots.Length * 2);
        _shots[_shotCount++] = new OneShot
        {
            Clip = oneShotClip,
            Scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale),
            Start = Clock(),
            Id = Interlocked.Increment(ref s_nextVoiceId),
        };
        Started?.Invoke(oneShotClip, volumeScale);
        ClassWide<Listeners>.Current.AnyStarted?.Invoke(this, oneShotClip, volumeScale);
    }

    // ------------------------------------------------------------------ lifecycle

    /// <inheritdoc/>
    protected internal override void Awake() => AudioRegistry.For(world).Add(this);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc/>
    protected internal override void OnDestroy() => AudioRegistry.For(world).Remove(this);

    // ------------------------------------------------------------------ what devices read

    /// <summary>
    /// Adds the voices sounding now (the clip, then each one-shot) to <paramref name="into"/>.
    /// Paused voices are included with <see cref="AudioVoice.Paused"/> set so devices can hold them.
    /// </summary>
    internal void CollectVoices(List<AudioVoice> into)
    {
        if (!isActiveAndEnabled) return;
        float gain = mute ? 0f : _volume;
        double now = Clock();
        if (MainSounding())
        {
            into.Add(new AudioVoice(this, _mainId, _clip!, MainPosition(), gain, _pitch, _loop, _paused));
        }
        for (int i = 0; i < _shotCount; i++)
        {
            ref var s = ref _shots[i];
            double pos = now - s.Start;
            if (pos < s.Clip.lengthAsDouble)
                into.Add(new AudioVoice(this, s.Id, s.Clip, pos, gain * s.Scale, _pitch, false, _paused));
        }
    }

    // ------------------------------------------------------------------ clock

    private double Now => gameObjectOrNull is { } go ? go.world.Time.unscaledTimeAsDouble : 0.0;

    private double Clock() => _paused ? _clockBase : _clockBase + (Now - _anchor) * _pitch;

    private void Rebase()
    {
        _clockBase = Clock();
        _anchor = Now;
    }

    private void Resume()
    {
        _anchor = Now;
        _paused = false;
    }

    private bool MainSounding()
    {
        if (!_mainActive || _clip is null) return false;
        if (_clip.samples == 0) return false;
        if (_loop) return true;
        return Clock() - _mainStart < _clip.lengthAsDouble;
    }

    private double MainPosition()
    {
        if (!_mainActive || _clip is null || _clip.samples == 0) return 0.0;
        double len = _clip.lengthAsDouble;
        double pos = Clock() - _mainStart;
        if (_loop) return pos % len;
        return pos < len ? pos : 0.0;
    }

    private bool OneShotsSounding()
    {
        double now = Clock();
        for (int i = 0; i < _shotCount; i++)
            if (now - _shots[i].Start < _shots[i].Clip.lengthAsDouble) return true;
        return false;
    }

    private void PruneOneShots()
    {
        double now = Clock();
        int w = 0;
        for (int i = 0; i < _shotCount; i++)
        {
            if (now - _shots[i].Start < _shots[i].Clip.lengthAsDouble) _shots[w++] = _shots[i];
        }
        for (int i = w; i < _shotCount; i++) _shots[i] = default;
        _shotCount = w;
    }

    internal int OneShotCount
    {
        get
        {
            PruneOneShots();
            return _shotCount;
        }
    }
}

/// <summary>One sound a source is making: which clip, where in it, how loud and how fast.</summary>
internal readonly record struct AudioVoice(
    AudioSource Source, long Id, AudioClip Clip, double Position, float Gain, float Pitch, bool Loop, bool Paused);
