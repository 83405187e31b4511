using Korvantis.Engine;
using Korvantis.Platform.Controls;

namespace Korvantis;

/// <summary>The desktop binding of the slow-motion switch: its key (T unless the player bound another), or the HUD's button, toggles it during a race.</summary>
public sealed class SlowMotionKey : Component
{
    public float slowMoSpeed = 5f;

    private SlowMotion? _slow;

    protected override void Awake() => _slow = GetComponent<SlowMotion>();

    protected override void Update()
    {
        if (KeyBindings.Pressed(world.Input, DrivingAction.SlowMotion)) toggle_slow_motion();
    }

    /// <summary>
    /// Slow motion on, or off again; only while the race runs at its normal pace. The switch sets any
    /// other time scale back to 1, which would end a pause, the slowed finish or a speed-up zone.
    /// </summary>
    public void toggle_slow_motion()
    {
        if (_slow is null || !game_starter.is_Race_Begin) return;
        if (Time.timeScale == 1f || SlowMotion.is_slowmo_in_process) _slow.StartSlowMo(slowMoSpeed);
    }
}
