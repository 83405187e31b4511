/*
 * Turns the command-line arguments into one settings object and checks that the settings can work
 * together. Parse walks the arguments once, handing values to small helpers that share its error
 * by reference and stop the walk at the first problem; it then tests combinations of options.
 * Checks that touch the disk stay out of Parse: Launcher.Run calls OutputFileProblem first, then
 * ResolveDataDir, before it opens the saved data. Nullable fields keep "not given" apart from a
 * real value such as 0 or off, and the launcher picks its defaults from that.
 */
using System.Globalization;

namespace Korvantis;

/// <summary>The command line of the game.</summary>
public sealed class GameOptions
{
    public bool Headless;
    public bool Dev;
    public bool Help;
    public string? DataDir;
    /// <summary>
    /// The launcher looks at Script, then Frames, then Seconds, so "--frames 100 --seconds 5" ends
    /// by the frame count.
    /// </summary>
    public int? Frames;
    public float? Seconds;
    public string? Script;
    /// <summary>
    /// Wins over Level in choosing the start scene; with both given, the level number is still set
    /// before this scene loads.
    /// </summary>
    public string? Scene;
    public int? Level;
    /// <summary>With <see cref="Level"/>: look at the level (overview, fly-through, free camera) instead of racing it.</summary>
    public bool Preview;
    public string? Screenshot;
    /// <summary>
    /// Read along with Screenshot; null there means 2 seconds.
    /// </summary>
    public float? AtSeconds;
    public string? Platform;
    public string? AudioDump;
    public string? PromoUrl;
    public string? GeoIpUrl;
    /// <summary>From <c>--ad-networks</c>: the ad networks of the run (empty: none).</summary>
    public string[]? AdNetworks;
    /// <summary>
    /// Ends the run early: the launcher closes the store and delivers the reminders without
    /// creating a world.
    /// </summary>
    public bool DeliverReminders;
    public long? FromNotification;
    public float? Benchmark;
    /// <summary>
    /// Null lets the launcher use the player's saved preset in ordinary windowed play, and auto in
    /// scripted, screenshot and benchmark runs.
    /// </summary>
    public string? Quality;
    /// <summary>From <c>--shadows on|off</c>: sun shadows whatever the preset, or null for the preset's choice.</summary>
    public bool? Shadows;

    /// <summary>
    /// The raw string drops the indentation of its closing quotes from every line, so text indented
    /// less than those quotes does not compile.
    /// </summary>
    public const string Usage = """
        Korvantis — stunt driving over ramps, checkpoints and jumps.

        Usage: Korvantis [options]

          --headless            run without a window, GPU or sound card (fixed 1/60 s frames)
          --dev                 development build: testing mode, extra log lines
          --data-dir DIR        keep saved data in DIR (default $XDG_DATA_HOME/korvantis,
                                else ~/.local/share/korvantis)
          --frames N            run N frames, then quit
          --seconds S           run S seconds, then quit
          --script FILE         run an automation scenario; exit 0 when every step held,
                                1 with one line naming the failed step
          --scene NAME          start in scene NAME instead of "Preloading" (development)
          --level N             start race level N directly (development)
          --preview             with --level: look at the level instead of racing it; keys 1 overview,
                                2 fly-through (Space pauses), 3 free camera (W/A/S/D, Q/E down/up,
                                arrow keys turn, Shift faster)
          --screenshot FILE     windowed runs: save a screenshot to FILE ...
          --at-seconds S        ... after S seconds (default 2), then quit
          --benchmark S         windowed, uncapped: with --level N the autopilot drives the race
                                and S seconds after GO are measured (with --scene, S seconds
                                after a second's settling); prints one "benchmark:" line, quits
          --quality Q           window quality preset: low (no anti-aliasing, no sun shadows),
                                high, or auto (the default: both unless OpenGL is software)
          --shadows on|off      sun shadows on or off whatever the preset
          --platform NAME       emulate another platform's branches
          --audio-dump FILE     write the mixed game audio to a 16-bit WAV file
          --promo-url URL       base address of both promotion servers (http allowed,
                                for a server on this machine)
          --geoip-url URL       base address of the country lookup (http allowed)
          --ad-networks LIST    the test ad networks, comma-separated from admob,velmora,
                                or none (no ad is ever shown)
          --deliver-reminders   show the reminders that are due on the desktop, then quit
                                (run by a user timer; see README)
          --from-notification ID  start as opened from reminder ID (its reward pays once)
          --help                show this text
        """;

    /// <summary>Parses the arguments; the error is a line for the player, or null.</summary>
    public static GameOptions Parse(string[] args, out string? error)
    {
        // The object is returned even on failure, filled only up to the bad argument, so a caller
        // must look at the error before using it.
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so a value is not read again as an option. It takes
            // the next argument as it stands, leading dash included, and gives null at the end of
            // the line.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--dev": o.Dev = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--data-dir": o.DataDir = Next(); if (string.IsNullOrWhiteSpace(o.DataDir)) error = "--data-dir needs a folder (an empty name would quietly mean the default one)"; break;
                case "--script": o.Script = Next(); if (o.Script is null) error = "--script needs a file"; break;
                case "--scene": o.Scene = Next(); if (o.Scene is null) error = "--scene needs a name"; break;
                case "--screenshot": o.Screenshot = Next(); if (o.Screenshot is null) error = "--screenshot needs a file"; break;
                case "--platform": o.Platform = Next(); if (o.Platform is null) error = "--platform needs a name"; break;
                case "--audio-dump": o.AudioDump = Next(); if (o.AudioDump is null) error = "--audio-dump needs a file"; break;
                case "--ad-networks": o.AdNetworks = AdNetworkList(Next(), ref error); break;
                case "--promo-url": o.PromoUrl = ServerUrl(Next(), a, ref error); break;
                case "--geoip-url": o.GeoIpUrl = ServerUrl(Next(), a, ref error); break;
                case "--deliver-reminders": o.DeliverReminders = true; break;
                case "--preview": o.Preview = true; break;
                case "--from-notification":
                    // NumberStyles.None accepts digits alone: "12" passes, while "+12", "-12", "
                    // 12" and a missing value all end in the error below.
                    if (long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0) o.FromNotification = id;
                    else error = "--from-notification needs a reminder number";
                    break;
                case "--frames": o.Frames = ParseInt(Next(), a, ref error); break;
                case "--level": o.Level = ParseInt(Next(), a, ref error); break;
                case "--seconds": o.Seconds = ParseFloat(Next(), a, ref error); break;
                case "--at-seconds": o.AtSeconds = ParseFloat(Next(), a, ref error); break;
                case "--quality":
                    o.Quality = Next();
                    // Null matches none of the three names, so a missing value is caught here too.
                    if (o.Quality is not ("low" or "auto" or "high")) error = "--quality needs low, auto or high";
                    break;
                case "--shadows":
                    string? shadows = Next();
                    // Off is stored as false, not null, because null leaves the choice to the
                    // preset or the saved setting.
                    if (shadows is "on" or "off") o.Shadows = shadows == "on";
                    else error = "--shadows needs on or off";
                    break;
                case "--benchmark":
                    o.Benchmark = ParseFloat(Next(), a, ref error);
                    // ParseFloat lets 0 through, which suits --seconds but leaves a benchmark
                    // nothing to measure. After a failed parse the field is null, so the earlier
                    // message stays.
                    if (o.Benchmark is 0) error = "--benchmark needs more than 0 seconds";
                    break;
                default: error = "unknown option " + a + " (see --help)"; break;
            }
            // Leaving at once keeps the first message from being overwritten by a later argument.
            if (error is not null) return o;
        }
        // Combinations are tested after the loop because options may come in any order. The chain
        // reports one problem at most, and a null Frames matches neither bound, so it passes.
        if (o.Preview && o.Level is null) error = "--preview needs --level N";
        else if (o.Frames is < 0 or > MaxFrames) error = "--frames must be a whole number from 0 to " + MaxFrames;
        else if (o.Headless && o.Screenshot is not null) error = "--screenshot needs a window; it cannot be used with --headless";
        else if (o.Benchmark is not null && (o.Headless || o.Screenshot is not null || o.Script is not null))
            error = "--benchmark measures the window on its own; it cannot be used with --headless, --screenshot or --script";
        return o;
    }

    private static int? ParseInt(string? s, string opt, ref string? error)
    {
        // A sign and surrounding spaces are allowed, so negative numbers pass here and Parse
        // limits Frames itself. A missing value, "2.5" and the too large "3000000000" all fail
        // alike.
        if (s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        error = opt + " needs a whole number";
        return null;
    }

    private static string[]? AdNetworkList(string? s, ref string? error)
    {
        if (s is null) { error = "--ad-networks needs a list (or none)"; return null; }
        // An empty array means no networks, whereas null means the option was not given; the
        // launcher passes that difference on to BuildSettings.
        if (s == "none") return Array.Empty<string>();
        // Spaces and empty entries fall away: "admob, ,velmora" gives two names. One unknown name
        // rejects the whole list.
        var list = s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var n in list)
            if (!BuildSettings.AdNetworks.Contains(n)) { error = "--ad-networks: unknown network \"" + n + "\" (known: " + string.Join(", ", BuildSettings.AdNetworks) + ", or none)"; return null; }
        return list;
    }

    private static string? ServerUrl(string? s, string opt, ref string? error)
    {
        // The normalised form is what gets stored; on null, the reason is put after the option's
        // name.
        var url = BuildSettings.NormaliseServerUrl(s, out string why);
        if (url is null) error = opt + " " + why;
        return url;
    }

    /// <summary>Longest run the command line may ask for: a day of game time.</summary>
    public const float MaxSeconds = 86_400f;

    /// <summary>Most frames the command line may ask for: a day at 60 frames a second.</summary>
    public const int MaxFrames = 5_184_000;

    private static float? ParseFloat(string? s, string opt, ref string? error)
    {
        // The invariant culture reads "1.5" alike under any system language and refuses "1,5".
        // "1e3" gives 1000, while "-1", "NaN" and "86401" fall to the error.
        if (s is not null && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= 0 && v <= MaxSeconds) return v;
        error = opt + " needs a number of seconds from 0 to " + MaxSeconds.ToString(CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>
    /// Why a file asked for (the audio dump, the screenshot) cannot be written where asked, or null.
    /// Its folder must already exist: the game makes no folders for it.
    /// </summary>
    public string? OutputFileProblem()
    {
        // Options not given are skipped, and the first problem found is returned, the audio dump's
        // before the screenshot's.
        foreach (var (option, path) in new[] { ("--audio-dump", AudioDump), ("--screenshot", Screenshot) })
        {
            if (path is null) continue;
            if (path.Trim().Length == 0) return option + " needs a file name";
            string full;
            // Relative names are resolved against the current folder. The listed exceptions become
            // a one-line answer; others pass to the caller.
            try { full = Path.GetFullPath(path); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return option + " " + path + ": " + e.Message; }
            if (Directory.Exists(full)) return option + " " + path + " is a folder, not a file";
            var folder = Path.GetDirectoryName(full);
            // A path without a parent folder skips this test. For "out/mix.wav" the folder "out"
            // must exist, while an existing mix.wav is no obstacle.
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return option + " " + path + ": the folder " + folder + " does not exist";
        }
        return null;
    }

    /// <summary>The folder saved data lives in.</summary>
    public string ResolveDataDir()
    {
        // A folder given by option is used as named, with no "korvantis" added below it.
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, as the XDG standard asks; "/srv/data" gives
        // "/srv/data/korvantis".
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "korvantis");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "korvantis");
    }
}
