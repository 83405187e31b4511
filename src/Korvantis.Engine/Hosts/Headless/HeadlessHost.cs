namespace Korvantis.Engine.Hosts.Headless;

/// <summary>
/// Runs a world with no window, no GPU and no audio device, at a fixed frame time (1/60 s unless told
/// otherwise). Tests and the command line drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : Automation.IFrameDriver
{
    /// <summary>Drives <paramref name="world"/> with no window, <paramref name="frameTime"/> seconds per frame.</summary>
    public HeadlessHost(GameWorld world, float frameTime = 1f / 60f)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), "the frame time must be positive");
        World = world;
        FrameTime = frameTime;
        world.BeforeRender += () => { if (Ui is { } ui && !World.Input.IsQuiet) ui.Process(World); };
    }

    /// <summary>
    /// When set, the interface answers the frame's keys, pointer and pad as it does in a window
    /// (Esc presses the shown BACK, a drag moves a slider); scripts run with one. Off by default, so
    /// a test that drives its own <see cref="UI.UiInput"/> is not answered twice.
    /// </summary>
    public UI.UiInput? Ui { get; set; }

    /// <inheritdoc/>
    public GameWorld World { get; }
    /// <inheritdoc/>
    public float FrameTime { get; }

    /// <summary>Called before every frame (scripted input is applied here).</summary>
    public event Action? BeforeFrame;

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game quits.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunFor(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false when it still fails after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            if (World.QuitRequested) return false;
            Step();
        }
        return condition();
    }

    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();
    private double _lastFrameAt;

    /// <inheritdoc/>
    public void Step()
    {
        // Frames run as fast as they can, except while a download is in flight: then they keep to the
        // wall clock, or the simulated seconds would run out before any answer could arrive.
        if (World.ExternalWorkInFlight > 0)
        {
            double due = _lastFrameAt + FrameTime;
            double now = _wall.Elapsed.TotalSeconds;
            if (due > now) Thread.Sleep(TimeSpan.FromSeconds(due - now));
        }
        _lastFrameAt = _wall.Elapsed.TotalSeconds;
        BeforeFrame?.Invoke();
        World.Frame(FrameTime);
    }
}
