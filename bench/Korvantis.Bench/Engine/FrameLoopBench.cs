/*
 * Steps a world of 1,000 objects whose Update methods write their transforms and whose LateUpdate
 * reads the position, after Setup has built them and run two unmeasured frames.
 */
using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;

namespace Korvantis.Bench.Engine;

/// <summary>One headless frame of a world with 1,000 objects of three components each.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private GameWorld _world = null!;
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0, 90f * Time.deltaTime, 0));
    }

    private sealed class Mover : Component
    {
        private float _t;
        protected override void Update()
        {
            _t += Time.deltaTime;
            // Only Y follows the sine of the summed time; X and Z are read back and kept.
            var p = transform.localPosition;
            transform.localPosition = new System.Numerics.Vector3(p.X, MathF.Sin(_t), p.Z);
        }
    }

    private sealed class Watcher : Component
    {
        public int Seen;
        /// <summary>
        /// A sine is above 0.5 for a third of its cycle (30° to 150°), so the test goes both ways
        /// during a run.
        /// </summary>
        protected override void LateUpdate() { if (transform.position.Y > 0.5f) Seen++; }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        // GameObject is passed no world below, so keep this ahead of the loop.
        _world = new GameWorld();
        _host = new HeadlessHost(_world);
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("obj" + i);
            go.AddComponent<Spinner>();
            go.AddComponent<Mover>();
            go.AddComponent<Watcher>();
        }
        _host.RunFrames(2); // past Start
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "1,000 objects x 3 components, one frame")]
    public void Frame() => _host.Step();
}
