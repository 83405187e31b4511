/*
 * Synthesises the sound effects as float arrays, one sample per element at Rate. The three loops
 * use whole cycles, wrapped pulses or circular filtering so that their last sample leads into
 * their first. The one-shots add up enveloped layers of tone and filtered noise and pass through
 * Finish, so their layer gains only matter relative to each other; the chimes and blips get there
 * through Chime and Blips. Methods that need noise create their own Rng with a fixed seed and
 * share no state, so they may be called in any order. Inside a method, though, adding, removing or
 * reordering random draws changes all the noise that follows.
 */
using static Korvantis.SoundGen.Dsp;

namespace Korvantis.SoundGen;

/// <summary>The game's effects, all synthesised. Loops are built to wrap round without a click.</summary>
public static class Effects
{
    /// <summary>
    /// Most times are given in seconds and follow this value, but the tick length in Crash and the
    /// crackle decay in Explosion are counted in samples and would change in duration with it.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Rounds, since a product such as seconds * Rate can land just under a whole number and a
    /// plain cast would lose a sample.
    /// </summary>
    private static float[] Buf(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    // ---------------------------------------------------------------- loops

    /// <summary>
    /// Engine at a low, even rev: 40 firing pulses per second over exactly one second, so the game can
    /// pitch it up with speed and the loop still meets itself.
    /// </summary>
    public static float[] EngineLoop()
    {
        var rng = new Rng(1001);
        const int pulses = 40;
        var s = Buf(1.0);
        int n = s.Length;
        var amp = new double[pulses];
        var tone = new double[pulses];
        // Small differences in level and pitch from pulse to pulse keep the engine from sounding
        // like a pure buzz. They are drawn before the noise, in pairs.
        for (int k = 0; k < pulses; k++)
        {
            amp[k] = rng.Range(0.8, 1.0);
            tone[k] = rng.Range(150, 175);
        }
        // combustion pulses, each a short damped resonance plus a breath of noise, wrapped round the loop
        for (int k = 0; k < pulses; k++)
        {
            // Pulses are 1102.5 samples apart. Rounding each start from k, rather than adding a
            // rounded step, keeps the error from building up: 0, 1102, 2205, 3308.
            int start = (int)Math.Round((double)k * n / pulses);
            // 1984 samples, longer than the gap between pulses, so neighbours overlap and have to
            // be added together.
            int len = (int)(0.045 * Rate);
            for (int i = 0; i < len; i++)
            {
                double t = (double)i / Rate;
                double env = AttackDecay(t, 0.0015, 0.009);
                double v = Math.Sin(TwoPi * tone[k] * t) * 0.9 + Math.Sin(TwoPi * tone[k] * 2.02 * t) * 0.25;
                v += rng.Noise() * 0.35 * AttackDecay(t, 0.0005, 0.004);
                // The last pulse starts at 42,998 and runs past the end; its final 882 samples
                // wrap to the start of the loop, where its tail would be heard on repeat.
                s[(start + i) % n] += (float)(v * env * amp[k]);
            }
        }
        // steady rumble: firing rate, its second harmonic and the half-order of a four-stroke
        for (int i = 0; i < n; i++)
        {
            // 20, 40, 80 and 120 Hz all complete whole cycles in the one-second buffer, so the
            // sines join at the seam whatever their phase offsets.
            double t = (double)i / Rate;
            s[i] += (float)(0.30 * Math.Sin(TwoPi * 40 * t) + 0.14 * Math.Sin(TwoPi * 80 * t + 0.6)
                            + 0.16 * Math.Sin(TwoPi * 20 * t + 1.1) + 0.05 * Math.Sin(TwoPi * 120 * t + 2.0));
        }
        var lp = new Svf();
        // The lambda captures lp itself, so the filter state survives from FilterCircular's first
        // pass into the second, which is the one that is kept.
        FilterCircular(s, (i, x) => { lp.Process(x, 1100, 0.8, Rate); return lp.Low; });
        SoftClip(s, 1.6);
        // Comes after the clipping, because squashing a lopsided wave can shift its mean.
        RemoveDc(s);
        return s;
    }

    /// <summary>Tyre squeal: a wavering rubber tone over gritty noise; 1.5 s loop.</summary>
    public static float[] SkidLoop()
    {
        var rng = new Rng(1002);
        var s = Buf(1.5);
        int n = s.Length;
        double len = (double)n / Rate; // 1.5 s: every rate below makes whole cycles in it
        var noise = new float[n];
        // The noise gets its own buffer so that it can be filtered as a loop before it is mixed
        // with the tone.
        for (int i = 0; i < n; i++) noise[i] = rng.Noise();
        var bp = new Svf();
        FilterCircular(noise, (i, x) => { bp.Process(x, 2600, 1.2, Rate); return bp.Band; });
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // u runs from 0 to 1 over the loop, so an integer factor on it means whole cycles per
            // loop. The 1000 Hz carrier makes 1500 cycles, the waver 9 and the drift 2, so ph ends
            // on a whole turn.
            double u = t / len;
            // 1000 Hz with a 6 Hz waver and a slower drift (both whole cycles per loop)
            double ph = TwoPi * 1000 * t + 9.0 * Math.Sin(TwoPi * 6 * u * len) + 14.0 * Math.Sin(TwoPi * 2 * u);
            // The overtones use whole multiples of ph, so they follow the waver and close at the
            // seam with it.
            double squeal = Math.Sin(ph) * 0.55 + Math.Sin(2 * ph + 0.3) * 0.18 + Math.Sin(3 * ph) * 0.06;
            // 30 cycles per loop is 20 a second; the gain moves between 0.5 and 1.
            double chatter = 0.75 + 0.25 * Math.Sin(TwoPi * 30 * u);
            double swell = 0.85 + 0.15 * Math.Sin(TwoPi * 1 * u + 0.4) * Math.Sin(TwoPi * 3 * u);
            s[i] = (float)((squeal * swell + noise[i] * 0.9 * chatter) * 0.5);
        }
        SoftClip(s, 1.3);
        RemoveDc(s);
        return s;
    }

    /// <summary>Wind rushing past while airborne: breathing filtered noise, 4 s loop.</summary>
    public static float[] WindLoop()
    {
        var rng = new Rng(1003);
        var s = Buf(4.0);
        int n = s.Length;
        for (int i = 0; i < n; i++) s[i] = rng.Noise();
        var f1 = new Svf();
        var f2 = new Svf();
        FilterCircular(s, (i, x) =>
        {
            double u = (double)i / n;
            // The cutoff stays between 120 and 920 Hz and depends only on i, so both passes of
            // FilterCircular sweep it identically and the filter state matches at the seam. Random
            // sweeps here would break that.
            double cut = 520 + 260 * Math.Sin(TwoPi * u) + 140 * Math.Sin(TwoPi * 3 * u + 1.3);
            f1.Process(x, cut, 2.2, Rate);
            f2.Process(x, cut * 2.7, 4.0, Rate);
            // The weights keep this gain between 0.4 and 1, so the wind never dies away
            // completely.
            double gust = 0.7 + 0.2 * Math.Sin(TwoPi * 2 * u + 0.5) + 0.1 * Math.Sin(TwoPi * 5 * u);
            return (f1.Band * 0.8 + f2.Band * 0.25 + f1.Low * 0.15) * gust;
        });
        RemoveDc(s);
        return s;
    }

    // ---------------------------------------------------------------- one-shots

    public static float[] Crash()
    {
        var rng = new Rng(1004);
        var s = Buf(1.6);
        // Paired by index with decays, so the two arrays must stay the same length. Higher
        // partials fade sooner, as in struck metal, and p also sets each one's phase offset and
        // lowers its level.
        double[] partials = [412, 677, 1043, 1517, 2231, 3120, 4410];
        double[] decays = [0.55, 0.45, 0.38, 0.30, 0.22, 0.16, 0.11];
        var lp = new Svf();
        var debris = new Svf();
        var tickAt = new int[14];
        // Fourteen debris ticks, all starting between 0.05 and 0.9 s, well before the 1.6 s end.
        for (int k = 0; k < tickAt.Length; k++) tickAt[k] = (int)(rng.Range(0.05, 0.9) * Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            // ExpGlide clamps its last argument, so from 0.3 s on the pitch holds at 38 Hz.
            double thump = Math.Sin(TwoPi * (ExpGlide(90, 38, t / 0.3) * t)) * AttackDecay(t, 0.002, 0.12);
            double nz = rng.Noise();
            lp.Process(nz, ExpGlide(6000, 300, t / 0.6), 0.7, Rate);
            double body = nz * AttackDecay(t, 0.001, 0.03) * 0.9 + lp.Low * AttackDecay(t, 0.002, 0.28) * 1.2;
            double metal = 0;
            for (int p = 0; p < partials.Length; p++)
                metal += Math.Sin(TwoPi * partials[p] * t + p) * Math.Exp(-t / decays[p]) / (1 + p * 0.35);
            double ticks = 0;
            foreach (int at in tickAt)
            {
                int d = i - at;
                // A tick lasts 300 samples, about 7 ms, by which time it has decayed to under 1%.
                // Noise is drawn only while a tick sounds, so moving one also alters the later
                // random values.
                if (d >= 0 && d < 300) ticks += rng.Noise() * Math.Exp(-d / 60.0);
            }
            // Runs on silent samples as well, so that the filter can ring on after each tick.
            debris.Process(ticks, 3200, 1.5, Rate);
            s[i] = (float)(thump * 0.9 + body * 0.8 + metal * 0.22 * AttackDecay(t, 0.002, 0.6) + debris.Band * 0.8);
        }
        return Finish(s, 2.0);
    }

    public static float[] Explosion()
    {
        var rng = new Rng(1005);
        var s = Buf(2.8);
        var boom = new Svf();
        var rumble = new Svf();
        var crackle = new Svf();
        // Time of the next crackle; each one that fires picks its successor 10 to 90 ms later.
        double nextCrack = 0.05;
        double crackEnv = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double nz = rng.Noise();
            boom.Process(nz, ExpGlide(3500, 140, t / 1.4), 0.8, Rate);
            rumble.Process(nz, 90, 0.7, Rate);
            double sub = Math.Sin(TwoPi * (ExpGlide(70, 28, t / 0.9) * t)) * AttackDecay(t, 0.004, 0.45);
            double crack = nz * AttackDecay(t, 0.0005, 0.012);
            if (t >= nextCrack && t < 1.8)
            {
                // Replaces whatever is left of the previous crackle instead of adding to it. The
                // exponential makes later ones weaker, and none start from 1.8 s on.
                crackEnv = rng.Range(0.3, 1.0) * Math.Exp(-t / 0.8);
                nextCrack = t + rng.Range(0.01, 0.09);
            }
            // Applied per sample: the level halves about every 138 samples, or 3 ms.
            crackEnv *= 0.995;
            crackle.Process(nz * crackEnv, 2200, 1.0, Rate);
            s[i] = (float)(crack * 0.9 + boom.Low * AttackDecay(t, 0.006, 0.55) * 2.6
                           + rumble.Low * AttackDecay(t, 0.05, 0.9) * 3.0 + sub * 0.9 + crackle.Band * 1.5);
        }
        return Finish(s, 2.2);
    }

    public static float[] Gunfire()
    {
        var rng = new Rng(1006);
        var s = Buf(0.4);
        var lp = new Svf();
        var tail = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double nz = rng.Noise();
            lp.Process(nz, ExpGlide(8000, 700, t / 0.1), 0.7, Rate);
            tail.Process(nz, 1200, 0.9, Rate);
            double thump = Math.Sin(TwoPi * (ExpGlide(180, 60, t / 0.08) * t)) * AttackDecay(t, 0.001, 0.035);
            // Four layers from shortest to longest: a raw noise crack of 6 ms, then the thump and
            // the darkening body at 35 to 40 ms, then a tail of 120 ms. What remains of the tail
            // at 0.4 s is removed by the fade in Finish.
            s[i] = (float)(nz * AttackDecay(t, 0.0003, 0.006) * 0.9 + lp.Low * AttackDecay(t, 0.0005, 0.04) * 1.3
                           + thump * 0.8 + tail.Low * AttackDecay(t, 0.01, 0.12) * 0.5);
        }
        return Finish(s, 2.5);
    }

    public static float[] BulletHit()
    {
        var rng = new Rng(1007);
        var s = Buf(0.35);
        var hp = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            hp.Process(rng.Noise(), 3000, 0.7, Rate);
            // The three frequencies aren't multiples of one another, which makes the ping sound
            // metallic; the higher ones fade faster.
            double ping = Math.Sin(TwoPi * 2430 * t) * Math.Exp(-t / 0.09) + Math.Sin(TwoPi * 3710 * t + 1) * Math.Exp(-t / 0.06) * 0.6
                          + Math.Sin(TwoPi * 5120 * t + 2) * Math.Exp(-t / 0.04) * 0.4;
            double thud = Math.Sin(TwoPi * ExpGlide(220, 110, t / 0.05) * t) * AttackDecay(t, 0.001, 0.025);
            // The ping's partials already decay by themselves, so its envelope here mainly
            // supplies the 0.8 ms attack.
            s[i] = (float)(hp.High * AttackDecay(t, 0.0002, 0.004) * 1.2 + ping * 0.35 * AttackDecay(t, 0.0008, 1) + thud * 0.6);
        }
        return Finish(s, 1.5);
    }

    public static float[] Rocket()
    {
        var rng = new Rng(1008);
        var s = Buf(1.7);
        var hiss = new Svf();
        var roar = new Svf();
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double nz = rng.Noise();
            hiss.Process(nz, ExpGlide(1200, 4200, t / 0.8), 1.4, Rate);
            roar.Process(nz, 260, 0.8, Rate);
            // Both halves equal 1 at 0.12 s, so the level doesn't jump where they meet.
            double env = t < 0.12 ? t / 0.12 : Math.Exp(-(t - 0.12) / 0.6);
            // Adds up the phase, in cycles rather than radians, because the pitch keeps moving;
            // the rise from 170 to 260 Hz therefore stays smooth.
            ph += ExpGlide(170, 260, t / 1.2) / Rate;
            double tone = Math.Sin(TwoPi * ph) * 0.25 + Math.Sin(TwoPi * ph * 2) * 0.1;
            double pop = nz * AttackDecay(t, 0.0005, 0.01);
            // The pop stays outside env, which is still near zero when the pop sounds.
            s[i] = (float)(pop * 0.8 + (hiss.Band * 1.4 + roar.Low * 1.6 + tone) * env);
        }
        return Finish(s, 1.8);
    }

    public static float[] LandingThump()
    {
        var rng = new Rng(1009);
        var s = Buf(0.55);
        var lp = new Svf();
        var clunk = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double nz = rng.Noise();
            lp.Process(nz, 500, 0.7, Rate);
            // The second knock comes 35 ms after the thump. A 4 ms noise burst strikes a narrow
            // filter at 320 Hz, which then rings while being fed zeros.
            double tc = t - 0.035;
            clunk.Process(tc >= 0 && tc < 0.004 ? nz : 0, 320, 6, Rate);
            double thump = Math.Sin(TwoPi * (ExpGlide(85, 42, t / 0.25) * t)) * AttackDecay(t, 0.002, 0.13);
            s[i] = (float)(thump * 1.0 + lp.Low * AttackDecay(t, 0.001, 0.06) * 1.4 + clunk.Band * 2.0);
        }
        return Finish(s, 1.6);
    }

    public static float[] Nitro()
    {
        var rng = new Rng(1010);
        var s = Buf(1.9);
        var hiss = new Svf();
        var whoomp = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double nz = rng.Noise();
            hiss.Process(nz, ExpGlide(2200, 5200, t / 0.6), 0.9, Rate);
            whoomp.Process(nz, ExpGlide(180, 700, t / 0.4), 1.1, Rate);
            // Attack, slow sag, release. The sag reaches 1 - 0.25 * 1.06 = 0.735 at 1.1 s, exactly
            // where the release begins; changing either time or the slope means recomputing 0.735.
            double env = t < 0.04 ? t / 0.04 : t < 1.1 ? 1.0 - 0.25 * (t - 0.04) : 0.735 * Math.Exp(-(t - 1.1) / 0.25);
            double flutter = 1.0 + 0.08 * Math.Sin(TwoPi * 23 * t);
            s[i] = (float)((hiss.Band * 1.2 + whoomp.Band * 1.6 * Math.Exp(-t / 0.5)) * env * flutter);
        }
        return Finish(s, 1.4);
    }

    /// <summary>
    /// Notes are start times in seconds with MIDI numbers; 79 to 86 is a rise of seven semitones.
    /// </summary>
    public static float[] Checkpoint() => Chime([(0.00, 79.0), (0.09, 86.0)], 0.9, 3.5, 0.35);

    public static float[] AirTimeBonus()
    {
        // Chime returns an already finished sound. The sparkle is added on top, so Finish runs
        // again below to level the sum and fade its ends.
        var s = Chime([(0.00, 72.0), (0.06, 76.0), (0.12, 79.0), (0.18, 84.0), (0.24, 88.0)], 1.0, 2.0, 0.22);
        var rng = new Rng(1011);
        var hp = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            hp.Process(rng.Noise(), 7000, 0.7, Rate);
            // Starts at 0.2 s, between the fourth and fifth notes, and flickers 31 times a second.
            // The filter has been running since the first sample, so it has settled by then.
            double sparkle = t > 0.2 ? hp.High * 0.05 * Math.Exp(-(t - 0.2) / 0.2) * (0.5 + 0.5 * Math.Sin(TwoPi * 31 * t)) : 0;
            s[i] += (float)sparkle;
        }
        return Finish(s, 1.0);
    }

    // ---------------------------------------------------------------- interface

    public static float[] ButtonClick()
    {
        var rng = new Rng(1012);
        var s = Buf(0.06);
        var bp = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            // Only the first millisecond, 45 samples, is noise; after that the filter rings by
            // itself.
            bp.Process(t < 0.001 ? rng.Noise() : 0, 4000, 3, Rate);
            s[i] = (float)(Math.Sin(TwoPi * 1800 * t) * AttackDecay(t, 0.0005, 0.008) * 0.6 + bp.Band * 1.5);
        }
        // The default 50 ms fade-out would cover nearly all of this 60 ms sound.
        return Finish(s, 1.0, 0.0005, 0.01);
    }

    /// <summary>
    /// The second, lower blip enters at 85 ms, when the first has dropped to about a tenth of its
    /// level.
    /// </summary>
    public static float[] Back() => Blips([(0.0, 880.0), (0.085, 622.25)], 0.23);

    public static float[] Whoosh()
    {
        var rng = new Rng(1013);
        var s = Buf(0.45);
        var bp = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            double u = t / 0.45;
            // Sweeps up, then down; both branches give 3000 Hz at u = 0.45, so the filter sees no
            // jump.
            double cut = u < 0.45 ? ExpGlide(400, 3000, u / 0.45) : ExpGlide(3000, 900, (u - 0.45) / 0.55);
            bp.Process(rng.Noise(), cut, 1.6, Rate);
            // Zero at both ends. The power of 0.8 moves the peak forward to u = 0.42, about 0.19 s
            // in.
            double env = Math.Sin(Math.PI * Math.Pow(u, 0.8));
            s[i] = (float)(bp.Band * env * env);
        }
        return Finish(s, 1.0);
    }

    public static float[] Start() => Chime([(0.00, 72.0), (0.035, 76.0), (0.07, 79.0), (0.105, 84.0)], 0.75, 1.0, 0.25);

    public static float[] Career() => Chime([(0.00, 83.0), (0.08, 88.0)], 0.6, 2.0, 0.2, square: true);

    // ---------------------------------------------------------------- building blocks

    /// <summary>Bell-like FM notes (midi numbers) starting at given times.</summary>
    private static float[] Chime((double at, double midi)[] notes, double seconds, double ratio, double tau, bool square = false)
    {
        var s = Buf(seconds);
        foreach (var (at, midi) in notes)
        {
            double f = MidiToHz(midi);
            int start = (int)(at * Rate);
            double ph = 0;
            // Each note rings to the end of the buffer, so notes overlap and are summed.
            for (int i = start; i < s.Length; i++)
            {
                double t = (double)(i - start) / Rate;
                double env = AttackDecay(t, 0.002, tau);
                double v;
                if (square)
                {
                    ph += f / Rate;
                    // Square needs a phase in [0, 1), so whole cycles are dropped here.
                    ph -= Math.Floor(ph);
                    v = Square(ph, f / Rate) * 0.35 + Math.Sin(TwoPi * ph) * 0.4;
                }
                else
                {
                    // The modulation fades twice as fast as the note, so it starts bright and ends
                    // close to a plain sine. The ratio sets the modulator's pitch relative to the
                    // note and matters only in this branch.
                    double mod = Math.Sin(TwoPi * f * ratio * t) * 2.2 * Math.Exp(-t / (tau * 0.5));
                    v = Math.Sin(TwoPi * f * t + mod) * 0.7 + Math.Sin(TwoPi * f * 2 * t) * 0.15 * Math.Exp(-t / (tau * 0.4));
                }
                s[i] += (float)(v * env * 0.5);
            }
        }
        return Finish(s, 1.0, 0.0005, 0.03);
    }

    /// <summary>
    /// Like Chime but with plain sines plus an octave overtone, and with pitches in hertz instead
    /// of MIDI numbers.
    /// </summary>
    private static float[] Blips((double at, double hz)[] notes, double seconds)
    {
        var s = Buf(seconds);
        foreach (var (at, hz) in notes)
        {
            int start = (int)(at * Rate);
            for (int i = start; i < s.Length; i++)
            {
                double t = (double)(i - start) / Rate;
                double env = AttackDecay(t, 0.003, 0.035);
                s[i] += (float)((Math.Sin(TwoPi * hz * t) + 0.25 * Math.Sin(TwoPi * hz * 2 * t)) * env * 0.6);
            }
        }
        return Finish(s, 1.0, 0.0005, 0.02);
    }

    /// <summary>Common end of every one-shot: tame the peaks, no DC, silent edges.</summary>
    private static float[] Finish(float[] s, double drive, double fadeIn = 0.0005, double fadeOut = 0.05)
    {
        // Works in place and returns the same array. Scaling the peak to 1 first makes drive mean
        // the same for every sound; an all-silent buffer is left alone, since dividing by its peak
        // would give NaN.
        double peak = 0;
        foreach (float v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak > 0)
            for (int i = 0; i < s.Length; i++) s[i] /= (float)peak;
        // A peak of 1 stays at 1 while quieter samples rise: with drive 2, 0.5 becomes about 0.79.
        SoftClip(s, drive);
        RemoveDc(s);
        // Must come last: subtracting the mean after the fades would lift the silent ends off zero
        // and bring back a click.
        FadeEdges(s, Rate, fadeIn, fadeOut);
        return s;
    }
}
