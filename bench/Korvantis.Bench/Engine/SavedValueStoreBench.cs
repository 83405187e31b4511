/*
 * Commits a batch of integer writes to a store in its own temporary folder once per measured
 * frame, and times a commit with no writes for comparison.
 */
using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Store;

namespace Korvantis.Bench.Engine;

/// <summary>Cost of the end-of-frame commit of the saved values for a few typical write counts.</summary>
[MemoryDiagnoser]
public class SavedValueStoreBench
{
    private string _dir = "";
    private SavedValueStore _store = null!;
    private string[] _keys = Array.Empty<string>();
    private int _n;

    [Params(1, 10, 100)]
    public int WritesPerFrame;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        // The GUID gives each setup a new folder, so no case starts with another's values.
        _dir = Path.Combine(Path.GetTempPath(), "korvantis-bench-" + Guid.NewGuid().ToString("N"));
        _store = SavedValueStore.Open(_dir);
        _keys = new string[WritesPerFrame];
        // Keys are made here to keep string building out of FrameCommit's figures.
        for (int i = 0; i < _keys.Length; i++) _keys[i] = "key_" + i;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is closed before its folder is deleted with all its contents.
        _store.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Description = "writes + commit of one frame")]
    public void FrameCommit()
    {
        // Gives each key a new value every frame: key_0 gets 1, then 2; key_1 gets 2, then 3.
        _n++;
        for (int i = 0; i < _keys.Length; i++) _store.SetInt(_keys[i], _n + i);
        _store.Commit();
    }

    [Benchmark(Description = "frame with no writes")]
    public void EmptyCommit() => _store.Commit();
}
