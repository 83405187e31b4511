using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Automation;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Store;

namespace Korvantis.Bench.Game;

/// <summary>
/// One headless frame of a running race (level 1): the player's car on the autopilot, the AI car, the
/// course zones, the HUD and the audio sources. The race is restarted before it can reach the finish.
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBench
{
    private GameWorld _world = null!;
    private HeadlessHost _host = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        var store = SavedValueStore.InMemory();
        store.SetFloat("sound_value", 1f);
        store.SetFloat("music_value", 1f);
        _world = Launcher.CreateWorld(new GameOptions { Headless = true, Level = 1 }, store);
        _host = new HeadlessHost(_world);
        StartRace();
    }

    private void StartRace()
    {
        _world.Scenes.Load(RaceScene.Name);
        var result = Launcher.CreateScriptRunner(_host, TextWriter.Null).Run(new[]
        {
            "frames 1", "press start_the_game", "until game_starter.is_Race_Begin = true 10", "drive autopilot", "wait 1",
        });
        if (!result.Success) throw new InvalidOperationException(result.Message);
        _frames = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [IterationSetup]
    public void Fresh()
    {
        // level 1 takes about 22 s from the start: begin a new race well before the finish
        if (_frames > 600) StartRace();
    }

    [Benchmark(Description = "race level 1, one frame")]
    public void Frame()
    {
        _host.Step();
        _frames++;
    }
}
