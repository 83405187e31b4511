using Korvantis.Engine;

namespace Korvantis;

/// <summary>A numbered point of the course; tells every listener when a car drives through it.</summary>
public sealed class WayPoint : Component
{
    public int Id;

    /// <summary>Raised with (waypoint number, car) for every car that enters any waypoint of this world.</summary>
    public static event Action<int, GameObject>? onStatusChange
    {
        add => Shared.handlers += value;
        remove => Shared.handlers -= value;
    }

    // class-wide: each world has its own listeners
    private sealed class ClassValues
    {
        public Action<int, GameObject>? handlers;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        // AI cars carry their own tag; both kinds are cars of the race
        if (RaceCarsInPlay.IsCar(go)) Shared.handlers?.Invoke(Id, go);
    }
}

/// <summary>Numbers the level's waypoints 1, 2, 3 ... in list order before the race; the first keeps its own number.</summary>
public sealed class wayPoints_Container : Component
{
    public List<GameObject> wayPoints = new();

    protected override void Start()
    {
        for (int i = 1; i < wayPoints.Count; i++)
            if (IsAlive(wayPoints[i]) && wayPoints[i].GetComponent<WayPoint>() is { } wp) wp.Id = i;
    }
}

/// <summary>The scene's list of AI cars (scene data only).</summary>
public sealed class AI_Cars_Container : Component
{
    public List<GameObject> AI_Cars = new();
}
