using System.Numerics;

namespace Korvantis.Engine;

/// <summary>Keys the game reads. Hosts map their own key codes onto these.</summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>The A key.</summary>
    A,
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The H key.</summary>
    H,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The W key.</summary>
    W,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,
    /// <summary>The 0 key of the top row.</summary>
    Alpha0,
    /// <summary>The 1 key of the top row.</summary>
    Alpha1,
    /// <summary>The 2 key of the top row.</summary>
    Alpha2,
    /// <summary>The 3 key of the top row.</summary>
    Alpha3,
    /// <summary>The 4 key of the top row.</summary>
    Alpha4,
    /// <summary>The 5 key of the top row.</summary>
    Alpha5,
    /// <summary>The 6 key of the top row.</summary>
    Alpha6,
    /// <summary>The 7 key of the top row.</summary>
    Alpha7,
    /// <summary>The 8 key of the top row.</summary>
    Alpha8,
    /// <summary>The 9 key of the top row.</summary>
    Alpha9,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The Return (Enter) key.</summary>
    Return,
    /// <summary>The Escape key.</summary>
    Escape,
    /// <summary>The Tab key.</summary>
    Tab,
    /// <summary>The Backspace key.</summary>
    Backspace,
    /// <summary>The up arrow key.</summary>
    UpArrow,
    /// <summary>The down arrow key.</summary>
    DownArrow,
    /// <summary>The left arrow key.</summary>
    LeftArrow,
    /// <summary>The right arrow key.</summary>
    RightArrow,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The right Shift key.</summary>
    RightShift,
    /// <summary>The left Control key.</summary>
    LeftControl,
    /// <summary>The right Control key.</summary>
    RightControl,
    /// <summary>The left Alt key.</summary>
    LeftAlt,
    /// <summary>The right Alt key.</summary>
    RightAlt,
    /// <summary>The F1 function key.</summary>
    F1,
    /// <summary>The F2 function key.</summary>
    F2,
    /// <summary>The F3 function key.</summary>
    F3,
    /// <summary>The F4 function key.</summary>
    F4,
    /// <summary>The F5 function key.</summary>
    F5,
    /// <summary>The F6 function key.</summary>
    F6,
    /// <summary>The F7 function key.</summary>
    F7,
    /// <summary>The F8 function key.</summary>
    F8,
    /// <summary>The F9 function key.</summary>
    F9,
    /// <summary>The F10 function key.</summary>
    F10,
    /// <summary>The F11 function key.</summary>
    F11,
    /// <summary>The F12 function key.</summary>
    F12,
    /// <summary>The number of key codes (not a key).</summary>
    Count,
}

/// <summary>Gamepad buttons in a layout-neutral naming (South = A on most pads).</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button (A on most pads).</summary>
    South,
    /// <summary>The right face button (B on most pads).</summary>
    East,
    /// <summary>The left face button (X on most pads).</summary>
    West,
    /// <summary>The top face button (Y on most pads).</summary>
    North,
    /// <summary>Up on the direction pad.</summary>
    DPadUp,
    /// <summary>Down on the direction pad.</summary>
    DPadDown,
    /// <summary>Left on the direction pad.</summary>
    DPadLeft,
    /// <summary>Right on the direction pad.</summary>
    DPadRight,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The Start (menu) button.</summary>
    Start,
    /// <summary>The Select (view, back) button.</summary>
    Select,
    /// <summary>The number of buttons (not a button).</summary>
    Count,
}

/// <summary>Which kind of device the player used last.</summary>
public enum InputDevice
{
    /// <summary>Nothing has been used yet.</summary>
    None,
    /// <summary>Keys.</summary>
    Keyboard,
    /// <summary>A gamepad's buttons, sticks or triggers.</summary>
    Gamepad,
    /// <summary>The mouse or a touch screen.</summary>
    Pointer,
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

    /// <summary>Mouse wheel movement of this frame.</summary>
    public Vector2 mouseScrollDelta { get; set; }
    /// <summary>Whether a gamepad is plugged in.</summary>
    public bool gamepadConnected { get; set; }

    /// <summary>Left stick, X right and Y up, each -1..1.</summary>
    public Vector2 gamepadLeftStick { get; set; }
    /// <summary>Left trigger, 0 (released) to 1.</summary>
    public float gamepadLeftTrigger { get; set; }
    /// <summary>Right trigger, 0 (released) to 1.</summary>
    public float gamepadRightTrigger { get; set; }

    /// <summary>Window size in pixels as the host reports it.</summary>
    public Vector2 screenSize { get; set; } = new(1280, 720);

    /// <summary>The keyboard's state of <paramref name="key"/> (the host writes it before each frame).</summary>
    public void SetKey(KeyCode key, bool down) => _held[(int)key] = down;

    /// <summary>Holds a key down on behalf of a script until released; the host's keyboard polling does not undo it.</summary>
    public void HoldKey(KeyCode key, bool down) => _scripted[(int)key] = down;
    /// <summary>The state of mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public void SetMouseButton(int button, bool down) { if (button is >= 0 and < 3) _mouse[button] = down; }
    /// <summary>The state of gamepad button <paramref name="b"/>.</summary>
    public void SetGamepadButton(GamepadButton b, bool down) => _padHeld[(int)b] = down;

    /// <summary>Lets go of every key, button and scripted key.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_scripted);
        Array.Clear(_padHeld);
        Array.Clear(_mouse);
    }

    /// <summary>Whether <paramref name="k"/> is held, by the keyboard or a script.</summary>
    public bool GetKey(KeyCode k) => _held[(int)k] || _scripted[(int)k];
    /// <summary>Whether <paramref name="k"/> went down this frame.</summary>
    public bool GetKeyDown(KeyCode k) => GetKey(k) && !_wasHeld[(int)k];
    /// <summary>Whether <paramref name="k"/> came up this frame.</summary>
    public bool GetKeyUp(KeyCode k) => !GetKey(k) && _wasHeld[(int)k];
    /// <summary>Whether mouse button <paramref name="b"/> is held.</summary>
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouse[b];
    /// <summary>Whether mouse button <paramref name="b"/> went down this frame.</summary>
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouse[b] && !_mouseWas[b];
    /// <summary>Whether mouse button <paramref name="b"/> came up this frame.</summary>
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !_mouse[b] && _mouseWas[b];
    /// <summary>Whether gamepad button <paramref name="b"/> is held.</summary>
    public bool GetGamepadButton(GamepadButton b) => _padHeld[(int)b];
    /// <summary>Whether gamepad button <paramref name="b"/> went down this frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton b) => _padHeld[(int)b] && !_padWasHeld[(int)b];

    internal void BeginFrame() { }

    /// <summary>
    /// The device the player used last: keys, a gamepad, or the mouse or touch (a press or the wheel;
    /// a mouse merely drifting while the keys drive does not count). The driving pads hide while keys
    /// or a gamepad drive.
    /// </summary>
    public InputDevice lastUsedDevice { get; private set; }

    /// <summary>Whether nothing happened this frame that the interface could answer: no key, mouse or pad button down or let go, no wheel, the pointer where it was.</summary>
    public bool IsQuiet
    {
        get
        {
            if (mouseScrollDelta != Vector2.Zero || pointerPosition != _pointerWas) return false;
            for (int i = 0; i < _held.Length; i++) if (_held[i] || _scripted[i] || _wasHeld[i]) return false;
            for (int i = 0; i < _mouse.Length; i++) if (_mouse[i] || _mouseWas[i]) return false;
            for (int i = 0; i < _padHeld.Length; i++) if (_padHeld[i] || _padWasHeld[i]) return false;
            return true;
        }
    }

    private Vector2 _pointerWas;

    private void NoteDevice()
    {
        for (int i = 0; i < _held.Length; i++)
            if ((_held[i] || _scripted[i]) && !_wasHeld[i]) { lastUsedDevice = InputDevice.Keyboard; break; }
        if (gamepadConnected)
        {
            bool pad = gamepadLeftStick.LengthSquared() > 0.09f || gamepadLeftTrigger > 0.2f || gamepadRightTrigger > 0.2f;
            for (int i = 0; i < _padHeld.Length && !pad; i++) pad = _padHeld[i] && !_padWasHeld[i];
            if (pad) lastUsedDevice = InputDevice.Gamepad;
        }
        bool pressed = false;
        for (int i = 0; i < _mouse.Length; i++) pressed |= _mouse[i] && !_mouseWas[i];
        if (pressed || mouseScrollDelta != Vector2.Zero) lastUsedDevice = InputDevice.Pointer;
    }

    internal void EndFrame()
    {
        NoteDevice();
        _pointerWas = pointerPosition;
        for (int i = 0; i < _held.Length; i++) _wasHeld[i] = _held[i] || _scripted[i];
        Array.Copy(_padHeld, _padWasHeld, _padHeld.Length);
        Array.Copy(_mouse, _mouseWas, _mouse.Length);
        mouseScrollDelta = Vector2.Zero;
    }

    /// <summary>The first key (in <see cref="KeyCode"/> order) that went down this frame, for rebinding a control.</summary>
    public bool TryGetKeyDown(out KeyCode key)
    {
        for (int i = 0; i < (int)KeyCode.Count; i++)
            if ((_held[i] || _scripted[i]) && !_wasHeld[i]) { key = (KeyCode)i; return true; }
        key = default;
        return false;
    }

    /// <summary>Reads a key name as scripts write it (enum names, or short forms such as "up", "enter", "esc").</summary>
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

    /// <summary>Whether <paramref name="k"/> is held.</summary>
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    /// <summary>Whether <paramref name="k"/> went down this frame.</summary>
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    /// <summary>Whether <paramref name="k"/> came up this frame.</summary>
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    /// <summary>Whether mouse button <paramref name="b"/> is held.</summary>
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    /// <summary>Whether mouse button <paramref name="b"/> went down this frame.</summary>
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    /// <summary>Whether mouse button <paramref name="b"/> came up this frame.</summary>
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    /// <summary>Pointer position on the UI canvas (reference pixels, origin top-left).</summary>
    public static Vector2 pointerPosition => S.pointerPosition;
    /// <summary>Mouse position in window pixels.</summary>
    public static Vector2 mousePosition => S.mouseScreenPosition;
    /// <summary>Whether gamepad button <paramref name="b"/> is held.</summary>
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    /// <summary>The gamepad's left stick, -1..1 on each axis.</summary>
    public static Vector2 gamepadLeftStick => S.gamepadLeftStick;
}
