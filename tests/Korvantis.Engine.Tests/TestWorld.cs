/*
 * Gives engine tests a world they can step frame by frame, and a component that logs its lifecycle
 * calls as text. A test creates a TestWorld, runs frames through Host, then reads the static list
 * in Recorder.
 */
using Korvantis.Engine.Hosts.Headless;

namespace Korvantis.Engine.Tests;

/// <summary>A fresh world with an in-memory store and a 60 Hz headless host.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(float frameTime = 1f / 60f)
    {
        Log.EchoToConsole = false;
        World = new GameWorld();
        Host = new HeadlessHost(World, frameTime);
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }

    public void Dispose() => World.Dispose();
}

/// <summary>Records every lifecycle call with the frame it happened in.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Shared by all Recorder instances, so entries stand in call order across objects; nothing
    /// here empties it.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Id = "r";
    public Action<Recorder>? OnUpdate;

    /// <summary>
    /// With the default Id, an Update in frame 3 is stored as "r.Update@3".
    /// </summary>
    private void Add(string what) => Calls.Add(Id + "." + what + "@" + Time.frameCount);

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}
