namespace Korvantis.Engine.Audio;

/// <summary>
/// Software mixer: sums every voice of a world, with its source's volume, mute, pause and pitch and the
/// listener volume, into mono float samples. Used for <c>--audio-dump</c> and by tests; it reads the
/// sources' own timing, so it hears exactly what a sound card would.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>A mixer producing <paramref name="sampleRate"/> mono samples per second.</summary>
    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    /// <summary>Samples per second of the mix.</summary>
    public int SampleRate { get; }

    /// <summary>
    /// Mixes <paramref name="into"/>.Length samples (added to what is there) for the world's voices.
    /// Sample 0 is <paramref name="offsetSeconds"/> after the world's current unscaled time (negative
    /// means earlier): voices that start later stay silent until their start.
    /// </summary>
    public void Mix(GameWorld world, Span<float> into, double offsetSeconds = 0.0)
    {
        var voices = AudioRegistry.For(world).CollectVoices();
        float master = AudioListener.volume;
        for (int v = 0; v < voices.Count; v++)
        {
            var voice = voices[v];
            float gain = voice.Gain * master;
            // written so that NaN fails too: one voice with a broken volume, pitch or position stays
            // silent instead of turning the whole mix into NaN
            if (voice.Paused || !(gain > 0f && gain < float.PositiveInfinity) || !(voice.Pitch > 0f && voice.Pitch < 1000f)
                || !double.IsFinite(voice.Position)) continue;
            MixVoice(voice, gain, into, offsetSeconds);
        }
    }

    private void MixVoice(in AudioVoice voice, float gain, Span<float> into, double offsetSeconds)
    {
        var clip = voice.Clip;
        int frames = clip.samples;
        if (frames == 0) return;
        double rate = clip.frequency;
        // clip frames advanced per output sample
        double step = voice.Pitch * rate / SampleRate;
        double pos = (voice.Position + offsetSeconds * voice.Pitch) * rate;
        for (int i = 0; i < into.Length; i++, pos += step)
        {
            if (pos < 0) continue;
            double p = pos;
            if (voice.Loop)
            {
                p %= frames;
            }
            else if (p >= frames)
            {
                break;
            }
            float sample = clip.MonoSample(p);
            if (float.IsFinite(sample)) into[i] += gain * sample;
        }
    }
}
