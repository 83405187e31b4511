using Korvantis.Engine.Store;
using Korvantis.Engine.Rendering;

namespace Korvantis.Engine;

/// <summary>
/// One running game: its objects, clock, scheduled calls, coroutines, scenes, saved values and log.
/// A host (headless or windowed) drives it one frame at a time with <see cref="Frame"/>.
///
/// Frame order: input → fixed physics steps (trigger and collision callbacks) → Update → coroutines and
/// scheduled calls → LateUpdate → camera pre-render, render, post-render → end-of-frame destruction
/// → scene switches asked for during the frame → saved-value commit.
/// </summary>
public sealed class GameWorld : IDisposable
{
    [ThreadStatic] private static GameWorld? _threadCurrent;
    [ProcessWide] private static GameWorld? _current;
    [ProcessWide] private static int _live;

    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<(EngineObject Obj, double At)> _delayedDestroy = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<GameObject> _tagScratch = new();
    private int _buildDepth;
    private bool _inFrame;
    private object?[] _classWide = [];
    private bool _disposed;
    private readonly FaultLog _faults;

    /// <summary>A world on <paramref name="store"/> (in memory when null); it becomes the current world of this thread.</summary>
    public GameWorld(SavedValueStore? store = null, bool developmentBuild = false)
    {
        Store = store ?? SavedValueStore.InMemory();
        IsDevelopmentBuild = developmentBuild;
        Time = new GameClock();
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Messages = new MessageDispatcher(this);
        Scenes = new SceneLoader(this);
        _faults = new FaultLog(Time);
        Interlocked.Increment(ref _live);
        MakeCurrent();
    }

    /// <summary>
    /// The world the game code on this thread talks to: the one this thread last ran, or on another
    /// thread the only world there is. With several worlds alive (tests in parallel) a thread that has
    /// run none gets none rather than someone else's.
    /// </summary>
    public static GameWorld? Current => _threadCurrent ?? (Volatile.Read(ref _live) == 1 ? _current : null);

    internal static GameWorld Require() => Current ?? throw new InvalidOperationException("no running world");

    /// <summary>Makes this world the one that static facades (Time, PlayerPrefs, SceneManager) use.</summary>
    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
    }

    /// <summary>The world's clocks and time scale.</summary>
    public GameClock Time { get; }
    /// <summary>Calls scheduled with Invoke.</summary>
    public Scheduler Scheduler { get; }
    /// <summary>The running coroutines.</summary>
    public CoroutineRunner Coroutines { get; }
    /// <summary>Messages by operation name.</summary>
    public MessageDispatcher Messages { get; }
    /// <summary>The scenes and their loading.</summary>
    public SceneLoader Scenes { get; }
    /// <summary>The saved values.</summary>
    public SavedValueStore Store { get; }
    /// <summary>Everything logged while this world ran.</summary>
    public LogHistory LogHistory { get; } = new();

    /// <summary>The line the hosts show over the game while something the player should know is wrong, or null.</summary>
    public string? PlayerNotice => Store.SavingProblem is null ? null : ProgressNotSavedNotice;

    /// <summary>The notice shown while the saved values cannot be written.</summary>
    public const string ProgressNotSavedNotice = "Progress is not being saved";
    /// <summary>Keys, pointer and gamepad as the host wrote them for this frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>The development-build flag (testing mode, extra log lines).</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>Name of the platform the game believes it runs on ("Linux" on the desktop).</summary>
    public string PlatformName { get; set; } = "Linux";

    /// <summary>The physics of the world (made when the first collider or body appears).</summary>
    public IPhysicsSystem? Physics { get; set; }
    /// <summary>What draws the frame (the window's renderer, or hooks only when headless).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The player's graphics settings (shadows, draw distance) that the renderer reads.</summary>
    public GraphicsSettings Graphics { get; } = new();

    /// <summary>The window being drawn in, for the display settings; null when headless.</summary>
    public IWindowDisplay? Window { get; set; }
    /// <summary>What plays the frame's audio (a sound card, or silence that keeps timing).</summary>
    public IAudioDevice? Audio { get; set; }

    /// <summary>Raised once per frame after LateUpdate and before rendering (hosts hook UI input here).</summary>
    public event Action? BeforeRender;

    /// <summary>Set when something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the application to quit (the host ends the run after the frame).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;
    /// <summary>The objects without a parent, in sibling order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    // ------------------------------------------------------------------ frame

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    /// <summary>
    /// Queues work from another thread (a finished download, a decoded picture) to run on the main
    /// thread between frames, before the next frame's input. Safe to call from any thread.
    /// </summary>
    public void Post(Action work) => _posted.Enqueue(work);

    /// <summary>Work posted from other threads and not run yet.</summary>
    public int PostedCount => _posted.Count;

    private int _externalWork;

    /// <summary>
    /// Operations running outside the frame loop (downloads) whose answers will be posted back. The
    /// headless host keeps pace with the wall clock while any are in flight, so they get the time they
    /// would get in a window.
    /// </summary>
    public int ExternalWorkInFlight => Volatile.Read(ref _externalWork);

    /// <summary>Notes that a download or similar started off the main thread (see <see cref="ExternalWorkInFlight"/>).</summary>
    public void BeginExternalWork() => Interlocked.Increment(ref _externalWork);
    /// <summary>Notes that work counted by <see cref="BeginExternalWork"/> is over.</summary>
    public void EndExternalWork() => Interlocked.Decrement(ref _externalWork);

    private void RunPosted()
    {
        // Only what was queued before this pass: work posted meanwhile waits for the next frame.
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { ReportException("posted work", e); }
        }
    }

    /// <summary>Whether the application has the focus (its window is the active one); true at start.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// The host reports a change of focus: every live, enabled component of an active object hears
    /// <see cref="Component.OnApplicationFocus"/>. Reporting the focus it already has does nothing.
    /// </summary>
    public void SetFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus) return;
        HasFocus = hasFocus;
        MakeCurrent();
        var listeners = _components.ToArray();
        foreach (var c in listeners)
        {
            if (c.destroyed || !c.enabled || !c.awakeCalled || !c.gameObject.activeInHierarchy) continue;
            try { c.OnApplicationFocus(hasFocus); }
            catch (Exception e) { ReportException(c, e); }
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        MakeCurrent();
        RunPosted();
        _inFrame = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            Input.BeginFrame();
            Scenes.BeforeFrame();

            Physics?.Simulate(Time.deltaTime);

            RunUpdate();
            Scheduler.Run();
            Coroutines.Run();
            RunLateUpdate();

            BeforeRender?.Invoke();
            Renderer?.Render(this);
            Audio?.Update(this);

            ProcessDestruction();
            Scenes.AfterFrame();
        }
        finally
        {
            _inFrame = false;
        }
        Store.Commit();
        Input.EndFrame();
    }

    internal bool InFrame => _inFrame;

    /// <summary>This world's holder of class-wide values of type <typeparamref name="T"/> (see <see cref="ClassWide{T}"/>).</summary>
    internal T ClassWideHolder<T>(int slot) where T : class, new()
    {
        var table = _classWide;
        if ((uint)slot < (uint)table.Length && table[slot] is T holder) return holder;
        if (slot >= table.Length) Array.Resize(ref _classWide, Math.Max(slot + 1, table.Length * 2));
        holder = new T();
        _classWide[slot] = holder;
        return holder;
    }

    private void RunUpdate()
    {
        int frame = Time.frameCount;
        // Every component due to start does so before any Update of the frame, so a Start may rely on
        // another object's Start having run (the order of the game's scenes expects this).
        int pending = _pendingStart.Count;
        for (int i = 0; i < pending && i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.destroyed || c.startCalled) continue;
            if (!c.enabled || c.createdFrame == frame || !c.awakeCalled || !c.gameObject.activeInHierarchy) continue;
            c.startCalled = true;
            if (c.flags.HasStart) Safe(c, static x => x.Start());
        }
        _pendingStart.RemoveAll(static c => c.startCalled || c.destroyed);

        // Components added during the loop are appended and skipped: they were created this frame.
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.flags.HasUpdate || !c.startCalled || c.destroyed || !c.enabled) continue;
            if (!c.gameObject.activeInHierarchy) continue;
            SafeUpdate(c);
        }
    }

    private void RunLateUpdate()
    {
        int frame = Time.frameCount;
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.flags.HasLateUpdate || c.destroyed || !c.enabled || !c.startCalled || c.createdFrame == frame) continue;
            if (!c.gameObject.activeInHierarchy) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { ReportException(c, e); }
        }
    }

    private void SafeUpdate(Component c)
    {
        try { c.Update(); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c, e); }
    }

    /// <summary>
    /// A fault in one component is logged and the frame goes on, as the game expects of its engine; a
    /// fault that repeats is counted rather than logged again (see <see cref="FaultLog"/>).
    /// </summary>
    internal void ReportException(object where, Exception e) => _faults.Report(where, e);

    // ------------------------------------------------------------------ building and lifecycle

    /// <summary>Holds back Awake/OnEnable of everything created until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild() => _buildDepth++;

    /// <summary>Ends a build begun with <see cref="BeginBuild"/>; at the outermost end everything created gets its Awake and OnEnable.</summary>
    public void EndBuild()
    {
        if (_buildDepth <= 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_buildDepth > 0) return;
        // Components may add further components in Awake; those are handled immediately.
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in pending)
        {
            if (c.destroyed || c.awakeCalled) continue;
            if (c.gameObject.activeInHierarchy) AwakeAndEnable(c);
        }
    }

    /// <summary>Whether a build is holding back Awake and OnEnable.</summary>
    public bool IsBuilding => _buildDepth > 0;

    internal void Register(GameObject go)
    {
        _objects.Add(go);
        _roots.Add(go);
    }

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void OnParentChanged(GameObject go)
    {
        if (go.transform.parent is null) { if (!_roots.Contains(go)) _roots.Add(go); }
        else _roots.Remove(go);
    }

    internal void OnComponentAdded(Component c)
    {
        c.createdFrame = Time.frameCount;
        MessageDispatcher.Learn(c.GetType());
        _components.Add(c);
        _pendingStart.Add(c);
        if (_buildDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c.awakeCalled)
        {
            c.awakeCalled = true;
            Safe(c, static x => x.Awake());
        }
        if (!c.destroyed && c.enabled && !c.enableState && c.gameObject.activeInHierarchy)
        {
            c.enableState = true;
            Safe(c, static x => x.OnEnable());
        }
    }

    internal void TryEnable(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return;
        if (!c.awakeCalled && _buildDepth > 0) return;
        AwakeAndEnable(c);
    }

    internal void TryDisable(Component c)
    {
        if (!c.enableState) return;
        c.enableState = false;
        Safe(c, static x => x.OnDisable());
    }

    internal void ActivateTree(GameObject go)
    {
        if (!go.activeSelf) return;
        // Snapshot: Awake may add components or children.
        var comps = Snapshot(go.components, out int nc);
        for (int i = 0; i < nc; i++)
        {
            var c = comps[i];
            if (c.destroyed || !go.activeInHierarchy) continue;
            if (!c.awakeCalled && _buildDepth > 0) continue;
            AwakeAndEnable(c);
        }
        Release(comps);
        var children = Snapshot(go.transform.children, out int nk);
        for (int i = 0; i < nk; i++)
            if (go.activeInHierarchy) ActivateTree(children[i].gameObject);
        Release(children);
    }

    internal void DeactivateTree(GameObject go)
    {
        var comps = Snapshot(go.components, out int nc);
        for (int i = 0; i < nc; i++) TryDisable(comps[i]);
        Release(comps);
        Coroutines.StopAllOn(go);
        // Every child, not only the active ones: an OnDisable above may just have switched a child off,
        // and its components still need their OnDisable (disabling twice is harmless).
        var children = Snapshot(go.transform.children, out int nk);
        for (int i = 0; i < nk; i++) DeactivateTree(children[i].gameObject);
        Release(children);
    }

    // Snapshots come from a shared pool: objects switched on and off all the time (pooled shots), or
    // made and destroyed during play, leave no garbage. Each call rents its own array, so the walks above may nest.
    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy) => System.Buffers.ArrayPool<T>.Shared.Return(copy, clearArray: true);

    // ------------------------------------------------------------------ destruction

    internal void RequestDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f) { _delayedDestroy.Add((obj, Time.timeAsDouble + delaySeconds)); return; }
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestruction()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroy[i];
            if (Time.timeAsDouble + 1e-9 < at) continue;
            _delayedDestroy.RemoveAt(i);
            RequestDestroy(obj, 0f);
        }
        if (_destroyQueue.Count == 0) return;
        // OnDestroy may destroy further objects: keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
        _components.RemoveAll(static c => c.destroyed);
    }

    /// <summary>Destroys an object and its children immediately (scene unloads and the end-of-frame queue use this).</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        var children = Snapshot(go.transform.children, out int nk);
        for (int i = 0; i < nk; i++) DestroyNow(children[i].gameObject);
        Release(children);
        var comps = Snapshot(go.components, out int nc);
        for (int i = 0; i < nc; i++) DestroyComponentNow(comps[i]);
        Release(comps);
        go.destroyed = true;
        go.transform.DetachAll();
        _objects.Remove(go);
        _roots.Remove(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        TryDisable(c);
        if (c.awakeCalled) Safe(c, static x => x.OnDestroy());
        c.destroyed = true;
        Coroutines.StopAll(c);
        Scheduler.Cancel(c, null);
        c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys every object that is not kept across scene loads.</summary>
    internal void DestroySceneObjects()
    {
        var roots = _roots.ToArray();
        foreach (var r in roots)
            if (!r.keepAcrossLoads) DestroyNow(r);
        _destroyQueue.Clear();
        _delayedDestroy.RemoveAll(static d => d.Obj is GameObject { destroyed: true } || d.Obj is Component { destroyed: true });
        _components.RemoveAll(static c => c.destroyed);
        Physics?.Clear();
    }

    // ------------------------------------------------------------------ finding

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (go.tag == tag && !go.destroyed && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/> (which is not cleared first).</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var go in _objects)
            if (go.tag == tag && !go.destroyed && go.activeInHierarchy) results.Add(go);
    }

    /// <summary>Every active object with this tag.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        _tagScratch.Clear();
        foreach (var go in _objects)
            if (go.tag == tag && !go.destroyed && go.activeInHierarchy) _tagScratch.Add(go);
        return _tagScratch.ToArray();
    }

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (go.name == name && !go.destroyed && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>The first live component of type T (active ones only unless asked), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed && (includeInactive || c.gameObject.activeInHierarchy)) return t;
        return null;
    }

    /// <summary>The first live component of <paramref name="type"/> (active ones only unless asked), or null.</summary>
    public Component? FindObjectOfType(Type type, bool includeInactive = false)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.destroyed && (includeInactive || c.gameObject.activeInHierarchy)) return c;
        return null;
    }

    /// <summary>Adds every live component of type T to <paramref name="results"/> (active ones only unless asked).</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed && (includeInactive || c.gameObject.activeInHierarchy)) results.Add(t);
    }

    /// <summary>Every live component of <paramref name="type"/> (or derived), in creation order.</summary>
    public void FindObjectsOfType(Type type, List<Component> results, bool includeInactive = false)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.destroyed && (includeInactive || c.gameObject.activeInHierarchy)) results.Add(c);
    }

    /// <summary>Commits the saved values; hosts call this when the application quits.</summary>
    public void Shutdown()
    {
        Store.Commit();
    }

    /// <summary>Commits and closes the saved values; the world is no longer current anywhere.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Store.Commit();
        Store.Dispose();
        Interlocked.Decrement(ref _live);
        Interlocked.CompareExchange(ref _current, null, this);
        if (_threadCurrent == this) _threadCurrent = null;
    }
}
