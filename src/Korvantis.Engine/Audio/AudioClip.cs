namespace Korvantis.Engine.Audio;

/// <summary>
/// Sound data held in memory: interleaved float samples in [-1, 1], a channel count and a sample rate.
/// Made from a WAV file (<see cref="FromWav(string, byte[])"/>) or from generated samples
/// (<see cref="Create(string, float[], int, int)"/>).
/// </summary>
public sealed class AudioClip
{
    private float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>The clip's name (its file name without ".wav" for shipped sounds).</summary>
    public string name { get; set; }

    /// <summary>Channels per sample frame (1 mono, 2 stereo).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Number of sample frames.</summary>
    public int samples => _data.Length / channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => (float)lengthAsDouble;

    /// <summary>Length in seconds, without float rounding.</summary>
    public double lengthAsDouble => (double)samples / frequency;

    /// <summary>Bumped by <see cref="SetData"/> so devices that copied the samples know to reload.</summary>
    public int version { get; private set; }

    /// <summary>The interleaved samples (not a copy: devices and the mixer read them in place).</summary>
    internal ReadOnlySpan<float> Data => _data;

    /// <summary>A clip over generated samples (interleaved when <paramref name="channels"/> &gt; 1). The array is copied.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "1000 to 192000 Hz");
        if (interleaved.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(interleaved));
        var data = (float[])interleaved.Clone();
        ZeroNonFinite(data);
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>A silent clip of the given length, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => Create(name, new float[Math.Max(0, lengthSamples) * Math.Max(1, channels)], channels, frequency);

    /// <summary>Copies samples into the clip, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start + data.Length > _data.Length) return false;
        Array.Copy(data, 0, _data, start, data.Length);
        ZeroNonFinite(_data.AsSpan(start, data.Length));
        version++;
        return true;
    }

    /// <summary>Copies samples out of the clip, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    /// <summary>Decodes a PCM WAV file (8, 16, 24 or 32 bit, or 32-bit float). Throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static AudioClip FromWav(string name, byte[] fileBytes)
    {
        var data = WavCodec.Decode(fileBytes, out int channels, out int rate);
        return new AudioClip(name, data, channels, rate);
    }

    // a NaN or infinite sample would make every sound mixed with it NaN
    private static void ZeroNonFinite(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
    }

    /// <summary>The sample of one channel at a frame, linearly between frames; 0 outside the clip.</summary>
    internal float Sample(double frame, int channel)
    {
        int i = (int)Math.Floor(frame);
        if (i < 0 || i >= samples) return 0f;
        float a = _data[i * channels + channel];
        float b = i + 1 < samples ? _data[(i + 1) * channels + channel] : a;
        return a + (b - a) * (float)(frame - i);
    }

    /// <summary>Mono mix of all channels at a frame.</summary>
    internal float MonoSample(double frame)
    {
        if (channels == 1) return Sample(frame, 0);
        float sum = 0f;
        for (int c = 0; c < channels; c++) sum += Sample(frame, c);
        return sum / channels;
    }

    /// <inheritdoc/>
    public override string ToString() => name;
}
