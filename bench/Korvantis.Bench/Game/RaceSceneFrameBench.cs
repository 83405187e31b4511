using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Store;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Bench.Game;

/// <summary>
/// One headless frame of the race scene on level 1 with the race running: both cars, the course zones,
/// the car status and ramp sensor, the minimap and chase cameras and the interface. The player's car is
/// held on the road so every frame does the same work.
/// </summary>
[MemoryDiagnoser]
public class RaceSceneFrameBench
{
    private GameWorld _world = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        var options = new GameOptions { Headless = true, Level = 1 };
        _world = Launcher.CreateWorld(options, SavedValueStore.InMemory());
        Launcher.StartScene(_world, options);
        _host = new HeadlessHost(_world);
        _host.RunFrames(2);
        var starter = GameObject.FindWithTag("gamestarter")!.GetComponent<game_starter>()!;
        starter.start_the_game();
        _host.RunUntil(() => game_starter.is_Race_Begin, 8f);
        starter.Player_Car!.GetComponent<VehicleController>()!.handbrakeInput = 1f;
        // the AI car parks too, so it does not drive off the course during a long run
        starter.AI_car!.GetComponent<Korvantis.Platform.AI.AIWaypointDriver>()!.enabled = false;
        starter.AI_car.GetComponent<VehicleController>()!.handbrakeInput = 1f;
        _host.RunFor(2f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "race scene, level 1 running, one frame")]
    public void Frame() => _host.Step();
}
