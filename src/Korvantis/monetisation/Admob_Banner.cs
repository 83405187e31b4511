/*
 * Requests, tracks and removes three ad banners, each with its own view, unit ID and shown flag.
 * The Show_ and Destroy_ methods are reached by name through AdBanners.Send, so their names must
 * match the strings there. A Show_ call passes to its Request method, which creates a view,
 * attaches the handlers and starts the load; the load, failure and close handlers then keep the
 * flag up to date. Of the three, only the bottom banner also drives the flag in
 * Admob_Banner_State, which BannerHandlerScript reads to keep the rotating banner away.
 */
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Ads;

namespace Korvantis;

/// <summary>
/// The network banners on the ads object: a full-width banner at the bottom, one at the top and the
/// 200 × 200 square near the top-left corner (the native banner). A banner counts as shown once it has
/// loaded; one that loads while the game's own interstitial is up is taken down at once.
/// </summary>
public sealed class Admob_Banner : Component
{
    public string Bottom_banner_ID = "", Top_banner_ID = "", Native_banner_ID = "";
    public BannerView? BottombannerView, TopbannerView, NativebannerView;
    /// <summary>
    /// Raised by the load handlers and lowered on failure, close or removal. False therefore means
    /// either that there is no banner or that one is still loading.
    /// </summary>
    public bool bottom_banner_shown, top_banner_shown, native_banner_shown;

    /// <summary>The square's size and top-left corner.</summary>
    public const int NativeSize = 200, NativeX = 10, NativeY = 75;

    /// <summary>
    /// Kept in Admob_Banner_State, where BannerHandlerScript reads it: while it is true, a panel
    /// that opens closes the rotating banner instead of starting it.
    /// </summary>
    public static bool is_admob_banner_shown { get => Admob_Banner_State.is_admob_banner_shown; set => Admob_Banner_State.is_admob_banner_shown = value; }

    protected override void Start()
    {
        // A development build replaces all three IDs with the one sample unit; any other build
        // keeps the IDs it was given.
        if (!Application.isDevelopmentBuild) return;
        Bottom_banner_ID = Top_banner_ID = Native_banner_ID = DesktopBannerSdk.SampleBannerUnit;
    }

    public void Show_Bottom_Banner() => RequestBottomBanner();

    // A player who bought the removal of ads is shown no banner: the same rule the mediation
    // service keeps for its interstitials (rewarded videos stay, as they are asked for).
    private static bool AdsRemoved => !PromoLinks.CanShowAds;
    public void Show_Top_Banner() => RequestTopBanner();
    public void Show_Native_Banner() => RequestNativeBanner();

    public void RequestBottomBanner()
    {
        // A loaded banner is kept, so repeated show calls cost nothing. While a load is still
        // running the flag is false, so a second call gets past this check and starts over with a
        // new view.
        if (bottom_banner_shown || AdsRemoved) return;
        BottombannerView?.Destroy(); // a request still loading is replaced, never left without a reference
        BottombannerView = PlatformServices.Banners.CreateBanner(Bottom_banner_ID, AdSize.SmartBanner, AdPosition.Bottom);
        // The handlers are attached before LoadAd, so no result of the load can arrive unheard;
        // without the loaded event the flag would stay false.
        BottombannerView.OnAdLoaded += BottomBannerHandleOnAdLoaded;
        BottombannerView.OnAdFailedToLoad += BottomBannerHandleOnAdFailedToLoad;
        BottombannerView.OnAdOpening += BottomBannerHandleOnAdOpened;
        BottombannerView.OnAdClosed += BottomBannerHandleOnAdClosed;
        BottombannerView.OnAdLeavingApplication += BottomBannerHandleOnAdLeavingApplication;
        BottombannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public void RequestTopBanner()
    {
        // Works as the bottom request does, but leaves is_admob_banner_shown alone, so a top
        // banner does not hold back the rotating one.
        if (top_banner_shown || AdsRemoved) return;
        TopbannerView?.Destroy();
        TopbannerView = PlatformServices.Banners.CreateBanner(Top_banner_ID, AdSize.SmartBanner, AdPosition.Top);
        TopbannerView.OnAdLoaded += TopBannerHandleOnAdLoaded;
        TopbannerView.OnAdFailedToLoad += TopBannerHandleOnAdFailedToLoad;
        TopbannerView.OnAdOpening += TopBannerHandleOnAdOpened;
        TopbannerView.OnAdClosed += TopBannerHandleOnAdClosed;
        TopbannerView.OnAdLeavingApplication += TopBannerHandleOnAdLeavingApplication;
        TopbannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public void RequestNativeBanner()
    {
        if (native_banner_shown || AdsRemoved) return;
        NativebannerView?.Destroy();
        // Placed by coordinates instead of a screen edge: from its corner at (10, 75) the square
        // reaches to (210, 275).
        NativebannerView = PlatformServices.Banners.CreateBanner(Native_banner_ID, AdSize.Of(NativeSize, NativeSize), NativeX, NativeY);
        NativebannerView.OnAdLoaded += Native_BannerHandleOnAdLoaded;
        NativebannerView.OnAdFailedToLoad += Native_BannerHandleOnAdFailedToLoad;
        NativebannerView.OnAdOpening += Native_BannerHandleOnAdOpened;
        NativebannerView.OnAdClosed += Native_BannerHandleOnAdClosed;
        NativebannerView.OnAdLeavingApplication += Native_BannerHandleOnAdLeavingApplication;
        NativebannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public void Destroy_Bottom_Banner()
    {
        // Only a loaded banner is destroyed here. The view and its flag are cleared together, so
        // the next request passes its guard and builds a new view.
        if (bottom_banner_shown)
        {
            BottombannerView?.Destroy();
            BottombannerView = null;
            bottom_banner_shown = false;
        }
        // Lowered even when no bottom banner was up, so after this call BannerHandlerScript is no
        // longer held back by this flag.
        is_admob_banner_shown = false;
    }

    public void Destroy_Top_Banner()
    {
        if (!top_banner_shown) return;
        TopbannerView?.Destroy();
        TopbannerView = null;
        top_banner_shown = false;
    }

    public void Destroy_Native_Banner()
    {
        if (!native_banner_shown) return;
        NativebannerView?.Destroy();
        NativebannerView = null;
        native_banner_shown = false;
    }

    // ---- bottom ----
    public void BottomBannerHandleOnAdLoaded(object? sender, EventArgs args)
    {
        // The flag must be raised before the interstitial check, because Destroy_Bottom_Banner
        // skips the view while the flag is false. During an interstitial both flags go up here and
        // come down again within this call.
        bottom_banner_shown = true;
        is_admob_banner_shown = true;
        if (Custom_Interstitial.custom_inst) Destroy_Bottom_Banner();
    }

    public void BottomBannerHandleOnAdFailedToLoad(object? sender, EventArgs args)
    {
        // The view stays in its field; the next request destroys it before making another.
        bottom_banner_shown = false;
        is_admob_banner_shown = false;
    }

    public void BottomBannerHandleOnAdOpened(object? sender, EventArgs args) { }
    /// <summary>
    /// Closing is treated like a failed load: both flags drop, so the banner can be requested
    /// again.
    /// </summary>
    public void BottomBannerHandleOnAdClosed(object? sender, EventArgs args) => BottomBannerHandleOnAdFailedToLoad(sender, args);
    public void BottomBannerHandleOnAdLeavingApplication(object? sender, EventArgs args) { }

    // ---- top ----
    public void TopBannerHandleOnAdLoaded(object? sender, EventArgs args)
    {
        top_banner_shown = true;
        if (!Custom_Interstitial.custom_inst) return;
        // Undoes the load in place: with the view gone and the flag lowered again, a later
        // Show_Top_Banner can request afresh once the interstitial is closed.
        TopbannerView?.Destroy();
        TopbannerView = null;
        top_banner_shown = false;
    }

    public void TopBannerHandleOnAdFailedToLoad(object? sender, EventArgs args) => top_banner_shown = false;
    public void TopBannerHandleOnAdOpened(object? sender, EventArgs args) => Log.Info("Top Banner == HandleAdOpened event received");
    public void TopBannerHandleOnAdClosed(object? sender, EventArgs args) => top_banner_shown = false;
    public void TopBannerHandleOnAdLeavingApplication(object? sender, EventArgs args) { }

    // ---- the square ----
    public void Native_BannerHandleOnAdLoaded(object? sender, EventArgs args)
    {
        native_banner_shown = true;
        if (!Custom_Interstitial.custom_inst) return;
        NativebannerView?.Destroy();
        NativebannerView = null;
        native_banner_shown = false;
    }

    public void Native_BannerHandleOnAdFailedToLoad(object? sender, EventArgs args) => native_banner_shown = false;
    public void Native_BannerHandleOnAdOpened(object? sender, EventArgs args) { }
    public void Native_BannerHandleOnAdClosed(object? sender, EventArgs args) => native_banner_shown = false;
    public void Native_BannerHandleOnAdLeavingApplication(object? sender, EventArgs args) { }
}
