namespace Korvantis.Engine;

/// <summary>
/// Plays named clips on its object (game time unless <see cref="useUnscaledTime"/>): one clip at a
/// time, with an optional cross-fade into the next. Clip events are sent as messages to the object
/// when the clip's time passes them, each once per pass; events at time 0 go out with the clip's first
/// update, so the components beside it have started by then.
/// </summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private double _time; // double: events at whole seconds must land on the frame that reaches them
    private float _fadeLeft, _fadeLength;
    private bool _fresh; // the clip has not had its first update: its events at time 0 are still due

    /// <summary>Every clip added, by name.</summary>
    public IReadOnlyCollection<AnimationClip> clips => _clips.Values;

    /// <summary>The clip played when the object is shown, if <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip { get; set; }
    /// <summary>Plays <see cref="clip"/> when the component is enabled.</summary>
    public bool playAutomatically { get; set; } = true;
    /// <summary>Runs on the unscaled clock, so it plays on while the game is paused.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Adds a clip that <see cref="Play(string)"/> can start by name.</summary>
    public void AddClip(AnimationClip c)
    {
        _clips[c.name] = c;
        clip ??= c;
    }

    /// <summary>The clip called <paramref name="name"/>, or null.</summary>
    public AnimationClip? this[string name] => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Whether a clip is playing.</summary>
    public bool isPlaying => _current is not null;
    /// <summary>Whether the clip called <paramref name="name"/> is the one playing.</summary>
    public bool IsPlaying(string name) => _current?.name == name;
    /// <summary>Seconds into the playing clip.</summary>
    public float time => (float)_time;

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (playAutomatically && clip is not null) Play(clip.name);
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>Plays the clip called <paramref name="name"/> from its start; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var c))
        {
            Log.Warning("animation clip '" + name + "' not found on " + gameObject.name);
            return false;
        }
        _current = c;
        _time = 0f;
        _fadeLeft = 0f;
        _fresh = true;
        c.Sample(gameObject, 0f, 1f);
        return true;
    }

    /// <summary>Switches to the clip, blending its pose in over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!_clips.TryGetValue(name, out var c))
        {
            Log.Warning("animation clip '" + name + "' not found on " + gameObject.name);
            return;
        }
        _current = c;
        _time = 0f;
        _fresh = true;
        _fadeLength = _fadeLeft = Math.Max(0f, fadeLength);
    }

    /// <summary>Stops the playing clip where it is.</summary>
    public void Stop() => _current = null;

    /// <inheritdoc/>
    protected internal override void Update()
    {
        var c = _current;
        if (c is null) return;
        float dt = useUnscaledTime ? world.Time.unscaledDeltaTime : world.Time.deltaTime;
        if (_fresh)
        {
            _fresh = false;
            FireEvents(c, -1f, 0f);
            if (_current != c) return;
        }
        if (dt <= 0f) return;
        float before = (float)_time;
        _time += dt;
        float weight = 1f;
        if (_fadeLeft > 0f)
        {
            _fadeLeft = Math.Max(0f, _fadeLeft - dt);
            weight = _fadeLength <= 0f ? 1f : 1f - _fadeLeft / _fadeLength;
        }
        if (c.loop && c.length > 0f && _time + 1e-6 >= c.length)
        {
            FireEvents(c, before, c.length);
            _time %= c.length;
            before = -1f;
        }
        float sampleAt = (float)Math.Min(_time + 1e-6, c.length);
        c.Sample(gameObject, sampleAt, weight);
        FireEvents(c, before, sampleAt);
        if (!c.loop && _time + 1e-6 >= c.length && _current == c) _current = null;
    }

    // Events in (from, to]; an event at time 0 fires on play (from = -1).
    private void FireEvents(AnimationClip c, float from, float to)
    {
        foreach (var e in c.events)
        {
            if (e.time <= from || e.time > to) continue;
            if (_current != c || destroyed || !gameObject.activeInHierarchy) return;
            gameObject.SendMessage(e.operation, e.argument, true);
        }
    }
}
