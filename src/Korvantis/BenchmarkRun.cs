using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.Automation;

namespace Korvantis;

/// <summary>
/// The benchmark mode: the window runs uncapped while a race (autopilot from the start control) or a
/// scene plays, a stretch of it is measured and one line of figures is printed.
/// </summary>
public static class BenchmarkRun
{
    /// <summary>Seconds a scene other than the race settles (loads, first uploads) before measuring.</summary>
    public const float SettleSeconds = 1f;

    /// <summary>Runs the benchmark on <paramref name="driver"/>; 0 when measured, 1 when the race could not be started.</summary>
    public static int Run(IFrameDriver driver, GameOptions options, float seconds, TextWriter output)
    {
        var world = driver.World;
        string subject;
        if (options.Level is int level && options.Scene is null)
        {
            subject = "level=" + level.ToString(CultureInfo.InvariantCulture);
            var start = Launcher.CreateScriptRunner(driver, TextWriter.Null).Run(new[]
            {
                "frames 1", "press start_the_game", "until game_starter.is_Race_Begin = true 20", "drive autopilot",
            });
            if (!start.Success)
            {
                output.WriteLine("benchmark: " + subject + " failed: " + start.Message);
                return 1;
            }
        }
        else
        {
            subject = "scene=" + (options.Scene ?? world.Scenes.ActiveSceneName);
            Settle(driver, world);
        }

        var times = new FrameTimeRecorder((int)Math.Clamp(seconds * 2000, 1024, 1 << 22));
        GC.Collect();
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var gameThreadBefore = ThreadCpuClock.Milliseconds();
        times.Restart();
        while (times.ElapsedSeconds < seconds && !world.QuitRequested)
        {
            driver.Step();
            times.FrameDone();
        }
        var summary = times.Summarise();
        var gameThreadAfter = ThreadCpuClock.Milliseconds();
        process.Refresh();
        output.WriteLine(Line(subject, summary));
        // CPU time moves far less than frames a second when other work shares the machine: the
        // figure to compare builds by on a busy one (the software rasteriser's threads count too)
        double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        long frames = Math.Max(1, summary.Frames);
        // the game thread submits every draw, so its share is what the frame rate follows
        string gameThread = gameThreadBefore is double gb && gameThreadAfter is double ga
            ? string.Create(CultureInfo.InvariantCulture, $" ({(ga - gb) / frames:0.00} ms of it on the game thread)")
            : "";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"benchmark measured {summary.Frames} frames with {cpuMs / frames:0.00} ms of CPU time each over all threads{gameThread}; {times.AllocatingFrames} of them allocated"));
        return 0;
    }

    private static void Settle(IFrameDriver driver, GameWorld world)
    {
        var settle = new FrameTimeRecorder(16);
        while (settle.ElapsedSeconds < SettleSeconds && !world.QuitRequested) driver.Step();
    }

    /// <summary>The printed line: `benchmark: level=N frames=… fps=… p50_ms=… p99_ms=… alloc_b_per_frame=…`.</summary>
    public static string Line(string subject, FrameTimeSummary s)
        => string.Create(CultureInfo.InvariantCulture,
            $"benchmark: {subject} frames={s.Frames} fps={s.Fps:0.0} p50_ms={s.P50Ms:0.00} p99_ms={s.P99Ms:0.00} alloc_b_per_frame={s.AllocBytesPerFrame:0}");
}
