using Korvantis.Engine.Store;

namespace Korvantis.Engine;

/// <summary>Static view of the running world's saved values, for game code.</summary>
public static class PlayerPrefs
{
    private static SavedValueStore S => GameWorld.Require().Store;

    /// <summary>Whether a value is saved under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>The whole number saved under <paramref name="key"/>, or the default.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    /// <summary>The number saved under <paramref name="key"/>, or the default.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    /// <summary>The text saved under <paramref name="key"/>, or the default.</summary>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <summary>Saves a whole number (written at the end of the frame).</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <summary>Saves a number (written at the end of the frame).</summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    /// <summary>Saves a text (written at the end of the frame).</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>Writes now instead of at the end of the frame (quitting uses it).</summary>
    public static void Save() => S.Commit();
}
