using System.Numerics;

namespace Korvantis.Engine;

/// <summary>Keys the game reads. Hosts map their own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>Gamepad buttons in a layout-neutral naming (South = A on most pads).</summary>
public enum GamepadButton
{
    South, East, West, North, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder, Start, Select, Count,
}

/// <summary>
/// The raw input of the current frame. The host writes key, pointer and gamepad state before each
/// frame (the headless host from scripts and tests); game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _scripted = new bool[(int)KeyCode.Count]; // held by a script, whatever the keyboard says
    private readonly bool[] _wasHeld = new bool[(int)KeyCode.Count];
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padWasHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseWas = new bool[3];

    /// <summary>Pointer position on the UI canvas (reference pixels, origin top-left).</summary>
    public Vector2 pointerPosition { get; set; }

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 mouseScreenPosition { get; set; }

    public Vector2 mouseScrollDelta { get; set; }
    public bool gamepadConnected { get; set; }

    /// <summary>Left stick, X right and Y up, each -1..1.</summary>
    public Vector2 gamepadLeftStick { get; set; }
    public float gamepadLeftTrigger { get; set; }
    public float gamepadRightTrigger { get; set; }

    /// <summary>Window size in pixels as the host reports it.</summary>
    public Vector2 screenSize { get; set; } = new(1280, 720);

    public void SetKey(KeyCode key, bool down) => _held[(int)key] = down;

    /// <summary>Holds a key down on behalf of a script until released; the host's keyboard polling does not undo it.</summary>
    public void HoldKey(KeyCode key, bool down) => _scripted[(int)key] = down;
    public void SetMouseButton(int button, bool down) { if (button is >= 0 and < 3) _mouse[button] = down; }
    public void SetGamepadButton(GamepadButton b, bool down) => _padHeld[(int)b] = down;

    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_scripted);
        Array.Clear(_padHeld);
        Array.Clear(_mouse);
    }

    public bool GetKey(KeyCode k) => _held[(int)k] || _scripted[(int)k];
    public bool GetKeyDown(KeyCode k) => GetKey(k) && !_wasHeld[(int)k];
    public bool GetKeyUp(KeyCode k) => !GetKey(k) && _wasHeld[(int)k];
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouse[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouse[b] && !_mouseWas[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !_mouse[b] && _mouseWas[b];
    public bool GetGamepadButton(GamepadButton b) => _padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _padHeld[(int)b] && !_padWasHeld[(int)b];

    internal void BeginFrame() { }

    internal void EndFrame()
    {
        for (int i = 0; i < _held.Length; i++) _wasHeld[i] = _held[i] || _scripted[i];
        Array.Copy(_padHeld, _padWasHeld, _padHeld.Length);
        Array.Copy(_mouse, _mouseWas, _mouse.Length);
        mouseScrollDelta = Vector2.Zero;
    }

    public static bool TryParseKey(string name, out KeyCode key)
    {
        if (Enum.TryParse(name, true, out key) && key != KeyCode.None && key != KeyCode.Count) return true;
        key = name.ToLowerInvariant() switch
        {
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            "shift" => KeyCode.LeftShift,
            "enter" => KeyCode.Return,
            "esc" => KeyCode.Escape,
            _ => KeyCode.None,
        };
        return key != KeyCode.None;
    }
}

/// <summary>Static view of the running world's input, for game code.</summary>
public static class Input
{
    private static InputState S => GameWorld.Require().Input;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector2 pointerPosition => S.pointerPosition;
    public static Vector2 mousePosition => S.mouseScreenPosition;
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static Vector2 gamepadLeftStick => S.gamepadLeftStick;
}
