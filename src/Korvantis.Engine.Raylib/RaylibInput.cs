/*
 * Polls raylib once per call and overwrites the engine's InputState with what it finds: window
 * size, mouse, keys and the first gamepad. Two static tables, built when the type is initialised
 * and only read afterwards, translate the engine's key and button names into raylib's. Read walks
 * both tables, so a key or button missing from them is not passed on to the world. No state is
 * kept here between calls.
 */
using System.Numerics;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EGamepadButton = Korvantis.Engine.GamepadButton;
using RlGamepadButton = Raylib_cs.GamepadButton;

/// <summary>Copies raylib's keyboard, mouse and gamepad state into the world's input each frame.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Indexed by the engine's KeyCode value; an entry left at KeyboardKey.Null means the key has
    /// no raylib counterpart, and Read skips it.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
        // These three runs rely on both enums numbering their letters, digits and function keys
        // consecutively: i = 2 pairs KeyCode.A + 2 with KeyboardKey.A + 2. Reordering either enum
        // would silently mismatch keys.
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    /// <summary>
    /// Serves both the polling loop and the release loop in Read, so a pair added here is also let
    /// go when the pad disconnects.
    /// </summary>
    private static readonly (EGamepadButton Engine, RlGamepadButton Pad)[] PadMap =
    {
        (EGamepadButton.South, RlGamepadButton.RightFaceDown),
        (EGamepadButton.East, RlGamepadButton.RightFaceRight),
        (EGamepadButton.West, RlGamepadButton.RightFaceLeft),
        (EGamepadButton.North, RlGamepadButton.RightFaceUp),
        (EGamepadButton.DPadUp, RlGamepadButton.LeftFaceUp),
        (EGamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (EGamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft),
        (EGamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
        (EGamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (EGamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (EGamepadButton.Start, RlGamepadButton.MiddleRight),
        (EGamepadButton.Select, RlGamepadButton.MiddleLeft),
    };

    /// <summary>Writes this frame's raw state (and the pointer in canvas units) into <paramref name="s"/>.</summary>
    public static void Read(InputState s)
    {
        var screen = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        s.screenSize = screen;
        var mouse = Rl.GetMousePosition();
        s.mouseScreenPosition = mouse;
        // Divides window coordinates by the canvas scale for this window size: at a scale of 2, a
        // mouse at (400, 300) points at (200, 150).
        s.pointerPosition = mouse / Canvas.ScaleFor(screen);
        s.mouseScrollDelta = Rl.GetMouseWheelMoveV();
        s.SetMouseButton(0, Rl.IsMouseButtonDown(MouseButton.Left));
        s.SetMouseButton(1, Rl.IsMouseButtonDown(MouseButton.Right));
        s.SetMouseButton(2, Rl.IsMouseButtonDown(MouseButton.Middle));
        // Starts at 1, so the KeyCode with value 0 is never written.
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) s.SetKey((KeyCode)k, Rl.IsKeyDown(KeyMap[k]));

        bool pad = Rl.IsGamepadAvailable(0);
        s.gamepadConnected = pad;
        if (!pad)
        {
            // Without this reset, a stick or button held while the pad was unplugged would stay
            // held in the world.
            s.gamepadLeftStick = Vector2.Zero;
            s.gamepadLeftTrigger = s.gamepadRightTrigger = 0;
            for (int i = 0; i < PadMap.Length; i++) s.SetGamepadButton(PadMap[i].Engine, false);
            return;
        }
        // raylib's stick Y grows downwards; the game's grows upwards. Triggers run −1 (released) to 1.
        s.gamepadLeftStick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // Maps −1..1 onto 0..1: a half-pulled trigger reads 0 and becomes 0.5.
        s.gamepadLeftTrigger = (Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        s.gamepadRightTrigger = (Rl.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        for (int i = 0; i < PadMap.Length; i++) s.SetGamepadButton(PadMap[i].Engine, Rl.IsGamepadButtonDown(0, PadMap[i].Pad));
    }
}
