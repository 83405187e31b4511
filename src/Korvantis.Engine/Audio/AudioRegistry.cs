using System.Runtime.CompilerServices;

namespace Korvantis.Engine.Audio;

/// <summary>The audio sources of one world, in creation order; devices and the mixer walk it every frame.</summary>
internal sealed class AudioRegistry
{
    private static readonly ConditionalWeakTable<GameWorld, AudioRegistry> s_byWorld = new();

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioVoice> _voices = new();

    public static AudioRegistry For(GameWorld world) => s_byWorld.GetValue(world, static _ => new AudioRegistry());

    public IReadOnlyList<AudioSource> Sources => _sources;

    public void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    public void Remove(AudioSource s) => _sources.Remove(s);

    /// <summary>Every voice sounding in the world now. The list is reused: read it before the next call.</summary>
    public List<AudioVoice> CollectVoices()
    {
        _voices.Clear();
        for (int i = 0; i < _sources.Count; i++) _sources[i].CollectVoices(_voices);
        return _voices;
    }
}
