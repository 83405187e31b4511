using Korvantis.Engine;

namespace Korvantis;

/// <summary>Which interstitial picture set the build shows.</summary>
public enum screen_type { landscape = 0, potrait = 1 }

/// <summary>Which promotion server holds the interstitial folder.</summary>
public enum account_type { local_account = 0, global_account = 1 }

/// <summary>The maker's publisher accounts; 0 to 10 live on the regional promotion server, the rest on the global one.</summary>
public enum account
{
    quendor = 0,
    quendor_sim = 1,
    quendor_race = 2,
    tal_vexa = 3,
    morbint = 4,
    zelkapo_studio = 5,
    ravel_play = 6,
    oskar_lab = 7,
    brindle = 8,
    cobalt_kite = 9,
    fenwick = 10,
    quendor_global = 11,
    north_ramp = 12,
    vexo_works = 13,
    qvn_games = 14,
    tundra_bay = 15,
    sable_dune = 16,
    copper_gear = 17,
    ivory_peak = 18,
    lumen_drive = 19,
    marrow_hill = 20,
    nimbus_yard = 21,
    opal_forge = 22,
    pyre_lane = 23,
    quill_motor = 24,
    rook_tide = 25,
    saffron_mile = 26,
    thistle_run = 27,
    umber_road = 28,
    vantor = 29,
    willow_jet = 30,
    xeno_track = 31,
    yarrow_dash = 32,
    zephyr_loop = 33,
    amber_skid = 34,
    basalt_pit = 35
}

/// <summary>
/// What this build is configured with: the promotion and country-lookup servers, the publisher
/// account it advertises from, and the identifier the store knows it by. The two server addresses can
/// be pointed elsewhere from the command line (a server on this machine, for testing).
/// </summary>
public static class BuildSettings
{
    /// <summary>The store package of this game; the cross-promotion never shows a link to it.</summary>
    public const string PackageId = "com.quendor.talvexa.morbint.zelkapo";

    public const string RegionalPromoHost = "https://promo-eu.quendor-games.com";
    public const string GlobalPromoHost = "https://promo.quendor-games.com";
    public const string GeoIpHost = "https://geo.quendor-games.com";

    /// <summary>The ad network's privacy page the cross-promotion interstitial links to.</summary>
    public const string AdPrivacyPolicy = "https://quendor-games.com/ads-privacy";

    /// <summary>Store pages built from a package or app identifier.</summary>
    public const string AndroidStoreDetails = "https://play.google.com/store/apps/details?id=";
    public const string IosStoreApp = "itms-apps://itunes.apple.com/app/id";

    public const screen_type ScreenType = screen_type.landscape;
    public const account_type AccountType = account_type.global_account;
    public const account Account = account.qvn_games;

    /// <summary>The last account served by the regional server.</summary>
    public const int LastRegionalAccount = 10;

    /// <summary>Folder code of each account, by its number.</summary>
    public static readonly string[] AccountCodes =
    [
        "qnd",
        "qsim",
        "qrace",
        "tvx",
        "mbt",
        "zlk",
        "rvp",
        "osk",
        "brd",
        "ckt",
        "fnw",
        "qglb",
        "nrmp",
        "vxw",
        "qvn",
        "tnb",
        "sbd",
        "cpg",
        "ivp",
        "lmd",
        "mrh",
        "nmy",
        "opf",
        "pyl",
        "qlm",
        "rkt",
        "sfm",
        "thr",
        "umr",
        "vnt",
        "wjt",
        "xnt",
        "yrd",
        "zpl",
        "amb",
        "bsp",
    ];

    /// <summary>The ad networks this build carries, in the mediation's order ("admob" also serves the banners).</summary>
    [ProcessWide] public static readonly IReadOnlyList<string> AdNetworks = new[] { "admob", "velmora" };

    /// <summary>The networks a run uses: <see cref="AdNetworks"/>, or those of <c>--ad-networks</c> (empty: none, no ads at all).</summary>
    public static IReadOnlyList<string> ActiveAdNetworks => AdNetworksOverride ?? AdNetworks;

    /// <summary>From <c>--ad-networks</c>.</summary>
    public static IReadOnlyList<string>? AdNetworksOverride { get => ClassWide<ClassValues>.CurrentOrInitial.AdNetworksOverride; set => ClassWide<ClassValues>.Current.AdNetworksOverride = value; }

    /// <summary>From <c>--promo-url</c>: the base of both promotion servers, or null for the built-in hosts.</summary>
    public static string? PromoUrlOverride { get => ClassWide<ClassValues>.CurrentOrInitial.PromoUrlOverride; set => ClassWide<ClassValues>.Current.PromoUrlOverride = value; }

    /// <summary>From <c>--geoip-url</c>: the base of the country lookup, or null for the built-in host.</summary>
    public static string? GeoIpUrlOverride { get => ClassWide<ClassValues>.CurrentOrInitial.GeoIpUrlOverride; set => ClassWide<ClassValues>.Current.GeoIpUrlOverride = value; }

    // the run's overrides: each world has its own
    private sealed class ClassValues
    {
        public string? PromoUrlOverride;
        public string? GeoIpUrlOverride;
        public IReadOnlyList<string>? AdNetworksOverride;
    }

    public static string RegionalPromoServer => PromoUrlOverride ?? RegionalPromoHost;
    public static string GlobalPromoServer => PromoUrlOverride ?? GlobalPromoHost;
    public static string GeoIpServer => GeoIpUrlOverride ?? GeoIpHost;

    /// <summary>The server of an account by its number (regional up to <see cref="LastRegionalAccount"/>).</summary>
    public static string ServerOf(int accountNumber) => accountNumber <= LastRegionalAccount ? RegionalPromoServer : GlobalPromoServer;

    /// <summary>
    /// Checks a server address given on the command line: absolute http or https with a host, no query.
    /// Returns it without a trailing slash, or null with the reason.
    /// </summary>
    public static string? NormaliseServerUrl(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            error = "needs an http:// or https:// address";
            return null;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "takes an address without query or fragment";
            return null;
        }
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }
}
