/*
 * Drives the menu through methods that each react to one player action, mostly by hiding one panel
 * and showing the next. Start has to run first: it writes first-run defaults, finds the camera and
 * the ads object that later methods pass on, and picks the opening panel. A level is reached
 * through mission_selection, which stores the mode, and then level_btn_pressed, which turns mode
 * and button number into one level number and starts the loading panel. Choices are kept in
 * PlayerPrefs, with music, sound and control values also copied to static fields. Shops, purchases
 * and sound objects are reached by messages named in strings, so renaming a receiving method gives
 * no compile error here.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The main menu's controller: switches its panels, asks the first-visit language question, applies
/// the music, sound and control settings, picks the special offer, hands purchases to the purchase
/// object and launches the chosen level through the loading panel.
/// </summary>
public sealed class main_menu_1 : Component
{
    /// <summary>
    /// show_offers_popup opens at most one of these per call; Purchase or close_offers closes it
    /// again.
    /// </summary>
    public GameObject? special_coins_pack_offer, remove_ads_offer, levels_unlock_offer, cars_unlock_offer;

    public GameObject? main_menu_panel, character_Selection, mode_selection_panel;
    public GameObject? simple_level_selection_panel, ramp_level_selection_panel, pro_level_selection_panel;
    public GameObject? setting_menu_panel, car_Control_Panel, languages_panel, store_penel_play, nec_panel;
    public GameObject? loading_panel, notification_panel, rate_us_panel, want_to_rate, adv_panel;

    /// <summary>One tick per control scheme: 0 buttons, 1 tilt, 2 steering wheel, 3 joystick.</summary>
    public GameObject?[] control_Ticks = Array.Empty<GameObject?>();

    /// <summary>Objects whose audio volume control re-reads the settings after a toggle.</summary>
    public GameObject?[] sound_objs = Array.Empty<GameObject?>();

    /// <summary>Decorations of the main panel, switched off when the player leaves it.</summary>
    public GameObject?[] anim = Array.Empty<GameObject?>();

    /// <summary>
    /// Found by tag in Start and looked up again by Purchase if it is no longer alive; the banner
    /// methods pass on whatever is held here.
    /// </summary>
    public GameObject? ads_obj;
    public GameObject? playButtonSound;

    /// <summary>
    /// The level's number across all modes, not its number within the mode's own list.
    /// </summary>
    public int level_no;
    public int levels_unlocked = 1;
    public int mission_mode_is;
    public bool isMusicMute, isSoundMute;
    /// <summary>
    /// Set once the want_to_rate question has been shown, so that a second exit with the answer
    /// still at -1 quits instead of asking again.
    /// </summary>
    public bool once;

    protected override void Awake()
    {
        // level lists carry 2D bodies that must not fall
        Physics2D.gravity = Vector2.Zero;
        game_data.is_game_end = false;
    }

    protected override void Start()
    {
        // Comes before the preference reads below, so that they see the defaults it writes.
        FirstRunDefaults.WriteMainMenuDefaults();
        // the music and effects sources read their volume when created, maybe before a first run set it
        RefreshSoundObjects();
        playButtonSound = MenuSounds.MainCamera();
        ads_obj = GameObject.FindWithTag("ads_obj");

        // The saved answer steers exit_rate: 1 opens the rating panel, 0 quits directly, -1 asks
        // first. It is written only when missing, so an earlier 0 survives a restart.
        if (!PlayerPrefs.HasKey(SavedKeys.RateAllowed)) PlayerPrefs.SetInt(SavedKeys.RateAllowed, 1);
        PlayerPrefs.SetString(SavedKeys.LikeGame, "yes");
        levels_unlocked = PlayerPrefs.GetInt(SavedKeys.LevelsUnlocked);

        // The first matching branch picks the opening panel. A request to go straight to mode
        // selection outranks the language question and is cleared at once, so the next Start opens
        // normally.
        if (GameManager1.make_character_selection)
        {
            GameManager1.make_character_selection = false;
            Panels.Hide(main_menu_panel);
            Panels.Show(mode_selection_panel);
        }
        else if (PlayerPrefs.GetString(SavedKeys.WhichCountry) == "Pakistan" && !preloadingscene.ignore_country)
        {
            // This country skips the question without storing a language, unless ignore_country is
            // set.
            Panels.Hide(languages_panel);
            Panels.Show(main_menu_panel);
        }
        else if (PlayerPrefs.HasKey(SavedKeys.Language))
        {
            Panels.Hide(languages_panel);
            Panels.Show(main_menu_panel);
        }
        else
        {
            // Writing the key also marks the question as asked: if the player leaves without
            // choosing, the next Start finds it and opens the main panel.
            PlayerPrefs.SetInt(SavedKeys.Language, 1);
            // the manager loaded before this default existed; load the language just written
            Language_Changer_Manager.Instance?.language_has_been_changed();
            Panels.Show(languages_panel);
            Panels.Hide(main_menu_panel);
        }

        // A desktop window neither dims nor turns; nothing to ask of the screen here.
        show_values.RefreshAll();
        // Everything is hidden before the bottom banner is requested; the reverse order would hide
        // that one too. Both calls need ads_obj, found above.
        Hide_All_Banners();
        show_bottom_banner();
    }

    // ------------------------------------------------------------------ panel flow

    public void play_btn_presssed()
    {
        Hide_native_Banner();
        Panels.Hide(main_menu_panel);
        Panels.Show(character_Selection);
        AnimOff();
    }

    public void open_character_panel()
    {
        Panels.Hide(main_menu_panel);
        Panels.Show(character_Selection);
        MenuSounds.Click(playButtonSound);
    }

    /// <summary>
    /// Keeps the chosen mode for level_btn_pressed and opens that mode's level list. mode_is is set
    /// before the list is shown because level_selection_locking reads it when enabled to pick the
    /// unlock count; showing first would draw the locks of the previous mode. A number other than 1
    /// to 3 is stored but opens nothing.
    /// </summary>
    public void mission_selection(int temp)
    {
        mission_mode_is = temp;
        var data = game_data.Instance;
        switch (temp)
        {
            case 3:
                if (data is not null) data.mode_is = 3;
                Panels.Show(pro_level_selection_panel);
                break;
            case 2:
                if (data is not null) data.mode_is = 2;
                Panels.Show(ramp_level_selection_panel);
                break;
            case 1:
                if (data is not null) data.mode_is = 1;
                Panels.Show(simple_level_selection_panel);
                break;
        }
    }

    public void back_of_mission_pressed()
    {
        Panels.Show(character_Selection);
        Panels.Hide(mode_selection_panel);
    }

    public void level_btn_pressed(int level_no_pressed)
    {
        Hide_native_Banner();
        // without a chosen mode the last number stays, as the level lists open only through a mode
        if (LevelNumbering.IsMode(mission_mode_is)) level_no = LevelNumbering.Global(mission_mode_is, level_no_pressed);
        // Handed over before the loading panel is told to start, so the number is in place when
        // loading begins.
        GameManager.level_no = level_no;
        if (Panels.IsShown(simple_level_selection_panel)) Panels.Hide(simple_level_selection_panel);
        if (Panels.IsShown(ramp_level_selection_panel)) Panels.Hide(ramp_level_selection_panel);
        if (Panels.IsShown(pro_level_selection_panel)) Panels.Hide(pro_level_selection_panel);
        Panels.Show(loading_panel);
        // The message follows the Show call, so the panel has been switched on before it is asked
        // to start loading.
        if (EngineObject.IsAlive(loading_panel)) loading_panel!.SendMessage("start_loading", "2");
        MenuSounds.Click(playButtonSound);
    }

    public void back_of_level_selection_pressed()
    {
        Panels.Show(adv_panel);
        if (Panels.IsShown(simple_level_selection_panel)) Panels.Hide(simple_level_selection_panel);
        if (Panels.IsShown(ramp_level_selection_panel)) Panels.Hide(ramp_level_selection_panel);
        if (Panels.IsShown(pro_level_selection_panel)) Panels.Hide(pro_level_selection_panel);
        Panels.Show(mode_selection_panel);
        MenuSounds.Back(playButtonSound);
    }

    public void setting_btn_pressed()
    {
        show_native_banner();
        Panels.Hide(main_menu_panel);
        Panels.Show(setting_menu_panel);
        AnimOff();
        MenuSounds.Click(playButtonSound);
        ShowSavedTick();
    }

    public void back_of_setting_pressed()
    {
        Hide_native_Banner();
        Panels.Hide(setting_menu_panel);
        Panels.Show(main_menu_panel);
        MenuSounds.Back(playButtonSound);
    }

    public void Open_Car_controls_Panel()
    {
        ShowSavedTick();
        Panels.Hide(setting_menu_panel);
        Panels.Show(car_Control_Panel);
        MenuSounds.Click(playButtonSound);
    }

    public void Back_Of_Car_controls_Panel()
    {
        Panels.Hide(car_Control_Panel);
        Panels.Show(setting_menu_panel);
        MenuSounds.Back(playButtonSound);
    }

    /// <summary>
    /// Clears every tick before showing the chosen one, so a single scheme stays marked: index 2
    /// leaves just the steering wheel ticked. An index outside the array leaves no tick, yet it is
    /// still stored in both places.
    /// </summary>
    public void controlsInSettings(int index)
    {
        foreach (var t in control_Ticks) Panels.Hide(t);
        if (index >= 0 && index < control_Ticks.Length) Panels.Show(control_Ticks[index]);
        GameManager.car_control_type = index;
        PlayerPrefs.SetInt(SavedKeys.ControlType, index);
    }

    /// <summary>
    /// Adds the saved scheme's tick without clearing the others; controlsInSettings does the
    /// clearing. The range check covers a saved number that has no tick object.
    /// </summary>
    private void ShowSavedTick()
    {
        int saved = PlayerPrefs.GetInt(SavedKeys.ControlType);
        if (saved >= 0 && saved < control_Ticks.Length) Panels.Show(control_Ticks[saved]);
    }

    private void AnimOff()
    {
        foreach (var a in anim) Panels.Hide(a);
    }

    // ------------------------------------------------------------------ music and sound

    public void music_clicked(Button? button)
    {
        MenuSounds.Click(playButtonSound);
        if (isMusicMute)
        {
            isMusicMute = false;
            SetMusic(1f);
        }
        else
        {
            isMusicMute = true;
            SetMusic(0f);
        }
        sprite_switch.instance?.Image_swap();
    }

    public void sound_clicked(Button? button)
    {
        if (isSoundMute)
        {
            isSoundMute = false;
            SetSound(1f);
        }
        else
        {
            // The click plays while effects are still on; after SetSound(0f) it would come too
            // late to be heard.
            MenuSounds.Click(playButtonSound);
            isSoundMute = true;
            SetSound(0f);
        }
        sprite_switch.instance?.Image_swap2();
    }

    /// <summary>
    /// Saves the volume and updates the static copy before refreshing, because the sound objects
    /// re-read the settings on that message and would otherwise pick up the old value. SetSound
    /// keeps the same order.
    /// </summary>
    private void SetMusic(float v)
    {
        PlayerPrefs.SetFloat(SavedKeys.Music, v);
        GameManager1.music_volume = v;
        RefreshSoundObjects();
    }

    private void SetSound(float v)
    {
        PlayerPrefs.SetFloat(SavedKeys.Sound, v);
        GameManager1.sound_volume = v;
        RefreshSoundObjects();
    }

    private void RefreshSoundObjects()
    {
        foreach (var o in sound_objs)
            if (EngineObject.IsAlive(o)) o!.SendMessage("update_value", null, false);
    }

    // ------------------------------------------------------------------ language

    public void language_change()
    {
        Panels.Show(languages_panel);
        Panels.Hide(main_menu_panel);
        MenuSounds.Click(playButtonSound);
    }

    public void language_selection_panel(int lang_id)
    {
        PlayerPrefs.SetInt(SavedKeys.Language, lang_id);
        // The manager reloads from the saved id, so the id must be written first. The main panel
        // is shown last, so labels that translate on being enabled, as levelText does, get the new
        // language.
        Language_Changer_Manager.Instance?.language_has_been_changed();
        Panels.Hide(languages_panel);
        Panels.Show(main_menu_panel);
        MenuSounds.Click(playButtonSound);
    }

    // ------------------------------------------------------------------ shops

    public void store_open()
    {
        Panels.Show(store_penel_play);
        // HandOver skips panels that are not shown, so the list can name each panel the store may
        // be opened over.
        HandOver("store", main_menu_panel);
        HandOver("store", setting_menu_panel);
        HandOver("store", character_Selection);
        HandOver("store", nec_panel);
    }

    public void store_open_header() => store_open();

    public void nec_open()
    {
        Hide_native_Banner();
        // Must run before the hand-overs, because handing over character_Selection hides it and
        // this test would then fail, leaving the cars switched on.
        if (Panels.IsShown(character_Selection))
            GameObject.FindWithTag("selection_cars")?.GetComponent<characer_selection_env>()?.make_allcharater_off();
        Panels.Show(nec_panel);
        HandOver("nec", main_menu_panel);
        HandOver("nec", setting_menu_panel);
        HandOver("nec", simple_level_selection_panel);
        HandOver("nec", ramp_level_selection_panel);
        HandOver("nec", pro_level_selection_panel);
        HandOver("nec", character_Selection);
        HandOver("nec", store_penel_play);
    }

    // The shop remembers the panel it was opened over; that panel steps aside.
    private static void HandOver(string shopTag, GameObject? panel)
    {
        // Hidden panels are left alone, so the shop is not given a panel to return to that the
        // player was not looking at.
        if (!Panels.IsShown(panel)) return;
        GameObject.FindWithTag(shopTag)?.SendMessage("set_prev_panel", panel);
        panel!.SetActive(false);
    }

    // ------------------------------------------------------------------ offers and purchases

    public void show_offers_popup()
    {
        bool allCars = AllCarsUnlocked();
        // A fresh counter of 1 is divisible by none of 5, 4, 3 or 7, so it brings no offer. This
        // method reads the counter but does not advance it.
        if (!PlayerPrefs.HasKey(SavedKeys.SpecialOfferLevelCounter)) PlayerPrefs.SetInt(SavedKeys.SpecialOfferLevelCounter, 1);
        // The first match wins, so the order sets priority. 20 gives the coin pack although 4
        // divides it too. 12 gives the cars offer or, with all cars owned, the remove-ads offer.
        // 21 gives remove-ads or, once ads are removed, the levels offer while levels remain
        // locked.
        if (Counter() % 5 == 0) { Panels.Show(special_coins_pack_offer); return; }
        if (Counter() % 4 == 0 && !allCars) { Panels.Show(cars_unlock_offer); return; }
        if (Counter() % 3 == 0 && PlayerPrefs.GetInt(SavedKeys.AdsRemoved) != 1) { Panels.Show(remove_ads_offer); return; }
        if (Counter() % 7 == 0 && PlayerPrefs.GetInt(SavedKeys.LevelsUnlocked) < mission_sel_locking.levels_in_mission)
            Panels.Show(levels_unlock_offer);
    }

    private static int Counter() => PlayerPrefs.GetInt(SavedKeys.SpecialOfferLevelCounter);

    /// <summary>
    /// Checks from car 1 upwards, so entry 0 is not looked at: four guns means cars 1, 2 and 3.
    /// Without a selection component the length is 0 and the result is true, which holds back the
    /// cars offer.
    /// </summary>
    private bool AllCarsUnlocked()
    {
        var selection = EngineObject.IsAlive(character_Selection) ? character_Selection!.GetComponent<weapon_selection>() : null;
        int length = selection?.guns.Length ?? 0;
        for (int n = 1; n < length; n++)
            if (PlayerPrefs.GetInt(SavedKeys.CarUnlocked(n)) != 1) return false;
        return true;
    }

    public void close_offers(GameObject? panel) => Panels.Hide(panel);

    public void remove_adds() => Purchase("buy_remove_ads", remove_ads_offer);
    public void buy_special_coins_offer_pack() => Purchase("buy_special_pack", special_coins_pack_offer);
    public void unlock_levels() => Purchase("buy_unlock_levels", levels_unlock_offer);
    public void unlock_cars() => Purchase("buy_unlock_cars", cars_unlock_offer);

    /// <summary>
    /// Sends the purchase request by method name and closes the popup straight away, without
    /// waiting for a result.
    /// </summary>
    private void Purchase(string message, GameObject? popup)
    {
        if (!EngineObject.IsAlive(ads_obj)) ads_obj = GameObject.FindWithTag("ads_obj");
        if (EngineObject.IsAlive(ads_obj)) ads_obj!.SendMessage(message);
        if (Panels.IsShown(popup)) popup!.SetActive(false);
    }

    // ------------------------------------------------------------------ exit and rating

    public void exit()
    {
        Panels.Show(rate_us_panel);
        MenuSounds.Click(playButtonSound);
    }

    public void exit_rate()
    {
        int answer = PlayerPrefs.GetInt(SavedKeys.RateAllowed);
        // An answer of -1 shows the question on the first call; on the next it falls through to
        // quit, as -1 is not 1.
        if (!once && answer == -1)
        {
            Panels.Show(want_to_rate);
            once = true;
            return;
        }
        if (answer == 1) show_pop_up();
        else quit();
    }

    /// <summary>
    /// Stores the answer that exit_rate reads later: 1 leads to the rating panel now and on later
    /// exits, 0 quits now and lets later exits pass without asking. Other values do nothing.
    /// </summary>
    public void yes_or_no(int temp)
    {
        if (temp == 1)
        {
            Panels.Hide(want_to_rate);
            PlayerPrefs.SetInt(SavedKeys.RateAllowed, 1);
            Panels.Show(rate_us_panel);
        }
        else if (temp == 0)
        {
            Panels.Hide(want_to_rate);
            PlayerPrefs.SetInt(SavedKeys.RateAllowed, 0);
            quit();
        }
    }

    public void show_pop_up() => Panels.Show(rate_us_panel);

    public void quit() => Application.Quit();

    public void rate_us_btn_pressed()
    {
        PlayerPrefs.SetInt(SavedKeys.RatePressed, 1);
        links.Open(links.rate_us_link);
        MenuSounds.Click(playButtonSound);
    }

    public void more_game_pressed()
    {
        links.Open(links.more_games_link);
        MenuSounds.Click(playButtonSound);
    }

    public void open_more_games1() => links.Open(links.more_games_link1);

    public void privacy() => links.Open(links.privacy_link);

    public void share_game() => EngineObject.FindObjectOfType<Share>()?.share_game();

    // ------------------------------------------------------------------ notification reward

    public void notification_reward()
    {
        Panels.Show(notification_panel);
        // Each call adds 500 coins, so it must run once per reward. The total is saved before
        // RefreshAll redraws the shown values.
        PlayerPrefs.SetInt(SavedKeys.TotalCoins, PlayerPrefs.GetInt(SavedKeys.TotalCoins) + 500);
        show_values.RefreshAll();
        // Game time stands still while the panel is open; close_notification_reward must follow,
        // or scaled time stays stopped.
        Time.timeScale = 0f;
    }

    public void close_notification_reward()
    {
        Panels.Hide(notification_panel);
        // Sets normal speed outright rather than restoring the scale that was in force before the
        // reward.
        Time.timeScale = 1f;
    }

    // ------------------------------------------------------------------ banners

    public void show_native_banner() => AdBanners.Send(ads_obj, AdBanners.ShowNative);
    public void show_top_banner() => AdBanners.Send(ads_obj, AdBanners.ShowTop);
    public void show_bottom_banner() => AdBanners.Send(ads_obj, AdBanners.ShowBottom);
    public void Hide_native_Banner() => AdBanners.Send(ads_obj, AdBanners.HideNative);
    public void Hide_top_Banner() => AdBanners.Send(ads_obj, AdBanners.HideTop);
    public void Hide_Bottom_Banner() => AdBanners.Send(ads_obj, AdBanners.HideBottom);
    public void Show_All_Banners() => AdBanners.ShowAll(ads_obj);
    public void Hide_All_Banners() => AdBanners.HideAll(ads_obj);

    public void Fb_open() { }
    public void Show_Banner() { }
    public void Hide_Banner() { }
}
