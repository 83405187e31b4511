using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Korvantis.Engine;
using Korvantis.Engine.Store;

namespace Korvantis.Bench.Game;

/// <summary>
/// Loading one level as the race scene does: read and check its file, then build it (pieces with their
/// colliders and ground zones, zones, waypoints, props). Each operation ends by destroying the level
/// again in one frame, so the world stays the same size from one operation to the next. Every level
/// file is a case; the figures to read are the median over the levels and the slowest level.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcess))]
public class LevelLoadBench
{
    /// <summary>Ninety cases: a few iterations each, run in this process (no build of a copy per case).</summary>
    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(6));
    }

    private GameWorld _world = null!;
    private List<Template?> _aiCars = new();

    public static IEnumerable<int> Levels()
    {
        int n = LevelLibrary.Count();
        for (int i = 1; i <= n; i++) yield return i;
    }

    [ParamsSource(nameof(Levels))]
    public int Level;

    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = Launcher.CreateWorld(new GameOptions { Headless = true }, SavedValueStore.InMemory());
        _path = LevelFile.PathFor(Level);
        _aiCars = RaceCars.AiCars();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "read, check and build one level")]
    public int Load()
    {
        var data = LevelFile.Load(_path);
        var level = EngineObject.Instantiate(LevelBuilder.Template(data, _aiCars));
        int pieces = level.transform.childCount;
        EngineObject.Destroy(level);
        _world.Frame(1f / 60f);
        return pieces;
    }
}
