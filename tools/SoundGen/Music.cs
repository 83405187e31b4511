/*
 * Synthesizes looping music tracks as mono float samples. A track method creates a Song, lists its
 * bars as chord and section names, then walks that list calling the drum, bass, pad and key
 * methods, and lays melodies over the top. Those calls add samples to separate buses through
 * Write, which wraps at the buffer's end, and Mix finally folds the buses into one new buffer.
 * Notes must therefore be placed before Mix is called. The noise generator is shared across a
 * song, so the order of calls also shapes the result.
 */
using static Korvantis.SoundGen.Dsp;

namespace Korvantis.SoundGen;

/// <summary>
/// A tiny sequencer. Everything is written into a buffer of exactly the song's length, and whatever
/// rings past the end (note tails, echoes) wraps round to the start, so the song loops without a seam.
/// </summary>
public sealed class Song
{
    /// <summary>
    /// Samples per second; it sets the buffer length, note positions and the phase step of the
    /// oscillators, so it has to stay the same for the life of the song.
    /// </summary>
    public readonly int Rate;
    public readonly double Bpm;
    public readonly int Bars;
    /// <summary>
    /// The arrays are fixed but their contents grow: notes are added on top of what is there and
    /// nothing clears them. All five have the same length, which Mix relies on when it reads them
    /// with one index.
    /// </summary>
    public readonly float[] Drums, Bass, Pad, Lead, Keys;
    /// <summary>
    /// One generator feeds drum noise and the pads' start phases. Voices run as soon as they are
    /// called, so adding or moving one hat changes the random values of what is played after it.
    /// </summary>
    private readonly Rng _rng;

    public Song(int rate, double bpm, int bars, ulong seed)
    {
        Rate = rate;
        Bpm = bpm;
        Bars = bars;
        // Four beats to a bar. For 32 bars at 96 BPM this is 128 beats of 0.625 s, or 80 s, which
        // at 22050 Hz gives 1,764,000 samples.
        int n = (int)Math.Round(bars * 4 * 60.0 / bpm * rate);
        Drums = new float[n];
        Bass = new float[n];
        Pad = new float[n];
        Lead = new float[n];
        Keys = new float[n];
        _rng = new Rng(seed);
    }

    public int Length => Drums.Length;
    public double BeatSeconds => 60.0 / Bpm;
    /// <summary>
    /// Rounds from the absolute beat instead of adding up rounded steps, so errors don't pile up.
    /// At 96 BPM a beat is 13781.25 samples; beat 4 lands on exactly 55125, where four rounded
    /// beats would give 55124.
    /// </summary>
    private int At(double beat) => (int)Math.Round(beat * BeatSeconds * Rate);

    /// <summary>
    /// Calls the voice once per sample in rising time order, with t in seconds from the note's
    /// start. The voices depend on this, since many advance a phase or a filter on each call.
    /// Samples are added, so overlapping notes on a bus sum. The beat must not be negative, because
    /// the remainder would then give a negative index.
    /// </summary>
    private void Write(float[] bus, double beat, double seconds, Func<double, double> voice)
    {
        int start = At(beat);
        int count = (int)(seconds * Rate);
        int n = bus.Length;
        // The remainder carries a tail round to the start. A four-beat pad in the menu's last bar
        // starts at sample 1,708,875 and lasts 3.2 s, so about its last 0.7 s is added to the
        // opening of the loop.
        for (int i = 0; i < count; i++)
            bus[(start + i) % n] += (float)voice((double)i / Rate);
    }

    // ---------------------------------------------------------------- drums

    public void Kick(double beat, double vel = 1.0) => Write(Drums, beat, 0.45, t =>
        vel * (Math.Sin(TwoPi * (ExpGlide(150, 46, t / 0.12) * t)) * AttackDecay(t, 0.001, 0.16)
               + (t < 0.003 ? _rng.Noise() * 0.3 : 0)));

    public void Snare(double beat, double vel = 1.0)
    {
        // A new filter per hit, so no ringing carries over from the previous snare. The closure
        // keeps it alive between samples; Process has to run before Band is read.
        var bp = new Svf();
        Write(Drums, beat, 0.3, t =>
        {
            bp.Process(_rng.Noise(), 3800, 0.7, Rate);
            return vel * (bp.Band * 0.9 * AttackDecay(t, 0.001, 0.07) + Math.Sin(TwoPi * 190 * t) * 0.45 * AttackDecay(t, 0.001, 0.04));
        });
    }

    public void Hat(double beat, double vel = 1.0, bool open = false)
    {
        var hp = new Svf();
        // Length and decay switch together: the slow decay of an open hat would be chopped off
        // audibly inside the 0.08 s of a closed one.
        Write(Drums, beat, open ? 0.45 : 0.08, t =>
        {
            hp.Process(_rng.Noise(), 8000, 0.8, Rate);
            return vel * hp.High * 0.35 * AttackDecay(t, 0.0005, open ? 0.14 : 0.018);
        });
    }

    public void Cymbal(double beat, double vel = 1.0)
    {
        var hp = new Svf();
        Write(Drums, beat, 2.0, t =>
        {
            hp.Process(_rng.Noise(), 5200, 0.6, Rate);
            return vel * hp.High * 0.3 * AttackDecay(t, 0.001, 0.6);
        });
    }

    // ---------------------------------------------------------------- pitched voices

    /// <summary>Round bass: sine with a little filtered saw for edge.</summary>
    public void BassNote(double beat, double beats, int midi, double vel = 1.0, double bite = 0.3)
    {
        double f = MidiToHz(midi);
        double len = beats * BeatSeconds;
        var lp = new Svf();
        double ph = 0;
        // The extra 0.08 s leaves room for the 0.06 s release, so the gate reaches zero before
        // writing stops and the note ends without a click. The other pitched voices keep a similar
        // margin.
        Write(Bass, beat, len + 0.08, t =>
        {
            // Phase is summed sample by sample and kept in 0 to 1, in units of one cycle. The saw
            // and the sine share it, which locks them together.
            ph += f / Rate;
            ph -= Math.Floor(ph);
            lp.Process(Saw(ph, f / Rate), ExpGlide(1400, 300, t / 0.25), 0.9, Rate);
            // On top of the gate, the level starts at full and settles towards 75% with a 0.15 s
            // time constant, giving the note a slight punch.
            double env = Gate(t, len, 0.004, 0.06) * (0.75 + 0.25 * Math.Exp(-t / 0.15));
            return vel * env * (Math.Sin(TwoPi * ph) * 0.8 + lp.Low * bite);
        });
    }

    /// <summary>Warm pad: three detuned saws through a gentle low-pass, slow in and out.</summary>
    public void PadChord(double beat, double beats, int[] midis, double vel = 1.0, double cutoff = 1400)
    {
        double len = beats * BeatSeconds;
        foreach (int m in midis)
        {
            double f = MidiToHz(m);
            double[] det = [0.995, 1.0, 1.006];
            // Random start phases keep the three saws from lining up at the note's start, where
            // they would add into a hard edge. Phases, filter and detuning are declared inside the
            // loop, so each chord note's closure owns its own set.
            double[] ph = [_rng.Unit(), _rng.Unit(), _rng.Unit()];
            var lp = new Svf();
            Write(Pad, beat, len + 0.7, t =>
            {
                double v = 0;
                for (int k = 0; k < 3; k++)
                {
                    double dt = f * det[k] / Rate;
                    ph[k] += dt;
                    ph[k] -= Math.Floor(ph[k]);
                    v += Saw(ph[k], dt);
                }
                // The cutoff sways slowly between 70% and 100% of the given value, so 1400 moves
                // between 980 and 1400 Hz. The sway restarts with each note, at 85%.
                lp.Process(v, cutoff * (0.85 + 0.15 * Math.Sin(TwoPi * 0.3 * t)), 0.7, Rate);
                return vel * lp.Low * 0.18 * Gate(t, len, 0.25, 0.6);
            });
        }
    }

    /// <summary>Singing lead: triangle and soft pulse with delayed vibrato.</summary>
    public void LeadNote(double beat, double beats, int midi, double vel = 1.0)
    {
        double f = MidiToHz(midi);
        double len = beats * BeatSeconds;
        double ph = 0;
        var lp = new Svf();
        Write(Lead, beat, len + 0.2, t =>
        {
            // Pitch swings by up to 0.4% at 5.2 Hz, and the depth ramps up over the first 0.35 s,
            // so short notes stay nearly straight.
            double vib = 1.0 + 0.004 * Math.Min(1.0, t / 0.35) * Math.Sin(TwoPi * 5.2 * t);
            double dt = f * vib / Rate;
            ph += dt;
            ph -= Math.Floor(ph);
            lp.Process(Square(ph, dt, 0.3), 2600, 0.7, Rate);
            // The gate closes at 95% of the length, which separates repeated notes a little. One
            // beat at 96 BPM starts its release at 0.594 s and is silent at 0.714 s, inside the
            // 0.825 s written.
            return vel * (Triangle(ph) * 0.55 + lp.Low * 0.25) * Gate(t, len * 0.95, 0.012, 0.12);
        });
    }

    /// <summary>Plucked keys for arpeggios: quick decay, bright attack.</summary>
    public void Pluck(double beat, double beats, int midi, double vel = 1.0, double tau = 0.18)
    {
        double f = MidiToHz(midi);
        double len = beats * BeatSeconds;
        double ph = 0;
        var lp = new Svf();
        Write(Keys, beat, len + 0.3, t =>
        {
            double dt = f / Rate;
            ph += dt;
            ph -= Math.Floor(ph);
            lp.Process(Square(ph, dt, 0.5), ExpGlide(4500, 900, t / 0.2), 0.8, Rate);
            // Two envelopes multiply: the decay, set by tau, shapes the pluck, while the gate cuts
            // off whatever still rings once the note's length is over.
            return vel * lp.Low * 0.3 * AttackDecay(t, 0.002, tau) * Gate(t, len, 0.001, 0.05);
        });
    }

    /// <summary>Sustain until len, then release; attack at the start.</summary>
    private static double Gate(double t, double len, double attack, double release)
    {
        // Attack and release are worked out separately and multiplied, so a note shorter than its
        // attack still fades without a jump. With a release of 0.12, the level 0.06 s after len is
        // half.
        double a = t < attack ? t / attack : 1.0;
        double r = t < len ? 1.0 : Math.Max(0.0, 1.0 - (t - len) / release);
        return a * r;
    }

    /// <summary>
    /// Plays a melody written as "note:beats" tokens ("A5:1 r:0.5 C#6:0.5"), starting at a beat.
    /// Returns the number of beats it lasted.
    /// </summary>
    public double Melody(double beat, string tune, int transpose = 0, double vel = 1.0, Action<double, double, int, double>? voice = null)
    {
        // LeadNote fits the delegate directly. Pluck has a fifth parameter, so callers wrap it in
        // a lambda that also fixes its tau.
        voice ??= LeadNote;
        double pos = 0;
        foreach (string tok in tune.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A token without a colon gives -1 here and makes the slice below throw, so a mistyped
            // tune fails at once instead of shifting the melody.
            int colon = tok.IndexOf(':');
            string name = tok[..colon];
            // Invariant culture makes "0.5" parse alike under any system locale, including those
            // with a decimal comma.
            double beats = double.Parse(tok[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            if (name != "r") voice(beat + pos, beats, NoteNumber(name) + transpose, vel);
            // Rests move the position too; they only skip the voice call.
            pos += beats;
        }
        return pos;
    }

    /// <summary>"C#5" → 73, "Bb3" → 58.</summary>
    public static int NoteNumber(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int i = 1;
        // The first letter may be either case, but a flat sign must be a lower-case b. Letters
        // after G fall outside the table and throw.
        int pc = steps[char.ToUpperInvariant(name[0]) - 'A'];
        if (i < name.Length && name[i] == '#') { pc++; i++; }
        else if (i < name.Length && name[i] == 'b') { pc--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        // Octaves change at C, and C4 is 60. "Bb3" takes 11, drops to 10, and gives 12 * 4 + 10 =
        // 58. A flat on C needs no special case: "Cb4" gives 59, the same as "B3".
        return 12 * (octave + 1) + pc;
    }

    /// <summary>Sums the buses with echo on lead and keys, then a gentle bus saturation.</summary>
    public float[] Mix(double drums, double bass, double pad, double lead, double keys, double echoBeats, double feedback)
    {
        int n = Length;
        // The echo delay is given in beats, so it follows the tempo: 0.75 beats at 96 BPM is 10336
        // samples, about 0.47 s.
        int delay = At(echoBeats);
        var leadEcho = EchoCircular(Lead, delay, feedback, 6);
        var keysEcho = EchoCircular(Keys, delay, feedback, 6);
        var outp = new float[n];
        for (int i = 0; i < n; i++)
        {
            outp[i] = (float)(Drums[i] * drums + Bass[i] * bass + Pad[i] * pad
                              + (Lead[i] + 0.45 * leadEcho[i]) * lead + (Keys[i] + 0.5 * keysEcho[i]) * keys);
        }
        // low cut at 30 Hz on the whole mix, wrapped so the seam stays clean
        var hp = new Svf();
        FilterCircular(outp, (i, x) => { hp.Process(x, 30, 0.7, Rate); return hp.High; });
        double peak = 0;
        foreach (float v in outp) peak = Math.Max(peak, Math.Abs(v));
        // Setting the peak to 1.1 before the soft clip drives the saturation equally for each
        // track. The bus gains passed in therefore decide the balance between instruments, not the
        // final loudness.
        for (int i = 0; i < n; i++) outp[i] = (float)(outp[i] / peak * 1.1);
        SoftClip(outp, 1.2);
        // Comes after the clip, because saturating an uneven waveform can shift its average away
        // from zero.
        RemoveDc(outp);
        return outp;
    }
}

/// <summary>The two music loops.</summary>
public static class Music
{
    public const int Rate = 22050;

    /// <summary>
    /// Notes are listed from low to high, and the arpeggios index the first three, so a chord needs
    /// at least three. A name used in a song must be in this table and in Roots, or the lookup
    /// throws. The arrays are shared between bars and must not be changed in place.
    /// </summary>
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        // close voicings around middle C, bass roots an octave or two down
        ["D"] = [62, 66, 69], ["A"] = [61, 64, 69], ["Bm"] = [62, 66, 71], ["G"] = [62, 67, 71],
        ["Em"] = [64, 67, 71], ["Asus"] = [62, 64, 69],
        ["Am"] = [57, 60, 64], ["F"] = [57, 60, 65], ["C"] = [55, 60, 64], ["E"] = [56, 59, 64],
        ["Dm"] = [57, 62, 65], ["G7"] = [55, 59, 65],
    };

    private static readonly Dictionary<string, int> Roots = new()
    {
        ["D"] = 38, ["A"] = 33, ["Bm"] = 35, ["G"] = 31, ["Em"] = 40, ["Asus"] = 33,
        ["Am"] = 33, ["F"] = 29, ["C"] = 36, ["E"] = 40, ["Dm"] = 38, ["G7"] = 31,
    };

    /// <summary>Menu: relaxed, D major, 96 BPM, 32 bars (80 s).</summary>
    public static float[] Menu()
    {
        var song = new Song(Rate, 96, 32, 2001);
        string[] intro = ["D", "A", "Bm", "G"];
        string[] verse = ["D", "A", "Bm", "G", "D", "A", "G", "A"];
        string[] chorus = ["Em", "G", "D", "A", "Em", "G", "Asus", "A"];
        string[] bridge = ["Bm", "G", "Em", "A"];
        // Each line is one bar of four beats, eight bars in all, matching the verse. The space
        // closing a line matters: without it two tokens would join and the number would fail to
        // parse.
        const string tuneA =
            "A4:0.5 D5:0.5 F#5:1 E5:0.5 D5:0.5 E5:1 " +
            "C#5:1 E5:1 A5:1.5 G5:0.5 " +
            "F#5:1.5 E5:0.5 D5:1 B4:1 " +
            "D5:2 r:1 B4:0.5 D5:0.5 " +
            "A4:0.5 D5:0.5 F#5:1 E5:0.5 D5:0.5 A5:1 " +
            "C#6:1 B5:0.5 A5:0.5 E5:2 " +
            "D5:1 E5:0.5 F#5:0.5 G5:1 B5:1 " +
            "A5:3 r:1";
        const string tuneB =
            "B5:1 G5:0.5 E5:0.5 G5:1 B5:1 " +
            "D6:1.5 B5:0.5 G5:2 " +
            "F#5:1 A5:1 D6:1 A5:1 " +
            "E5:2 C#5:1 E5:1 " +
            "G5:1 F#5:0.5 E5:0.5 B4:1 E5:1 " +
            "D5:1 G5:1 B5:1.5 A5:0.5 " +
            "A5:1 G5:0.5 F#5:0.5 E5:1 C#5:1 " +
            "E5:2 r:2";

        // form: intro 4, verse 8, chorus 8, verse 8 (melody up an octave, softer), bridge 4
        var bars = new List<(string chord, string section)>();
        foreach (var c in intro) bars.Add((c, "intro"));
        foreach (var c in verse) bars.Add((c, "verse"));
        foreach (var c in chorus) bars.Add((c, "chorus"));
        foreach (var c in verse) bars.Add((c, "verse2"));
        foreach (var c in bridge) bars.Add((c, "bridge"));

        // The sections add up to 32 bars, the length given to Song. Counted from 0, the intro is
        // bars 0 to 3, verse 4 to 11, chorus 12 to 19, second verse 20 to 27 and bridge 28 to 31.
        // Extra bars would wrap and sound over the beginning.
        for (int b = 0; b < bars.Count; b++)
        {
            var (chord, section) = bars[b];
            double at = b * 4.0;
            int root = Roots[chord];
            int[] tones = Chords[chord];
            song.PadChord(at, 4, tones, section == "bridge" ? 1.0 : 0.8, section == "chorus" ? 1800 : 1300);
            // bass: root, a push on the and of two, the fifth, the octave
            double bv = section == "bridge" ? 0.7 : 1.0;
            song.BassNote(at, 1.5, root, bv);
            song.BassNote(at + 1.5, 0.5, root, bv * 0.8);
            // Seven semitones up is the fifth of each chord in the table, major, minor or
            // suspended, so no per-chord case is needed.
            song.BassNote(at + 2, 1, root + 7, bv * 0.9);
            song.BassNote(at + 3, 1, root + 12, bv * 0.8);
            // drums: soft kick on one and three, light snare, eighth hats
            if (section != "bridge" || b % 2 == 0) song.Kick(at, 0.9);
            if (section != "bridge") song.Kick(at + 2, 0.75);
            if (section is "chorus") song.Kick(at + 2.5, 0.5);
            if (section is "verse" or "chorus" or "verse2")
            {
                song.Snare(at + 1, 0.55);
                song.Snare(at + 3, 0.6);
            }
            for (int h = 0; h < 8; h++) song.Hat(at + h * 0.5, h % 2 == 0 ? 0.55 : 0.35);
            if (b % 8 == 7) song.Hat(at + 3.5, 0.5, open: true);
            // keys: a gentle eighth-note arpeggio in the chorus and the bridge
            if (section is "chorus" or "bridge")
            {
                int[] arp = [tones[0] + 12, tones[1] + 12, tones[2] + 12, tones[1] + 12];
                for (int k = 0; k < 8; k++) song.Pluck(at + k * 0.5, 0.5, arp[k % 4], 0.6, 0.25);
            }
        }
        song.Cymbal(16, 0.5);
        song.Cymbal(48, 0.4);
        // Start beats are written as bar times four and must follow the form above by hand;
        // changing a section's length means moving these and the cymbals.
        song.Melody(4 * 4, tuneA, 0, 0.9);
        song.Melody(12 * 4, tuneB, 0, 0.9);
        song.Melody(20 * 4, tuneA, 12, 0.5);
        // Doubles the second verse on the keys at the written octave, under the lead playing it 12
        // semitones higher.
        song.Melody(20 * 4, tuneA, 0, 0.35, (bt, len, m, v) => song.Pluck(bt, len, m, v, 0.35));
        return song.Mix(drums: 0.9, bass: 0.85, pad: 0.8, lead: 0.55, keys: 0.5, echoBeats: 0.75, feedback: 0.35);
    }

    /// <summary>Race: driving, A minor, 140 BPM, 40 bars (about 69 s).</summary>
    public static float[] Race()
    {
        var song = new Song(Rate, 140, 40, 2002);
        string[] intro = ["Am", "F", "C", "G"];
        string[] verse = ["Am", "F", "C", "G", "Am", "F", "C", "E"];
        string[] chorus = ["F", "G", "Em", "Am", "F", "G", "E", "E"];
        string[] breakdown = ["F", "G", "Am", "Am"];
        const string tuneA =
            "E5:0.5 E5:0.5 A5:1 G5:0.5 E5:0.5 C5:1 " +
            "F5:1 A5:0.5 C6:1.5 A5:1 " +
            "G5:1.5 E5:0.5 G5:1 C6:1 " +
            "B5:2 D6:1 B5:1 " +
            "A5:0.5 C6:0.5 E6:1 D6:0.5 C6:0.5 A5:1 " +
            "C6:1 A5:0.5 F5:0.5 A5:1 C6:1 " +
            "E6:1 D6:0.5 C6:0.5 G5:2 " +
            "G#5:1 B5:1 E6:2";
        const string tuneB =
            "A5:1.5 G5:0.5 F5:1 C5:1 " +
            "D5:1.5 E5:0.5 G5:1 B5:1 " +
            "B5:1.5 A5:0.5 G5:1 E5:1 " +
            "A5:2 r:1 E5:1 " +
            "F5:1 A5:1 C6:1 A5:1 " +
            "B5:1 D6:1 B5:1 G5:1 " +
            "G#5:1.5 A5:0.5 B5:1 E6:1 " +
            "E6:2 D6:1 B5:1";

        // form: intro 4, verse 8, chorus 8, breakdown 4, verse 8, chorus 8
        var bars = new List<(string chord, string section)>();
        foreach (var c in intro) bars.Add((c, "intro"));
        foreach (var c in verse) bars.Add((c, "verse"));
        foreach (var c in chorus) bars.Add((c, "chorus"));
        foreach (var c in breakdown) bars.Add((c, "break"));
        foreach (var c in verse) bars.Add((c, "verse"));
        foreach (var c in chorus) bars.Add((c, "chorus"));

        for (int b = 0; b < bars.Count; b++)
        {
            var (chord, section) = bars[b];
            double at = b * 4.0;
            int root = Roots[chord];
            int[] tones = Chords[chord];
            bool brk = section == "break";
            song.PadChord(at, 4, tones, brk ? 1.0 : 0.6, brk ? 1000 : 1600);
            // driving eighth-note bass with an octave lift on the off-beats
            for (int e = 0; e < 8; e++)
            {
                // In the breakdown only steps 0 and 4 remain, giving two bass notes of two beats
                // each. Both are even steps, so they stay on the low root at full level.
                if (brk && e % 4 != 0) continue;
                song.BassNote(at + e * 0.5, brk ? 2 : 0.45, root + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 1.0 : 0.7, 0.5);
            }
            if (!brk)
            {
                for (int k = 0; k < 4; k++) song.Kick(at + k, k == 0 ? 1.0 : 0.9);
                song.Snare(at + 1, 0.85);
                song.Snare(at + 3, 0.9);
                for (int h = 0; h < 8; h++) song.Hat(at + h * 0.5 + 0.0, h % 2 == 1 ? 0.7 : 0.35);
                if (b % 2 == 1) song.Hat(at + 3.5, 0.5, open: true);
            }
            else
            {
                song.Kick(at, 0.9);
                for (int h = 0; h < 4; h++) song.Hat(at + h + 0.5, 0.4);
                // Bar 23 is the last of the breakdown. Its sixteenth-note snare roll climbs from
                // 0.2 to 0.8 into the verse at bar 24; the number must move if the form changes.
                if (b == 23)
                    for (int r = 0; r < 16; r++) song.Snare(at + r * 0.25, 0.2 + 0.04 * r);
            }
            // sixteenth arpeggio in verse and chorus
            if (section is "verse" or "chorus" or "intro")
            {
                // The fourth step repeats the lowest note two octaves up, so Am runs 69, 72, 76,
                // 81 and restarts on each beat.
                int[] arp = [tones[0] + 12, tones[1] + 12, tones[2] + 12, tones[0] + 24];
                for (int k = 0; k < 16; k++) song.Pluck(at + k * 0.25, 0.25, arp[k % 4], k % 4 == 0 ? 0.55 : 0.4, 0.09);
            }
        }
        // Marks the starts of verses and choruses. The breakdown at bar 20 gets no crash and no
        // melody, which leaves it bare.
        foreach (double bar in new double[] { 4, 12, 24, 32 }) song.Cymbal(bar * 4, 0.7);
        song.Melody(4 * 4, tuneA, 0, 0.8);
        song.Melody(12 * 4, tuneB, 0, 0.85);
        song.Melody(24 * 4, tuneA, 0, 0.8);
        song.Melody(32 * 4, tuneB, 0, 0.85);
        song.Melody(32 * 4, tuneB, -12, 0.4, (bt, len, m, v) => song.Pluck(bt, len, m, v, 0.3));
        return song.Mix(drums: 1.0, bass: 0.8, pad: 0.55, lead: 0.5, keys: 0.45, echoBeats: 0.75, feedback: 0.3);
    }

    /// <summary>
    /// Alarm: the race track's tense twin for when the game raises the alarm. A harmonic minor,
    /// 150 BPM, 40 bars (64 s), a two-tone siren over intro and outro.
    /// </summary>
    public static float[] Alarm()
    {
        var song = new Song(Rate, 150, 40, 2003);
        string[] intro = ["Am", "F", "E", "E"];
        string[] verse = ["Am", "Am", "F", "E", "Am", "Am", "Dm", "E"];
        string[] chorus = ["F", "G", "E", "Am", "F", "G", "E", "E"];
        const string tuneA =
            "A5:1.5 C6:0.5 B5:1 A5:1 " +
            "E5:2 r:1 E5:0.5 G#5:0.5 " +
            "A5:1.5 C6:0.5 F6:1 E6:1 " +
            "D6:1 C6:0.5 B5:0.5 G#5:2 " +
            "A5:1.5 C6:0.5 E6:1 C6:1 " +
            "B5:1 A5:1 E5:2 " +
            "F5:1 A5:1 D6:1 F6:1 " +
            "E6:2 G#5:1 B5:1";
        const string tuneB =
            "C6:1 A5:1 F5:1 A5:1 " +
            "B5:1 D6:1 G5:2 " +
            "G#5:1 B5:1 E6:1 D6:1 " +
            "C6:2 A5:2 " +
            "C6:0.5 C6:0.5 A5:1 C6:1 F6:1 " +
            "D6:0.5 D6:0.5 B5:1 G5:1 B5:1 " +
            "E6:1.5 D6:0.5 B5:1 G#5:1 " +
            "E5:3 r:1";

        // form: intro 4, verse 8, chorus 8, verse 8, chorus 8, outro 4 (the intro's chords, which lead back in)
        var bars = new List<(string chord, string section)>();
        foreach (var c in intro) bars.Add((c, "siren"));
        foreach (var c in verse) bars.Add((c, "verse"));
        foreach (var c in chorus) bars.Add((c, "chorus"));
        foreach (var c in verse) bars.Add((c, "verse"));
        foreach (var c in chorus) bars.Add((c, "chorus"));
        // The outro meets the intro when the track loops, so eight siren bars run together across
        // the seam.
        foreach (var c in intro) bars.Add((c, "siren"));

        for (int b = 0; b < bars.Count; b++)
        {
            var (chord, section) = bars[b];
            double at = b * 4.0;
            int root = Roots[chord];
            int[] tones = Chords[chord];
            bool siren = section == "siren";
            song.PadChord(at, 4, tones, siren ? 0.9 : 0.55, siren ? 1100 : 1700);
            for (int e = 0; e < 8; e++)
                song.BassNote(at + e * 0.5, 0.45, root + (e % 4 == 3 ? 12 : 0), e % 2 == 0 ? 1.0 : 0.75, 0.6);
            for (int k = 0; k < 4; k++) song.Kick(at + k, k == 0 ? 1.0 : 0.9);
            // Siren sections hold the backbeat back for their first two bars, so it enters at bars
            // 2 and 38.
            if (!siren || b % 4 >= 2)
            {
                song.Snare(at + 1, 0.85);
                song.Snare(at + 3, 0.9);
            }
            for (int h = 0; h < 16; h++) song.Hat(at + h * 0.25, h % 4 == 2 ? 0.6 : 0.3);
            // A rising four-hit fill closes each group of four bars, from 0.25 to 0.55. Its first
            // hit falls on the regular snare at beat 3 and adds to it.
            if (b % 4 == 3) for (int r = 0; r < 4; r++) song.Snare(at + 3 + r * 0.25, 0.25 + 0.1 * r);
            if (siren)
            {
                // hi-lo siren, one tone per beat, soft enough to sit behind the drums
                for (int k = 0; k < 4; k++) song.LeadNote(at + k, 1, k % 2 == 0 ? 81 : 76, 0.45);
            }
            else
            {
                int[] arp = [tones[0] + 12, tones[2] + 12, tones[1] + 12, tones[2] + 12];
                for (int k = 0; k < 16; k++) song.Pluck(at + k * 0.25, 0.25, arp[k % 4], k % 4 == 0 ? 0.5 : 0.35, 0.08);
            }
        }
        foreach (double bar in new double[] { 4, 12, 20, 28, 36 }) song.Cymbal(bar * 4, 0.6);
        song.Melody(4 * 4, tuneA, 0, 0.8);
        song.Melody(12 * 4, tuneB, 0, 0.85);
        song.Melody(20 * 4, tuneA, 0, 0.8);
        // A quiet plucked copy an octave down thickens the second pass of the verse tune, setting
        // it apart from the first.
        song.Melody(20 * 4, tuneA, -12, 0.35, (bt, len, m, v) => song.Pluck(bt, len, m, v, 0.3));
        song.Melody(28 * 4, tuneB, 0, 0.85);
        return song.Mix(drums: 1.0, bass: 0.8, pad: 0.5, lead: 0.5, keys: 0.45, echoBeats: 0.75, feedback: 0.3);
    }
}
