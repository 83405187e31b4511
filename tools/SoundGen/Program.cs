/*
 * Renders each entry of the Sounds table to samples and passes it to Emit, which levels it, checks
 * it, writes a WAV and adds a row to the report. The countdown voices take the same path, but
 * their samples are read back from WAVs that a shell script leaves in a temporary folder. Main
 * owns the shared report and the ok flag: the report is printed and saved to levels.md, and one
 * failed check turns the exit code to 1. Skipped voices do not affect the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Korvantis.SoundGen;

/// <summary>
/// Remakes every file in assets/sounds. Same input, same bytes: every noise source has a fixed seed.
///   dotnet run --project tools/SoundGen [-- --out DIR]
/// The countdown voices need espeak-ng and sox; without them the existing voice files are kept.
/// </summary>
public static class Program
{
    /// <summary>
    /// Make is a delegate, so nothing is rendered until Main reaches the entry. Loop picks the
    /// check in Emit: seam for loops, quiet edges for one-shots.
    /// </summary>
    private sealed record Sound(string Name, Func<float[]> Make, int Rate, double TargetDb, bool Loop);

    // Loudness of the loudest 200 ms of each sound, dBFS. Big events sit highest, the interface and
    // the beds (engine, wind, music) lower, so nothing needs riding in the game's own mixer.
    private static readonly Sound[] Sounds =
    [
        new("engine_loop", Effects.EngineLoop, Effects.Rate, -16, true),
        new("skid_loop", Effects.SkidLoop, Effects.Rate, -18, true),
        new("wind_loop", Effects.WindLoop, Effects.Rate, -20, true),
        new("crash", Effects.Crash, Effects.Rate, -11, false),
        new("explosion", Effects.Explosion, Effects.Rate, -14, false), // sits over the engine, music and gunfire of a race
        new("nitro", Effects.Nitro, Effects.Rate, -14, false),
        new("gunfire", Effects.Gunfire, Effects.Rate, -24, false), // fired many times a second: each shot sits low
        new("bullet_hit", Effects.BulletHit, Effects.Rate, -24, false), // as many hits as shots
        new("rocket", Effects.Rocket, Effects.Rate, -13, false),
        new("landing_thump", Effects.LandingThump, Effects.Rate, -14, false),
        new("checkpoint", Effects.Checkpoint, Effects.Rate, -14, false),
        new("airtime_bonus", Effects.AirTimeBonus, Effects.Rate, -14, false),
        new("button_click", Effects.ButtonClick, Effects.Rate, -20, false),
        new("back", Effects.Back, Effects.Rate, -19, false),
        new("whoosh", Effects.Whoosh, Effects.Rate, -18, false),
        new("start", Effects.Start, Effects.Rate, -15, false),
        new("career", Effects.Career, Effects.Rate, -15, false),
        new("menu_music", Music.Menu, Music.Rate, -17, true),
        new("race_music", Music.Race, Music.Rate, -17, true),
        new("race_alarm_music", Music.Alarm, Music.Rate, -17, true),
    ];

    /// <summary>
    /// Each name is both the file the script must leave in the temporary folder and the name of the
    /// asset written.
    /// </summary>
    private static readonly string[] Voices = ["countdown_three", "countdown_two", "countdown_one", "countdown_go"];
    private const double VoiceTargetDb = -12;

    public static int Main(string[] args)
    {
        string? outDir = null;
        // The last --out wins, and one with no value after it is ignored.
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
        outDir ??= Path.Combine(FindRepoRoot(), "assets", "sounds");
        Directory.CreateDirectory(outDir);

        var report = new StringBuilder();
        report.AppendLine("| sound | rate | seconds | peak dBFS | RMS dBFS | loudest 200 ms dBFS | gain dB | seam jump / max inner jump |");
        report.AppendLine("|---|---|---|---|---|---|---|---|");
        bool ok = true;

        foreach (var snd in Sounds)
        {
            var samples = snd.Make();
            // &= does not short-circuit, so after a failure the remaining sounds are still
            // rendered and written.
            ok &= Emit(outDir, snd.Name, samples, snd.Rate, snd.TargetDb, snd.Loop, report);
        }

        string script = Path.Combine(AppContext.BaseDirectory, "make-voices.sh");
        if (!File.Exists(script)) script = Path.Combine(FindRepoRoot(), "tools", "SoundGen", "make-voices.sh");
        // The process id keeps two runs at the same time out of each other's folder.
        string tmp = Path.Combine(Path.GetTempPath(), "korvantis-voices-" + Environment.ProcessId);
        // The script runs only when both tools are found, and a non-zero exit also leads to the
        // else branch, so existing voices are replaced only after a complete run.
        if (OnPath("espeak-ng") && OnPath("sox") && Run("bash", $"\"{script}\" \"{tmp}\""))
        {
            foreach (string v in Voices)
            {
                var samples = Wav.ReadMono16(Path.Combine(tmp, v + ".wav"), out int rate);
                ok &= Emit(outDir, v, samples, rate, VoiceTargetDb, false, report);
            }
            Directory.Delete(tmp, true);
        }
        else
        {
            Console.Error.WriteLine("espeak-ng or sox missing: countdown voices left as they are");
        }

        Console.WriteLine(report.ToString());
        // The table goes to the repository even when --out sends the sounds elsewhere, so the root
        // must be found in either case.
        File.WriteAllText(Path.Combine(FindRepoRoot(), "tools", "SoundGen", "levels.md"),
            "# Levels of the generated sounds (written by SoundGen)\n\n" + report);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Overwrites s in place, so callers must hand over an array they no longer need. It must hold
    /// at least one sample.
    /// </summary>
    private static bool Emit(string dir, string name, float[] s, int rate, double target, bool loop, StringBuilder report)
    {
        double gain = Level.Balance(s, rate, target, loop);
        // what the file will hold after rounding to 16 bits
        for (int i = 0; i < s.Length; i++) s[i] = Wav.ToPcm(s[i]) / 32767f;
        // Measured after rounding, so the checks and the table describe the stored samples and not
        // the finer floats.
        var m = Level.Measure(s, rate);
        string seam = "-";
        bool ok = m.PeakDb < -0.5;
        if (loop)
        {
            var (jump, inner) = Level.Seam(s);
            seam = F(jump, 4) + " / " + F(inner, 4);
            // The step from the last sample back to the first may be no larger than the largest
            // step inside the sound, so the wrap does not stand out.
            ok &= jump <= inner;
        }
        else
        {
            // A one-shot must begin and end near silence: a PCM value of 327 passes (0.00998), 328
            // fails (0.01001).
            ok &= Math.Abs(s[0]) < 0.01 && Math.Abs(s[^1]) < 0.01;
        }
        // Written even when a check failed, so the bad sound can be listened to. Rounding again
        // here changes nothing, since ToPcm multiplies by the same 32767 that was divided out
        // above.
        Wav.WriteMono16(Path.Combine(dir, name + ".wav"), s, rate);
        // The cells must keep the order of the header in Main. The cast keeps fractions: 22050
        // samples at 44100 give 0.50, not 0.
        report.AppendLine($"| {name} | {rate} | {F((double)s.Length / rate, 2)} | {F(m.PeakDb, 1)} | {F(m.RmsDb, 1)} | {F(m.LoudestWindowDb, 1)} | {F(gain, 1)} | {seam} |");
        if (!ok) Console.Error.WriteLine($"{name}: clipped, or a loop seam or edge that would click");
        return ok;
    }

    /// <summary>
    /// The invariant culture keeps a point as decimal sign, so the table does not vary with the
    /// machine's language.
    /// </summary>
    private static string F(double v, int digits) => v.ToString("F" + digits, CultureInfo.InvariantCulture);

    /// <summary>
    /// Searches upwards from the binaries first, so the tool works from any folder while built
    /// inside the repository, then upwards from the working folder.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvantis.sln"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvantis.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Korvantis.sln not found above the tool or the working folder");
    }

    private static bool OnPath(string exe)
    {
        // Empty PATH entries are skipped, as they would otherwise look in the working folder. An
        // unset PATH finds nothing.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, exe))) return true;
        return false;
    }

    private static bool Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false });
        if (p == null) return false;
        // ExitCode can be read only once the process has ended.
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
