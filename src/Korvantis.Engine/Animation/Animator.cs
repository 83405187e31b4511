namespace Korvantis.Engine;

/// <summary>A state of an animator: a clip, and where to go when a non-looping clip ends.</summary>
public sealed record AnimatorState(string name, AnimationClip? clip, string? next = null);

/// <summary>A transition: from a state (or any state with null) when a trigger fires or a bool has a value.</summary>
public sealed record AnimatorTransition(string? from, string to, string? trigger = null, string? boolName = null, bool boolValue = true);

/// <summary>
/// A small state machine of clips driven by parameters: triggers (consumed by the transition that
/// uses them), bools and floats. Runs in game time.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;

    /// <summary>The state the animator starts in when enabled.</summary>
    public string? defaultState { get; set; }
    /// <summary>Playback speed (1 normal).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Name of the state playing now, or null.</summary>
    public string? currentState => _state?.name;
    /// <summary>Seconds spent in the current state.</summary>
    public float stateTime => _time;

    /// <summary>Adds a state; returns the animator for chaining.</summary>
    public Animator AddState(AnimatorState s)
    {
        _states[s.name] = s;
        defaultState ??= s.name;
        return this;
    }

    /// <summary>Adds a transition between states; returns the animator for chaining.</summary>
    public Animator AddTransition(AnimatorTransition t)
    {
        _transitions.Add(t);
        return this;
    }

    /// <summary>Sets a trigger that the next matching transition consumes.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);
    /// <summary>Clears a trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);
    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    /// <summary>Sets a bool parameter that transitions test.</summary>
    public void SetBool(string name, bool v) => _bools[name] = v;
    /// <summary>A bool parameter (false when never set).</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float v) => _floats[name] = v;
    /// <summary>A float parameter (0 when never set).</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Jumps to the state <paramref name="state"/> at its start.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warning("animator state '" + state + "' not found on " + gameObject.name);
            return;
        }
        Enter(s);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (_state is null && defaultState is not null && _states.TryGetValue(defaultState, out var s)) Enter(s);
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0f;
        s.clip?.Sample(gameObject, 0f, 1f);
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        // transitions first, so a trigger set this frame takes effect now
        foreach (var t in _transitions)
        {
            if (t.from is not null && t.from != _state?.name) continue;
            if (t.trigger is not null && !_triggers.Contains(t.trigger)) continue;
            if (t.boolName is not null && GetBool(t.boolName) != t.boolValue) continue;
            if (t.trigger is null && t.boolName is null) continue;
            if (t.trigger is not null) _triggers.Remove(t.trigger);
            if (t.boolName is not null && t.to == _state?.name) continue; // already there
            if (_states.TryGetValue(t.to, out var target)) Enter(target);
            break;
        }
        if (_state?.clip is not { } clip) return;
        _time += world.Time.deltaTime * speed;
        if (clip.loop && clip.length > 0f) _time %= clip.length;
        clip.Sample(gameObject, Math.Min(_time, clip.length), 1f);
        if (!clip.loop && _time >= clip.length && _state.next is not null && _states.TryGetValue(_state.next, out var next)) Enter(next);
    }
}
