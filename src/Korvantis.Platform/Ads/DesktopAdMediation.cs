using Korvantis.Engine;

namespace Korvantis.Platform.Ads;

/// <summary>
/// Desktop form of the ad-mediation service. The consent is kept in the saved-value store under keys of
/// the service's own, which the game never reads or writes itself.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public const string ConsentRecordedKey = "mediation.consent_recorded";
    public const string ConsentGivenKey = "mediation.consent_given";

    public bool IsInitialized { get; private set; }

    public bool IsConsentRecorded() => PlayerPrefs.GetInt(ConsentRecordedKey) == 1;

    public void RecordConsent(bool consentGiven)
    {
        PlayerPrefs.SetInt(ConsentRecordedKey, 1);
        PlayerPrefs.SetInt(ConsentGivenKey, consentGiven ? 1 : 0);
        Log.Dev("ad mediation: consent recorded (" + (consentGiven ? "given" : "declined") + ")");
    }

    public bool ConsentGiven => PlayerPrefs.GetInt(ConsentGivenKey) == 1;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Dev("ad mediation: initialised (personalised ads " + (ConsentGiven ? "on" : "off") + ")");
    }

    /// <summary>Interstitial requests asked of this adapter, oldest first (the desktop has no networks configured yet).</summary>
    public List<(string? network, bool canShowCustomInst)> InterstitialRequests { get; } = new();

    public event Action? On_Show_Custom_Interstitial;

    public bool CanShowAds() => PlayerPrefs.GetInt(SavedKeys.RemoveAds) != 1;

    public void ShowInterstitial(string? network, bool canShowCustomInst)
    {
        InterstitialRequests.Add((network, canShowCustomInst));
        Log.Dev("ad mediation: interstitial asked of " + (network ?? "any network") + (canShowCustomInst ? " (own picture may stand in)" : ""));
        // the desktop has no network interstitials configured: none is ever ready
        if (canShowCustomInst && CanShowAds()) On_Show_Custom_Interstitial?.Invoke();
    }
}
