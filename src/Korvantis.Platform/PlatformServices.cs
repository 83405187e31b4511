using Korvantis.Platform.Ads;
using Korvantis.Platform.Web;

namespace Korvantis.Platform;

/// <summary>
/// Where game code reaches the platform services. Each has a desktop adapter by default; tests put in
/// their own to watch what the game asks of them.
/// </summary>
public static class PlatformServices
{
    public static IAdMediation AdMediation { get; set; } = new DesktopAdMediation();

    /// <summary>Opens store and web links (rate us, more games, privacy).</summary>
    public static IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();

    /// <summary>The phone's share sheet (heading, subject, text); the desktop has none.</summary>
    public static Action<string, string, string>? ShareSheet { get; set; }

    /// <summary>Puts every service back to its desktop adapter (a new game world starts clean).</summary>
    public static void Reset()
    {
        AdMediation = new DesktopAdMediation();
        UrlOpener = new DesktopUrlOpener();
        ShareSheet = null;
    }
}
