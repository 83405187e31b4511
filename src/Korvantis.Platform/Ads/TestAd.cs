namespace Korvantis.Platform.Ads;

/// <summary>What a test ad on screen is.</summary>
public enum TestAdKind { Interstitial, RewardedVideo }

/// <summary>One test ad on screen: which kind, which network served it, and when it started (real time).</summary>
public sealed class TestAd
{
    internal TestAd(TestAdKind kind, string network, double startedAt, Action<bool, string>? completed)
    {
        Kind = kind;
        Network = network;
        StartedAt = startedAt;
        Completed = completed;
    }

    public TestAdKind Kind { get; }
    public string Network { get; }
    public double StartedAt { get; }
    internal Action<bool, string>? Completed { get; }
}
