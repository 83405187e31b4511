namespace Korvantis.Platform.Ads;

/// <summary>
/// The ad-mediation service as the game uses it at start-up: whether the player's consent is already
/// recorded, recording it, and initialising the service.
/// </summary>
public interface IAdMediation
{
    bool IsConsentRecorded();
    void RecordConsent(bool consentGiven);
    void Initialize();
    bool IsInitialized { get; }
}
