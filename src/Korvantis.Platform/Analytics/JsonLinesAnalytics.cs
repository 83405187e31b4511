using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Korvantis.Engine;

namespace Korvantis.Platform.Analytics;

/// <summary>
/// The desktop analytics service: one JSON line per event (time, name, values) appended to
/// <c>analytics.jsonl</c> in the data folder. The frame only queues the line; a writer of its own
/// appends it, so a slow disk never costs a frame. When the file would pass the size limit it is
/// rotated to <c>analytics.1.jsonl</c> (replacing an older one) and a new file begun.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedName = "analytics.1.jsonl";
    public const long DefaultLimitBytes = 10L * 1024 * 1024;

    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly long _limit;
    private readonly GameWorld? _world;
    private bool _failing;

    public JsonLinesAnalytics(string folder, long limitBytes = DefaultLimitBytes)
    {
        FilePath = Path.Combine(folder, FileName);
        _limit = limitBytes;
        _world = GameWorld.Current;
        _writer = Task.Factory.StartNew(WriteLines, TaskCreationOptions.LongRunning).Unwrap();
    }

    public string FilePath { get; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, int> values)
        => _lines.Writer.TryWrite(Line(DateTimeOffset.UtcNow, name, values));

    /// <summary>The JSON line of one event.</summary>
    public static string Line(DateTimeOffset time, string name, IReadOnlyDictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("values");
            foreach (var (k, v) in values) json.WriteNumber(k, v);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes what is queued and stops the writer (at quit); waits at most a few seconds.</summary>
    public void Dispose()
    {
        _lines.Writer.TryComplete();
        _writer.Wait(TimeSpan.FromSeconds(3));
    }

    private async Task WriteLines()
    {
        var reader = _lines.Reader;
        while (await reader.WaitToReadAsync())
        {
            while (reader.TryRead(out var line))
            {
                try
                {
                    Append(line);
                    if (_failing)
                    {
                        _failing = false;
                        Say(LogLevel.Info, "analytics events are written to " + FilePath + " again");
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // one line per spell of trouble; the event itself is dropped
                    if (!_failing) Say(LogLevel.Warning, "analytics events are not being written to " + FilePath + ": " + e.Message);
                    _failing = true;
                }
            }
        }
    }

    private void Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        var info = new FileInfo(FilePath);
        if (info.Exists && info.Length > 0 && info.Length + bytes.Length > _limit)
            File.Move(FilePath, Path.Combine(info.DirectoryName!, RotatedName), overwrite: true);
        using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        f.Write(bytes);
    }

    // The log belongs to the frame: lines from the writer are said on the main thread.
    private void Say(LogLevel level, string message) => _world?.Post(() => Log.Write(level, message));
}
