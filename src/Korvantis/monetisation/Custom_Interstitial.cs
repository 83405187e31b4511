/*
 * Shows and closes a full-screen promotion picture when the mediation service raises its event,
 * which is listened to only while this component is enabled. Showing picks a slot, copies that
 * slot's downloaded picture and link from the data service, and raises custom_inst. While that
 * flag is up, Admob_Banner takes down banners that finish loading. Every way out goes through
 * close_btn, which lowers the flag and asks for the banners that suit the open panel.
 */
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>
/// The game's own full-screen interstitial for a sibling game: the newest downloaded picture, or the
/// built-in one, with buttons to open the game's store page, the ad privacy page, or close.
/// </summary>
public sealed class Custom_Interstitial : Component
{
    /// <summary>
    /// The order matters to close_btn: entry 0 gets the bottom banner only, entries 1 and 2 get all
    /// three.
    /// </summary>
    public List<GameObject?> panels = new();
    public GameObject? TimerImageObj;
    public RawImage? inst_bg;
    public Texture2D?[] inst_images = new Texture2D?[5];
    public string?[] links = new string?[5];
    public int random_number_for_links;

    public Get_Data_From_Server? server_obj;
    public Ads_Count_Analytics? Ads_Count_Analytics_script;
    public GameObject? ads_obj;

    private sealed class ClassValues
    {
        public bool custom_inst;
    }

    /// <summary>The cross-promotion interstitial is on screen.</summary>
    public static bool custom_inst { get => ClassWide<ClassValues>.CurrentOrInitial.custom_inst; set => ClassWide<ClassValues>.Current.custom_inst = value; }

    private Action? _show;

    protected override void Awake()
    {
        // Must be set before close_btn runs below, since the banner calls are sent to this object.
        ads_obj = GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag);
        random_number_for_links = Get_Data_From_Server.inst_random_no;
        close_btn();
        LookUp();
    }

    protected override void OnEnable()
    {
        LookUp();
        // Kept in a field so that OnDisable removes the same delegate that was added here.
        _show ??= Show_Custom_Interstitial;
        PlatformServices.AdMediation.On_Show_Custom_Interstitial += _show;
        if (!PromoLinks.CanShowAds) close_btn();
    }

    protected override void OnDisable()
    {
        if (_show is not null) PlatformServices.AdMediation.On_Show_Custom_Interstitial -= _show;
    }

    private void LookUp()
    {
        var ads = GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag);
        if (ads is null) return;
        server_obj = ads.GetComponent<Get_Data_From_Server>() ?? server_obj;
        Ads_Count_Analytics_script = ads.GetComponent<Ads_Count_Analytics>() ?? Ads_Count_Analytics_script;
    }

    public void Show_Custom_Interstitial()
    {
        // Without a network nothing is shown or counted, and the banners are requested instead.
        if (!PromoLinks.NetworkReachable)
        {
            close_btn();
            return;
        }
        TimerImageObj?.SetActive(true);
        if (IsAlive(Ads_Count_Analytics_script)) Ads_Count_Analytics_script!.Push_Ad_Data("home");

        int n = Get_Data_From_Server.inst_counter;
        // more downloads counted than slots (overlapping fetches): any of the four
        if (n >= 5) n = Rng.Range(1, 5);
        // open_game reads this slot later, so the link it opens belongs to the picture on screen.
        random_number_for_links = n;

        // Picture and link are replaced together or not at all, which keeps each slot a matching
        // pair. If any check fails, the slot keeps what it held before.
        if (IsAlive(server_obj) && server_obj!.get_inst_link(n) is { } link && server_obj.get_inst_image(n) is { } picture
            && LinkLists.IsSiblingGame(link) && n < links.Length && n < inst_images.Length)
        {
            links[n] = link;
            inst_images[n] = picture;
        }
        custom_inst = true;
        if (inst_bg is not null)
        {
            inst_bg.gameObject.SetActive(true);
            inst_bg.texture = PromoLinks.Slot(inst_images, n);
        }
    }

    public void close_btn()
    {
        // Lowered before the banners are requested; a banner that loaded with the flag still up
        // would be destroyed at once.
        custom_inst = false;
        if (Shown(0)) show_bottom_banner();
        else if (Shown(1) || Shown(2))
        {
            show_bottom_banner();
            show_top_banner();
            show_native_banner();
        }
        inst_bg?.gameObject.SetActive(false);
    }

    /// <summary>
    /// An index past the end of the list, an empty entry or a destroyed panel counts as not shown,
    /// so a short list simply leads to fewer banner requests.
    /// </summary>
    private bool Shown(int i) => i < panels.Count && panels[i] is { } p && IsAlive(p) && p.activeInHierarchy;

    public void open_game()
    {
        PromoLinks.Open(PromoLinks.Slot(links, random_number_for_links));
        close_btn();
    }

    public void open_privacy()
    {
        PromoLinks.Open(BuildSettings.AdPrivacyPolicy);
        close_btn();
    }

    public void show_bottom_banner() => AdBanners.Send(ads_obj, AdBanners.ShowBottom);
    public void show_top_banner() => AdBanners.Send(ads_obj, AdBanners.ShowTop);
    public void show_native_banner() => AdBanners.Send(ads_obj, AdBanners.ShowNative);
    public void Hide_Bottom_Banner() => AdBanners.Send(ads_obj, AdBanners.HideBottom);
    public void Hide_top_Banner() => AdBanners.Send(ads_obj, AdBanners.HideTop);
    public void Hide_native_Banner() => AdBanners.Send(ads_obj, AdBanners.HideNative);
}
