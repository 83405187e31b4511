using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>Banners and interstitials of the race: banners through the ads object, interstitials through the ad-mediation service.</summary>
public sealed partial class InGameGUI
{
    public void show_bottom_banner() => AdBanners.Send(ads_obj, AdBanners.ShowBottom);
    public void show_top_banner() => AdBanners.Send(ads_obj, AdBanners.ShowTop);
    public void show_native_banner() => AdBanners.Send(ads_obj, AdBanners.ShowNative);
    public void Hide_Bottom_Banner() => AdBanners.Send(ads_obj, AdBanners.HideBottom);
    public void Hide_top_Banner() => AdBanners.Send(ads_obj, AdBanners.HideTop);
    public void Hide_native_Banner() => AdBanners.Send(ads_obj, AdBanners.HideNative);
    public void Show_All_Banners() => AdBanners.ShowAll(ads_obj);
    public void Hide_All_Banners() => AdBanners.HideAll(ads_obj);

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
        bool countryAllows = PlayerPrefs.GetString(SavedKeys.WhichCountry) != "Pakistan" || preloadingscene.ignore_country;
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
