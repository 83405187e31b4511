using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>The race's controls: pause, restart, home, next level, audio toggles, control ticks, the revive offer and the reminder reward.</summary>
public sealed partial class InGameGUI
{
    public GameObject? loading_obj;
    public GameObject? store_panel;
    public GameObject? Nec_Panel;
    public GameObject? rate_us_panel;
    public GameObject? rate_us_check;
    public GameObject? share_us_panel;
    public GameObject? share_added_coins;
    public GameObject? doubled_panel, double_coins_btn;
    public GameObject? notification_panel;
    public Text? double_coins_text;

    // ---- revive offer ----
    public GameObject? get_A_Life;
    public GameObject? video_LifeContent;
    public GameObject? buy_LifeContent;

    /// <summary>Time left on the offer, from 1 down to 0.</summary>
    public Image? life_Content;

    public float waitTime_For_Paid_Life = 5f;

    /// <summary>The offer has run out.</summary>
    public bool once_new_Life;

    public const int RevivePrice = 500;

    // ---- audio and controls ----
    public bool isMusicMute;
    public bool isSoundMute;

    /// <summary>Objects carrying a volume applier ("update_value").</summary>
    public List<GameObject> sound_objs = new();

    /// <summary>The scene's audio-source collector (found on "Objects_Collector" when the scene sets none).</summary>
    public AudioSourcesCollector? audio_Collector;

    /// <summary>One tick per control scheme, indexed like the saved "control_type".</summary>
    public List<GameObject> control_ticks = new();

    /// <summary>The click-sound player on the main camera.</summary>
    public play_btn_Sound? playButtonSound;

    // ---- items ----
    /// <summary>The race's item controller (looked up at the first frame when the scene sets none).</summary>
    public store_item_controller? store_controller;
    public int total_air_strikes, total_shields, total_medic_packs, total_rocket_pack, total_grenade_packs, rocket_remaining;

    // ---- race controls ----

    public void paused_btn_pressed()
    {
        audio_Collector?.mute_em_all();
        Show_All_Banners();
        show_ad_without_date_checker("");
        pause_panel?.SetActive(true);
        Time.timeScale = 0f;
        Click();
    }

    public void resume_pressed()
    {
        Hide_All_Banners();
        audio_Collector?.UnMute_em_all();
        Time.timeScale = 1f;
        pause_panel?.SetActive(false);
        Click();
    }

    public void restart_btn_pressed()
    {
        game_starter.is_level_restart = true;
        Time.timeScale = 1f;
        SceneRestartTiming.Pressed(world);
        if (ShowLoading()) loading_obj!.SendMessage("start_loading_loaded");
        playButtonSound?.Start_Game();
    }

    public void home_btn_pressed()
    {
        Time.timeScale = 1f;
        if (ShowLoading()) loading_obj!.SendMessage("start_loading", MainMenuScene.Name);
        Click();
    }

    public void next_button_pressed()
    {
        Time.timeScale = 1f;
        GameManager.level_no = level_no + 1;
        playButtonSound?.Start_Game();
        bool shown = ShowLoading();
        GameManager1.make_character_selection = true;
        if (shown) loading_obj!.SendMessage("start_loading", MainMenuScene.Name);
    }

    public void upgrade_button_pressed()
    {
        MainCameraMessage("play_click_sound");
        Time.timeScale = 1f;
        bool shown = ShowLoading();
        GameManager1.make_character_selection = true;
        if (shown) loading_obj!.SendMessage("start_loading", MainMenuScene.Name);
    }

    public void buy_button_pressed()
    {
        if (store_panel is not null)
        {
            store_panel.SetActive(true);
            store_panel.SendMessage("set_prev_panel", level_fail_panel, false);
        }
        MainCameraMessage("play_click_sound");
    }

    public void start_play()
    {
        Time.timeScale = 1f;
        SceneManager.ReloadActiveScene();
    }

    // The scene always has its loading object; without one the change of scene would silently not happen.
    private bool ShowLoading()
    {
        if (loading_obj is null)
        {
            Log.Error("InGameGUI: no loading object set; the scene change is skipped");
            return false;
        }
        loading_obj.SetActive(true);
        return true;
    }

    private void Click() => playButtonSound?.Click();

    private static void MainCameraMessage(string message) => Engine.Rendering.Camera.main?.gameObject.SendMessage(message, null, false);

    // ---- audio toggles and control ticks ----

    public void music_clicked(GameObject button)
    {
        MainCameraMessage("Click");
        isMusicMute = !isMusicMute;
        float value = isMusicMute ? 0f : 1f;
        PlayerPrefs.SetFloat(SavedKeys.Music, value);
        GameManager1.music_volume = value;
        ApplyVolumes();
        button?.SendMessage("sprite_swap", null, false);
    }

    public void sound_clicked(GameObject button)
    {
        isSoundMute = !isSoundMute;
        float value = isSoundMute ? 0f : 1f;
        PlayerPrefs.SetFloat(SavedKeys.Sound, value);
        GameManager1.sound_volume = value;
        ApplyVolumes();
        button?.SendMessage("sprite_swap2", null, false);
    }

    private void ApplyVolumes()
    {
        foreach (var o in sound_objs) if (IsAlive(o)) o.GetComponent<audiopausecsharp>()?.update_value();
        audio_Collector?.Update_AudioPause();
    }

    public void enable_Controls_Tick()
    {
        foreach (var tick in control_ticks) if (IsAlive(tick)) tick.SetActive(false);
        int type = PlayerPrefs.GetInt(SavedKeys.ControlType);
        if (type < 0 || type >= control_ticks.Count)
        {
            Log.Warning("InGameGUI: saved control_type " + type + " has no tick; none is shown");
            return;
        }
        if (IsAlive(control_ticks[type])) control_ticks[type].SetActive(true);
    }

    // ---- revive offer ----

    /// <summary>The player's car fell into a fail zone: remove it and open the offer.</summary>
    public void get_Paid_Life()
    {
        foreach (var car in GameObject.FindGameObjectsWithTag("car")) Destroy(car);
        AirTime_Panel?.SetActive(false);
        // Every offer starts from a full fill, also a second one in the same race.
        if (life_Content is not null) life_Content.fillAmount = 1f;
        get_A_Life?.SetActive(true);
        is_Waiting = true;
        once_new_Life = false;
    }

    /// <summary>Called by the rewarded-video component on the offer when it is enabled.</summary>
    public void show_LifePanel(bool isVideoAvail)
    {
        if (isVideoAvail) video_LifeContent?.SetActive(true);
        else buy_LifeContent?.SetActive(true);
    }

    /// <summary>true: a rewarded video was watched; false: the player pays with coins.</summary>
    public void Give_The_Life(bool temp)
    {
        if (temp)
        {
            get_A_Life?.SetActive(false);
            is_Waiting = false;
            if (life_Content is not null) life_Content.fillAmount = 1f;
            Revive();
            return;
        }

        int coins = PlayerPrefs.GetInt(SavedKeys.TotalCoins);
        if (coins >= RevivePrice)
        {
            get_A_Life?.SetActive(false);
            is_Waiting = false;
            Revive();
            PlayerPrefs.SetInt(SavedKeys.TotalCoins, coins - RevivePrice);
            if (life_Content is not null) life_Content.fillAmount = 1f;
            show_values.RefreshAll();
        }
        else
        {
            // The countdown holds while the coin shop is open; its close control sets is_Waiting again.
            Nec_Panel?.SetActive(true);
            is_Waiting = false;
        }
    }

    private static void Revive() => GameObject.FindWithTag("gamestarter")?.SendMessage("revive_OnCheckPoint");

    private void ReviveCountdown()
    {
        if (!is_Waiting || life_Content is null) return;
        float wait = waitTime_For_Paid_Life > 0f ? waitTime_For_Paid_Life : float.Epsilon;
        life_Content.fillAmount -= Time.deltaTime / wait;
        if (life_Content.fillAmount > 0f || once_new_Life) return;
        once_new_Life = true;
        is_Waiting = false;
        get_A_Life?.SetActive(false);
        var arbiter = GetComponent<GameManager>();
        if (arbiter is null)
        {
            Log.Error("InGameGUI: no race end arbiter beside the interface; the lost race cannot end");
            return;
        }
        arbiter.is_game_status = false;
        arbiter.call_game_end();
    }

    // ---- reminder reward ----

    /// <summary>Target of "notification_reward" when the game was opened from a reminder during a race.</summary>
    public void notification_reward()
    {
        notification_panel?.SetActive(true);
        PlayerPrefs.SetInt(SavedKeys.TotalCoins, PlayerPrefs.GetInt(SavedKeys.TotalCoins) + 500);
        Time.timeScale = 0f;
        show_values.RefreshAll();
    }

    public void close_notification_reward()
    {
        notification_panel?.SetActive(false);
        Time.timeScale = 1f;
    }

    // ---- rate prompt after a win ----

    public void oprn_rate_check()
    {
        int answer = PlayerPrefs.GetInt(SavedKeys.RateAllowed);
        if (answer == -1) rate_us_check?.SetActive(true);
        else if (answer == 1) check_is_heyzap_avail();
    }

    public void yes_or_no(int temp)
    {
        if (temp == 1)
        {
            rate_us_check?.SetActive(false);
            PlayerPrefs.SetInt(SavedKeys.RateAllowed, 1);
            check_is_heyzap_avail();
        }
        else if (temp == 0)
        {
            rate_us_check?.SetActive(false);
            PlayerPrefs.SetInt(SavedKeys.RateAllowed, 0);
            // The rate-or-more-games button re-decides on its enable step: run it again now.
            if (FindObjectOfType<Korvantis.rate_us_check>() is { } followUp)
            {
                followUp.enabled = false;
                followUp.enabled = true;
            }
        }
    }

    /// <summary>The rate decision: the rate panel on even levels until the player has rated.</summary>
    public void check_is_heyzap_avail()
    {
        int pressed = PlayerPrefs.HasKey(SavedKeys.RatePressed) ? PlayerPrefs.GetInt(SavedKeys.RatePressed) : 0;
        if (pressed == 0 && level_no % 2 == 0)
        {
            rate_us_panel?.SetActive(true);
        }
        else
        {
            rate_us_panel?.SetActive(false);
            share_us_panel?.SetActive(false);
        }
    }
}
