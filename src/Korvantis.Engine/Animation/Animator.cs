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

    public string? defaultState { get; set; }
    public float speed { get; set; } = 1f;

    public string? currentState => _state?.name;
    public float stateTime => _time;

    public Animator AddState(AnimatorState s)
    {
        _states[s.name] = s;
        defaultState ??= s.name;
        return this;
    }

    public Animator AddTransition(AnimatorTransition t)
    {
        _transitions.Add(t);
        return this;
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool v) => _bools[name] = v;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warning("animator state '" + state + "' not found on " + gameObject.name);
            return;
        }
        Enter(s);
    }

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
