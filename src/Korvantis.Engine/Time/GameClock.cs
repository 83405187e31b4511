namespace Korvantis.Engine;

/// <summary>
/// The world's clocks. Game time advances by the frame time multiplied by the time scale; the unscaled
/// clock advances by the frame time; "real time" is the unscaled clock, so a headless run with a
/// fixed frame time is fully deterministic. Clocks are kept in double precision so long runs do not drift.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Longest frame time the game clock accepts (a stalled window must not teleport cars).</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game-speed switch: 0 freezes game time, physics and scaled animation.</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning("time scale " + value + " is not allowed; keeping " + _timeScale);
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds of this frame.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the start.</summary>
    public double timeAsDouble { get; private set; }
    /// <summary>Unscaled seconds since the start.</summary>
    public double unscaledTimeAsDouble { get; private set; }
    /// <summary>Scaled seconds since the start.</summary>
    public float time => (float)timeAsDouble;
    /// <summary>Unscaled seconds since the start.</summary>
    public float unscaledTime => (float)unscaledTimeAsDouble;
    /// <summary>Real seconds since the start (in the headless host, the unscaled simulated clock).</summary>
    public float realtimeSinceStartup => (float)unscaledTimeAsDouble;
    /// <summary>Real seconds since the start, without float rounding.</summary>
    public double realtimeAsDouble => unscaledTimeAsDouble;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int frameCount { get; private set; }

    /// <summary>The physics step the physics layer uses (informative for game code).</summary>
    public float fixedDeltaTime { get; set; } = 0.01f;

    /// <summary>Frame rate the game asks the host for (the race asks for 60).</summary>
    public int targetFrameRate { get; set; } = 60;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        frameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTimeAsDouble += realDelta;
        deltaTime = realDelta * _timeScale;
        timeAsDouble += deltaTime;
    }
}

/// <summary>Static view of the running world's clock, for game code.</summary>
public static class Time
{
    private static GameClock C => GameWorld.Require().Time;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float deltaTime => C.deltaTime;
    /// <summary>Real seconds of this frame.</summary>
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    /// <summary>Scaled seconds since the start.</summary>
    public static float time => C.time;
    /// <summary>Unscaled seconds since the start.</summary>
    public static float unscaledTime => C.unscaledTime;
    /// <summary>Real seconds since the start.</summary>
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    /// <summary>Frames run so far.</summary>
    public static int frameCount => C.frameCount;
    /// <summary>Seconds of one fixed step as the game sees it.</summary>
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    /// <summary>How fast game time runs (0 freezes physics, game-time waits and scaled animation).</summary>
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}

/// <summary>Frame-rate target and similar device settings.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for.</summary>
    public static int targetFrameRate
    {
        get => GameWorld.Require().Time.targetFrameRate;
        set => GameWorld.Require().Time.targetFrameRate = value;
    }

    /// <summary>The development-build flag.</summary>
    public static bool isDevelopmentBuild => GameWorld.Require().IsDevelopmentBuild;
    /// <summary>Name of the platform the game believes it runs on.</summary>
    public static string platform => GameWorld.Require().PlatformName;

    private sealed class Values
    {
        public string identifier = "com.korvantis.stunts";
        public bool isNetworkReachable = true;
        public Action<string>? UrlOpener;
    }

    private static Values V => ClassWide<Values>.Current;

    /// <summary>The running application's identifier (store package name).</summary>
    public static string identifier { get => V.identifier; set => V.identifier = value; }

    /// <summary>Whether the network can be reached (tests switch it off).</summary>
    public static bool isNetworkReachable { get => V.isNetworkReachable; set => V.isNetworkReachable = value; }

    /// <summary>Asks the running world to quit at the end of its frame.</summary>
    public static void Quit() => GameWorld.Require().Quit();

    /// <summary>Opens a link with the desktop's opener (set by the host; tests record the calls).</summary>
    public static Action<string>? UrlOpener { get => V.UrlOpener; set => V.UrlOpener = value; }

    /// <summary>Opens a link with the host's opener, if one is set.</summary>
    public static void OpenURL(string url) => UrlOpener?.Invoke(url);
}
