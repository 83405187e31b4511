using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Platform.Controls;

/// <summary>
/// The driving controls, on the object tagged "Vexo_Canvas". Four on-screen schemes (0 buttons,
/// 1 tilt, 2 steering wheel, 3 joystick), each with gas, brake, handbrake, nitro and reset; the
/// keyboard (on <see cref="KeyBindings"/>: arrows/WASD, Space handbrake, Shift nitro by default; the
/// reset key of <see cref="InputBindings"/>) and a gamepad always drive as well.
/// The saved "sen_value" (0.1..1, 0.5 = normal) scales the steering.
/// On the desktop, tilt is the mouse's left/right position in the window, or a gamepad stick. The
/// pads hide while the keyboard or a gamepad drives and come back at the next mouse or touch press.
/// </summary>
public sealed class MobileControls : Component
{
    public const string Tag = "Vexo_Canvas";

    public GameObject?[] schemes = new GameObject?[4];
    public RectTransform? leftButton, rightButton, gasButton, brakeButton, handbrakeButton, nitroButton, resetButton;
    public RectTransform? wheel, joystickBase, joystickKnob;
    /// <summary>Holds every scheme's pads: hidden while the keys or a gamepad drive.</summary>
    public GameObject? pads;
    /// <summary>Degrees of wheel turn for full lock.</summary>
    public float wheelLock = 110f;

    /// <summary>The car being driven (found when not set: the first car that is not an AI car).</summary>
    public VehicleController? target;

    public int activeScheme { get; private set; } = -1;
    public float sensitivity { get; private set; } = 1f;
    public float steer { get; private set; }
    public float gas { get; private set; }
    public float brake { get; private set; }
    public float handbrake { get; private set; }
    public bool nitro { get; private set; }
    public float wheelAngle { get; private set; }

    private bool _resetHeld;
    private bool _dragWheel, _dragStick;
    private float _dragStartAngle, _wheelAtDragStart;
    private float _findCooldown;
    private readonly List<VehicleController> _scratch = new();

    protected override void OnEnable() => RefreshSensitivity();

    /// <summary>Re-reads the saved steering sensitivity.</summary>
    public void RefreshSensitivity()
    {
        float s = PlayerPrefs.GetFloat(SavedKeys.Sensitivity, 0.5f);
        if (float.IsNaN(s)) s = 0.5f;
        sensitivity = Math.Clamp(s, 0.1f, 1f) * 2f;
    }

    /// <summary>Saves the scheme, refreshes the pause panel's ticks and shows that scheme (0..3).</summary>
    public void SetMobileController(int index)
    {
        PlayerPrefs.SetInt(SavedKeys.ControlType, index);
        var gui = GameObject.FindWithTag("ingamegui");
        gui?.SendMessage("enable_Controls_Tick");
        RefreshSensitivity();
        if (index < 0 || index > 3) return;
        activeScheme = index;
        for (int i = 0; i < schemes.Length; i++)
            schemes[i]?.SetActive(i == index);
        wheelAngle = 0f;
        _dragWheel = _dragStick = false;
    }

    protected override void Update()
    {
        var input = world.Input;
        float kSteer = 0f, kGas = 0f, kBrake = 0f, kHand = 0f;
        bool kNitro = false, kReset = false;

        // keyboard, on the player's key bindings
        if (KeyBindings.Held(input, DrivingAction.SteerLeft)) kSteer -= 1f;
        if (KeyBindings.Held(input, DrivingAction.SteerRight)) kSteer += 1f;
        if (KeyBindings.Held(input, DrivingAction.Accelerate)) kGas = 1f;
        if (KeyBindings.Held(input, DrivingAction.Brake)) kBrake = 1f;
        if (KeyBindings.Held(input, DrivingAction.Handbrake)) kHand = 1f;
        if (KeyBindings.Held(input, DrivingAction.Nitro)) kNitro = true;
        if (InputBindings.WentDown(input, InputAction.ResetCar)) kReset = true;

        // gamepad
        if (input.gamepadConnected)
        {
            float sx = input.gamepadLeftStick.X;
            if (MathF.Abs(sx) > 0.12f) kSteer += sx;
            kGas = MathF.Max(kGas, input.gamepadRightTrigger);
            kBrake = MathF.Max(kBrake, input.gamepadLeftTrigger);
            if (input.GetGamepadButton(GamepadButton.RightShoulder) || input.GetGamepadButton(GamepadButton.West)) kHand = 1f;
            if (input.GetGamepadButton(GamepadButton.South)) kNitro = true;
        }

        // on-screen scheme, while the player drives with the pointer (or has touched nothing yet)
        bool padsShown = input.lastUsedDevice is not (InputDevice.Keyboard or InputDevice.Gamepad);
        if (pads is not null && pads.activeSelf != padsShown) pads.SetActive(padsShown);
        var p = input.pointerPosition;
        bool down = input.GetMouseButton(0);
        bool pressed = input.GetMouseButtonDown(0);
        float sSteer = 0f;
        if (activeScheme >= 0 && padsShown)
        {
            if (Held(gasButton, p, down)) kGas = 1f;
            if (Held(brakeButton, p, down)) kBrake = 1f;
            if (Held(handbrakeButton, p, down)) kHand = 1f;
            if (Held(nitroButton, p, down)) kNitro = true;
            bool resetNow = Held(resetButton, p, down);
            if (resetNow && !_resetHeld) kReset = true;
            _resetHeld = resetNow;
            switch (activeScheme)
            {
                case 0:
                    if (Held(leftButton, p, down)) sSteer -= 1f;
                    if (Held(rightButton, p, down)) sSteer += 1f;
                    break;
                case 1:
                    // the mouse's place across the window stands in for the phone's tilt
                    if (!OverAnyButton(p))
                    {
                        float w = Canvas.LayoutSize(input.screenSize).X;
                        float x = w > 0f ? p.X / w * 2f - 1f : 0f;
                        sSteer = MathF.Abs(x) < 0.08f ? 0f : Math.Clamp(x * 1.4f, -1f, 1f);
                    }
                    break;
                case 2: sSteer = WheelSteer(p, down, pressed); break;
                case 3: sSteer = StickSteer(p, down, pressed); break;
            }
        }

        steer = Math.Clamp((kSteer + sSteer) * sensitivity, -1f, 1f);
        gas = Math.Clamp(kGas, 0f, 1f);
        brake = Math.Clamp(kBrake, 0f, 1f);
        handbrake = kHand;
        nitro = kNitro;

        var car = Car();
        if (car is null) return;
        // the autopilot has the wheel: leave the car alone
        if (car.GetComponent<AIWaypointDriver>() is { enabled: true }) return;
        car.steerInput = steer;
        car.gasInput = gas;
        car.brakeInput = brake;
        car.nitroInput = nitro;
        // the race holds the car with the handbrake before the start: only a pressed handbrake takes over
        if (handbrake > 0f || car.handbrakeInput < 0.99f) car.handbrakeInput = handbrake;
        if (kReset) Reset(car);
    }

    private void Reset(VehicleController car)
    {
        var starter = GameObject.FindWithTag("gamestarter");
        if (starter is not null) { starter.SendMessage("Reset_Player_Car"); return; }
        car.Reset_Car_Btn(car.transform.position, car.transform.rotation);
    }

    private static bool Held(RectTransform? rt, Vector2 p, bool down)
        => down && rt is not null && rt.gameObject.activeInHierarchy && rt.canvasRect.Contains(p);

    private bool OverAnyButton(Vector2 p)
        => Held(gasButton, p, true) || Held(brakeButton, p, true) || Held(handbrakeButton, p, true)
           || Held(nitroButton, p, true) || Held(resetButton, p, true);

    private float WheelSteer(Vector2 p, bool down, bool pressed)
    {
        if (wheel is null || !wheel.gameObject.activeInHierarchy) return 0f;
        var c = wheel.canvasRect.center;
        float ang = MathF.Atan2(p.X - c.X, c.Y - p.Y) * 180f / MathF.PI; // 0 at the top, clockwise positive
        if (pressed && wheel.canvasRect.Contains(p)) { _dragWheel = true; _dragStartAngle = ang; _wheelAtDragStart = wheelAngle; }
        if (!down) _dragWheel = false;
        if (_dragWheel)
        {
            float d = ang - _dragStartAngle;
            if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
            wheelAngle = Math.Clamp(_wheelAtDragStart + d, -wheelLock, wheelLock);
        }
        else
        {
            // let go: the wheel springs back
            float back = 540f * Time.unscaledDeltaTime;
            wheelAngle = MathF.Abs(wheelAngle) <= back ? 0f : wheelAngle - MathF.Sign(wheelAngle) * back;
        }
        wheel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, wheelAngle * MathF.PI / 180f);
        return wheelAngle / wheelLock;
    }

    private float StickSteer(Vector2 p, bool down, bool pressed)
    {
        if (joystickBase is null || !joystickBase.gameObject.activeInHierarchy) return 0f;
        var r = joystickBase.canvasRect;
        if (pressed && r.Contains(p)) _dragStick = true;
        if (!down) _dragStick = false;
        float radius = r.width * 0.5f;
        var off = _dragStick ? p - r.center : Vector2.Zero;
        if (off.Length() > radius) off = off / off.Length() * radius;
        if (joystickKnob is not null) joystickKnob.anchoredPosition = off;
        return radius > 0f ? off.X / radius : 0f;
    }

    private VehicleController? Car()
    {
        if (target is { } t && t.isAlive) return t;
        target = null;
        _findCooldown -= Time.unscaledDeltaTime;
        if (_findCooldown > 0f) return null;
        _findCooldown = 0.5f;
        _scratch.Clear();
        world.FindObjectsOfType(_scratch);
        foreach (var vc in _scratch)
            if (vc.GetComponent<ICarRole>() is not { IsAiCar: true }) { target = vc; break; }
        _scratch.Clear();
        return target;
    }

    // ------------------------------------------------------------------ building the widgets

    /// <summary>Creates the controls object (tagged "Vexo_Canvas") with the four schemes' widgets.</summary>
    public static MobileControls Create(int sortingOrder = 5)
    {
        var go = new GameObject("Vexo Canvas") { tag = Tag };
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var mc = go.AddComponent<MobileControls>();
        // Dark glassy pads with a tint per role, rounded like the rest of the game's buttons.
        var steer = new Color(0.08f, 0.12f, 0.2f, 0.55f);
        var bottomLeft = new Vector2(0, 1); var bottomRight = new Vector2(1, 1);

        var pads = Scheme(go, "pads");
        mc.pads = pads;
        // shared, two columns on the right with 20 px between pads: gas and nitro outside, brake,
        // handbrake and reset inside; all below the minimap and clear of the HUD's middle
        var common = Scheme(pads, "common");
        mc.gasButton = Pad(common, "gas", bottomRight, new Vector2(-40, -40), new Vector2(150, 190), new Color(0.18f, 0.7f, 0.42f, 0.6f), 36f);
        mc.nitroButton = Pad(common, "nitro", bottomRight, new Vector2(-40, -250), new Vector2(150, 80), new Color(0.17f, 0.42f, 0.69f, 0.65f), 28f);
        mc.brakeButton = Pad(common, "brake", bottomRight, new Vector2(-210, -40), new Vector2(150, 110), new Color(0.84f, 0.27f, 0.27f, 0.6f), 36f);
        mc.handbrakeButton = Pad(common, "handbrake", bottomRight, new Vector2(-210, -170), new Vector2(150, 80), steer, 28f);
        mc.resetButton = Pad(common, "reset", bottomRight, new Vector2(-210, -270), new Vector2(150, 60), steer, 24f);

        // 0: buttons
        var s0 = Scheme(pads, "buttons");
        mc.leftButton = Pad(s0, "left", bottomLeft, new Vector2(40, -40), new Vector2(150, 150), steer, 36f, "<");
        mc.rightButton = Pad(s0, "right", bottomLeft, new Vector2(210, -40), new Vector2(150, 150), steer, 36f, ">");
        // 1: tilt has no widget of its own
        var s1 = Scheme(pads, "tilt");
        // 2: wheel
        var s2 = Scheme(pads, "wheel");
        mc.wheel = Pad(s2, "steering wheel", bottomLeft, new Vector2(40, -40), new Vector2(260, 260), steer, 130f, "WHEEL");
        // 3: joystick
        var s3 = Scheme(pads, "joystick");
        mc.joystickBase = Pad(s3, "joystick", bottomLeft, new Vector2(50, -50), new Vector2(240, 240), steer, 120f, "");
        var knob = Node(mc.joystickBase.gameObject, "knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var knobImage = knob.AddComponent<Image>();
        knobImage.color = new Color(1f, 0.48f, 0.1f, 0.85f);
        knobImage.type = ImageType.Sliced;
        knobImage.cornerRadius = 50f;
        mc.joystickKnob = knob.GetComponent<RectTransform>();
        mc.schemes = new GameObject?[] { s0, s1, s2, s3 };
        foreach (var s in mc.schemes) s!.SetActive(false);
        return mc;
    }

    private static GameObject Scheme(GameObject parent, string name)
    {
        var g = Node(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        g.GetComponent<RectTransform>()!.Stretch();
        return g;
    }

    private static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Place(anchor, pos, size, anchor);
        return go;
    }

    private static RectTransform Pad(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
                                     float radius, string? caption = null)
    {
        var go = Node(parent, name, anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.type = ImageType.Sliced;
        img.cornerRadius = radius;
        caption ??= name.ToUpperInvariant();
        if (caption.Length > 0)
        {
            var label = Node(go, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(12, 12));
            var t = label.AddComponent<Text>();
            t.text = caption;
            t.fontSize = caption.Length == 1 ? 64 : 22;
            t.fontStyle = FontStyle.Bold;
            t.color = new Color(1f, 1f, 1f, 0.92f);
            t.alignment = TextAnchor.MiddleCenter;
            t.wrap = false;
            t.bestFit = true;
            t.maxFontSize = t.fontSize;
        }
        return go.GetComponent<RectTransform>()!;
    }
}
