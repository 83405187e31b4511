using Korvantis.Engine;
using Korvantis.Platform.Ads;
using Korvantis.Platform.Analytics;
using Korvantis.Platform.Notifications;
using Korvantis.Platform.Purchases;
using Korvantis.Platform.Web;

namespace Korvantis.Platform;

/// <summary>
/// Where game code reaches the platform services of the running world. Each has a desktop adapter by
/// default; tests put in their own to watch what the game asks of them.
/// </summary>
public static class PlatformServices
{
    private sealed class Services
    {
        public IAdMediation AdMediation = new DesktopAdMediation();
        public IUrlOpener UrlOpener = new DesktopUrlOpener();
        public Action<string, string, string>? ShareSheet;
        public IBannerSdk Banners = new DesktopBannerSdk(false);
        public IPurchaseService Purchases = new SandboxStore(new PurchaseLedger(null));
        public IWebRequests WebRequests = new HttpWebRequests();
        public INetworkReachability Network = new DesktopNetworkReachability();
        public IAnalytics Analytics = new InMemoryAnalytics();
        public INotifications Notifications = new DesktopNotifications(new ReminderTable(null));
    }

    private static Services S => ClassWide<Services>.Current;

    /// <summary>Interstitials, rewarded videos and banners.</summary>
    public static IAdMediation AdMediation { get => S.AdMediation; set => S.AdMediation = value; }

    /// <summary>The network banners (bottom, top, the square).</summary>
    public static IBannerSdk Banners { get => S.Banners; set => S.Banners = value; }

    /// <summary>In-app purchases; the desktop's is a sandbox store with a ledger in the saved-value database.</summary>
    public static IPurchaseService Purchases { get => S.Purchases; set => S.Purchases = value; }

    /// <summary>Opens store and web links (rate us, more games, privacy).</summary>
    public static IUrlOpener UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

    /// <summary>HTTP GETs of text and pictures for the cross-promotion.</summary>
    public static IWebRequests WebRequests { get => S.WebRequests; set => S.WebRequests = value; }

    /// <summary>Custom events; the desktop run writes them to analytics.jsonl in its data folder.</summary>
    public static IAnalytics Analytics { get => S.Analytics; set => S.Analytics = value; }

    /// <summary>Reminders for later; the desktop keeps them in the saved-value database.</summary>
    public static INotifications Notifications { get => S.Notifications; set => S.Notifications = value; }

    /// <summary>Whether the device has a network at all.</summary>
    public static INetworkReachability Network { get => S.Network; set => S.Network = value; }

    /// <summary>The phone's share sheet (heading, subject, text); the desktop has none.</summary>
    public static Action<string, string, string>? ShareSheet { get => S.ShareSheet; set => S.ShareSheet = value; }
}
