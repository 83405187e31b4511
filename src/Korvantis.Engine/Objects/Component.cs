using System.Collections;

namespace Korvantis.Engine;

/// <summary>
/// A behaviour attached to a game object. The lifecycle, as the engine guarantees it:
/// <list type="bullet">
/// <item><c>Awake</c> when created; for a component on an object created inactive, on its first activation.
/// Objects built by a scene builder or a template get <c>Awake</c> once the whole build is done.</item>
/// <item><c>OnEnable</c> each time the component becomes enabled on an active object (right after Awake the first time).</item>
/// <item><c>Start</c> once, just before the first <c>Update</c> it gets; never in the frame it was created.
/// In a frame, every component due to start does so before the first <c>Update</c> of that frame.</item>
/// <item><c>Update</c> and <c>LateUpdate</c> every frame while enabled and active; a disabled component gets none.</item>
/// <item><c>OnDisable</c> when disabled or deactivated, and before <c>OnDestroy</c>.</item>
/// <item>Physics callbacks with the other object's collider.</item>
/// </list>
/// Deactivating or destroying the object stops its coroutines.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool awakeCalled;
    internal bool startCalled;
    internal bool enableState; // OnEnable has run and OnDisable has not since
    internal int createdFrame;
    internal readonly LifecycleFlags flags;

    /// <summary>Reads once per component type which lifecycle calls it overrides.</summary>
    protected Component() => flags = LifecycleFlags.For(GetType());

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object");
    internal GameObject? gameObjectOrNull => _gameObject;
    /// <summary>The object's transform.</summary>
    public Transform transform => gameObject.transform;
    /// <summary>The object's name.</summary>
    public string name { get => gameObject.name; set => gameObject.name = value; }
    /// <summary>The object's tag.</summary>
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    /// <summary>The world the object lives in.</summary>
    public GameWorld world => gameObject.world;

    /// <summary>Enabled components get Update; enabling and disabling call OnEnable and OnDisable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || destroyed) return;
            if (value) world.TryEnable(this);
            else world.TryDisable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && _gameObject is not null && !destroyed && _gameObject.activeInHierarchy;

    internal void Attach(GameObject go) => _gameObject = go;

    // ---- lifecycle (override what you need) ----
    /// <summary>When the component is created (for an object created inactive, on its first activation).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the component becomes enabled and its object active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, just before the first Update it gets (never in the frame it was created).</summary>
    protected internal virtual void Start() { }
    /// <summary>Once a frame while enabled and active, after physics.</summary>
    protected internal virtual void Update() { }
    /// <summary>Once a frame after every Update, scheduled call and coroutine of the frame.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Each time the component is disabled or its object deactivated.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When the component or its object is destroyed (at the end of the frame, or by a scene switch).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>The application's window gained (true) or lost (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    // ---- physics callbacks ----
    /// <summary>When another collider starts to overlap this object's trigger (or this object enters a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step while a trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>When a trigger overlap ends.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>When this object's body first touches another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // ---- lookups on the own object ----
    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>The first component of type T on this object or its descendants (active ones unless asked), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>Every component of type T on this object and its descendants (active ones unless asked).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>The first component of type T on this object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    /// <summary>Whether the object's tag is <paramref name="t"/>.</summary>
    public bool CompareTag(string t) => gameObject.CompareTag(t);
    /// <summary>Calls the operation on every component of this object (see <see cref="GameObject.SendMessage"/>).</summary>
    public void SendMessage(string methodName, object? arg = null, bool requireReceiver = true) => gameObject.SendMessage(methodName, arg, requireReceiver);

    // ---- scheduled calls ----

    /// <summary>Calls the operation <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => world.Scheduler.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the operation after a delay, then every <paramref name="repeatSeconds"/> of game time.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) => world.Scheduler.Schedule(this, methodName, delaySeconds, repeatSeconds);

    /// <summary>Cancels every call this component scheduled with Invoke.</summary>
    public void CancelInvoke() => world.Scheduler.Cancel(this, null);
    /// <summary>Cancels this component's scheduled calls of <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => world.Scheduler.Cancel(this, methodName);
    /// <summary>Whether a call of <paramref name="methodName"/> is scheduled for this component.</summary>
    public bool IsInvoking(string methodName) => world.Scheduler.IsScheduled(this, methodName);

    // ---- coroutines ----

    /// <summary>Runs a routine up to its first wait now, then continues it every frame after Update.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => world.Coroutines.Start(this, routine);
    /// <summary>Stops one coroutine of this component.</summary>
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) world.Coroutines.Stop(routine); }
    /// <summary>Stops every coroutine of this component.</summary>
    public void StopAllCoroutines() => world.Coroutines.StopAll(this);

    /// <inheritdoc/>
    public override string ToString() => (_gameObject?.name ?? "?") + " (" + GetType().Name + ")";
}

/// <summary>Which per-frame methods a component type overrides, found once per type.</summary>
internal sealed class LifecycleFlags
{
    [ProcessWide] private static readonly Dictionary<Type, LifecycleFlags> Cache = new(); // filled under its lock

    public bool HasUpdate, HasLateUpdate, HasStart;

    public static LifecycleFlags For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var f)) return f;
            f = new LifecycleFlags
            {
                HasUpdate = Overrides(t, nameof(Component.Update)),
                HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                HasStart = Overrides(t, nameof(Component.Start)),
            };
            Cache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
