using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Store;

namespace Korvantis.Bench.Game;

/// <summary>One headless frame of the race interface with the timer running and the revive offer counting down.</summary>
[MemoryDiagnoser]
public class RaceUiFrameBench
{
    /// <summary>Takes the pause panel's control-scheme calls in place of the level starter.</summary>
    public sealed class StarterStandIn : Component
    {
        public void setcarControls(int scheme) { }
    }

    private GameWorld _world = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = Launcher.CreateWorld(new GameOptions { Headless = true }, SavedValueStore.InMemory());
        _world.Scenes.Register("race_ui_bench", w =>
        {
            var starter = new GameObject("game_starter") { tag = "gamestarter" };
            starter.AddComponent<StarterStandIn>();
            RaceUiBuilder.Build(w, starter);
        });
        _world.Scenes.Load("race_ui_bench");
        _host = new HeadlessHost(_world);
        _host.RunFrames(2); // past Start
        game_starter.is_Race_Begin = true;
        var gui = EngineObject.FindObjectOfType<InGameGUI>()!;
        gui.get_Paid_Life();
        // A long offer, so it keeps counting down for the whole run.
        gui.waitTime_For_Paid_Life = 1e9f;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "race interface, timer and revive countdown, one frame")]
    public void Frame() => _host.Step();
}
