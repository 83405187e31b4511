using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>Banners and interstitials of the race: banners through the ads object, interstitials through the ad-mediation service.</summary>
public sealed partial class InGameGUI
{
    // The banner component rides on the persistent ads object; without that object no banner call is made.
    private void BannerCall(string operation) => ads_obj?.SendMessage(operation, null, false);

    public void show_bottom_banner() => BannerCall("Show_Bottom_Banner");
    public void show_top_banner() => BannerCall("Show_Top_Banner");
    public void show_native_banner() => BannerCall("Show_Native_Banner");
    public void Hide_Bottom_Banner() => BannerCall("Destroy_Bottom_Banner");
    public void Hide_top_Banner() => BannerCall("Destroy_Top_Banner");
    public void Hide_native_Banner() => BannerCall("Destroy_Native_Banner");

    public void Show_All_Banners()
    {
        show_native_banner();
        show_top_banner();
        show_bottom_banner();
    }

    public void Hide_All_Banners()
    {
        Hide_native_Banner();
        Hide_top_Banner();
        Hide_Bottom_Banner();
    }

    public void Show_Top_Bottom_Banners()
    {
        show_top_banner();
        show_bottom_banner();
    }

    public void Hide_Top_Bottom_Banners()
    {
        Hide_top_Banner();
        Hide_Bottom_Banner();
    }

    /// <summary>An interstitial with the game's own picture allowed to stand in; with no name the network alternates.</summary>
    public void show_ad_without_date_checker(string ad_is)
    {
        if (string.IsNullOrEmpty(ad_is))
        {
            ad_is = switch_ad ? "velmora" : "admob";
            switch_ad = !switch_ad;
        }
        PlatformServices.AdMediation.ShowInterstitial(NetworkFor(ad_is), true);
    }

    /// <summary>An interstitial of the named network, only where the country rule and the release flag allow.</summary>
    public void show_ad_with_date_checker(string ad_is)
    {
        bool countryAllows = PlayerPrefs.GetString("which_country") != "Pakistan" || preloadingscene.ignore_country;
        if (!countryAllows || !read_date.dev_release) return;
        PlatformServices.AdMediation.ShowInterstitial(NetworkFor(ad_is), true);
    }

    /// <summary>The network a name asks for; null for a name the game does not know (the service picks).</summary>
    public static string? NetworkFor(string? name) => name switch
    {
        "velmora" or "chartboost" or "admob" or "facebook" or "heyzap" or "applovin" => name,
        _ => null,
    };
}
