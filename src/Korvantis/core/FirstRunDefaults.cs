using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The first-run blocks: each writes its keys in order, only where they are missing, then refreshes
/// every value display of the scene.
/// </summary>
public static class FirstRunDefaults
{
    /// <summary>The start-up scene's block.</summary>
    public static void WriteStartupDefaults(int defaultCoins, bool canShowDirectRateUs)
    {
        Int("levels_unlocked", 1);
        Int("levels_rampmode_unlocked", 1);
        Int("levels_promode_unlocked", 1);
        Int("level_start_count", 1);
        Int("consent", -1);
        Str("which_country", "");
        Float("fake_loading_time_factor", 6f);
        Int("total_coins", defaultCoins);
        Float("level_end_total_fps", 30f);
        Float("sen_value", 0.5f);
        Str("which_country", "");
        Int("air_strike_count", 1);
        Int("medic_pack_count", 2);
        Int("yes_no_rate_us", canShowDirectRateUs ? 1 : -1);
        if (Float("sound_value", 0.5f)) GameManager1.sound_volume = 0.5f;
        if (Float("music_value", 0.5f)) GameManager1.music_volume = 0.5f;
        if (Float("sound_volume", 0.5f)) GameManager1.sound_volume = 0.5f;
        Int("grenade_count", 2);
        Int("tut", 0);
        Int("rate_us_pressed", 0);
        for (int n = 1; n <= 5; n++) Int("level_no_" + n + "_fail_count", 1);
        Int("Admob_ad_count", 1);
        Int("Velmora_ad_count", 1);
        Int("Home_ad_count", 1);
        Int("Reward_ad_count", 1);
        show_values.RefreshAll();
    }

    /// <summary>The main menu's block.</summary>
    public static void WriteMainMenuDefaults()
    {
        Int("consent_taken_or_not", 1);
        Int("control_type", 0);
        Float("sen_value", 0.5f);
        Int("Playing_first_time", 1);
        Int("total_coins", 10);
        Int("air_strike_count", 1);
        Int("medic_pack_count", 2);
        Int("grenade_count", 2);
        Int("tut", 0);
        Int("rate_us_pressed", 0);
        Float("music_value", 1f);
        Float("sound_value", 1f);
        WriteSettingsIconDefaults();
        show_values.RefreshAll();
    }

    /// <summary>
    /// The settings icons' first start: music and sound on at full volume. The main menu's block runs
    /// it too, so a fresh install plays at the volume the icons show, before Settings is ever opened.
    /// </summary>
    /// <returns>Whether it wrote (only the first time).</returns>
    public static bool WriteSettingsIconDefaults()
    {
        if (PlayerPrefs.GetInt("firstTimeGmaeOn") != 0) return false;
        PlayerPrefs.SetInt("firstTimeGmaeOn", 1);
        PlayerPrefs.SetFloat("music_value", 1f);
        PlayerPrefs.SetFloat("sound_value", 1f);
        GameManager1.music_volume = 1f;
        GameManager1.sound_volume = 1f;
        return true;
    }

    /// <summary>Both blocks, for a run that starts past the menus (the development level shortcut).</summary>
    public static void WriteForDirectStart(bool developmentBuild)
    {
        WriteStartupDefaults(developmentBuild ? 999999 : 10, true);
        WriteMainMenuDefaults();
    }

    private static bool Int(string key, int value)
    {
        if (PlayerPrefs.HasKey(key)) return false;
        PlayerPrefs.SetInt(key, value);
        return true;
    }

    private static bool Float(string key, float value)
    {
        if (PlayerPrefs.HasKey(key)) return false;
        PlayerPrefs.SetFloat(key, value);
        return true;
    }

    private static bool Str(string key, string value)
    {
        if (PlayerPrefs.HasKey(key)) return false;
        PlayerPrefs.SetString(key, value);
        return true;
    }
}
