using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// The player's window and graphics settings, each under a saved key of its own (missing until the
/// player changes it): full screen, window size, VSync, the quality preset (low, auto, high, the
/// names of the --quality option) and, set by the preset or one by one, shadows and draw distance.
/// Anti-aliasing follows the preset and is chosen when the window opens. A saved value that cannot
/// be read gets one log line and its default.
/// </summary>
public static class DisplaySettings
{
    /// <summary>The quality presets, in the order the settings button steps through them.</summary>
    public static readonly string[] Presets = { "low", "auto", "high" };

    /// <summary>Window sizes the settings offer (those that fit the screen).</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
    {
        (800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440), (3840, 2160),
    };

    /// <summary>Draw distance steps: the share of the view drawn (LOW, MEDIUM, HIGH).</summary>
    public static readonly float[] DrawDistances = { 0.5f, 0.75f, 1f };

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>The saved preset ("auto" when none, or one that cannot be read).</summary>
    public static string Preset
    {
        get
        {
            if (!PlayerPrefs.HasKey(SavedKeys.QualityPreset)) return "auto";
            var p = PlayerPrefs.GetString(SavedKeys.QualityPreset, "auto");
            if (Array.IndexOf(Presets, p) >= 0) return p;
            Log.Warning("display settings: \"" + SavedKeys.QualityPreset + "\" = \"" + p + "\" is not low, auto or high; using auto");
            return "auto";
        }
    }

    /// <summary>What a preset sets: shadows, a draw distance step (0..2).</summary>
    public static (ShadowQuality Shadows, int DrawDistance) PresetValues(string preset) => preset switch
    {
        "low" => (ShadowQuality.Off, 0),
        "high" => (ShadowQuality.High, 2),
        _ => (ShadowQuality.High, 2),
    };

    /// <summary>The saved shadows (the preset's when not saved on their own).</summary>
    public static ShadowQuality Shadows
        => (ShadowQuality)Step(SavedKeys.Shadows, 3, (int)PresetValues(Preset).Shadows);

    /// <summary>Whether the player saved shadows on or off (null: no choice saved, the window's preset decides).</summary>
    public static bool? SavedShadowsOn => PlayerPrefs.HasKey(SavedKeys.Shadows) ? Shadows != ShadowQuality.Off : null;

    /// <summary>The saved draw distance step 0..2 (the preset's when not saved on their own).</summary>
    public static int DrawDistanceStep => Step(SavedKeys.DrawDistance, DrawDistances.Length, PresetValues(Preset).DrawDistance);

    /// <summary>Whether the window covers the screen.</summary>
    public static bool Fullscreen => Step(SavedKeys.Fullscreen, 2, 0) == 1;

    /// <summary>Whether presenting waits for the display (on unless the player turned it off).</summary>
    public static bool VSync => Step(SavedKeys.VSync, 2, 1) == 1;

    /// <summary>The saved window size (1280 × 720 when none, or one out of range).</summary>
    public static (int Width, int Height) WindowSize
    {
        get
        {
            if (!PlayerPrefs.HasKey(SavedKeys.WindowWidth) && !PlayerPrefs.HasKey(SavedKeys.WindowHeight)) return (DefaultWidth, DefaultHeight);
            int w = PlayerPrefs.GetInt(SavedKeys.WindowWidth), h = PlayerPrefs.GetInt(SavedKeys.WindowHeight);
            if (w is >= 320 and <= 16384 && h is >= 180 and <= 16384) return (w, h);
            Log.Warning("display settings: a saved window size of " + w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture) + " is out of range; using 1280 x 720");
            return (DefaultWidth, DefaultHeight);
        }
    }

    private static int Step(string key, int count, int fallback)
    {
        if (!PlayerPrefs.HasKey(key)) return fallback;
        int v = PlayerPrefs.GetInt(key, fallback);
        if (v >= 0 && v < count) return v;
        Log.Warning("display settings: \"" + key + "\" = " + v.ToString(CultureInfo.InvariantCulture) + " is out of range; using the default");
        return fallback;
    }

    /// <summary>
    /// Puts the saved graphics settings into the world; with a preset or shadows from the command
    /// line (<paramref name="presetOverride"/>, <paramref name="shadowsOverride"/>, for measuring)
    /// those instead.
    /// </summary>
    public static void ApplyGraphics(GameWorld world, string? presetOverride = null, bool? shadowsOverride = null)
    {
        if (presetOverride is not null)
        {
            var (shadows, distance) = PresetValues(presetOverride);
            world.Graphics.shadows = shadows;
            world.Graphics.drawDistance = DrawDistances[distance];
        }
        else
        {
            world.Graphics.shadows = Shadows;
            world.Graphics.drawDistance = DrawDistances[DrawDistanceStep];
        }
        if (shadowsOverride is { } on) world.Graphics.shadows = on ? ShadowQuality.High : ShadowQuality.Off;
    }

    /// <summary>Puts the saved full screen and VSync settings on the window (its size is chosen when it opens).</summary>
    public static void ApplyWindow(IWindowDisplay window)
    {
        window.VSync = VSync;
        window.Fullscreen = Fullscreen;
    }

    // ---- what the settings panel changes (each saved under its own key and applied at once) ----

    public static void SetFullscreen(GameWorld world, bool on)
    {
        PlayerPrefs.SetInt(SavedKeys.Fullscreen, on ? 1 : 0);
        if (world.Window is { } w) w.Fullscreen = on;
    }

    public static void SetVSync(GameWorld world, bool on)
    {
        PlayerPrefs.SetInt(SavedKeys.VSync, on ? 1 : 0);
        if (world.Window is { } w) w.VSync = on;
    }

    public static void SetWindowSize(GameWorld world, int width, int height)
    {
        PlayerPrefs.SetInt(SavedKeys.WindowWidth, width);
        PlayerPrefs.SetInt(SavedKeys.WindowHeight, height);
        PlayerPrefs.SetInt(SavedKeys.Fullscreen, 0);
        world.Window?.Resize(width, height);
    }

    /// <summary>Chooses a preset: it sets shadows and draw distance now, anti-aliasing at the next start.</summary>
    public static void SetPreset(GameWorld world, string preset)
    {
        if (Array.IndexOf(Presets, preset) < 0) return;
        var (shadows, distance) = PresetValues(preset);
        PlayerPrefs.SetString(SavedKeys.QualityPreset, preset);
        PlayerPrefs.SetInt(SavedKeys.Shadows, (int)shadows);
        PlayerPrefs.SetInt(SavedKeys.DrawDistance, distance);
        ApplyGraphics(world);
    }

    public static void SetShadows(GameWorld world, ShadowQuality shadows)
    {
        PlayerPrefs.SetInt(SavedKeys.Shadows, (int)shadows);
        ApplyGraphics(world);
    }

    public static void SetDrawDistance(GameWorld world, int step)
    {
        PlayerPrefs.SetInt(SavedKeys.DrawDistance, Math.Clamp(step, 0, DrawDistances.Length - 1));
        ApplyGraphics(world);
    }

    /// <summary>The sizes on offer for a screen of <paramref name="screen"/> (all of them when it is unknown).</summary>
    public static List<(int Width, int Height)> SizesFor((int Width, int Height) screen)
    {
        var list = new List<(int, int)>();
        foreach (var s in WindowSizes)
            if (screen.Width <= 0 || (s.Width <= screen.Width && s.Height <= screen.Height)) list.Add(s);
        if (list.Count == 0) list.Add(WindowSizes[0]);
        return list;
    }
}
