using Korvantis.Engine;

namespace Korvantis.Platform.AI;

/// <summary>A course's waypoints in driving order, with a speed target (km/h) for each.</summary>
public sealed class WaypointPath : Component
{
    public Transform[] points = Array.Empty<Transform>();
    public float[] speeds = Array.Empty<float>();
    /// <summary>A circuit: after the last waypoint the first comes again. An open course ends at its last.</summary>
    public bool loop = true;

    /// <summary>Gives a driver this path, picking it up at <paramref name="startIndex"/>.</summary>
    public void Assign(AIWaypointDriver driver, int startIndex)
    {
        driver.waypoints = points;
        driver.speedTargets = speeds;
        driver.loop = loop;
        driver.currentWaypoint = points.Length == 0 ? 0 : ((startIndex % points.Length) + points.Length) % points.Length;
    }
}
