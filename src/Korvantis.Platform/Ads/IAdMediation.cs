namespace Korvantis.Platform.Ads;

/// <summary>
/// The ad-mediation service as the game uses it: at start-up whether the player's consent is already
/// recorded, recording it and initialising the service; during play, interstitial requests.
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
    /// network interstitial is ready. Whether anything shows is the service's decision.
    /// </summary>
    void ShowInterstitial(string? network, bool canShowCustomInst);

    /// <summary>False once the player bought the removal of ads.</summary>
    bool CanShowAds();

    /// <summary>
    /// Raised when an interstitial was asked for with the game's own picture allowed and no network
    /// had one ready: the cross-promotion interstitial shows instead.
    /// </summary>
    event Action? On_Show_Custom_Interstitial;
}
