using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>The marker on a checkpoint: takes its passed look the first time the player's car goes through.</summary>
public sealed class point_Checked : Component
{
    public Material? checkedMaterial;
    public bool is_checked;

    private Material? _waitingMaterial;

    public void _checked()
    {
        if (is_checked) return;
        GameObject.FindWithTag("interactive_sound")?.SendMessage("play_CheckPoint");
        is_checked = true;
        if (checkedMaterial is not null && GetComponentInChildren<MeshRenderer>() is { } r)
        {
            _waitingMaterial ??= r.sharedMaterial;
            r.sharedMaterial = checkedMaterial;
        }
    }

    /// <summary>Back to not passed, with its first look (a race restarted in place).</summary>
    public void Uncheck()
    {
        is_checked = false;
        if (_waitingMaterial is not null && GetComponentInChildren<MeshRenderer>() is { } r) r.sharedMaterial = _waitingMaterial;
    }
}

/// <summary>The level layout object tagged "env": its fireworks go off on a win.</summary>
public sealed class Level_Start_Position : Component
{
    public GameObject? Fireworks;

    public void start_Fireworks()
    {
        if (Fireworks is null) return;
        // the bursts go up over the finish of whichever level is built
        if (GameObject.FindWithTag("Car_Level")?.GetComponent<Vehicle_LevelScript>()?.Level_Win_Position is { } finish)
            Fireworks.transform.position = finish.position;
        Fireworks.SetActive(true);
    }
}

/// <summary>Finish and fail watcher on the player's car: ends the race directly, sets off the fireworks on a win and stops the engine.</summary>
public sealed class Car_Level_Fail_Complete : Component
{
    public GameManager? game_manager;

    protected override void Start() => game_manager = GameObject.FindWithTag("ingamegui")?.GetComponent<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        var z = other.gameObject;
        if (game_manager is not null)
        {
            if (z.CompareTag("win"))
            {
                game_manager.is_game_status = true;
                Fireworks();
                game_manager.call_game_end();
            }
            else if (z.CompareTag("lose") && !OffersRevive())
            {
                game_manager.is_game_status = false;
                game_manager.call_game_end();
            }
        }
        // only the zones that end the race stop the engine: a car crosses ground, checkpoint and
        // pickup zones all the way round and must keep driving through them
        if (z.CompareTag("win") || z.CompareTag("lose")) GetComponent<Platform.Vehicles.VehicleController>()?.KillEngine();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (game_manager is null) return;
        var o = collision.gameObject;
        if (o.CompareTag("win"))
        {
            game_manager.is_game_status = true;
            Fireworks();
            game_manager.call_game_end();
        }
        else if (o.CompareTag("lose") && !OffersRevive())
        {
            if (GetComponent<BoxCollider>() is { } box) box.enabled = false;
            game_manager.is_game_status = false;
            game_manager.call_game_end();
        }
    }

    // On the player's car a fall is the car status's to handle: it offers the revive, and the race is
    // lost only if the offer runs out. Ending the race here would take that offer away.
    private bool OffersRevive() => GetComponent<CarStatus>() is { Is_AiCar: false };

    private static void Fireworks() => GameObject.FindWithTag("env")?.GetComponent<Level_Start_Position>()?.start_Fireworks();
}

/// <summary>Hides its object until more than <see cref="after_which_level_enable_it"/> levels are unlocked.</summary>
public sealed class level_complete_check : Component
{
    public int after_which_level_enable_it = 5;

    protected override void OnEnable()
    {
        if (after_which_level_enable_it >= PlayerPrefs.GetInt(SavedKeys.LevelsUnlocked)) gameObject.SetActive(false);
    }
}
