using System.Net.NetworkInformation;

namespace Korvantis.Platform.Web;

/// <summary>Whether the device can reach the network at all (not whether a given server answers).</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>
/// The desktop query: some network interface other than loopback is up. When the game is pointed at
/// servers on this machine, loopback counts too, so local play and tests see a reachable network.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public bool LoopbackCounts { get; set; }

    public bool IsReachable => LoopbackCounts || NetworkInterface.GetIsNetworkAvailable();

    /// <summary>Whether an address names this machine (so loopback is the network it needs).</summary>
    public static bool IsLoopback(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;
}

/// <summary>A fixed answer, for tests and for builds that must behave as offline.</summary>
public sealed class FixedNetworkReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}
