/*
 * Checks JsonLinesAnalytics against real files: what a written line holds, when the file is
 * rotated, and what happens when it can't be written. xUnit builds a new instance for each test,
 * so each one works in its own temporary folder, which Dispose removes. The tests dispose the
 * writer before they look at the files or the log, so they see the finished result and not a write
 * in progress.
 */
using System.Text.Json;
using Korvantis.Engine;
using Korvantis.Platform.Analytics;

namespace Korvantis.Platform.Tests.Analytics;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korvantis-analytics-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_and_values()
    {
        using (var a = new JsonLinesAnalytics(_folder))
        {
            a.CustomEvent("qvn_Level_Start", new Dictionary<string, int> { ["level_number"] = 1 });
            a.CustomEvent("qvn_Level_no_3", new Dictionary<string, int> { ["_Fail_count_is"] = -2 });
        }
        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("qvn_Level_Start", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(1, first.RootElement.GetProperty("values").GetProperty("level_number").GetInt32());
        var time = DateTimeOffset.Parse(first.RootElement.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // Five minutes leaves room for a slow machine, yet a time written with a wrong zone offset
        // of an hour would still fail.
        Assert.True(Math.Abs((DateTimeOffset.UtcNow - time).TotalMinutes) < 5);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(-2, second.RootElement.GetProperty("values").GetProperty("_Fail_count_is").GetInt32());
    }

    [Fact]
    public void A_file_that_would_pass_the_limit_is_rotated_and_a_new_one_begun()
    {
        string line = JsonLinesAnalytics.Line(DateTimeOffset.UtcNow, "e", new Dictionary<string, int> { ["v"] = 1 });
        long limit = (line.Length + 1) * 3; // three lines fit
        using (var a = new JsonLinesAnalytics(_folder, limit))
            for (int i = 0; i < 7; i++) a.CustomEvent("e", new Dictionary<string, int> { ["v"] = 1 });
        Assert.Single(File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl")));
        // Seven events at three lines a file: 1 to 3 fill the first, 4 rotates it, 4 to 6 fill the
        // next, and 7 rotates again. The second rotation replaces analytics.1.jsonl, so events 1
        // to 3 are gone and just two files remain.
        Assert.Equal(3, File.ReadAllLines(Path.Combine(_folder, "analytics.1.jsonl")).Length);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void An_unwritable_file_gives_one_log_line_on_the_main_thread_and_the_game_goes_on()
    {
        using var world = new GameWorld();
        Directory.CreateDirectory(Path.Combine(_folder, "analytics.jsonl")); // a folder where the file should be
        using (var a = new JsonLinesAnalytics(_folder))
        {
            for (int i = 0; i < 3; i++) a.CustomEvent("e", new Dictionary<string, int> { ["v"] = i });
        }
        // Three events have failed and the writer is disposed, yet the log is still empty: the
        // warning waits for the next world frame, which brings it over to the main thread.
        Assert.Equal(0, world.LogHistory.Count(LogLevel.Warning, "analytics events are not being written"));
        world.Frame(1f / 60f);
        Assert.Equal(1, world.LogHistory.Count(LogLevel.Warning, "analytics events are not being written"));
    }
}
