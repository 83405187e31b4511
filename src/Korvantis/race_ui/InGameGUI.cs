using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The race's in-game interface on the object tagged "ingamegui" (beside the arbiter): the race timer,
/// XP and air-time pop-ups, the result with its coins and unlocks, and the class-wide flags it shares
/// with the ad placement and the revive offer. Controls, the revive offer and rewards live in
/// InGameGUI.Controls.cs, banners and interstitials in InGameGUI.Ads.cs.
/// </summary>
public sealed partial class InGameGUI : Korvantis.Engine.Component
{
    /// <summary>Alternation flag of the interstitial network.</summary>
    public static bool switch_ad { get => Shared.switch_ad; set => Shared.switch_ad = value; }

    /// <summary>The revive countdown is running.</summary>
    public static bool is_Waiting { get => Shared.is_Waiting; set => Shared.is_Waiting = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public bool switch_ad;
        public bool is_Waiting;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    // ---- HUD ----
    public Text? timerText;
    public Text? timeTaken;
    public GameObject? XP_Panel;
    public Text? XP_points;
    public GameObject? AirTime_Panel;
    public Text? AirTime_points;
    public Text? AirTime_StatusText;
    public Text? current_Lap;
    public Text? victory_Position;
    public Text? fail_Position;
    public GameObject? Wrong_Direction_Panel;
    public Button? NOS_Button;

    /// <summary>Shown only while the race runs.</summary>
    public List<GameObject> objs_to_disable = new();

    // ---- result ----
    public GameObject? pause_panel;
    public GameObject? pre_Success_panel;
    public GameObject? level_success_panel;
    public GameObject? level_fail_panel;
    public Text? game_end_total_coins;

    public float start_time;
    public bool timer_Stopped;

    /// <summary>Points of the current flight (display only; the car status reads it for the XP pop-up).</summary>
    public int airTimePoints;

    public int level_no;
    /// <summary>The mode whose unlock count the result raises.</summary>
    public int level_mode;
    public bool is_game_ended;
    public bool game_status;
    public int total_coins;
    public int level_coins;
    public GameObject? ads_obj;

    public const float XpShowSeconds = 2f;

    private static readonly string[] Positions = { "1ST", "2ND", "3RD", "4TH" };

    // The timer text is rebuilt only when the shown minute or second changes.
    private int _shownMinutes = -1, _shownSeconds = -1;
    private string _shownTime = "0:0";

    // the clock's texts of the first ten minutes, made once, so the ticking clock leaves no garbage
    private const int TimerTableMinutes = 10;
    [ProcessWide] private static readonly string[] TimerTable = MakeTimerTable();

    private static string[] MakeTimerTable()
    {
        var table = new string[TimerTableMinutes * 61];
        for (int m = 0; m < TimerTableMinutes; m++)
            for (int sec = 0; sec <= 60; sec++)
                table[m * 61 + sec] = m.ToString(CultureInfo.InvariantCulture) + ":" + sec.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    protected override void Awake()
    {
        ads_obj = GameObject.FindWithTag("ads_obj");
        // the timer's texts are made with the HUD, not at the race's first second
        _ = TimerTable.Length;
        // A desktop window neither sleeps nor turns, so screen-awake and orientation need nothing here.
    }

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        playButtonSound = Engine.Rendering.Camera.main?.GetComponent<play_btn_Sound>();
        audio_Collector ??= GameObject.FindWithTag("Objects_Collector")?.GetComponent<AudioSourcesCollector>();
        start_time = Time.time;
        // The level starter settled the level played when the scene was built; a scene without one
        // (development and test scenes) plays what was asked.
        level_no = game_starter.LevelOfThisRace();
        level_mode = game_starter.InScene?.level_mode ?? game_data.Instance?.mode_is ?? 1;
        if (!PlayerPrefs.HasKey(SavedKeys.VideoWatched)) PlayerPrefs.SetInt(SavedKeys.VideoWatched, 0);
        disable_para_objs();
        total_air_strikes = PlayerPrefs.GetInt(SavedKeys.AirStrikes);
        store_controller ??= FindObjectOfType<store_item_controller>();
    }

    protected override void Update()
    {
        if (timer_Stopped) return;
        update_time();
        ReviveCountdown();
    }

    // ---- timer ----

    public void update_time()
    {
        if (!game_starter.is_Race_Begin)
        {
            if (timerText is not null) timerText.text = "0:0";
            return;
        }
        if (timerText is null || timeTaken is null) return;
        timerText.text = TimerText(Time.time - start_time);
        timeTaken.text = timerText.text;
    }

    /// <summary>Minutes and seconds without leading zeros; seconds rounded, so 59.6 s shows as "0:60".</summary>
    public string TimerText(float elapsed)
    {
        int minutes = (int)elapsed / 60;
        int seconds = (int)Math.Round((double)(elapsed % 60f));
        if (minutes != _shownMinutes || seconds != _shownSeconds)
        {
            _shownMinutes = minutes;
            _shownSeconds = seconds;
            _shownTime = minutes is >= 0 and < TimerTableMinutes && seconds is >= 0 and <= 60
                ? TimerTable[minutes * 61 + seconds]
                : minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString(CultureInfo.InvariantCulture);
        }
        return _shownTime;
    }

    public void stop_Timer() => timer_Stopped = true;

    public void enable_para_objs()
    {
        foreach (var o in objs_to_disable) if (IsAlive(o)) o.SetActive(true);
    }

    public void disable_para_objs()
    {
        foreach (var o in objs_to_disable) if (IsAlive(o)) o.SetActive(false);
    }

    // ---- XP and air time (display only) ----

    public void Show_XP()
    {
        if (XP_points is not null) XP_points.text = Rng.Range(10, 25).ToString(CultureInfo.InvariantCulture);
        if (XP_Panel is null) return;
        XP_Panel.SetActive(true);
        // A second pickup inside the 2 s keeps the pop-up up for its own full 2 s.
        CancelInvoke(nameof(Hide_XP));
        Invoke(nameof(Hide_XP), XpShowSeconds);
    }

    private void Hide_XP() => XP_Panel?.SetActive(false);

    public void Show_AirTime()
    {
        airTimePoints = Rng.Range(100, 250);
        WriteAirTimePoints();
        AirTime_Panel?.SetActive(true);
    }

    public void Update_AirTime(int addition)
    {
        airTimePoints += addition;
        WriteAirTimePoints();
        AirTime_Panel?.GetComponentInChildren<Engine.Animator>(true)?.SetTrigger("addition");
        var status = AirTimeStatus(airTimePoints);
        if (status is not null && AirTime_StatusText is not null) AirTime_StatusText.text = Language_Changer_Manager.Translate(status);
    }

    /// <summary>The status line for an air-time total; null below 450 (the text stays as it was).</summary>
    public static string? AirTimeStatus(int points) => points switch
    {
        >= 1000 => "INSANE AIR TIME",
        >= 750 => "LONG AIR TIME",
        >= 450 => "GOOD AIR TIME",
        _ => null,
    };

    public void Disable_AirTime()
    {
        airTimePoints = 0;
        AirTime_Panel?.SetActive(false);
    }

    private void WriteAirTimePoints()
    {
        if (AirTime_points is not null) AirTime_points.text = airTimePoints.ToString(CultureInfo.InvariantCulture);
    }

    // ---- display operations the scene binds ----

    public void Update_Laps(int curr_Lap)
    {
        if (current_Lap is not null) current_Lap.text = curr_Lap.ToString(CultureInfo.InvariantCulture);
    }

    public void Set_Position_In_Victory(int pos)
    {
        if (pos < 0 || pos >= Positions.Length) return;
        string place = Language_Changer_Manager.Translate(Positions[pos]);
        if (victory_Position is not null) victory_Position.text = place;
        if (fail_Position is not null) fail_Position.text = place;
    }

    public void Enable_WrongDirectionPanel() => Wrong_Direction_Panel?.SetActive(true);
    public void Disable_WrongDirectionPanel() => Wrong_Direction_Panel?.SetActive(false);

    public void Make_NOS_Interactable()
    {
        if (NOS_Button is not null && !NOS_Button.interactable) NOS_Button.interactable = true;
    }

    public void Make_NOS_Interactable_False()
    {
        if (NOS_Button is not null && NOS_Button.interactable) NOS_Button.interactable = false;
    }

    public void Mission_Success() => gameObject.SendMessage("player_won");

    public void Show_PreSuccess_Panel() => pre_Success_panel?.SetActive(true);

    public void destroyallcars()
    {
        foreach (var car in GameObject.FindGameObjectsWithTag("car")) Destroy(car);
        foreach (var car in GameObject.FindGameObjectsWithTag("AI_Car")) Destroy(car);
    }

    public void success_effect_completed() => check_is_heyzap_avail();

    // ---- result ----

    /// <summary>Target of the arbiter's "game_is_ended"; only the first report counts.</summary>
    public void game_is_ended(bool status)
    {
        if (is_game_ended) return;
        is_game_ended = true;
        game_status = status;
        calculate_scores();
    }

    public void calculate_scores()
    {
        Time.timeScale = 1f;
        timer_Stopped = true;
        show_values.RefreshAll();
        if (!PlayerPrefs.HasKey(SavedKeys.SpecialOfferLevelCounter)) PlayerPrefs.SetInt(SavedKeys.SpecialOfferLevelCounter, 1);
        PlayerPrefs.SetInt(SavedKeys.SpecialOfferLevelCounter, PlayerPrefs.GetInt(SavedKeys.SpecialOfferLevelCounter) + 1);

        if (game_status)
        {
            total_coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
            int mode = level_mode;
            string? unlockKey = UnlockKey(mode);
            int unlocked = unlockKey is null ? 0 : PlayerPrefs.GetInt(unlockKey);
            PlayerPrefs.SetInt(SavedKeys.PlayingFirstTime, 0);

            bool firstCompletion = !IsReplay(mode, level_no, unlocked);
            if (firstCompletion)
            {
                level_coins = FirstCompletionCoins(level_no);
                if (unlockKey is not null) PlayerPrefs.SetInt(unlockKey, unlocked + 1);
            }
            else
            {
                level_coins = ReplayCoins;
            }
            total_coins += level_coins;
            PlayerPrefs.SetInt(SavedKeys.TotalCoins, total_coins);

            pause_panel?.SetActive(false);
            Time.timeScale = 1f;
            pre_Success_panel?.SetActive(false);
            level_success_panel?.SetActive(true);
            // The analytics component sits on the success panel, so it hears the report once the panel is up.
            if (firstCompletion) level_success_panel?.SendMessage("push_level_complete_data", level_no, false);
            if (game_end_total_coins is not null) game_end_total_coins.text = level_coins.ToString(CultureInfo.InvariantCulture);
            update_time();
            show_values.RefreshAll();
            if (level_no != 1) oprn_rate_check();
        }
        else
        {
            Time.timeScale = 0f;
            pause_panel?.SetActive(false);
            level_fail_panel?.SetActive(true);
        }

        destroyallcars();
        Show_All_Banners();
        show_ad_without_date_checker("");
    }

    public const int ReplayCoins = 25;

    /// <summary>The saved count of unlocked levels of a mode; null for a mode that has none.</summary>
    public static string? UnlockKey(int mode) => mode switch
    {
        1 => SavedKeys.LevelsUnlocked,
        2 => SavedKeys.RampLevelsUnlocked,
        3 => SavedKeys.ProLevelsUnlocked,
        _ => null,
    };

    /// <summary>
    /// A level already passed. Each mode counts its unlocked levels from 1, so the level's place within
    /// its own mode (1..30) is what is compared; in the first mode that is the level number itself.
    /// </summary>
    public static bool IsReplay(int mode, int levelNo, int unlocked)
    {
        if (UnlockKey(mode) is null) return false;
        return LevelNumbering.InMode(mode, levelNo) < unlocked;
    }

    /// <summary>Coins for passing a level the first time: 450-499 up to level 9, then 150 per 1.5 levels.</summary>
    public static int FirstCompletionCoins(int levelNo)
    {
        if (levelNo <= 9) return Rng.Range(450, 500);
        return 150 * (int)(levelNo / 1.5);
    }
}
