using Korvantis.Engine.Automation;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// The automation runner's `drive` step: `drive autopilot` hands the player's car to the AI waypoint
/// driver along the scene's waypoints, `drive off` gives it back. Works in any scene with a player
/// car and a waypoint path (the race, the test track).
/// </summary>
public static class DriveStep
{
    public static void AddTo(ScriptRunner runner) => runner.AddStep("drive", Run);

    private static string? Run(ScriptRunner runner, string[] args)
    {
        if (args.Length < 2) return "drive needs \"autopilot\" or \"off\"";
        var car = PlayerCar(runner);
        if (car is null) return "drive: there is no player car in scene \"" + runner.World.Scenes.ActiveSceneName + "\"";
        switch (args[1])
        {
            case "autopilot":
                var path = runner.World.FindObjectOfType<WaypointPath>();
                if (path is null || path.points.Length == 0) return "drive: scene \"" + runner.World.Scenes.ActiveSceneName + "\" has no waypoints";
                var driver = car.GetComponent<AIWaypointDriver>() ?? car.gameObject.AddComponent<AIWaypointDriver>();
                path.Assign(driver, driver.NearestWaypoint(car.transform.position));
                driver.enabled = true;
                car.SetEngine(true);
                car.handbrakeInput = 0f;
                return null;
            case "off":
                if (car.GetComponent<AIWaypointDriver>() is { } d) d.enabled = false;
                return null;
            default:
                return "drive: unknown mode \"" + args[1] + "\"";
        }
    }

    private static VehicleController? PlayerCar(ScriptRunner runner)
    {
        var all = new List<VehicleController>();
        runner.World.FindObjectsOfType(all);
        foreach (var vc in all)
            if (vc.GetComponent<ICarRole>() is not { IsAiCar: true }) return vc;
        return null;
    }
}
