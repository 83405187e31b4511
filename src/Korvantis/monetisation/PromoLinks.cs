using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>What the cross-promotion elements share: store pages by package, the network banner state, opening links.</summary>
internal static class PromoLinks
{
    /// <summary>The Android store's details page of a package.</summary>
    public static string AndroidDetails(string? pkg) => BuildSettings.AndroidStoreDetails + Uri.EscapeDataString(pkg ?? "");

    /// <summary>The iOS store's app page of a numeric identifier.</summary>
    public static string IosAppPage(string? id) => BuildSettings.IosStoreApp + Uri.EscapeDataString(id ?? "");

    /// <summary>Hands a link to the platform's opener, which refuses anything but web and store links with a log line.</summary>
    public static void Open(string? url) => PlatformServices.UrlOpener.Open(url ?? "");

    public static bool NetworkReachable => PlatformServices.Network.IsReachable;

    public static bool CanShowAds => PlatformServices.AdMediation.CanShowAds();

    /// <summary>Slot <paramref name="i"/> of an array, or null past its end.</summary>
    public static T? Slot<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;
}

/// <summary>The network banners' state the cross-promotion stands back for; the network banner component keeps it.</summary>
public static class Admob_Banner_State
{
    private sealed class ClassValues
    {
        public bool is_admob_banner_shown;
    }

    /// <summary>A network bottom banner is on screen.</summary>
    public static bool is_admob_banner_shown { get => ClassWide<ClassValues>.CurrentOrInitial.is_admob_banner_shown; set => ClassWide<ClassValues>.Current.is_admob_banner_shown = value; }
}
