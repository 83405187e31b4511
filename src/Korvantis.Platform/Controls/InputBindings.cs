using Korvantis.Engine;

namespace Korvantis.Platform.Controls;

/// <summary>What a player can bind a key to, beside driving.</summary>
public enum InputAction
{
    /// <summary>Drive the level again from its start line.</summary>
    Restart,
    /// <summary>Put the car back at the last checkpoint passed.</summary>
    BackToCheckpoint,
    /// <summary>Put the car back on its wheels where it is.</summary>
    ResetCar,
}

/// <summary>One action's binding: the saved key that holds a player's own key, the defaults and the caption.</summary>
public readonly record struct InputBinding(InputAction Action, string SavedKey, KeyCode DefaultKey, GamepadButton PadButton, string Caption);

/// <summary>
/// The table of bindable actions. A player's own key is saved by its name (e.g. "R") under the
/// action's saved key; a missing key reads the default, and a name that is not a key is logged once
/// and reads the default too. The gamepad button of each action is fixed.
/// </summary>
public static class InputBindings
{
    /// <summary>Every bindable action, in the order a settings list shows them.</summary>
    [ProcessWide]
    public static readonly IReadOnlyList<InputBinding> All = new[]
    {
        new InputBinding(InputAction.Restart, SavedKeys.KeyRestart, KeyCode.R, GamepadButton.Select, "RESTART"),
        new InputBinding(InputAction.BackToCheckpoint, SavedKeys.KeyBackToCheckpoint, KeyCode.Backspace, GamepadButton.LeftShoulder, "LAST CHECKPOINT"),
        new InputBinding(InputAction.ResetCar, SavedKeys.KeyResetCar, KeyCode.F, GamepadButton.North, "RESET CAR"),
    };

    // the keys as read from the saved values, once per world (rebinding writes both)
    private sealed class Keys
    {
        public readonly KeyCode[] Bound = new KeyCode[3];
        public bool Loaded;
    }

    private static Keys Current => ClassWide<Keys>.Current;

    /// <summary>The key bound to <paramref name="action"/>.</summary>
    public static KeyCode KeyFor(InputAction action)
    {
        var keys = Current;
        if (!keys.Loaded) Load(keys);
        return keys.Bound[(int)action];
    }

    /// <summary>The gamepad button of <paramref name="action"/>.</summary>
    public static GamepadButton PadButtonFor(InputAction action) => All[(int)action].PadButton;

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/> and saves it.</summary>
    public static void Rebind(InputAction action, KeyCode key)
    {
        if (key is KeyCode.None or KeyCode.Count) throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
        var keys = Current;
        if (!keys.Loaded) Load(keys);
        keys.Bound[(int)action] = key;
        PlayerPrefs.SetString(All[(int)action].SavedKey, key.ToString());
    }

    /// <summary>Whether the key or the gamepad button of <paramref name="action"/> went down this frame.</summary>
    public static bool WentDown(InputState input, InputAction action)
        => input.GetKeyDown(KeyFor(action)) || (input.gamepadConnected && input.GetGamepadButtonDown(PadButtonFor(action)));

    private static void Load(Keys keys)
    {
        foreach (var b in All)
        {
            var key = b.DefaultKey;
            string saved = PlayerPrefs.GetString(b.SavedKey);
            if (saved.Length > 0)
            {
                if (InputState.TryParseKey(saved, out var k)) key = k;
                else Log.Warning("key binding " + b.SavedKey + " = \"" + saved + "\" is not a key; " + b.Caption + " stays on " + b.DefaultKey);
            }
            keys.Bound[(int)b.Action] = key;
        }
        keys.Loaded = true;
    }
}
