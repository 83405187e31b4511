using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Store;

namespace Korvantis.Bench.Game;

/// <summary>
/// A headless race for the benchmarks: a world made for one level, whose race scene is loaded and run
/// past the start control (GO) on each <see cref="Start"/>.
/// </summary>
internal sealed class HeadlessRace : IDisposable
{
    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public int Level { get; }

    /// <param name="sound">music and sounds at full volume, so the audio sources' work is measured too</param>
    public HeadlessRace(int level, bool sound)
    {
        Log.EchoToConsole = false;
        var store = SavedValueStore.InMemory();
        if (sound)
        {
            store.SetFloat("sound_value", 1f);
            store.SetFloat("music_value", 1f);
        }
        Level = level;
        World = Launcher.CreateWorld(new GameOptions { Headless = true, Level = level }, store);
        Host = new HeadlessHost(World);
    }

    /// <summary>Loads the race afresh, presses start, waits for GO and then runs <paramref name="afterGo"/>.</summary>
    public void Start(params string[] afterGo)
    {
        GameManager.level_no = Level;
        World.Scenes.Load(RaceScene.Name);
        string[] steps = ["frames 1", "press start_the_game", "until game_starter.is_Race_Begin = true 10", .. afterGo];
        var result = Launcher.CreateScriptRunner(Host, TextWriter.Null).Run(steps);
        if (!result.Success) throw new InvalidOperationException(result.Message);
    }

    public void Dispose() => World.Dispose();
}
