namespace Korvantis.SoundGen;

/// <summary>Small, fixed PRNG (xorshift64*) so every run makes the same bytes on every machine.</summary>
public sealed class Rng
{
    private ulong _s;

    public Rng(ulong seed) => _s = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        _s ^= _s >> 12;
        _s ^= _s << 25;
        _s ^= _s >> 27;
        return _s * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Unit();

    /// <summary>White noise in [-1, 1).</summary>
    public float Noise() => (float)(Unit() * 2.0 - 1.0);
}

/// <summary>Topology-preserving state-variable filter; cutoff may change every sample.</summary>
public struct Svf
{
    private double _ic1, _ic2;
    public double Low, Band, High;

    public void Process(double x, double cutoff, double q, int rate)
    {
        cutoff = Math.Clamp(cutoff, 10.0, rate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / rate);
        double k = 1.0 / q;
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }
}

public static class Dsp
{
    public const double TwoPi = Math.PI * 2.0;

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>Exponential glide from a to b over t in [0, 1].</summary>
    public static double ExpGlide(double a, double b, double t) => a * Math.Pow(b / a, Math.Clamp(t, 0, 1));

    public static double DbToGain(double db) => Math.Pow(10.0, db / 20.0);

    public static double GainToDb(double g) => g <= 1e-12 ? -240.0 : 20.0 * Math.Log10(g);

    /// <summary>Band-limited step correction for naive saw and pulse waves.</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Saw from phase in [0,1) and phase step.</summary>
    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - PolyBlep(phase, dt);

    public static double Square(double phase, double dt, double width = 0.5)
    {
        double v = phase < width ? 1.0 : -1.0;
        v += PolyBlep(phase, dt);
        double p2 = phase - width;
        if (p2 < 0) p2 += 1.0;
        v -= PolyBlep(p2, dt);
        return v;
    }

    public static double Triangle(double phase) => phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase;

    /// <summary>Attack/decay envelope: linear attack then exponential decay with time constant tau.</summary>
    public static double AttackDecay(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Runs a filter over a loop twice so its state at the seam is the steady state.</summary>
    public static void FilterCircular(float[] buf, Func<int, double, double> step)
    {
        int n = buf.Length;
        var src = (float[])buf.Clone();
        for (int i = 0; i < n; i++) step(i, src[i]);
        for (int i = 0; i < n; i++) buf[i] = (float)step(i, src[i]);
    }

    /// <summary>Adds a feedback-echo to a loop, wrapping tails round to the start.</summary>
    public static float[] EchoCircular(float[] dry, int delay, double feedback, int taps)
    {
        int n = dry.Length;
        var wet = new float[n];
        double g = 1.0;
        for (int k = 1; k <= taps; k++)
        {
            g *= feedback;
            int shift = (int)((long)delay * k % n);
            for (int i = 0; i < n; i++)
            {
                int j = i - shift;
                if (j < 0) j += n;
                wet[i] += (float)(g * dry[j]);
            }
        }
        return wet;
    }

    public static void SoftClip(float[] buf, double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(Math.Tanh(buf[i] * drive) / norm);
    }

    /// <summary>Short fades so one-shots start and end on silence.</summary>
    public static void FadeEdges(float[] buf, int rate, double fadeIn, double fadeOut)
    {
        int a = Math.Min(buf.Length, (int)(fadeIn * rate));
        for (int i = 0; i < a; i++) buf[i] *= (float)((double)i / a);
        int b = Math.Min(buf.Length, (int)(fadeOut * rate));
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= (float)((double)i / b);
    }

    public static void RemoveDc(float[] buf)
    {
        double mean = 0;
        foreach (float v in buf) mean += v;
        mean /= Math.Max(1, buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
    }
}
