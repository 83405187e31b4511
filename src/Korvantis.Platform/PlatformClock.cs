using Korvantis.Engine;

namespace Korvantis.Platform;

/// <summary>
/// Gives a desktop service its frame ticks (start-up delays, loading ads): an object kept across scene
/// loads that calls the tick every frame until it answers false.
/// </summary>
public sealed class PlatformClock : Component
{
    private Func<bool>? _tick;

    public static void Start(string name, Func<bool> tick)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<PlatformClock>()._tick = tick;
    }

    protected override void Update()
    {
        if (_tick is not null && !_tick()) Destroy(gameObject);
    }
}
