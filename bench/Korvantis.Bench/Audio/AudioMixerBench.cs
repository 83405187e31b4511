/*
 * Times AudioMixer.Mix over a world with a repeating source and a one-shot, reusing one buffer
 * throughout, after an unmeasured mix in Setup has taken the first-call work.
 */
using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Audio;

namespace Korvantis.Bench.Audio;

/// <summary>Mixing one 60 Hz frame of a looping source and a one-shot (the --audio-dump path): time and allocations.</summary>
[MemoryDiagnoser]
public class AudioMixerBench
{
    private GameWorld _world = null!;
    private AudioMixer _mixer = null!;
    /// <summary>
    /// 44,100 samples a second over 60 frames is 735. Allocated once here, so it stays out of the
    /// measured allocations.
    /// </summary>
    private readonly float[] _buffer = new float[735];

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new GameWorld();
        var loopGo = new GameObject("loop");
        var loop = loopGo.AddComponent<AudioSource>();
        loop.clip = AudioClip.Create("l", Constant(44100 / 2, 0.1f), 1, 44100);
        loop.loop = true;
        loop.Play();
        var fx = new GameObject("fx").AddComponent<AudioSource>();
        // 600 s of samples make 36,000 frames of 735, so the one-shot does not run out after a few
        // mixes; the half-second loop comes round every 30.
        fx.PlayOneShot(AudioClip.Create("a", Constant(44100 * 600, 0.1f), 1, 44100));
        _mixer = new AudioMixer();
        _mixer.Mix(_world, _buffer);
    }

    private static float[] Constant(int samples, float value)
    {
        var data = new float[samples];
        Array.Fill(data, value);
        return data;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "mix one frame (735 samples), loop + one-shot")]
    public void MixFrame() => _mixer.Mix(_world, _buffer);
}
