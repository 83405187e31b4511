using Korvantis.Engine;

namespace Korvantis.Platform.Ads;

/// <summary>
/// Desktop form of the ad-mediation service, with test networks named by the build (none: no ad ever
/// shows). Each network loads one interstitial and one rewarded video a moment after the service starts
/// and again after each showing; a shown ad is put on screen by the game (it listens to
/// <see cref="AdShown"/>) and ended with <see cref="CloseAd"/>. An interstitial can be closed after
/// <see cref="InterstitialCloseDelaySeconds"/>; a video closed before <see cref="VideoSeconds"/> reports
/// that it was not completed. The consent is kept in the saved-value store under keys of the service's
/// own, which the game never reads or writes itself.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public const string ConsentRecordedKey = "mediation.consent_recorded";
    public const string ConsentGivenKey = "mediation.consent_given";

    /// <summary>Real seconds a network takes to load an ad.</summary>
    public const float LoadSeconds = 2f;
    public const float InterstitialCloseDelaySeconds = 2f;
    public const float VideoSeconds = 5f;

    /// <summary>The object whose ad counter hears of every network ad shown.</summary>
    public const string CounterTag = "ads_obj";

    private sealed class NetworkState
    {
        public NetworkState(string name) => Name = name;
        public readonly string Name;
        public double interstitialAt = double.MaxValue, videoAt = double.MaxValue;
    }

    private readonly NetworkState[] _networks;
    private GameObject? _counter;

    /// <param name="networks">The test networks in the service's order; empty for a build with none.</param>
    public DesktopAdMediation(IReadOnlyList<string>? networks = null)
    {
        _networks = new NetworkState[networks?.Count ?? 0];
        for (int i = 0; i < _networks.Length; i++) _networks[i] = new NetworkState(networks![i]);
    }

    public bool IsInitialized { get; private set; }

    public IEnumerable<string> Networks { get { foreach (var n in _networks) yield return n.Name; } }

    /// <summary>The test ad on screen, if any.</summary>
    public TestAd? Showing { get; private set; }

    /// <summary>Raised when a test ad goes on screen.</summary>
    public event Action<TestAd>? AdShown;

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
        double at = Now + LoadSeconds;
        foreach (var n in _networks) n.interstitialAt = n.videoAt = at;
        _counter = GameObject.FindWithTag(CounterTag);
        Log.Dev("ad mediation: initialised with " + (_networks.Length == 0 ? "no networks" : string.Join(", ", Networks)) + " (personalised ads " + (ConsentGiven ? "on" : "off") + ")");
    }

    private static double Now => Time.realtimeSinceStartup;

    /// <summary>Interstitial requests asked of this service, oldest first.</summary>
    public List<(string? network, bool canShowCustomInst)> InterstitialRequests { get; } = new();

    public event Action? On_Show_Custom_Interstitial;

    public bool CanShowAds() => PlayerPrefs.GetInt(SavedKeys.RemoveAds) == 0;

    public bool IsBannerOnScreen => false;

    public bool IsInterstitialAvailable()
    {
        foreach (var n in _networks) if (n.interstitialAt <= Now) return true;
        return false;
    }

    public bool IsRewardedVideoAvailable() => Showing is null && FirstVideo() is not null;

    private NetworkState? FirstVideo()
    {
        foreach (var n in _networks) if (n.videoAt <= Now) return n;
        return null;
    }

    private NetworkState? Find(string name)
    {
        foreach (var n in _networks) if (n.Name == name) return n;
        return null;
    }

    public void ShowInterstitial(string? network, bool canShowCustomInst)
    {
        InterstitialRequests.Add((network, canShowCustomInst));
        Log.Dev("ad mediation: interstitial asked of " + (network ?? "any network") + (canShowCustomInst ? " (own picture may stand in)" : ""));
        if (!CanShowAds() || Showing is not null) return;
        if (canShowCustomInst && !IsInterstitialAvailable() && PlatformServices.Network.IsReachable)
        {
            show_custom_inst();
            return;
        }
        if (network is not null)
        {
            var named = Find(network);
            if (named is null) return; // a network this build does not have
            if (named.interstitialAt <= Now)
            {
                Show(named, TestAdKind.Interstitial, null);
                return;
            }
        }
        foreach (var n in _networks)
            if (n.interstitialAt <= Now)
            {
                Show(n, TestAdKind.Interstitial, null);
                return;
            }
    }

    /// <summary>Hands the request to the game's own interstitial, when one listens.</summary>
    public void show_custom_inst() => On_Show_Custom_Interstitial?.Invoke();

    public void ShowRewardedVideo(Action<bool, string> completed)
    {
        var n = Showing is null ? FirstVideo() : null;
        if (n is null)
        {
            completed(false, "");
            return;
        }
        Show(n, TestAdKind.RewardedVideo, completed);
    }

    private void Show(NetworkState n, TestAdKind kind, Action<bool, string>? completed)
    {
        if (kind == TestAdKind.Interstitial) n.interstitialAt = double.MaxValue;
        else n.videoAt = double.MaxValue;
        Count(kind == TestAdKind.Interstitial ? n.Name : "reward");
        Showing = new TestAd(kind, n.Name, Now, completed);
        Log.Info("ad mediation: test " + (kind == TestAdKind.Interstitial ? "interstitial" : "rewarded video") + " of " + n.Name + " shown");
        AdShown?.Invoke(Showing);
    }

    private void Count(string key)
    {
        if (!EngineObject.IsAlive(_counter)) _counter = GameObject.FindWithTag(CounterTag);
        if (EngineObject.IsAlive(_counter)) _counter!.SendMessage("Push_Ad_Data", key, false);
    }

    /// <summary>Whether the ad on screen may be closed now (an interstitial only after its delay).</summary>
    public bool CanClose => Showing is { } ad && (ad.Kind == TestAdKind.RewardedVideo || Now - ad.StartedAt >= InterstitialCloseDelaySeconds);

    /// <summary>Seconds of the video still to play (0 once it has played to the end).</summary>
    public float VideoSecondsLeft => Showing is { Kind: TestAdKind.RewardedVideo } ad ? (float)Math.Max(0, VideoSeconds - (Now - ad.StartedAt)) : 0f;

    /// <summary>Ends the ad on screen; false when there is none or it cannot be closed yet.</summary>
    public bool CloseAd()
    {
        if (Showing is not { } ad || !CanClose) return false;
        bool completed = ad.Kind == TestAdKind.RewardedVideo && Now - ad.StartedAt >= VideoSeconds;
        Showing = null;
        var n = Find(ad.Network)!;
        double next = Now + LoadSeconds;
        if (ad.Kind == TestAdKind.Interstitial) n.interstitialAt = next;
        else n.videoAt = next;
        if (ad.Kind == TestAdKind.RewardedVideo) Log.Info("ad mediation: rewarded video of " + ad.Network + (completed ? " watched to the end" : " closed early"));
        ad.Completed?.Invoke(completed, ad.Network);
        return true;
    }
}
