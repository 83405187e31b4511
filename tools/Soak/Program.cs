using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Korvantis.Tools.Soak;

/// <summary>
/// Plays many races in one game process and reports its memory as it goes: a script for the game's
/// automation runner cycles through a won race replayed, a fall revived with coins and then won
/// followed by a round trip through the main menu, and a fall left to fail and restarted. Every 50
/// races (or <c>--every N</c>) the resident and managed memory are printed; at the end the live scene objects,
/// components, scheduled calls, coroutines and (windowed) GPU resources.
///
/// <code>
/// dotnet run --project tools/Soak -c Release -- [--races N] [--every N] [--windowed] [--game PATH]
/// </code>
/// Windowed runs go through xvfb-run when there is no display. Exit 0 when every race ran, 1 when the
/// script failed (its line is printed), 2 for a bad command line.
/// </summary>
public static class Program
{
    private static int ReportEvery = 50;

    public static int Main(string[] args)
    {
        int races = 500;
        bool windowed = false;
        string? game = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--races" when int.TryParse(next, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= 100_000: races = n; i++; break;
                case "--windowed": windowed = true; break;
                case "--every" when int.TryParse(next, CultureInfo.InvariantCulture, out int e) && e > 0: ReportEvery = e; i++; break;
                case "--game" when next is not null: game = Path.GetFullPath(next); i++; break;
                default:
                    Console.Error.WriteLine("soak: unknown or incomplete option '" + args[i] + "'");
                    Console.Error.WriteLine("usage: Soak [--races N] [--every N] [--windowed] [--game PATH]");
                    return 2;
            }
        }
        game ??= DefaultGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("soak: no game at " + game + " (build it: dotnet build src/Korvantis -c Release)");
            return 2;
        }

        var work = Directory.CreateTempSubdirectory("korvantis-soak-");
        try
        {
            string script = Path.Combine(work.FullName, "soak.txt");
            File.WriteAllText(script, Script(races, windowed));
            return Run(game, script, Path.Combine(work.FullName, "data"), windowed, races);
        }
        finally
        {
            work.Delete(true);
        }
    }

    // ------------------------------------------------------------------ the script

    private static readonly string[] RaceStart =
    [
        "press start_the_game",
        "until game_starter.is_Race_Begin = true 10",
    ];

    private static readonly string[] DriveToWin =
    [
        "drive autopilot",
        "until InGameGUI.level_success_panel = true 180",
        "wait 2",
    ];

    // the autopilot takes the car a little way, then it is sent into the fail zone's handling
    private static readonly string[] Fall =
    [
        "drive autopilot",
        "wait 3",
        "drive off",
        "send car End_Game_Fail",
        "wait 1",
    ];

    private static readonly string[] Restart =
    [
        "press restart_btn_pressed",
        "until game_starter.is_Race_Begin = false 10",
        "wait 3",
    ];

    private static readonly string[] MenuRoundTrip =
    [
        "press home_btn_pressed",
        "until scene = \"main_menu\" 10",
        "frames 3",
        "press play_btn_presssed", "frames 1",
        "press next_pressed",
        "press mission_selection 1", "frames 2",
        "press level_btn_pressed 1",
        "until scene = \"2\" 10",
        "wait 3",
    ];

    /// <summary>The race of number <paramref name="n"/> (from 0): the kinds take turns.</summary>
    private static IEnumerable<string> Race(int n) => (n % 3) switch
    {
        // won, then replayed
        0 => [.. RaceStart, .. DriveToWin, .. Restart],
        // fallen, revived with coins, won, then back through the main menu
        1 => [.. RaceStart, .. Fall, "press Give_The_Life False", "frames 2", .. DriveToWin, .. MenuRoundTrip],
        // fallen, the offer left to run out, failed, then restarted
        _ => [.. RaceStart, .. Fall, "until InGameGUI.level_fail_panel = true 10", "wait 1", .. Restart],
    };

    private static string Script(int races, bool windowed)
    {
        var s = new StringBuilder();
        s.Append("# soak: ").Append(races).Append(" races\n");
        // a small window keeps software rendering under a virtual display quick; the work per frame is the same
        s.Append(windowed ? "window 640 360\nwait 3\n" : "wait 3\n");
        for (int n = 0; n < races; n++)
        {
            // enough coins for every revive
            if (n % 3 == 1) s.Append("set pref total_coins 100000\n");
            foreach (var line in Race(n)) s.Append(line).Append('\n');
            if ((n + 1) % ReportEvery == 0 || n == races - 1)
            {
                s.Append("print RunStats.rss_bytes\n");
                s.Append("print RunStats.managed_heap_bytes\n");
            }
        }
        foreach (var figure in EndFigures(windowed)) s.Append("print ").Append(figure).Append('\n');
        return s.ToString();
    }

    private static string[] EndFigures(bool windowed) => windowed
        ? ["RunStats.live_objects", "RunStats.live_components", "RunStats.timers", "RunStats.coroutines", "GpuGarbage.Count"]
        : ["RunStats.live_objects", "RunStats.live_components", "RunStats.timers", "RunStats.coroutines"];

    // ------------------------------------------------------------------ running it

    private static int Run(string game, string script, string dataDir, bool windowed, int races)
    {
        Directory.CreateDirectory(dataDir);
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool xvfb = windowed && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (xvfb)
        {
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game }) info.ArgumentList.Add(a);
        }
        else
        {
            info.FileName = game;
        }
        if (!windowed) info.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--level", "1", "--data-dir", dataDir, "--script", script }) info.ArgumentList.Add(a);

        var printed = new List<string>();
        string lastError = "";
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (printed)
            {
                printed.Add(e.Data.Trim());
                if (printed.Count % 2 == 0 && printed.Count <= Reports(races) * 2)
                {
                    int report = printed.Count / 2;
                    int raced = Math.Min(report * ReportEvery, races);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"after {raced,4} races ({clock.Elapsed.TotalMinutes:F1} min): RSS {Mb(printed[^2])} MB, managed heap {Mb(printed[^1])} MB"));
                }
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line && !line.StartsWith("warning", StringComparison.Ordinal)) lastError = line; };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();

        var figures = EndFigures(windowed);
        if (p.ExitCode != 0 || printed.Count != Reports(races) * 2 + figures.Length)
        {
            Console.WriteLine("soak: the game stopped (exit " + p.ExitCode + ") after " + printed.Count + " lines: " + lastError);
            return 1;
        }
        var end = printed.Skip(Reports(races) * 2).ToArray();
        Console.WriteLine("at the end: " + string.Join(", ", figures.Select((f, i) => f[(f.IndexOf('.') + 1)..] + " " + end[i])));
        return 0;
    }

    private static int Reports(int races) => (races + ReportEvery - 1) / ReportEvery;

    private static string Mb(string bytes)
        => long.TryParse(bytes, CultureInfo.InvariantCulture, out long b) ? (b / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) : bytes;

    private static string DefaultGame()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvantis.sln")))
                return Path.Combine(d.FullName, "src", "Korvantis", "bin", "Release", "net10.0", "Korvantis");
        return "Korvantis";
    }
}
