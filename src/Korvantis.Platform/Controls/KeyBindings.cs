using Korvantis.Engine;

namespace Korvantis.Platform.Controls;

/// <summary>The driving actions the keyboard can be set up for.</summary>
public enum DrivingAction
{
    SteerLeft,
    SteerRight,
    Accelerate,
    Brake,
    Handbrake,
    Nitro,
    SlowMotion,
}

/// <summary>
/// The keys of each driving action (the race's restart, last-checkpoint and reset-car keys are
/// <see cref="InputBindings"/>'): two per action, saved as "desktop_keys_ACTION" = "LeftArrow,A"
/// (key names, an empty name for an unused slot). A saved value that cannot be read gets one log
/// line and the action keeps its default keys. Esc, Tab, Return and F1–F12 belong to the menus and
/// the window, so they cannot be bound. Reading a binding allocates nothing.
/// </summary>
public static class KeyBindings
{
    /// <summary>Keys per action.</summary>
    public const int Slots = 2;

    /// <summary>The actions in the order the key panel lists them, with their saved key and the keys a new player has.</summary>
    public static readonly (DrivingAction Action, string SavedKey, string Label, KeyCode First, KeyCode Second)[] Actions =
    {
        (DrivingAction.SteerLeft, SavedKeys.KeysSteerLeft, "STEER LEFT", KeyCode.LeftArrow, KeyCode.A),
        (DrivingAction.SteerRight, SavedKeys.KeysSteerRight, "STEER RIGHT", KeyCode.RightArrow, KeyCode.D),
        (DrivingAction.Accelerate, SavedKeys.KeysAccelerate, "ACCELERATE", KeyCode.UpArrow, KeyCode.W),
        (DrivingAction.Brake, SavedKeys.KeysBrake, "BRAKE", KeyCode.DownArrow, KeyCode.S),
        (DrivingAction.Handbrake, SavedKeys.KeysHandbrake, "HANDBRAKE", KeyCode.Space, KeyCode.None),
        (DrivingAction.Nitro, SavedKeys.KeysNitro, "NITRO", KeyCode.LeftShift, KeyCode.RightShift),
        (DrivingAction.SlowMotion, SavedKeys.KeysSlowMotion, "SLOW MOTION", KeyCode.T, KeyCode.None),
    };

    private sealed class Table
    {
        public readonly KeyCode[] Keys = new KeyCode[Actions.Length * Slots];
        public bool Loaded;
    }

    // each world reads its own saved bindings
    private static Table Current
    {
        get
        {
            var t = ClassWide<Table>.Current;
            if (!t.Loaded) Load(t);
            return t;
        }
    }

    /// <summary>Whether a key may be bound to a driving action (the menus' and the window's keys may not).</summary>
    public static bool Bindable(KeyCode key)
        => key is not (KeyCode.None or KeyCode.Count or KeyCode.Escape or KeyCode.Tab or KeyCode.Return)
           && !(key >= KeyCode.F1 && key <= KeyCode.F12) && Enum.IsDefined(key);

    /// <summary>The key in <paramref name="slot"/> (0 or 1) of <paramref name="action"/>; <see cref="KeyCode.None"/> for an unused slot.</summary>
    public static KeyCode Get(DrivingAction action, int slot) => Current.Keys[(int)action * Slots + slot];

    /// <summary>Whether a key of <paramref name="action"/> is held.</summary>
    public static bool Held(InputState input, DrivingAction action) => Any(input, action, justDown: false);

    /// <summary>Whether a key of <paramref name="action"/> went down this frame.</summary>
    public static bool Pressed(InputState input, DrivingAction action) => Any(input, action, justDown: true);

    private static bool Any(InputState input, DrivingAction action, bool justDown)
    {
        var keys = Current.Keys;
        int at = (int)action * Slots;
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[at + s];
            if (k != KeyCode.None && (justDown ? input.GetKeyDown(k) : input.GetKey(k))) return true;
        }
        return false;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="slot"/> of <paramref name="action"/> and saves it.
    /// A key already used elsewhere is taken from there (and that change saved too), so one key
    /// never drives two actions. Returns false, changing nothing, for a key that cannot be bound.
    /// </summary>
    public static bool Set(DrivingAction action, int slot, KeyCode key)
    {
        if (!Bindable(key) || slot is < 0 or >= Slots) return false;
        var t = Current;
        int at = (int)action * Slots + slot;
        for (int i = 0; i < t.Keys.Length; i++)
        {
            if (i == at || t.Keys[i] != key) continue;
            t.Keys[i] = KeyCode.None;
            Save(t, i / Slots);
        }
        t.Keys[at] = key;
        Save(t, (int)action);
        return true;
    }

    /// <summary>Puts every action back on its default keys (and saves them).</summary>
    public static void RestoreDefaults()
    {
        var t = Current;
        for (int a = 0; a < Actions.Length; a++)
        {
            t.Keys[a * Slots] = Actions[a].First;
            t.Keys[a * Slots + 1] = Actions[a].Second;
            Save(t, a);
        }
    }

    private static void Save(Table t, int action)
        => PlayerPrefs.SetString(Actions[action].SavedKey, Name(t.Keys[action * Slots]) + "," + Name(t.Keys[action * Slots + 1]));

    private static string Name(KeyCode k) => k == KeyCode.None ? "" : k.ToString();

    private static void Load(Table t)
    {
        t.Loaded = true;
        for (int a = 0; a < Actions.Length; a++)
        {
            t.Keys[a * Slots] = Actions[a].First;
            t.Keys[a * Slots + 1] = Actions[a].Second;
            if (!PlayerPrefs.HasKey(Actions[a].SavedKey)) continue;
            var saved = PlayerPrefs.GetString(Actions[a].SavedKey, "");
            var parts = saved.Split(',');
            var keys = new KeyCode[Slots];
            bool ok = parts.Length == Slots;
            for (int s = 0; s < Slots && ok; s++)
                ok = parts[s].Length == 0 || (Enum.TryParse(parts[s], false, out keys[s]) && !char.IsDigit(parts[s][0]) && Bindable(keys[s]));
            if (!ok)
            {
                Log.Warning("key bindings: \"" + Actions[a].SavedKey + "\" = \"" + saved + "\" is not two key names; " + Actions[a].Label + " keeps its default keys");
                continue;
            }
            t.Keys[a * Slots] = keys[0];
            t.Keys[a * Slots + 1] = keys[1];
        }
        // a key saved for two actions (an edited file) drives only the first
        for (int i = 0; i < t.Keys.Length; i++)
            for (int j = 0; j < i; j++)
                if (t.Keys[i] != KeyCode.None && t.Keys[i] == t.Keys[j]) t.Keys[i] = KeyCode.None;
    }

    /// <summary>A key's name as the key panel shows it ("←", "SPACE", "L-SHIFT", "A"); "—" for an unused slot.</summary>
    public static string Caption(KeyCode k) => k switch
    {
        KeyCode.None => "—",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftShift => "L-SHIFT",
        KeyCode.RightShift => "R-SHIFT",
        KeyCode.LeftControl => "L-CTRL",
        KeyCode.RightControl => "R-CTRL",
        KeyCode.LeftAlt => "L-ALT",
        KeyCode.RightAlt => "R-ALT",
        KeyCode.Backspace => "BACKSPACE",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };
}
