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
        Int(SavedKeys.LevelsUnlocked, 1);
        Int(SavedKeys.RampLevelsUnlocked, 1);
        Int(SavedKeys.ProLevelsUnlocked, 1);
        Int(SavedKeys.LevelStartCount, 1);
        Int(SavedKeys.Consent, -1);
        Str(SavedKeys.WhichCountry, "");
        Float(SavedKeys.FakeLoadingTimeFactor, 6f);
        Int(SavedKeys.TotalCoins, defaultCoins);
        Float(SavedKeys.LevelEndTotalFps, 30f);
        Float(SavedKeys.Sensitivity, 0.5f);
        Str(SavedKeys.WhichCountry, "");
        Int(SavedKeys.AirStrikes, 1);
        Int(SavedKeys.MedicPacks, 2);
        Int(SavedKeys.RateAllowed, canShowDirectRateUs ? 1 : -1);
        if (Float(SavedKeys.Sound, 0.5f)) GameManager1.sound_volume = 0.5f;
        if (Float(SavedKeys.Music, 0.5f)) GameManager1.music_volume = 0.5f;
        if (Float(SavedKeys.SoundVolume, 0.5f)) GameManager1.sound_volume = 0.5f;
        Int(SavedKeys.Grenades, 2);
        Int(SavedKeys.Tutorial, 0);
        Int(SavedKeys.RatePressed, 0);
        for (int n = 1; n <= 5; n++) Int(SavedKeys.LevelFailCount(n), 1);
        Int(SavedKeys.AdmobAdCount, 1);
        Int(SavedKeys.VelmoraAdCount, 1);
        Int(SavedKeys.HomeAdCount, 1);
        Int(SavedKeys.RewardAdCount, 1);
        show_values.RefreshAll();
    }

    /// <summary>The main menu's block.</summary>
    public static void WriteMainMenuDefaults()
    {
        Int(SavedKeys.ConsentTaken, 1);
        Int(SavedKeys.ControlType, 0);
        Float(SavedKeys.Sensitivity, 0.5f);
        Int(SavedKeys.PlayingFirstTime, 1);
        Int(SavedKeys.TotalCoins, 10);
        Int(SavedKeys.AirStrikes, 1);
        Int(SavedKeys.MedicPacks, 2);
        Int(SavedKeys.Grenades, 2);
        Int(SavedKeys.Tutorial, 0);
        Int(SavedKeys.RatePressed, 0);
        Float(SavedKeys.Music, 1f);
        Float(SavedKeys.Sound, 1f);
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
        if (PlayerPrefs.GetInt(SavedKeys.SettingsIconsStarted) != 0) return false;
        PlayerPrefs.SetInt(SavedKeys.SettingsIconsStarted, 1);
        PlayerPrefs.SetFloat(SavedKeys.Music, 1f);
        PlayerPrefs.SetFloat(SavedKeys.Sound, 1f);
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
