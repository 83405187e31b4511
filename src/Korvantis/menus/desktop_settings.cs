using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;
using Korvantis.Platform.Controls;

namespace Korvantis;

/// <summary>
/// Opens and closes the desktop settings panels (on the menu canvas): DISPLAY from the settings,
/// KEYS AND GAMEPAD from the car controls; BACK (or Esc) returns to the panel they came from.
/// The settings' square banner gives way while these fuller panels show and comes back after.
/// </summary>
public sealed class desktop_menu : Component
{
    public GameObject? display_panel, keys_panel, setting_menu_panel, car_Control_Panel;

    public void open_display_settings() => Swap(setting_menu_panel, display_panel, false);
    public void back_of_display_settings() => Swap(display_panel, setting_menu_panel, true);
    public void open_key_settings() => Swap(car_Control_Panel, keys_panel, false);
    public void back_of_key_settings() => Swap(keys_panel, car_Control_Panel, true);

    private void Swap(GameObject? from, GameObject? to, bool back)
    {
        Panels.Hide(from);
        Panels.Show(to);
        var menu = GetComponent<main_menu_1>();
        if (back) { menu?.show_native_banner(); MenuSounds.Back(); }
        else { menu?.Hide_native_Banner(); MenuSounds.Click(); }
    }
}

/// <summary>
/// The display panel: each button steps its setting on, saves it under its own key and applies it
/// at once (anti-aliasing, which the preset also sets, at the next start). Captions are re-read
/// from the saved values each time the panel shows.
/// </summary>
public sealed class display_settings : Component
{
    public Text? fullscreen_text, window_size_text, vsync_text, quality_text, shadows_text, draw_distance_text;

    private static readonly string[] Steps = { "LOW", "MEDIUM", "HIGH" };

    protected override void OnEnable() => Refresh();

    public void toggle_fullscreen()
    {
        DisplaySettings.SetFullscreen(world, !DisplaySettings.Fullscreen);
        Changed();
    }

    public void toggle_vsync()
    {
        DisplaySettings.SetVSync(world, !DisplaySettings.VSync);
        Changed();
    }

    /// <summary>The next size that fits the screen (after the largest, the smallest again).</summary>
    public void next_window_size()
    {
        var sizes = DisplaySettings.SizesFor(world.Window?.ScreenSize ?? (0, 0));
        var now = DisplaySettings.WindowSize;
        int at = sizes.IndexOf(now);
        var next = sizes[(at + 1) % sizes.Count];
        DisplaySettings.SetWindowSize(world, next.Width, next.Height);
        Changed();
    }

    public void next_quality()
    {
        int at = Array.IndexOf(DisplaySettings.Presets, DisplaySettings.Preset);
        DisplaySettings.SetPreset(world, DisplaySettings.Presets[(at + 1) % DisplaySettings.Presets.Length]);
        Changed();
    }

    public void next_shadows()
    {
        DisplaySettings.SetShadows(world, (ShadowQuality)(((int)DisplaySettings.Shadows + 1) % 3));
        Changed();
    }

    public void next_draw_distance()
    {
        DisplaySettings.SetDrawDistance(world, (DisplaySettings.DrawDistanceStep + 1) % DisplaySettings.DrawDistances.Length);
        Changed();
    }

    private void Changed()
    {
        MenuSounds.Click();
        Refresh();
    }

    /// <summary>Writes every caption from the saved values.</summary>
    public void Refresh()
    {
        Write(fullscreen_text, DisplaySettings.Fullscreen ? "ON" : "OFF");
        var (w, h) = DisplaySettings.WindowSize;
        if (window_size_text is not null) window_size_text.text = w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture);
        Write(vsync_text, DisplaySettings.VSync ? "ON" : "OFF");
        Write(quality_text, DisplaySettings.Preset.ToUpperInvariant());
        var shadows = DisplaySettings.Shadows;
        Write(shadows_text, shadows == ShadowQuality.Off ? "OFF" : Steps[shadows == ShadowQuality.Low ? 0 : 2]);
        Write(draw_distance_text, Steps[DisplaySettings.DrawDistanceStep]);
    }

    private static void Write(Text? label, string key)
    {
        if (label is not null) label.text = Language_Changer_Manager.Translate(key);
    }
}

/// <summary>
/// The keys panel: two keys for each driving action (<see cref="KeyBindings"/>) and one for each of
/// the race's restart, last-checkpoint and reset-car keys (<see cref="InputBindings"/>, slots from
/// <see cref="RaceKeySlots"/> on). A key button waits for the next key (its caption says PRESS A KEY);
/// that key is bound and saved, and taken from any other driving action that had it; a key the race
/// keys use (or the other way round) is not taken, and the button goes on waiting. Esc stops waiting
/// without a change. Also shows whether a gamepad is connected.
/// </summary>
public sealed class key_settings : Component
{
    /// <summary>The first slot number of the race keys (restart, last checkpoint, reset car).</summary>
    public const int RaceKeySlots = 100;

    /// <summary>The captions of the driving actions' key buttons, by action × 2 + slot.</summary>
    public Text?[] key_texts = Array.Empty<Text?>();
    /// <summary>The captions of the race keys' buttons, by <see cref="InputAction"/>.</summary>
    public Text?[] race_key_texts = Array.Empty<Text?>();
    public Text? gamepad_status;
    /// <summary>Switched off while a key is awaited, so the Esc that ends the wait does not also leave the panel.</summary>
    public Button? back_button;

    /// <summary>The slot waiting for a key (action × 2 + slot), or −1.</summary>
    public int waiting { get; private set; } = -1;
    private int _backAgainAt = -1;
    private bool? _padShown;

    protected override void OnEnable()
    {
        waiting = -1;
        if (back_button is not null) back_button.interactable = true;
        _padShown = null;
        Refresh();
    }

    /// <summary>Starts waiting for the key of <paramref name="slot"/> (action × 2 + slot); a second click on it stops.</summary>
    public void rebind(int slot)
    {
        bool driving = slot >= 0 && slot < KeyBindings.Actions.Length * KeyBindings.Slots;
        bool race = slot >= RaceKeySlots && slot < RaceKeySlots + InputBindings.All.Count;
        if (!driving && !race) return;
        waiting = waiting == slot ? -1 : slot;
        if (back_button is not null) back_button.interactable = waiting < 0;
        MenuSounds.Click();
        Refresh();
    }

    public void restore_defaults()
    {
        KeyBindings.RestoreDefaults();
        foreach (var b in InputBindings.All) InputBindings.Rebind(b.Action, b.DefaultKey);
        waiting = -1;
        MenuSounds.Click();
        Refresh();
    }

    protected override void Update()
    {
        var input = world.Input;
        if (_backAgainAt >= 0 && world.Time.frameCount >= _backAgainAt)
        {
            _backAgainAt = -1;
            if (back_button is not null && waiting < 0) back_button.interactable = true;
        }
        bool pad = input.gamepadConnected;
        if (_padShown != pad && gamepad_status is not null)
        {
            _padShown = pad;
            gamepad_status.text = Language_Changer_Manager.Translate(pad ? "GAMEPAD CONNECTED" : "NO GAMEPAD");
            gamepad_status.color = pad ? UiStyle.Success : UiStyle.Text;
        }
        if (waiting < 0 || !input.TryGetKeyDown(out var key)) return;
        if (key == KeyCode.Escape) { Stop(); return; }
        // a key that cannot be bound (Tab, Return, F1–F12, a key of the other table) leaves the slot waiting
        if (!KeyBindings.Bindable(key)) return;
        if (waiting >= RaceKeySlots)
        {
            var raceAction = (InputAction)(waiting - RaceKeySlots);
            if (DrivingKeyHolds(key) || RaceKeyHolds(key, raceAction)) return;
            InputBindings.Rebind(raceAction, key);
        }
        else
        {
            if (RaceKeyHolds(key, null) || !KeyBindings.Set(KeyBindings.Actions[waiting / KeyBindings.Slots].Action, waiting % KeyBindings.Slots, key)) return;
        }
        MenuSounds.Click();
        Stop();
    }

    private static bool DrivingKeyHolds(KeyCode key)
    {
        foreach (var a in KeyBindings.Actions)
            for (int s = 0; s < KeyBindings.Slots; s++)
                if (KeyBindings.Get(a.Action, s) == key) return true;
        return false;
    }

    private static bool RaceKeyHolds(KeyCode key, InputAction? except)
    {
        foreach (var b in InputBindings.All)
            if (b.Action != except && InputBindings.KeyFor(b.Action) == key) return true;
        return false;
    }

    private void Stop()
    {
        waiting = -1;
        _backAgainAt = world.Time.frameCount + 1; // not in this frame, whose Esc the interface also reads
        Refresh();
    }

    public void Refresh()
    {
        for (int i = 0; i < key_texts.Length; i++)
        {
            if (key_texts[i] is not { } label) continue;
            label.text = i == waiting
                ? Language_Changer_Manager.Translate("PRESS A KEY")
                : KeyBindings.Caption(KeyBindings.Get(KeyBindings.Actions[i / KeyBindings.Slots].Action, i % KeyBindings.Slots));
        }
        for (int i = 0; i < race_key_texts.Length; i++)
        {
            if (race_key_texts[i] is not { } label) continue;
            label.text = RaceKeySlots + i == waiting
                ? Language_Changer_Manager.Translate("PRESS A KEY")
                : KeyBindings.Caption(InputBindings.KeyFor((InputAction)i));
        }
    }
}
