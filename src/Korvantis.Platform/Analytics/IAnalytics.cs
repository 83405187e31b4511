namespace Korvantis.Platform.Analytics;

/// <summary>One recorded custom event: when, its name, and its named values.</summary>
public sealed record AnalyticsEvent(DateTimeOffset Time, string Name, IReadOnlyDictionary<string, int> Values);

/// <summary>The analytics service: custom events with named values. The game never reads a result.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, int> values);
}

/// <summary>Keeps the events in memory (a run with no data folder, and tests that read them back).</summary>
public sealed class InMemoryAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, int> values)
        => Events.Add(new AnalyticsEvent(DateTimeOffset.UtcNow, name, new Dictionary<string, int>(values)));
}
