using System.Globalization;

namespace Korvantis;

/// <summary>
/// Every key of the saved-value store, spelled exactly as players' saved data holds it (misspellings
/// included: changing one would lose that value on every installed copy). Code reads and writes the
/// store only through these. It sits in the lowest game project because the vehicle controller and the
/// control schemes read the selected car, its upgrades, the sensitivity and the scheme too.
/// </summary>
public static class SavedKeys
{
    // ---- progress and coins ----
    public const string TotalCoins = "total_coins";
    public const string LevelsUnlocked = "levels_unlocked";
    public const string RampLevelsUnlocked = "levels_rampmode_unlocked";
    public const string ProLevelsUnlocked = "levels_promode_unlocked";

    // ---- cars and upgrades ----
    public const string SelectedCar = "weapon_sel_1";
    public const string AllCarsBought = "Buy_All_Characters";
    public const string TimeOffer = "timeOffer";

    /// <summary>Upgrade attributes the game itself reads; others are the upgrade rows' own.</summary>
    public const string ClipSize = "clipsize", Damage = "damage", Stability = "stability", Zoom = "zoom", Nitro = "nos";

    /// <summary>1 once car <paramref name="car"/> may race.</summary>
    public static string CarUnlocked(int car) => "weapons_unlocked_" + Number(car);

    /// <summary>1 once the garage carousel sold car <paramref name="car"/>.</summary>
    public static string CarBought(int car) => "characters_unlocked_" + Number(car);

    /// <summary>The upgrade level of one attribute of a car.</summary>
    public static string CarUpgrade(int car, string attribute) => "weapon_" + Number(car) + "_" + attribute;

    // ---- consumable items ----
    public const string AirStrikes = "air_strike_count";
    public const string MedicPacks = "medic_pack_count";
    public const string Grenades = "grenade_count";
    public const string Shields = "shield_count";
    public const string Rockets = "rocket_count";
    public const string SavedMissiles = "saved_missiles";

    // ---- settings ----
    public const string ControlType = "control_type";
    public const string Sensitivity = "sen_value";
    public const string Music = "music_value";
    public const string Sound = "sound_value";
    public const string SoundVolume = "sound_volume";
    public const string Language = "language_selected";
    public const string SettingsIconsStarted = "firstTimeGmaeOn";

    // ---- desktop settings (window, graphics, keys); missing until the player changes them ----
    public const string Fullscreen = "desktop_fullscreen";
    public const string WindowWidth = "desktop_window_width";
    public const string WindowHeight = "desktop_window_height";
    public const string VSync = "desktop_vsync";
    public const string QualityPreset = "desktop_quality";
    public const string Shadows = "desktop_shadows";
    public const string DrawDistance = "desktop_draw_distance";
    public const string KeysSteerLeft = "desktop_keys_steer_left";
    public const string KeysSteerRight = "desktop_keys_steer_right";
    public const string KeysAccelerate = "desktop_keys_accelerate";
    public const string KeysBrake = "desktop_keys_brake";
    public const string KeysHandbrake = "desktop_keys_handbrake";
    public const string KeysNitro = "desktop_keys_nitro";
    public const string KeysSlowMotion = "desktop_keys_slow_motion";

    // ---- purchases and shop buttons ----
    public const string AdsRemoved = "ads_removed";
    public const string RemoveAds = "RemoveAds";
    public const string UnlockCarsBought = "unlock_cars_btn";
    public const string UnlockLevelsBought = "unlocked_levels_btn";
    /// <summary>The sandbox store's ledger id of the last purchase whose effect is saved (written with that effect).</summary>
    public const string PurchasesAppliedThrough = "sandbox_purchases_applied_through";

    // ---- prompts, offers and first-run markers ----
    public const string RateAllowed = "yes_no_rate_us";
    public const string RatePressed = "rate_us_pressed";
    public const string SharePrompted = "share_us_propmt";
    public const string LikeGame = "like_game";
    public const string SpecialOfferLevelCounter = "special_offer_level_counter";
    public const string PlayingFirstTime = "Playing_first_time";
    public const string Tutorial = "tut";
    public const string VideoWatched = "video_watched";

    // ---- start-up, ads and analytics bookkeeping ----
    public const string DevRelease = "dev_rel";
    public const string WhichCountry = "which_country";
    public const string FakeLoadingTimeFactor = "fake_loading_time_factor";
    public const string Consent = "consent";
    public const string ConsentTaken = "consent_taken_or_not";
    public const string LevelEndTotalFps = "level_end_total_fps";
    public const string LevelStartCount = "level_start_count";
    public const string AdmobAdCount = "Admob_ad_count";
    public const string VelmoraAdCount = "Velmora_ad_count";
    public const string HomeAdCount = "Home_ad_count";
    public const string RewardAdCount = "Reward_ad_count";
    public const string BannerAdCount = "Banner_ad_count";
    public const string LevelRevive = "level_revive";
    public const string TankExplosives = "TankExplosives";

    // ---- runs against the clock: key bindings, the ghost, best times, medals, air-time records ----
    // None is written on a first run: each appears when its event first happens.
    /// <summary>The key name (e.g. "R") that restarts a race at once; missing reads the default.</summary>
    public const string KeyRestart = "key_restart";
    /// <summary>The key name that puts the car back at the last checkpoint.</summary>
    public const string KeyBackToCheckpoint = "key_last_checkpoint";
    /// <summary>The key name that puts the car back on its wheels.</summary>
    public const string KeyResetCar = "key_reset_car";
    /// <summary>int: 1 (also while missing) the best run drives as a ghost, 0 it does not.</summary>
    public const string GhostShown = "ghost_on";

    /// <summary>string: the recording of the best finished run of a level (compressed, base64).</summary>
    public static string BestRun(int level) => "best_run_" + Number(level);

    /// <summary>float: seconds of the best finished run of a level, from the start signal to the finish.</summary>
    public static string BestTime(int level) => "best_time_" + Number(level);

    /// <summary>int: the best medal won on a level (0 none, 1 bronze, 2 silver, 3 gold); never lowered.</summary>
    public static string Medal(int level) => "medal_" + Number(level);

    /// <summary>float: the longest flight in seconds off jump <paramref name="jump"/> of a level.</summary>
    public static string AirRecord(int level, int jump) => "air_record_" + Number(level) + "_" + Number(jump);

    /// <summary>Fail count of level <paramref name="level"/> (kept for levels 1 to 5).</summary>
    public static string LevelFailCount(int level) => "level_no_" + Number(level) + "_fail_count";

    /// <summary>Star total text <paramref name="n"/> (1 to 3).</summary>
    public static string StarsValue(int n) => "stars_value" + Number(n);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
