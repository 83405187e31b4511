/*
 * Starts the game as a separate process and judges it from outside, by exit code, output and the
 * saved values it leaves. Game builds the command line, Script writes a temporary script file, and
 * RunGame runs the process to its end and collects both streams. Each test waits for the child to
 * exit before it opens the store itself. Tests that save values work in the folder named by
 * _dataDir, which Dispose removes afterwards.
 */
using System.Diagnostics;
using Korvantis.Engine.Store;

namespace Korvantis.Tests.Startup;

/// <summary>Runs the real executable as a child process.</summary>
public sealed class ProcessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets a fresh path. The folder
    /// itself is not created here.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "korvantis-proc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never use the folder, so it may not exist.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    private static ProcessStartInfo Game(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The program is started from its DLL beside the tests. ArgumentList hands over each
        // argument whole, so values with spaces, or the empty folder name in one row, arrive
        // unchanged.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvantis.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// The file lies outside _dataDir, so Dispose does not remove it; the caller deletes it.
    /// </summary>
    private static string Script(params string[] lines)
    {
        var path = Path.Combine(Path.GetTempPath(), "korvantis-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void Sigkill_right_after_a_frame_loses_nothing_that_frame_committed()
    {
        // The print tells the test that the frame is over, and the long wait keeps the process
        // alive so that the kill hits a running game.
        var script = Script("set pref killtest 42", "set pref killtext \"still here\"", "frames 1", "print pref killtest", "wait 600");
        using var p = Process.Start(Game("--headless", "--data-dir", _dataDir, "--script", script))!;
        // Blocks until the line arrives, which is after the frame that followed both writes.
        var line = p.StandardOutput.ReadLine();
        Assert.Equal("42", line);
        p.Kill(); // SIGKILL: no chance to flush anything
        // The store is opened only once the process is gone, so nothing else holds its files.
        p.WaitForExit();
        using var store = SavedValueStore.Open(_dataDir);
        // Null means the store opened the files as they were and did not set them aside.
        Assert.Null(store.QuarantinedPath);
        Assert.Equal(42, store.GetInt("killtest"));
        Assert.Equal("still here", store.GetString("killtext"));
        File.Delete(script);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 999999)]
    public void Consent_script_reaches_the_main_menu_with_the_first_run_values(bool dev, int coins)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "startup_consent.txt");
        // no promotion server answers on this port: the country lookup falls back at once
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. Its number has to be read before Stop releases
        // it, after which nothing listens there.
        listener.Start();
        string nowhere = "http://127.0.0.1:" + ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var args = new List<string> { "--headless", "--data-dir", _dataDir, "--script", script, "--promo-url", nowhere, "--geoip-url", nowhere };
        if (dev) args.Add("--dev");
        using var p = Process.Start(Game(args.ToArray()))!;
        // Output is read to its end before waiting; a child blocked on a full pipe would otherwise
        // never exit.
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, stdout);
        using var store = SavedValueStore.Open(_dataDir);
        Assert.Equal(coins, store.GetInt("total_coins"));
        foreach (var (k, _) in StartupTests.StartupKeys) Assert.True(store.HasKey(k), k);
    }

    [Fact]
    public void Failed_step_prints_one_line_and_exits_1()
    {
        // The fresh folder gives the starting 10 coins, so expecting 11 fails on the script's
        // second line.
        var script = Script("frames 1", "expect pref total_coins = 11");
        using var p = Process.Start(Game("--headless", "--data-dir", _dataDir, "--script", script))!;
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        // The output ends in a newline, which would otherwise add an empty last entry and spoil
        // the count.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("line 2", lines[0]);
        Assert.Contains("total_coins is 10", lines[0]);
        File.Delete(script);
    }

    private static (int Code, string Out, string Err) RunGame(params string[] args)
    {
        using var p = Process.Start(Game(args))!;
        // Standard error is drained in the background while standard output is read, so neither
        // pipe can fill up and stall the child.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout, err.Result);
    }

    [Theory]
    [InlineData(2, "--screenshot needs a window", "--headless", "--screenshot", "x.png")]
    [InlineData(2, "--data-dir needs a folder", "--headless", "--data-dir", "")]
    [InlineData(2, "--seconds needs a number of seconds", "--headless", "--seconds", "Infinity")]
    [InlineData(2, "--audio-dump /nonexistent-korvantis/mix.wav: the folder /nonexistent-korvantis does not exist", "--headless", "--frames", "1", "--audio-dump", "/nonexistent-korvantis/mix.wav")]
    [InlineData(2, "no scene named \"nowhere\"", "--scene", "nowhere", "--frames", "1")]
    public void Refused_command_lines_exit_2_with_one_line(int code, string line, params string[] args)
    {
        var (exit, stdout, stderr) = RunGame(args);
        Assert.Equal(code, exit);
        Assert.Equal("", stdout);
        // 7 is the length of "error: ". Only that much of the first line plus the expected text is
        // compared, so longer messages still match.
        Assert.Equal("error: " + line, stderr.Split('\n')[0][..(7 + line.Length)]);
        // A refused run must leave nothing behind, neither the screenshot nor the output folder.
        Assert.False(File.Exists("x.png"));
        Assert.False(Directory.Exists("/nonexistent-korvantis"));
    }

    [Theory]
    [InlineData("frames 99999999999", "script refused at line 1")]
    [InlineData("call InGameGUI.music_clicked true", "step failed at line 2")]
    public void Scripts_that_crashed_the_game_exit_1_with_one_line(string step, string start)
    {
        var script = Script(step.StartsWith("frames", StringComparison.Ordinal) ? [step] : ["frames 1", step]);
        var (exit, stdout, _) = RunGame("--headless", "--level", "1", "--data-dir", _dataDir, "--script", script);
        Assert.Equal(1, exit);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single returns the only line, so the count and the wording are checked together.
        Assert.StartsWith(start, Assert.Single(lines));
        File.Delete(script);
    }

    [Fact]
    public void Another_program_holding_the_write_lock_while_the_game_plays_loses_and_moves_nothing()
    {
        // The values are committed and this store is closed before the lock is taken, so the game
        // has something to read back.
        using (var s = SavedValueStore.Open(_dataDir))
        {
            s.SetInt("total_coins", 4242);
            s.SetInt("levels_unlocked", 7);
            s.Commit();
        }
        // Without pooling, Close really releases the database file and does not keep the
        // connection for reuse.
        var cs = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = Path.Combine(_dataDir, "prefs.db"), Pooling = false };
        using var other = new Microsoft.Data.Sqlite.SqliteConnection(cs.ToString());
        other.Open();
        // BEGIN IMMEDIATE takes SQLite's write lock at once without changing anything. The game
        // can still read the saved values but cannot write until the rollback.
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }

        var script = Script("frames 120", "expect pref total_coins = 4242", "expect pref levels_unlocked = 7", "frames 120");
        var clock = Stopwatch.StartNew();
        var (exit, stdout, stderr) = RunGame("--headless", "--data-dir", _dataDir, "--script", script);
        clock.Stop();
        Assert.True(exit == 0, stdout + stderr);
        // Exactly one warning is allowed, although the run goes on for 240 frames.
        Assert.Single(stderr.Split('\n'), l => l.Contains("progress is not being saved"));
        // 240 frames each waiting the old 30 s would take hours; the back-off keeps the whole run short
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the run took " + clock.Elapsed);

        using (var rollback = other.CreateCommand()) { rollback.CommandText = "ROLLBACK;"; rollback.ExecuteNonQuery(); }
        other.Close();
        // A locked database must not be mistaken for a damaged one and moved aside.
        Assert.Empty(Directory.GetFiles(_dataDir, "prefs.db.damaged-*"));
        using var store = SavedValueStore.Open(_dataDir);
        Assert.Equal(4242, store.GetInt("total_coins"));
        Assert.Equal(7, store.GetInt("levels_unlocked"));
        File.Delete(script);
    }
}
