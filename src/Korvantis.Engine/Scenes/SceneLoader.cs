namespace Korvantis.Engine;

/// <summary>
/// A background scene load. Progress rises over a few frames and stops at 0.9 while activation is held
/// back; once <see cref="allowSceneActivation"/> is set, the switch happens in a later frame, after which
/// progress is 1 and <see cref="isDone"/> is true.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string sceneName { get; }
    /// <summary>0 to 1; stops at 0.9 until activation is allowed.</summary>
    public float progress { get; internal set; }
    /// <summary>Whether the scene has switched in.</summary>
    public bool isDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the current scene stays.</summary>
    public bool allowSceneActivation { get; set; } = true;

    internal int FramesLoaded;
}

/// <summary>
/// Scenes are named builders. Loading a scene destroys every object that is not kept across loads,
/// then runs the builder with the lifecycle held back, so Awake and OnEnable run once the whole scene
/// exists; Start follows in the next frame.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameWorld _world;
    private readonly Dictionary<string, Action<GameWorld>> _builders = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> _loads = new();
    private string? _pendingImmediate;

    internal SceneLoader(GameWorld world) => _world = world;

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public int BackgroundLoadFrames { get; set; } = 10;

    /// <summary>Name of the scene running now.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Scenes loaded so far, counting reloads (tests and logs read it).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised with the scene's name after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Registers the builder of the scene called <paramref name="name"/>.</summary>
    public void Register(string name, Action<GameWorld> builder) => _builders[name] = builder;

    /// <summary>Whether a scene called <paramref name="name"/> is registered.</summary>
    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>The registered scene names.</summary>
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>
    /// Loads a scene. Outside a frame (start-up) it happens at once; asked for during a frame, the switch
    /// happens at the end of that frame so the frame's callbacks finish on the scene they began on.
    /// </summary>
    public void Load(string name)
    {
        if (!Exists(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        if (_world.InFrame) _pendingImmediate = name;
        else Switch(name);
    }

    /// <summary>Loads a scene in the background (see <see cref="AsyncOperation"/>); null for an unknown name.</summary>
    public AsyncOperation? LoadAsync(string name)
    {
        if (!Exists(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the build settings");
            return null;
        }
        var op = new AsyncOperation(name);
        _loads.Add(op);
        return op;
    }

    /// <summary>Loads the running scene again.</summary>
    public void Reload() => Load(ActiveSceneName);

    internal void BeforeFrame()
    {
        if (_loads.Count == 0) return;
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.progress < 0.9f)
            {
                op.FramesLoaded++;
                op.progress = op.FramesLoaded >= BackgroundLoadFrames ? 0.9f : 0.9f * op.FramesLoaded / BackgroundLoadFrames;
                continue;
            }
            // Loaded and held until allowed; the switch then comes at the start of a later frame.
            if (!op.allowSceneActivation) continue;
            _loads.RemoveAt(i);
            Switch(op.sceneName);
            op.progress = 1f;
            op.isDone = true;
            return; // one switch per frame; other loads belonged to the old scene's callers
        }
    }

    internal void AfterFrame()
    {
        if (_pendingImmediate is null) return;
        var name = _pendingImmediate;
        _pendingImmediate = null;
        Switch(name);
    }

    private void Switch(string name)
    {
        _world.DestroySceneObjects();
        ActiveSceneName = name;
        LoadCount++;
        _world.BeginBuild();
        try { _builders[name](_world); }
        catch (Exception e) { _world.ReportException("scene '" + name + "'", e); }
        finally { _world.EndBuild(); }
        SceneLoaded?.Invoke(name);
    }
}

/// <summary>Static view of the running world's scenes, for game code.</summary>
public static class SceneManager
{
    private static SceneLoader S => GameWorld.Require().Scenes;

    /// <summary>Switches to the scene at the end of the frame (at once outside a frame).</summary>
    public static void LoadScene(string name) => S.Load(name);
    /// <summary>Loads a scene in the background; null for an unknown name.</summary>
    public static AsyncOperation? LoadSceneAsync(string name) => S.LoadAsync(name);
    /// <summary>Name of the scene running now.</summary>
    public static string GetActiveSceneName() => S.ActiveSceneName;
    /// <summary>Loads the running scene again.</summary>
    public static void ReloadActiveScene() => S.Reload();
}
