/*
 * Runs one coroutine that shows the strip and redraws it from a random slot after each wait, until
 * a close call or a network banner ends it. Awake and OnEnable both start or hide the strip
 * according to PromoLinks.CanShowAds, and Start copies in the games' pictures, names and links.
 * Showing and hiding go through on_btn_banner and close_btn_banner, which keep dummy and _rotation
 * in step. In the main menu Update checks for the network banner each frame; in other scenes the
 * coroutine checks only after each wait.
 */
using System.Collections;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The rotating bottom strip of sibling games: a new game every 3 seconds, standing back while a
/// network bottom banner is on screen. In the main menu it follows that banner every frame.
/// </summary>
public sealed class custom_banner_timer : Component
{
    public const string Tag = "custom_banner_timer";
    public const int Games = 5;
    public const float SecondsPerGame = 3f;

    public GameObject? banner_obj;
    public RawImage? icon;
    public Text? game_name;
    /// <summary>
    /// Slot 0 stays out of the draw: Range(1, 6) gives 1 to 5, and the same number picks picture,
    /// name and link, so the three arrays must line up.
    /// </summary>
    public Texture2D?[] game_images = new Texture2D?[Games + 1];
    public string?[] game_names = new string?[Games + 1];
    public string?[] games_links = new string?[Games + 1];
    public int rand;

    public Get_Data_From_Server? server_script;
    public Ads_Count_Analytics? Ads_Count_Analytics_Script;
    public bool check_for_static_bool;
    public bool dummy;

    private Coroutine? _rotation;
    private WaitForSeconds? _wait;

    protected override void Awake()
    {
        gameObject.tag = Tag;
        StartOrStop();
    }

    protected override void OnEnable()
    {
        server_script = Get_Data_From_Server.Find();
        StartOrStop();
    }

    private void StartOrStop()
    {
        if (PromoLinks.CanShowAds) on_btn_banner();
        else close_btn_banner();
    }

    protected override void Start()
    {
        Ads_Count_Analytics_Script = GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag)?.GetComponent<Ads_Count_Analytics>();
        if (!PromoLinks.NetworkReachable)
        {
            close_btn_banner();
            return;
        }
        server_script = Get_Data_From_Server.Find();
        server_script?.CopyNativeGames(game_images, games_links, game_names);
        check_for_static_bool = SceneManager.GetActiveSceneName() == MainMenuScene.Name;
    }

    protected override void Update()
    {
        if (!check_for_static_bool) return;
        bool network = Admob_Banner_State.is_admob_banner_shown;
        // With the strip up (dummy true) a network banner closes it once, and later frames do
        // nothing until that banner goes. Offline, on_btn_banner ends with dummy false again, so
        // the next branch retries every frame while ads are allowed.
        if (network && dummy) close_btn_banner();
        // the strip comes back only while ads are allowed (after the no-ads purchase it stays away)
        else if (!network && !dummy && PromoLinks.CanShowAds) on_btn_banner();
    }

    public void on_btn_banner()
    {
        dummy = true;
        if (!PromoLinks.NetworkReachable || Admob_Banner_State.is_admob_banner_shown)
        {
            close_btn_banner();
            return;
        }
        // Awake and OnEnable can both get here, so the old coroutine is stopped first; two at once
        // would overwrite rand and redraw the strip out of step.
        StopRotation();
        rand = Rng.Range(1, Games + 1);
        if (gameObject.activeInHierarchy) _rotation = StartCoroutine(assign_random_game());
    }

    public IEnumerator assign_random_game()
    {
        _wait ??= new WaitForSeconds(SecondsPerGame);
        while (true)
        {
            if (banner_obj is not null) banner_obj.SetActive(true);
            else Log.Dev("error: Banner obj not assigned");
            rand = Rng.Range(1, Games + 1);
            if (icon is not null) icon.texture = PromoLinks.Slot(game_images, rand);
            if (game_name is not null) game_name.text = PromoLinks.Slot(game_names, rand) ?? "";
            yield return _wait;
            if (Admob_Banner_State.is_admob_banner_shown)
            {
                // This also clears dummy, which lets Update bring the strip back in the main menu
                // once the network banner is gone.
                close_btn_banner();
                yield break;
            }
        }
    }

    public void close_btn_banner()
    {
        dummy = false;
        StopRotation();
        disable_all();
    }

    public void disable_all()
    {
        if (banner_obj is not null) banner_obj.SetActive(false);
        else Log.Dev("error: Bottom Banner == Banner obj not assigned");
    }

    public void open_link()
    {
        if (!IsAlive(Ads_Count_Analytics_Script))
            Ads_Count_Analytics_Script = GameObject.FindWithTag(Get_Data_From_Server.AdsObjectTag)?.GetComponent<Ads_Count_Analytics>();
        Ads_Count_Analytics_Script?.Push_Ad_Data("banner");
        PromoLinks.Open(PromoLinks.Slot(games_links, rand));
    }

    private void StopRotation()
    {
        if (_rotation is not null) StopCoroutine(_rotation);
        _rotation = null;
    }
}
