using Korvantis.Platform.Ads;

namespace Korvantis.Platform;

/// <summary>
/// Where game code reaches the platform services. Each has a desktop adapter by default; tests put in
/// their own to watch what the game asks of them.
/// </summary>
public static class PlatformServices
{
    public static IAdMediation AdMediation { get; set; } = new DesktopAdMediation();

    /// <summary>Puts every service back to its desktop adapter (a new game world starts clean).</summary>
    public static void Reset()
    {
        AdMediation = new DesktopAdMediation();
    }
}
