using Korvantis.Engine;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// A handover on the course: when the player's car drives in and the AI car racing now is behind it,
/// that AI car is parked and entry <see cref="collider_Id"/> of the level's AI cars starts at waypoint
/// <see cref="newAI_WayPoint"/>, so an opponent stays ahead of the player.
/// </summary>
public sealed class whatToDo : Component
{
    public int collider_Id;
    public int newAI_WayPoint;

    /// <summary>The AI car found racing when the handover last fired.</summary>
    public GameObject? currentAICar;

    private readonly List<GameObject> _cars = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = other.gameObject;
        if (!entering.CompareTag("car") || entering.GetComponent<CarStatus>() is not { Is_AiCar: false }) return;
        if (!Walk()) return;
        GameObject.FindWithTag("Car_Level")?.GetComponent<Vehicle_LevelScript>()?.Enable_Next_AI_Car(collider_Id, newAI_WayPoint);
    }

    /// <summary>
    /// The first enabled car decides: an AI car ahead blocks the handover, one behind is parked, the
    /// player's car lets the next one start. AI cars carry their own tag (the weapon aims by it and a
    /// revive must not remove them), so the walk lists them before the objects tagged "car".
    /// </summary>
    private bool Walk()
    {
        RaceCarsInPlay.All(_cars);
        foreach (var car in _cars)
        {
            if (car.GetComponent<CarStatus>() is not { enabled: true } status) continue;
            if (!status.Is_AiCar) return true;
            currentAICar = car;
            if (status.in_FrontOfPlayer) return false;
            Park(car, status);
            return true;
        }
        return false;
    }

    private static void Park(GameObject car, CarStatus status)
    {
        if (car.GetComponent<AIWaypointDriver>() is { } driver) driver.enabled = false;
        if (car.GetComponent<VehicleController>() is { } vc)
        {
            vc.handbrakeInput = 1f;
            vc.enabled = false;
        }
        status.enabled = false;
    }
}
