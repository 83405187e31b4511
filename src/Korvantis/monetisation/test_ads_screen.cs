using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.UI;
using Korvantis.Platform;
using Korvantis.Platform.Ads;

namespace Korvantis;

/// <summary>
/// Draws the desktop's test ads (test_ads.json) on a canvas kept across scenes: the interstitial and the
/// rewarded video of the test mediation, and the network banners the banner component has on screen.
/// The game is paused while a full-window test ad is up, as a phone pauses under a real one: time
/// stands still and every sound that was playing holds where it was until the ad closes.
/// </summary>
public sealed class test_ads_screen : Component
{
    public const string PanelFile = "test_ads.json";

    /// <summary>The language key of the line naming the network; {0} is its name.</summary>
    public const string ServedBy = "served by the test network {0}";

    public GameObject? interstitial, video, interstitial_close, interstitial_wait, bottom_banner, top_banner, native_banner;
    public Text? interstitial_network, video_network, countdown;

    private DesktopAdMediation? _mediation;
    private Admob_Banner? _banners;
    private float _scaleBefore = 1f;
    private readonly List<AudioSource> _heldAudio = new();
    private int _shownSeconds = -1;

    [ProcessWide] private static readonly string[] Seconds = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public static void Create()
    {
        if (PlatformServices.AdMediation is not DesktopAdMediation mediation || FindObjectOfType<test_ads_screen>(true) is not null) return;
        var canvas = Ui.Canvas("test_ads_canvas", null, 900);
        DontDestroyOnLoad(canvas);
        var self = canvas.AddComponent<test_ads_screen>();
        var panel = PanelBuilder.Load(PanelFile, canvas, new PanelTargets { { "ads", canvas } });
        self.interstitial = panel.Find("interstitial");
        self.interstitial_close = panel.Find("interstitial/close_btn");
        self.interstitial_wait = panel.Find("interstitial/Wait");
        self.interstitial_network = panel.Get<Text>("interstitial/Network");
        self.video = panel.Find("video");
        self.video_network = panel.Get<Text>("video/Network");
        self.countdown = panel.Get<Text>("video/Countdown");
        self.bottom_banner = panel.Find("bottom_banner");
        self.top_banner = panel.Find("top_banner");
        self.native_banner = panel.Find("native_banner");
        self._mediation = mediation;
        mediation.AdShown += self.Show;
    }

    protected override void OnDestroy()
    {
        if (_mediation is not null) _mediation.AdShown -= Show;
    }

    private void Show(TestAd ad)
    {
        _scaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        HoldAudio();
        string network = string.Format(System.Globalization.CultureInfo.InvariantCulture, Language_Changer_Manager.Translate(ServedBy), "\"" + ad.Network + "\"");
        if (ad.Kind == TestAdKind.Interstitial)
        {
            if (interstitial_network is not null) interstitial_network.text = network;
            Panels.Hide(interstitial_close);
            Panels.Show(interstitial_wait);
            Panels.Show(interstitial);
        }
        else
        {
            if (video_network is not null) video_network.text = network;
            _shownSeconds = -1;
            Panels.Show(video);
        }
    }

    public void test_ad_close()
    {
        if (_mediation is null || _mediation.Showing is null || !_mediation.CanClose) return;
        Panels.Hide(interstitial);
        Panels.Hide(video);
        Time.timeScale = _scaleBefore;
        ReleaseAudio();
        _mediation.CloseAd(); // the video's reward, if any, is paid after the game runs again
    }

    // Only what sounds now is held, so a source the game itself paused stays paused after the ad.
    private void HoldAudio()
    {
        foreach (var source in FindObjectsOfType<AudioSource>())
            if (source.isPlaying)
            {
                source.Pause();
                _heldAudio.Add(source);
            }
    }

    private void ReleaseAudio()
    {
        foreach (var source in _heldAudio)
            if (IsAlive(source)) source.UnPause();
        _heldAudio.Clear();
    }

    protected override void Update()
    {
        if (_mediation?.Showing is { } ad)
        {
            if (ad.Kind == TestAdKind.Interstitial)
            {
                if (_mediation.CanClose && EngineObject.IsAlive(interstitial_close) && !interstitial_close!.activeSelf)
                {
                    interstitial_close.SetActive(true);
                    Panels.Hide(interstitial_wait);
                }
            }
            else
            {
                int left = (int)MathF.Ceiling(_mediation.VideoSecondsLeft);
                if (left != _shownSeconds && countdown is not null)
                {
                    _shownSeconds = left;
                    countdown.text = left == 0 ? "✓" : Seconds[Math.Min(left, Seconds.Length - 1)];
                }
            }
        }
        if (!IsAlive(_banners)) _banners = GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag)?.GetComponent<Admob_Banner>();
        Mirror(bottom_banner, _banners?.BottombannerView);
        Mirror(top_banner, _banners?.TopbannerView);
        Mirror(native_banner, _banners?.NativebannerView);
        // the menus and result panels lay out clear of the strips the banners cover
        Canvas.SetBannerStrips(Height(top_banner), Height(bottom_banner));
    }

    private static float Height(GameObject? banner)
        => EngineObject.IsAlive(banner) && banner!.activeSelf && banner.GetComponent<RectTransform>() is { } rt ? rt.sizeDelta.Y : 0f;

    private static void Mirror(GameObject? node, BannerView? view)
    {
        if (!EngineObject.IsAlive(node)) return;
        bool on = view is { IsOnScreen: true };
        if (node!.activeSelf != on) node.SetActive(on);
    }
}
