using Korvantis.Engine;
using Korvantis.Platform.Controls;

namespace Korvantis;

/// <summary>
/// The restart key (R unless rebound, the pad's Select, the HUD's restart button) and the
/// last-checkpoint key of the race. A built level starts again in place, at once; a race whose level
/// could not be built falls back to loading the scene again. Both wait for the start control.
/// </summary>
public sealed class RaceRestart : Component
{
    private game_starter? _starter;
    private InGameGUI? _gui;
    // development builds time each restart until the new car answers the throttle (wall clock)
    private float _restartedAt = -1f;
    private Platform.Vehicles.VehicleController? _timed;

    /// <summary>Told when the race has been put back to its start in place.</summary>
    public event Action? Restarted;

    protected override void Start()
    {
        _starter = GetComponent<game_starter>() ?? game_starter.InScene;
        _gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
    }

    protected override void Update()
    {
        SceneRestartTiming.Frame(world, _starter);
        // an ad on the screen takes the keys until it is closed
        if (Platform.PlatformServices.AdMediation is Platform.Ads.DesktopAdMediation { Showing: not null }) return;
        var input = world.Input;
        if (_restartedAt >= 0f && _timed is { gasInput: > 0f, forwardSpeed: > 0.1f })
        {
            Log.Dev("restart: the car answered the throttle " + ((Time.realtimeSinceStartup - _restartedAt) * 1000f).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms after the restart");
            _restartedAt = -1f;
        }
        if (InputBindings.WentDown(input, InputAction.Restart)) restart_now();
        else if (InputBindings.WentDown(input, InputAction.BackToCheckpoint)) back_to_checkpoint();
    }

    /// <summary>Drives the level again from its start line (the HUD button and the restart key).</summary>
    public void restart_now()
    {
        if (_starter is null || _starter.lead_in_runs == 0) return; // the start panel is still up
        if (!_starter.CanRestartInPlace)
        {
            _gui?.restart_btn_pressed();
            return;
        }
        _gui?.RestartInPlace();
        _starter.RestartInPlace();
        Restarted?.Invoke();
        if (Application.isDevelopmentBuild)
        {
            _restartedAt = Time.realtimeSinceStartup;
            _timed = _starter.Player_Car?.GetComponent<Platform.Vehicles.VehicleController>();
        }
    }

    /// <summary>Puts the car back at the last checkpoint passed.</summary>
    public void back_to_checkpoint() => _starter?.BackToLastCheckpoint();
}
