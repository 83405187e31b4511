using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The pattern every popup, slide and fade animator follows: when its object is shown the animated
/// value is put at its start pose, and every frame it moves along the curve towards its target while
/// the progress (<see cref="incrementStep"/>) runs from 0 to 1 at <see cref="speed"/> per second of game
/// time. While the game runs at a crawl or is paused the progress gains a fixed step per 1/60 s of real
/// time instead, so a pause panel still opens.
/// </summary>
public abstract class curve_animator : Component
{
    /// <summary>Maps progress to the fraction of the way from the start pose to the target.</summary>
    public AnimationCurve? curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float speed = 1f;
    public float incrementStep;
    public bool QuickSlideOnEnable = true;
    public bool first_time = true;

    // A panel shown later than the frame it was made in resets at once when shown, so its first
    // drawn frame already has the start pose; one built with its scene resets at its first frame,
    // once the scene has wired it.
    private readonly int _createdFrame = GameWorld.Current is null ? -1 : Time.frameCount;

    /// <summary>Time scale at or below which the paused advance applies.</summary>
    protected virtual float PausedBelow => 0.1f;
    /// <summary>Progress gained per 1/60 s of real time while paused.</summary>
    protected virtual float PausedStep => 0.03f;
    /// <summary>Whether the paused advance blends by the raw progress rather than the curve.</summary>
    protected virtual bool PausedUsesRawProgress => true;

    protected bool IsPaused => Time.timeScale <= PausedBelow;

    protected override void Start()
    {
        if (first_time) FirstReset();
    }

    protected override void OnEnable()
    {
        if (!first_time) ResetPose(firstTime: false);
        else if (Time.frameCount != _createdFrame) FirstReset();
    }

    private void FirstReset()
    {
        first_time = false;
        ResetPose(firstTime: true);
    }

    /// <summary>Puts the value at its start pose (when <see cref="QuickSlideOnEnable"/> is set) and restarts the progress.</summary>
    protected abstract void ResetPose(bool firstTime);

    /// <summary>
    /// The paused step for this frame: a fixed amount per 1/60 s of real time, so the pause panel opens
    /// in the same time at any frame rate (a long stall counts as at most a tenth of a second).
    /// </summary>
    protected float PausedAdvance() => PausedStep * MathF.Min(Time.unscaledDeltaTime, 0.1f) * 60f;

    /// <summary>
    /// Advances the progress one frame (by <paramref name="normalRate"/> × frame time, plus the fixed
    /// step while paused) and returns the fraction of the way from the start pose for the progress
    /// reached: along the curve, or the raw progress for members that use it while paused. Taking the
    /// fraction from the start pose rather than from the last frame's value keeps the path the same at
    /// any frame rate, and the run ends exactly on the target.
    /// </summary>
    protected float Advance(float normalRate)
    {
        bool paused = IsPaused;
        if (paused) incrementStep += PausedAdvance();
        incrementStep += normalRate * Time.deltaTime;
        return paused && PausedUsesRawProgress ? Math.Clamp(incrementStep, 0f, 1f) : Evaluate(incrementStep);
    }

    /// <summary>The curve at <paramref name="progress"/>, held to 0..1.</summary>
    protected float Evaluate(float progress) => Math.Clamp(curve?.Evaluate(progress) ?? progress, 0f, 1f);

    protected static void SetAll(GameObject?[]? objects, bool on)
    {
        if (objects is null) return;
        foreach (var o in objects) Panels.Set(o, on);
    }
}
