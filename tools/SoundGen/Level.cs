namespace Korvantis.SoundGen;

/// <summary>Loudness figures of one sound, in dBFS.</summary>
public readonly record struct Loudness(double PeakDb, double RmsDb, double LoudestWindowDb);

public static class Level
{
    /// <summary>Peak, whole-clip RMS and the RMS of its loudest 200 ms window (how loud it feels).</summary>
    public static Loudness Measure(float[] s, int rate)
    {
        double peak = 0, sum = 0;
        foreach (float v in s)
        {
            double a = Math.Abs(v);
            if (a > peak) peak = a;
            sum += (double)v * v;
        }
        int win = Math.Min(s.Length, rate / 5);
        double best = 0, acc = 0;
        for (int i = 0; i < s.Length; i++)
        {
            acc += (double)s[i] * s[i];
            if (i >= win) acc -= (double)s[i - win] * s[i - win];
            if (i >= win - 1 && acc > best) best = acc;
        }
        double rms = Math.Sqrt(sum / Math.Max(1, s.Length));
        double winRms = Math.Sqrt(Math.Max(0, best) / Math.Max(1, win));
        return new Loudness(Dsp.GainToDb(peak), Dsp.GainToDb(rms), Dsp.GainToDb(winRms));
    }

    /// <summary>
    /// Scales a sound so its loudest window sits at the target level, but never lets its peak pass
    /// the ceiling. Returns the gain applied in dB.
    /// </summary>
    public static double Balance(float[] s, int rate, double targetDb, bool loop, double ceilingDb = -1.0)
    {
        var m = Measure(s, rate);
        double gainDb = targetDb - m.LoudestWindowDb;
        // a loop must stay a pure gain (a limiter would break the seam); one-shots may be limited
        // by up to 6 dB on their few highest peaks
        double maxLimitDb = loop ? 0.0 : 6.0;
        if (m.PeakDb + gainDb > ceilingDb + maxLimitDb) gainDb = ceilingDb + maxLimitDb - m.PeakDb;
        float g = (float)Dsp.DbToGain(gainDb);
        for (int i = 0; i < s.Length; i++) s[i] *= g;
        if (!loop) Limit(s, rate, Dsp.DbToGain(ceilingDb));
        return gainDb;
    }

    /// <summary>Look-ahead peak limiter: 2 ms to duck before a peak, 60 ms to recover.</summary>
    public static void Limit(float[] s, int rate, double ceiling)
    {
        int n = s.Length;
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(s[i]);
            need[i] = a > ceiling ? ceiling / a : 1.0;
        }
        int look = Math.Max(1, rate / 500);
        var gain = new double[n];
        // duck early: a peak k samples ahead already pulls the gain part of the way down
        for (int i = 0; i < n; i++)
        {
            double g = 1.0;
            for (int k = 0; k <= look && i + k < n; k++)
            {
                double want = 1.0 - (1.0 - need[i + k]) * (1.0 - (double)k / (look + 1));
                if (want < g) g = want;
            }
            gain[i] = g;
        }
        double rel = Math.Exp(-1.0 / (0.06 * rate));
        double env = 1.0;
        for (int i = 0; i < n; i++)
        {
            env = gain[i] < env ? gain[i] : 1.0 - (1.0 - env) * rel;
            s[i] = (float)(s[i] * env);
        }
    }

    /// <summary>
    /// Seam check of a loop: the jump from the last sample to the first compared with the largest
    /// jump between neighbours inside the loop. A ratio near or below 1 means no click.
    /// </summary>
    public static (double seamJump, double maxInnerJump) Seam(float[] s)
    {
        double maxJump = 0;
        for (int i = 1; i < s.Length; i++) maxJump = Math.Max(maxJump, Math.Abs(s[i] - s[i - 1]));
        return (Math.Abs(s[0] - s[^1]), maxJump);
    }
}
