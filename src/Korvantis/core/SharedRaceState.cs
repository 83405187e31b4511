using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Second holder of class-wide state: the audio volumes and the flag that opens the main menu on its
/// mode selection.
/// </summary>
public static class GameManager1
{
    /// <summary>Effects volume 0..1, mirror of the saved "sound_value".</summary>
    public static float sound_volume;

    /// <summary>Music volume 0..1, mirror of the saved "music_value".</summary>
    public static float music_volume;

    /// <summary>The main menu opens on its mode selection panel instead of its main panel.</summary>
    public static bool make_character_selection;
}

/// <summary>Levels and modes: 30 levels per mode, numbered on from one mode to the next.</summary>
public static class LevelNumbering
{
    public const int LevelsPerMode = 30;

    public const int Modes = 3;

    public static bool IsMode(int mode) => mode >= 1 && mode <= Modes;

    /// <summary>The global level number of a level button in a mode (1 first, 2 ramp, 3 pro).</summary>
    public static int Global(int mode, int button) => button + (mode - 1) * LevelsPerMode;

    /// <summary>A global level number's place within a mode's own count (the button number).</summary>
    public static int InMode(int mode, int levelNo) => levelNo - (mode - 1) * LevelsPerMode;

    /// <summary>The mode a global level number belongs to (1..3).</summary>
    public static int ModeOf(int levelNo) => Math.Clamp((levelNo - 1) / LevelsPerMode + 1, 1, Modes);
}

/// <summary>Resets every class-wide value to its process-start value (a new world in tests).</summary>
public static class ClassWideState
{
    public static void ResetAll()
    {
        GameManager.level_no = 0;
        GameManager.level_start_count = 0;
        GameManager.weapon_upgrade_no = 0;
        GameManager.car_control_type = 0;
        GameManager1.sound_volume = 0;
        GameManager1.music_volume = 0;
        GameManager1.make_character_selection = false;
        game_starter.is_Race_Begin = false;
        game_starter.is_level_restart = false;
        InGameGUI.switch_ad = false;
        InGameGUI.is_Waiting = false;
        game_data.is_game_end = false;
        game_data.Instance = null;
        preloadingscene.ignore_country = false;
        read_date.dev_release = false;
        read_date_starter.dev_release = false;
        ingame_music.is_alarm = false;
        Language_Changer_Manager.objCreated = false;
        Language_Changer_Manager.instance = null;
        LevelFile.AiCarCount = 1;
        sprite_switch.instance = null;
        mission_sel_locking.levels_in_mission = LevelNumbering.LevelsPerMode;
        links.ResetClassWide();
        Share.sharePluginClass = null;
        Physics2D.gravity = Physics2D.DefaultGravity;
    }
}
