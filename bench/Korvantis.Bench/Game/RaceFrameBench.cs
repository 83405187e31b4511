using BenchmarkDotNet.Attributes;
using Korvantis.Engine;

namespace Korvantis.Bench.Game;

/// <summary>
/// One headless frame of a running race (level 1): the player's car on the autopilot, the AI car, the
/// course zones, the HUD and the audio sources. The race is restarted before it can reach the finish.
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBench
{
    private HeadlessRace _race = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _race = new HeadlessRace(1, sound: true);
        StartRace();
    }

    private void StartRace()
    {
        _race.Start("drive autopilot", "wait 1");
        _frames = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => _race.Dispose();

    [IterationSetup]
    public void Fresh()
    {
        // level 1 takes about 22 s from the start: begin a new race well before the finish
        if (_frames > 600) StartRace();
    }

    [Benchmark(Description = "race level 1, one frame")]
    public void Frame()
    {
        _race.Host.Step();
        _frames++;
    }
}
