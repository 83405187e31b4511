using System.Diagnostics;
using Korvantis.Engine.Store;

namespace Korvantis.Tests.Startup;

/// <summary>Runs the real executable as a child process.</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "korvantis-proc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    private static ProcessStartInfo Game(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvantis.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static string Script(params string[] lines)
    {
        var path = Path.Combine(Path.GetTempPath(), "korvantis-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void Sigkill_right_after_a_frame_loses_nothing_that_frame_committed()
    {
        var script = Script("set pref killtest 42", "set pref killtext \"still here\"", "frames 1", "print pref killtest", "wait 600");
        using var p = Process.Start(Game("--headless", "--data-dir", _dataDir, "--script", script))!;
        var line = p.StandardOutput.ReadLine();
        Assert.Equal("42", line);
        p.Kill(); // SIGKILL: no chance to flush anything
        p.WaitForExit();
        using var store = SavedValueStore.Open(_dataDir);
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
        var args = new List<string> { "--headless", "--data-dir", _dataDir, "--script", script };
        if (dev) args.Add("--dev");
        using var p = Process.Start(Game(args.ToArray()))!;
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
        var script = Script("frames 1", "expect pref total_coins = 11");
        using var p = Process.Start(Game("--headless", "--data-dir", _dataDir, "--script", script))!;
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("line 2", lines[0]);
        Assert.Contains("total_coins is 10", lines[0]);
        File.Delete(script);
    }
}
