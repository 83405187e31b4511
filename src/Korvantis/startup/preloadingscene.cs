using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>
/// Controller of the start-up scene: first-run values, the one-time ad consent, the testing mode of
/// development builds, and the timed hand-over to "main_menu", which loads in the background meanwhile.
/// </summary>
public sealed class preloadingscene : Component
{
    public bool can_show_direct_rate_us;
    public bool can_ignour_country;
    public bool doNotIncreaseCoins;
    public bool doNotAlterDateChecker;
    public GameObject? loading_panel;
    public GameObject? dialog;
    public GameObject? date_checker;
    public GameObject? notification_panel;
    public int default_coins = 10;
    public AsyncOperation? asyncOperation;

    /// <summary>When true, every country-dependent rule of the game is bypassed.</summary>
    public static bool ignore_country { get => Shared.ignore_country; set => Shared.ignore_country = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public bool ignore_country;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Awake()
    {
        if (Application.isDevelopmentBuild)
        {
            MakeTestingModeEnable();
        }
        else
        {
            can_ignour_country = false;
            default_coins = 10;
        }
    }

    public void MakeTestingModeEnable()
    {
        if (date_checker is not null && !doNotAlterDateChecker)
        {
            var checker = date_checker.GetComponent<read_date>();
            if (checker is not null)
            {
                checker.expected_year = 2010;
                checker.Check_For_Release();
            }
        }
        can_ignour_country = true;
        default_coins = doNotIncreaseCoins ? 20 : 999999;
    }

    protected override void Start()
    {
        ignore_country = can_ignour_country;
        set_player_prefs();
        asyncOperation = SceneManager.LoadSceneAsync("main_menu");
        if (asyncOperation is not null) asyncOperation.allowSceneActivation = false;

        if (PlatformServices.AdMediation.IsConsentRecorded())
        {
            dialog?.SetActive(false);
            consent_taken();
        }
        else
        {
            dialog?.SetActive(true);
        }
    }

    public void set_player_prefs() => FirstRunDefaults.WriteStartupDefaults(default_coins, can_show_direct_rate_us);

    /// <summary>Bound to the consent dialog: the accept button passes 1, the decline button 0.</summary>
    public void yes_consent(int temp)
    {
        PlatformServices.AdMediation.RecordConsent((temp & 1) == 1);
        dialog?.SetActive(false);
        consent_taken();
    }

    public void consent_taken()
    {
        PlatformServices.AdMediation.Initialize();
        start_loading();
    }

    public void start_loading() => loading_panel?.SetActive(true);

    public void now_start()
    {
        if (asyncOperation is not null) asyncOperation.allowSceneActivation = true;
    }

    public void notification_reward()
    {
        notification_panel?.SetActive(true);
        PlayerPrefs.SetInt(SavedKeys.TotalCoins, PlayerPrefs.GetInt(SavedKeys.TotalCoins) + 500);
        Time.timeScale = 0f;
    }

    public void close_notification_reward()
    {
        notification_panel?.SetActive(false);
        Time.timeScale = 1f;
    }
}
