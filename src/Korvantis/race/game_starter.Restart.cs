using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// Driving the level again without building it again: the cars go back to their start places and
/// the race is released at once (no lead-in, no countdown, the weapon holding its fire while the cars
/// leave the line together); and the car back at the last checkpoint.
/// </summary>
public sealed partial class game_starter
{
    /// <summary>Height above a checkpoint's floor at which a car put back there is dropped.</summary>
    public const float CheckpointDrop = 0.6f;

    /// <summary>
    /// Seconds the player's weapon holds its fire after a restart in place: both cars leave the line
    /// together, where the countdown would have given the AI car its head start.
    /// </summary>
    public const float HoldFireSeconds = 3f;

    /// <summary>How many times the race has been restarted in place in this scene.</summary>
    public int restarts_in_place { get; private set; }

    /// <summary>How many times the car was put back at a checkpoint in this scene.</summary>
    public int checkpoint_returns { get; private set; }

    /// <summary>The level is built and a car can be placed on it, so a restart needs no scene load.</summary>
    public bool CanRestartInPlace
        => IsAlive(level) && Level_Script?.player_start_pos is not null
           && playerCarNum > 0 && playerCarNum < players.Count && players[playerCarNum] is not null;

    /// <summary>
    /// Puts the race back to its start and releases it at once: every car of the race goes, the
    /// player's car and the AI car are placed again at their start, the level's extra AI cars are
    /// laid out again switched off, the checkpoints are not passed, and both cars set off together.
    /// </summary>
    public void RestartInPlace()
    {
        if (!CanRestartInPlace) return;
        // a lead-in or countdown still running would release the race a second time
        StopAllCoroutines();
        CancelInvoke(nameof(HideFlag));
        CancelInvoke(nameof(OpenFire));
        racing_Flag?.SetActive(false);
        start_panel?.SetActive(false);
        if (IsAlive(level_start_countdown_text)) level_start_countdown_text!.SetActive(false);
        is_Race_Begin = false;

        foreach (var car in GameObject.FindGameObjectsWithTag("car")) Destroy(car);
        foreach (var car in GameObject.FindGameObjectsWithTag("AI_Car")) Destroy(car);
        Level_Script!.LayOutAiCarsAgain();
        if (FindObjectOfType<AI_Cars_Container>() is { } list) list.AI_Cars.Clear();
        foreach (var cp in checkpoints)
            if (IsAlive(cp)) cp.GetComponentInChildren<point_Checked>()?.Uncheck();
        if (FindObjectOfType<Level_Start_Position>()?.Fireworks is { } fireworks) fireworks.SetActive(false);

        Instantiate_Cars();
        once_called = true;
        lead_in_runs++;
        enabled = false; // the per-frame hold is over: the race runs
        if (IsAlive(AI_car))
        {
            if (AI_car!.GetComponent<VehicleController>() is { } avc) avc.handbrakeInput = 0f;
            if (AI_car.GetComponent<AIWaypointDriver>() is { } driver) driver.enabled = true;
            AI_car.GetComponent<BeamController>()?.BeamIn();
        }
        start_Engine();
        if (IsAlive(Player_Car))
        {
            foreach (var aim in Player_Car!.GetComponentsInChildren<checkAI>()) aim.enabled = false;
            Invoke(nameof(OpenFire), HoldFireSeconds);
        }
        restarts_in_place++;
    }

    /// <summary>The weapon's aim back on after the hold of a restart.</summary>
    public void OpenFire()
    {
        if (!IsAlive(Player_Car)) return;
        foreach (var aim in Player_Car!.GetComponentsInChildren<checkAI>()) aim.enabled = true;
    }

    /// <summary>
    /// Puts the running player's car back at the last checkpoint passed (the start before the first),
    /// at rest and facing along the course. Nothing happens before the release, after the end, or
    /// while there is no car (a fallen car waits for the revive offer instead).
    /// </summary>
    public bool BackToLastCheckpoint()
    {
        if (!is_Race_Begin || !IsAlive(Player_Car) || recentCheckPoint is null) return false;
        if (gui_script is { is_game_ended: true }) return false;
        var car = Player_Car!;
        var at = recentCheckPoint.position + new Vector3(0f, CheckpointDrop, 0f);
        var rotation = recentCheckPoint.rotation;
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.Teleport(at, rotation);
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        else
        {
            car.transform.position = at;
            car.transform.rotation = rotation;
        }
        // the short drop onto the road is not a flight
        if (car.GetComponent<VehicleController>() is { } vc) vc.isResettingCar = true;
        Follow(car);
        checkpoint_returns++;
        return true;
    }
}
