using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Bench.Game;

/// <summary>
/// Wall time from pressing the restart key mid-race to the first frame in which the restarted car
/// answers the throttle (the gas key is held throughout; the car's forward speed rises above 0.1 m/s).
/// The goal is under 0.5 s. Headless: the window adds its drawing time to each of the frames counted
/// in <see cref="FramesToThrottle"/> (about three).
/// </summary>
[MemoryDiagnoser]
public class InstantRestartBench
{
    private GameWorld _world = null!;
    private HeadlessHost _host = null!;
    private game_starter _starter = null!;
    private HeadlessRace _race = null!;

    [Params(1, 16, 90)]
    public int Level;

    /// <summary>Frames of the last measured restart, the restart's own frame included.</summary>
    public int FramesToThrottle;

    [GlobalSetup]
    public void Setup()
    {
        _race = new HeadlessRace(Level, sound: false);
        _race.Start("key W 2");
        _world = _race.World;
        _host = _race.Host;
        _starter = EngineObject.FindObjectOfType<game_starter>() ?? throw new InvalidOperationException("no level starter");
        _world.Input.HoldKey(KeyCode.W, true);
    }

    [GlobalCleanup]
    public void Cleanup() => _race.Dispose();

    [IterationSetup]
    public void DriveOff() => _host.RunFrames(30); // the car is moving when the key is pressed

    [Benchmark(Description = "restart key to the throttle answered")]
    public int RestartToThrottle()
    {
        _world.Input.HoldKey(KeyCode.R, true);
        _host.Step();
        _world.Input.HoldKey(KeyCode.R, false);
        int frames = 1;
        while (!(_starter.Player_Car?.GetComponent<VehicleController>() is { forwardSpeed: > 0.1f }) || frames < 2)
        {
            _host.Step();
            if (++frames > 120) throw new InvalidOperationException("the car never answered the throttle after the restart");
        }
        FramesToThrottle = frames;
        return frames;
    }
}
