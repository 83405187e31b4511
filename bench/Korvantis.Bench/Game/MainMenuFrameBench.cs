using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Store;

namespace Korvantis.Bench.Game;

/// <summary>
/// One headless frame of the main menu: the main panel's decorations moving, or the showroom with its
/// turntable and the carousel with a car running across.
/// </summary>
[MemoryDiagnoser]
public class MainMenuFrameBench
{
    private GameWorld _world = null!;
    private HeadlessHost _host = null!;

    [Params("main panel", "showroom", "carousel")]
    public string Panel { get; set; } = "main panel";

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        var store = SavedValueStore.InMemory();
        store.SetInt("language_selected", 1);
        _world = Launcher.CreateWorld(new GameOptions { Headless = true }, store);
        _world.Scenes.Load(MainMenuScene.Name);
        _host = new HeadlessHost(_world);
        _host.RunFrames(3);
        var menu = EngineObject.FindObjectOfType<main_menu_1>()!;
        if (Panel == "showroom") menu.play_btn_presssed();
        if (Panel == "carousel")
        {
            GameObject.Find("garage_btn")!.GetComponent<panel_link>()!.go();
            var carousel = EngineObject.FindObjectOfType<character_selection>()!;
            carousel.speed = 0.01f; // keeps running in for the whole run
        }
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "main menu, one frame")]
    public void Frame() => _host.Step();
}
