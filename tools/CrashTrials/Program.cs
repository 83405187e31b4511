using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Korvantis.Tools.CrashTrials;

/// <summary>
/// Kills the game with SIGKILL at random moments of a scenario that writes saved values, then checks
/// the database: SQLite's integrity check passes, nothing the game reported as committed is lost, and
/// no frame's writes are torn (a frame's values are all there or none of them).
///
/// <code>
/// dotnet run --project tools/CrashTrials -c Release -- [--scenario writes|win|purchase|all] [--trials N] [--seed S] [--game PATH]
/// </code>
/// Exit 0 when every trial held, 1 when one failed (each failure is printed), 2 for a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null) return 2;
        string game = options.Game ?? Paths.DefaultGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("crash trials: no game at " + game + " (build it: dotnet build src/Korvantis -c Release)");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("korvantis-crash-");
        try
        {
            var rng = new Random(options.Seed);
            int failures = 0;
            var scenarios = options.Scenario == "all" ? new[] { "writes", "win", "purchase" } : new[] { options.Scenario };
            foreach (var name in scenarios)
            {
                IScenario scenario = name switch { "win" => new WinScenario(), "purchase" => new PurchaseScenario(), _ => new WritesScenario() };
                failures += Run(scenario, game, work.FullName, options.Trials, rng);
            }
            return failures == 0 ? 0 : 1;
        }
        catch (InvalidOperationException e)
        {
            // the scenario's own run, left to finish, did not go as written: the game has changed under it
            Console.WriteLine("crash trials: " + e.Message);
            return 1;
        }
        finally
        {
            work.Delete(true);
        }
    }

    private static int Run(IScenario scenario, string game, string work, int trials, Random rng)
    {
        string script = Path.Combine(work, scenario.Name + ".txt");
        File.WriteAllText(script, scenario.Script());
        var calibration = GameRun.Start(game, scenario.Arguments, Path.Combine(work, scenario.Name + "-calibration"), script);
        calibration.WaitForExit();
        scenario.Calibrate(calibration);

        int failures = 0, killedMidRun = 0;
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var sw = Stopwatch.StartNew();
        for (int t = 0; t < trials; t++)
        {
            string dir = Path.Combine(work, scenario.Name + "-" + t.ToString(CultureInfo.InvariantCulture));
            var run = GameRun.Start(game, scenario.Arguments, dir, script);
            bool killed = run.KillAfter(scenario.KillMoment(rng));
            if (killed) killedMidRun++;
            string? fault = Check(scenario, run, dir, out string outcome, out var values);
            if (fault is null && scenario.RelaunchScript() is { } again)
            {
                // the next start must finish what the kill interrupted
                string relaunch = Path.Combine(work, scenario.Name + "-relaunch.txt");
                File.WriteAllText(relaunch, again);
                var second = GameRun.Start(game, scenario.Arguments, dir, relaunch);
                second.WaitForExit();
                fault = scenario.VerifyRelaunch(values, second.Printed, second.LastError);
            }
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            if (fault is not null)
            {
                failures++;
                Console.WriteLine(scenario.Name + " trial " + t + ": " + fault);
            }
            Directory.Delete(dir, true);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scenario.Name}: {trials} trials ({killedMidRun} killed mid-run), {failures} failures, {sw.Elapsed.TotalSeconds:F0} s"));
        foreach (var (what, n) in outcomes) Console.WriteLine("  " + what + ": " + n);
        return failures;
    }

    private static string? Check(IScenario scenario, GameRun run, string dir, out string outcome, out Dictionary<string, string> values)
    {
        outcome = "no store yet";
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        string db = Path.Combine(dir, "prefs.db");
        foreach (var f in Directory.GetFiles(dir, "prefs.db.damaged-*"))
            return "the store was moved aside: " + Path.GetFileName(f);
        if (!File.Exists(db)) return run.Printed.Count == 0 ? null : "no prefs.db although values were reported committed";
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA integrity_check;";
                var result = (string?)cmd.ExecuteScalar();
                if (result != "ok") return "integrity check: " + result;
            }
            using (var cmd = c.CreateCommand())
            {
                // a store created by the kill's run may not have its table yet
                cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
                if (cmd.ExecuteScalar() is null) return run.Printed.Count == 0 ? null : "no prefs table although values were reported committed";
                cmd.CommandText = "SELECT key, COALESCE(CAST(ival AS TEXT), CAST(fval AS TEXT), sval) FROM prefs;";
                using var r = cmd.ExecuteReader();
                while (r.Read()) values[r.GetString(0)] = r.IsDBNull(1) ? "" : r.GetString(1);
            }
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'purchases';";
                if (cmd.ExecuteScalar() is not null)
                {
                    cmd.CommandText = "SELECT COUNT(*) FROM purchases;";
                    values[PurchaseScenario.LedgerRows] = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "0";
                }
            }
            outcome = scenario.Outcome(values, run.Printed);
            return scenario.Verify(values, run.Printed);
        }
        catch (SqliteException e)
        {
            return "the store cannot be read: " + e.Message;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }
}

/// <summary>A writing workload: the game's arguments, its script, when to kill it and what must hold after.</summary>
internal interface IScenario
{
    string Name { get; }
    string[] Arguments { get; }
    string Script();
    /// <summary>Learns the scenario's timing from one run left to finish.</summary>
    void Calibrate(GameRun finished);
    /// <summary>Seconds after the launch, or a count of printed lines to wait for, for one trial.</summary>
    KillMoment KillMoment(Random rng);
    /// <summary>Null when the saved values agree with what the game printed before it died; else the fault.</summary>
    string? Verify(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> printed);
    /// <summary>What state the kill left, for the summary.</summary>
    string Outcome(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> printed);
    /// <summary>A script for a second start on the killed store, or null when the store alone tells.</summary>
    string? RelaunchScript() => null;
    /// <summary>Null when the second start, from the store the kill left, printed what it must.</summary>
    string? VerifyRelaunch(IReadOnlyDictionary<string, string> killed, IReadOnlyList<string> printed, string lastError) => null;
}

/// <summary>Kill <see cref="Seconds"/> after this many lines have been printed, or after the launch when it is negative.</summary>
internal readonly record struct KillMoment(int AfterLines, double Seconds);

/// <summary>
/// Every frame sets three values to the frame's number (an integer, a float and a text) and prints the
/// integer after the frame, that is after its commit. After a kill the three must agree and the number
/// must be the last printed or the one after it.
/// </summary>
internal sealed class WritesScenario : IScenario
{
    private const int Frames = 600;
    private int _printedLines;

    public string Name => "writes";
    public string[] Arguments => ["--headless"];

    public string Script()
    {
        var s = new System.Text.StringBuilder("frames 1\n");
        for (int i = 1; i <= Frames; i++)
        {
            s.Append("set pref crash_seq ").Append(i).Append('\n');
            s.Append("set pref crash_seq_f ").Append(i).Append(".5\n");
            s.Append("set pref crash_seq_s \"").Append(i).Append('-').Append('x', 200).Append("\"\n");
            s.Append("frames 1\nprint pref crash_seq\n");
        }
        return s.ToString();
    }

    public void Calibrate(GameRun finished)
    {
        _printedLines = finished.Printed.Count;
        if (_printedLines != Frames) throw new InvalidOperationException("the writing script printed " + _printedLines + " lines, not " + Frames + ": " + finished.LastError);
    }

    public KillMoment KillMoment(Random rng)
        => rng.NextDouble() < 0.1
            ? new KillMoment(-1, rng.NextDouble() * 0.4)      // during start-up, the store being created
            : new KillMoment(rng.Next(0, _printedLines), rng.NextDouble() * 0.002);  // somewhere in a frame of the writing

    public string? Verify(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> printed)
    {
        int last = 0;
        for (int i = printed.Count - 1; i >= 0; i--)
            if (int.TryParse(printed[i], CultureInfo.InvariantCulture, out last)) break;
        if (!values.TryGetValue("crash_seq", out var seqText))
            return last == 0 ? null : "crash_seq lost; " + last + " was reported committed";
        int seq = int.Parse(seqText, CultureInfo.InvariantCulture);
        if (seq < last) return "crash_seq is " + seq + " but " + last + " was reported committed";
        if (seq > last + 1) return "crash_seq is " + seq + ", more than one frame past the " + last + " reported";
        string f = values.GetValueOrDefault("crash_seq_f", "");
        string s = values.GetValueOrDefault("crash_seq_s", "");
        if (f != seq + ".5") return "torn frame: crash_seq " + seq + " but crash_seq_f " + f;
        if (s != seq + "-" + new string('x', 200)) return "torn frame: crash_seq " + seq + " but crash_seq_s starts " + s[..Math.Min(12, s.Length)];
        return null;
    }

    public string Outcome(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> printed)
        => !values.ContainsKey("crash_seq") ? "before the first write"
            : printed.Count > 0 && values["crash_seq"] != printed[^1] ? "frame in progress kept" : "last reported frame";
}

/// <summary>
/// Level 1 driven by the autopilot to its win, killed around the winning frame. The win pays coins,
/// unlocks the next level and counts the offer in one frame: after a kill the three values are either
/// all as before the win or all as after it, and after it whenever the game printed them.
/// </summary>
internal sealed class WinScenario : IScenario
{
    private static readonly string[] Keys = ["total_coins", "levels_unlocked", "special_offer_level_counter"];
    private string[] _before = [], _after = [];
    private double _race, _finishToWin;

    public string Name => "win";
    public string[] Arguments => ["--headless", "--level", "1"];

    public string Script()
    {
        var s = new System.Text.StringBuilder();
        s.Append("frames 3\ncall game_starter.start_the_game\nuntil game_starter.is_Race_Begin = true 10\n");
        foreach (var k in Keys) s.Append("print pref ").Append(k).Append('\n');
        // the finish slows the game down; the win itself comes a few frames later
        s.Append("drive autopilot\nuntil Time.timeScale < 0.5 120\nprint Time.timeScale\nuntil InGameGUI.timer_Stopped = true 10\n");
        foreach (var k in Keys) s.Append("print pref ").Append(k).Append('\n');
        s.Append("frames 30\n");
        return s.ToString();
    }

    public void Calibrate(GameRun finished)
    {
        var p = finished.Printed;
        if (p.Count != 2 * Keys.Length + 1) throw new InvalidOperationException("the win script printed " + p.Count + " lines: " + finished.LastError);
        _before = p.Take(Keys.Length).ToArray();
        _after = p.Skip(Keys.Length + 1).ToArray();
        if (_before.SequenceEqual(_after)) throw new InvalidOperationException("the win changed nothing");
        var at = finished.PrintedAt;
        _race = at[Keys.Length] - at[0];
        _finishToWin = at[Keys.Length + 1] - at[Keys.Length];
    }

    public KillMoment KillMoment(Random rng)
        => rng.NextDouble() < 0.3
            ? new KillMoment(Keys.Length, rng.NextDouble() * _race)                  // anywhere in the race
            : new KillMoment(Keys.Length + 1, rng.NextDouble() * 1.5 * _finishToWin); // between the finish and just past the win

    public string? Verify(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> printed)
    {
        // the coins a win pays depend on the race time, so only this run's own lines say how many
        var now = Keys.Select(k => values.GetValueOrDefault(k, "0")).ToArray();
        bool won = now[1] == _after[1] && now[2] == _after[2] && Coins(now[0]) > Coins(_before[0]);
        bool untouched = now.SequenceEqual(_before);
        var reported = printed.Skip(Keys.Length + 1).ToArray();
        for (int i = 0; i < reported.Length; i++)
            if (reported[i] != now[i])
                return "the win was reported (" + Keys[i] + " " + reported[i] + ") but the store holds " + string.Join(", ", now);
        if (printed.Count >= Keys.Length && !won && !untouched)
            return "torn win: " + string.Join(", ", now) + " is neither " + string.Join(", ", _before) + " nor a whole win";
        return null;
    }

    public string Outcome(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> printed)
    {
        var now = Keys.Select(k => values.GetValueOrDefault(k, "0")).ToArray();
        if (now.SequenceEqual(_before)) return "before the win";
        return printed.Count > Keys.Length + 1 ? "win, reported" : "win, not yet reported";
    }

    private static long Coins(string text) => long.TryParse(text, CultureInfo.InvariantCulture, out long c) ? c : -1;
}

/// <summary>
/// Coin packs bought through the sandbox store, one after another, killed at random moments. A purchase
/// is written to the store's ledger before the game applies it, and the game records the last purchase
/// it applied together with the coins it paid. After a kill the coins must match the purchases applied;
/// a second start must then deliver every purchase in the ledger exactly once.
/// </summary>
internal sealed class PurchaseScenario : IScenario
{
    public const string LedgerRows = "(ledger rows)";
    private const string Applied = "sandbox_purchases_applied_through";
    private const int Purchases = 30;
    private const string Ready = "until log contains \"OnInitialized: PASS\" 10";
    private long _startCoins, _pack;
    private int _lines;

    public string Name => "purchase";
    public string[] Arguments => ["--headless"];

    private static string ToMenu(string first) =>
        first + "until scene = \"main_menu\" 20\n" + Ready + "\nframes 2\n";

    public string Script()
    {
        var s = new System.Text.StringBuilder(ToMenu("set pref language_selected 1\nframes 2\npress yes_consent 1\n"));
        s.Append("print pref total_coins\n");
        for (int i = 0; i < Purchases; i++)
            s.Append("press nec_open\npress buy_coins_pack_one\npress sandbox_buy\nframes 1\nprint pref total_coins\nprint pref ").Append(Applied).Append('\n');
        return s.ToString();
    }

    public string? RelaunchScript() => ToMenu("frames 2\n") + "print pref total_coins\nprint pref " + Applied + "\n";

    public void Calibrate(GameRun finished)
    {
        var p = finished.Printed;
        _lines = p.Count;
        if (_lines != 1 + 2 * Purchases) throw new InvalidOperationException("the purchase script printed " + p.Count + " lines: " + finished.LastError);
        _startCoins = long.Parse(p[0], CultureInfo.InvariantCulture);
        _pack = long.Parse(p[1], CultureInfo.InvariantCulture) - _startCoins;
        if (_pack <= 0) throw new InvalidOperationException("a purchase paid nothing");
    }

    public KillMoment KillMoment(Random rng) => new(rng.Next(1, _lines), rng.NextDouble() * 0.01);

    private static long Get(IReadOnlyDictionary<string, string> v, string key) =>
        v.TryGetValue(key, out var t) && long.TryParse(t, CultureInfo.InvariantCulture, out long n) ? n : 0;

    public string? Verify(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> printed)
    {
        if (printed.Count == 0) return null;
        long applied = Get(values, Applied), coins = Get(values, "total_coins"), rows = Get(values, LedgerRows);
        if (applied > rows) return "applied through purchase " + applied + " but the ledger holds " + rows;
        if (coins != _startCoins + _pack * applied) return "coins " + coins + " do not match " + applied + " purchases applied";
        long reported = 0;
        for (int i = printed.Count - 1; i >= 1; i--)
            if ((i - 1) % 2 == 1 && long.TryParse(printed[i], CultureInfo.InvariantCulture, out reported)) break;
        if (applied < reported) return "purchase " + reported + " was reported applied but the store says " + applied;
        return null;
    }

    public string Outcome(IReadOnlyDictionary<string, string> values, IReadOnlyList<string> printed)
        => Get(values, LedgerRows) > Get(values, Applied) ? "bought, not yet applied (delivered at the next start)" : "every bought purchase applied";

    public string? VerifyRelaunch(IReadOnlyDictionary<string, string> killed, IReadOnlyList<string> printed, string lastError)
    {
        long rows = Get(killed, LedgerRows);
        if (printed.Count != 2) return "the second start printed " + printed.Count + " lines: " + lastError;
        long coins = long.Parse(printed[0], CultureInfo.InvariantCulture), applied = long.Parse(printed[1], CultureInfo.InvariantCulture);
        if (applied != rows || coins != _startCoins + _pack * rows)
            return "after the second start: " + coins + " coins, applied through " + applied + "; the ledger held " + rows + " purchases";
        return null;
    }
}

/// <summary>One launch of the game with its printed lines (and when each came, in seconds since launch).</summary>
internal sealed class GameRun
{
    private readonly Process _process;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _gate = new();
    private readonly List<string> _printed = new();
    private readonly List<double> _at = new();

    private GameRun(Process p) => _process = p;

    public string LastError { get; private set; } = "";

    public IReadOnlyList<string> Printed { get { lock (_gate) return _printed.ToArray(); } }
    public IReadOnlyList<double> PrintedAt { get { lock (_gate) return _at.ToArray(); } }

    public static GameRun Start(string game, string[] arguments, string dataDir, string script)
    {
        Directory.CreateDirectory(dataDir);
        var info = new ProcessStartInfo(game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        info.ArgumentList.Add("--script");
        info.ArgumentList.Add(script);
        var p = new Process { StartInfo = info };
        var run = new GameRun(p);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (run._gate)
            {
                run._printed.Add(e.Data.Trim());
                run._at.Add(run._clock.Elapsed.TotalSeconds);
            }
        };
        // a failed step's line is the one worth showing, whatever the game logged after it
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null && !run.LastError.StartsWith("step failed", StringComparison.Ordinal)) run.LastError = e.Data;
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return run;
    }

    public void WaitForExit() => _process.WaitForExit();

    /// <summary>Sends SIGKILL at the moment; true when the game was still running then.</summary>
    public bool KillAfter(KillMoment m)
    {
        if (m.AfterLines >= 0)
        {
            while (!_process.HasExited)
            {
                lock (_gate) if (_printed.Count >= m.AfterLines) break;
                Thread.Yield();
            }
        }
        var from = _clock.Elapsed.TotalSeconds;
        if (m.AfterLines < 0) from = 0;
        while (_clock.Elapsed.TotalSeconds - from < m.Seconds && !_process.HasExited) Thread.SpinWait(50);
        bool running = !_process.HasExited;
        if (running)
        {
            try { _process.Kill(); } catch (InvalidOperationException) { running = false; }
        }
        _process.WaitForExit();
        return running;
    }
}

internal static class Paths
{
    /// <summary>The Release build of the game in the repository this tool runs from.</summary>
    public static string DefaultGame()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvantis.sln")))
                return Path.Combine(d.FullName, "src", "Korvantis", "bin", "Release", "net10.0", "Korvantis");
        return "Korvantis";
    }
}

internal sealed record Options(string Scenario, int Trials, int Seed, string? Game)
{
    public static Options? Parse(string[] args)
    {
        string scenario = "all";
        int trials = 100, seed = 1;
        string? game = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--scenario" when next is "writes" or "win" or "purchase" or "all": scenario = next; i++; break;
                case "--trials" when int.TryParse(next, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= 1_000_000: trials = n; i++; break;
                case "--seed" when int.TryParse(next, CultureInfo.InvariantCulture, out int s): seed = s; i++; break;
                case "--game" when next is not null: game = Path.GetFullPath(next); i++; break;
                default:
                    Console.Error.WriteLine("crash trials: unknown or incomplete option '" + args[i] + "'");
                    Console.Error.WriteLine("usage: CrashTrials [--scenario writes|win|purchase|all] [--trials N] [--seed S] [--game PATH]");
                    return null;
            }
        }
        return new Options(scenario, trials, seed, game);
    }
}
