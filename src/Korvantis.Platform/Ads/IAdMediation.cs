namespace Korvantis.Platform.Ads;

/// <summary>
/// The ad-mediation service as the game uses it: at start-up whether the player's consent is already
/// recorded, recording it and initialising the service; during play, interstitials and rewarded videos.
/// </summary>
public interface IAdMediation
{
    bool IsConsentRecorded();
    void RecordConsent(bool consentGiven);
    void Initialize();
    bool IsInitialized { get; }

    /// <summary>
    /// Asks for an interstitial of <paramref name="network"/> (null: the service picks by its own order).
    /// <paramref name="canShowCustomInst"/> lets the game's own cross-promotion picture stand in when no
    /// network interstitial is ready and the device is online. Nothing shows while ads are removed.
    /// </summary>
    void ShowInterstitial(string? network, bool canShowCustomInst);

    /// <summary>False once the player bought the removal of ads.</summary>
    bool CanShowAds();

    /// <summary>Whether any configured network has an interstitial loaded.</summary>
    bool IsInterstitialAvailable();

    /// <summary>Whether a rewarded video can be shown now (not affected by the removal of ads).</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; <paramref name="completed"/> gets whether it was watched to the end and the network's name.</summary>
    void ShowRewardedVideo(Action<bool, string> completed);

    /// <summary>Whether the service has a banner of its own on screen (the game shows none through it).</summary>
    bool IsBannerOnScreen { get; }

    /// <summary>
    /// Raised when an interstitial was asked for with the game's own picture allowed and no network
    /// had one ready: the cross-promotion interstitial shows instead.
    /// </summary>
    event Action? On_Show_Custom_Interstitial;
}
