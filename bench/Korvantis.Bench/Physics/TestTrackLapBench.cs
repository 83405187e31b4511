using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Automation;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Store;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Bench.Physics;

/// <summary>
/// The headless "test_track" with the player's car on autopilot and three AI cars.
/// <c>TenSecondsOfRacing</c>: 600 frames at 60 Hz (1,000 physics steps); the real-time factor is
/// 10 s divided by its mean time. <c>OneStepFrame</c>: a 1/100 s frame, so exactly one physics step
/// with the drivers' updates around it; its allocated bytes are the allocations per physics step.
/// </summary>
[MemoryDiagnoser]
public class TestTrackLapBench
{
    private GameWorld _world = null!;
    private HeadlessHost _host = null!, _stepHost = null!;
    private PhysicsWorld _physics = null!;
    private AIWaypointDriver _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        var options = new GameOptions { Headless = true, Scene = TestTrackScene.Name };
        _world = Launcher.CreateWorld(options, SavedValueStore.InMemory());
        _host = new HeadlessHost(_world);
        _stepHost = new HeadlessHost(_world, PhysicsWorld.FixedStep);
        var err = Launcher.StartScene(_world, options);
        if (err is not null) throw new InvalidOperationException(err);
        _host.RunFrames(1);
        for (int i = 0; i < 3; i++) TestTrackScene.AddAiCar(i);
        var result = Launcher.CreateScriptRunner(_host).Run(new[] { "drive autopilot" });
        if (!result.Success) throw new InvalidOperationException(result.Message);
        _physics = PhysicsWorld.For(_world);
        foreach (var d in FindDrivers())
            if (d.GetComponent<ICarRole>() is not { IsAiCar: true }) _player = d;
        // warm up: everyone on the move
        _host.RunFor(3f);
    }

    private List<AIWaypointDriver> FindDrivers()
    {
        var list = new List<AIWaypointDriver>();
        _world.FindObjectsOfType(list);
        return list;
    }

    [Benchmark]
    public void TenSecondsOfRacing() => _host.RunFrames(600);

    [Benchmark]
    public void OneStepFrame() => _stepHost.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// player laps {_player.lapsCompleted}, resets {_player.resets}; physics steps {_physics.StepCount}");
        _world.Dispose();
    }
}
