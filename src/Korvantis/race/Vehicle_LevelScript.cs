using Korvantis.Engine;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// The level descriptor on the root of every level (tagged "Car_Level"): where the cars start, which
/// scenery and AI car the level uses, where the finish goes, and the AI cars laid out for handovers.
/// </summary>
public sealed class Vehicle_LevelScript : Component
{
    public Transform? player_start_pos;
    public int env_Num;
    public int ai_CarNum;
    public Transform? Level_Win_Position;
    public Transform? ai_Car_spawnPos;

    /// <summary>Extra AI cars, laid out switched off; handovers switch them on one at a time.</summary>
    public List<GameObject> Level_Ai_Cars = new();

    /// <summary>How each of <see cref="Level_Ai_Cars"/> was laid out, so a restart can lay them out again.</summary>
    public List<AiCarLayout> ai_car_layout = new();

    /// <summary>
    /// Lays the extra AI cars out again as the level was built, switched off, in place of whatever the
    /// race did to them (switched on, parked or destroyed).
    /// </summary>
    public void LayOutAiCarsAgain()
    {
        if (ai_car_layout.Count != Level_Ai_Cars.Count) return; // laid out by hand: nothing to go back to
        for (int i = 0; i < ai_car_layout.Count; i++)
        {
            if (IsAlive(Level_Ai_Cars[i])) Destroy(Level_Ai_Cars[i]);
            var l = ai_car_layout[i];
            var parent = transform.Find("Level_Ai_Cars") ?? transform;
            var car = Instantiate(l.Car, l.Position, l.Rotation, parent);
            LevelBuilder.LayOutSwitchedOff(car);
            Level_Ai_Cars[i] = car;
        }
    }

    /// <summary>Seconds the autopilot may need from the start control to the finish.</summary>
    public float autopilot_time_limit;

    /// <summary>Target seconds from the start signal to the finish for a gold, silver and bronze medal; 0 without medals.</summary>
    public float medal_gold, medal_silver, medal_bronze;

    /// <summary>The level number this layout was read for.</summary>
    public int level_number;

    /// <summary>Seconds the AI car takes to materialise at the start.</summary>
    public float appearance_seconds = LevelFile.DefaultAppearanceSeconds;

    /// <summary>The race scene's direction arrows (by number) this level drives without.</summary>
    public List<int> hidden_arrows = new();

    /// <summary>The descriptor of the level built in this scene, if any.</summary>
    public static Vehicle_LevelScript? Current => GameObject.FindWithTag("Car_Level")?.GetComponent<Vehicle_LevelScript>();

    /// <summary>
    /// Switches on entry <paramref name="id"/> of <see cref="Level_Ai_Cars"/>: controller, status and
    /// collider on, body dynamic, driver resuming at waypoint <paramref name="waypointNum"/>, then its
    /// beam-in. A missing entry (out of range, or destroyed by weapon fire) switches nothing on.
    /// </summary>
    public void Enable_Next_AI_Car(int id, int waypointNum)
    {
        if (id < 0 || id >= Level_Ai_Cars.Count || !IsAlive(Level_Ai_Cars[id])) return;
        var car = Level_Ai_Cars[id];
        if (car.GetComponent<VehicleController>() is { } vc)
        {
            vc.enabled = true;
            vc.handbrakeInput = 0f;
            vc.SetEngine(true);
        }
        if (car.GetComponent<CarStatus>() is { } status) status.enabled = true;
        if (car.GetComponent<BoxCollider>() is { } box) box.enabled = true;
        if (car.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = false;
        if (car.GetComponent<AIWaypointDriver>() is { } driver)
        {
            // a laid-out car learns the course when it is first switched on
            if (driver.waypoints.Length == 0 && GetComponentInChildren<WaypointPath>() is { } path) path.Assign(driver, waypointNum);
            driver.enabled = true;
            driver.currentWaypoint = waypointNum;
        }
        car.GetComponent<BeamController>()?.BeamIn();
    }
}

/// <summary>An extra AI car as the level lays it out: its template and where it waits.</summary>
public sealed record AiCarLayout(Template Car, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation);
