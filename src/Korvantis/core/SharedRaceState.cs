using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Second holder of class-wide state: the audio volumes and the flag that opens the main menu on its
/// mode selection.
/// </summary>
public static class GameManager1
{
    /// <summary>Effects volume 0..1, mirror of the saved "sound_value".</summary>
    public static float sound_volume { get => Shared.sound_volume; set => Shared.sound_volume = value; }

    /// <summary>Music volume 0..1, mirror of the saved "music_value".</summary>
    public static float music_volume { get => Shared.music_volume; set => Shared.music_volume = value; }

    /// <summary>The main menu opens on its mode selection panel instead of its main panel.</summary>
    public static bool make_character_selection { get => Shared.make_character_selection; set => Shared.make_character_selection = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public float sound_volume;
        public float music_volume;
        public bool make_character_selection;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;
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
