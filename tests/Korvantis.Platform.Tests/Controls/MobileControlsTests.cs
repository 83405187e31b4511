/*
 * Exercises MobileControls from the input to the car: a key, pointer or saved setting goes in,
 * frames are run, and the inputs of the VehicleController are read back. Setup builds the world,
 * road, tagged GUI object, controls and a running car in that order, and the caller disposes the
 * Track it gets. Schemes are chosen by number through SetMobileController; the tests use 0 for the
 * buttons, 2 for the wheel and 3 for the joystick. The last test adds an AIWaypointDriver to show
 * who controls the car while it is enabled.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.AI;
using Korvantis.Platform.Controls;
using Korvantis.Platform.Tests.Vehicles;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Platform.Tests.Controls;

internal sealed class TickCounter : Component
{
    public int ticks;
    /// <summary>
    /// The platform code can't know this test type, so the call must reach the method by its name;
    /// renaming it would leave ticks at 0.
    /// </summary>
    public void enable_Controls_Tick() => ticks++;
}

public class MobileControlsTests
{
    private static (Track t, MobileControls mc, VehicleController car, TickCounter gui) Setup()
    {
        var t = new Track();
        t.Road();
        var gui = new GameObject("gui") { tag = "ingamegui" }.AddComponent<TickCounter>();
        var mc = MobileControls.Create();
        var car = CarBuilder.Create("car", new Vector3(0, 1, 0), Quaternion.Identity, Color.white);
        car.SetEngine(true);
        return (t, mc, car, gui);
    }

    [Fact]
    public void SetMobileController_saves_ticks_and_selects_the_scheme()
    {
        var (t, mc, _, gui) = Setup();
        using var _t = t;
        Assert.Equal(MobileControls.Tag, mc.gameObject.tag);
        mc.SetMobileController(2);
        Assert.Equal(2, PlayerPrefs.GetInt("control_type", -1));
        Assert.Equal(1, gui.ticks);
        Assert.Equal(2, mc.activeScheme);
        // Selecting a scheme must also hide the other three, so the loop checks all four and
        // expects only index 2 to be active.
        for (int i = 0; i < 4; i++) Assert.Equal(i == 2, mc.schemes[i]!.activeSelf);
        // an unknown scheme is stored and ticked but changes nothing on screen
        mc.SetMobileController(7);
        Assert.Equal(7, PlayerPrefs.GetInt("control_type", -1));
        Assert.Equal(2, gui.ticks);
        Assert.Equal(2, mc.activeScheme);
        Assert.True(mc.schemes[2]!.activeSelf);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.1f, 0.2f)]
    public void Keyboard_steers_scaled_by_sensitivity(float sen, float expected)
    {
        var (t, mc, car, _) = Setup();
        using var _t = t;
        PlayerPrefs.SetFloat("sen_value", sen);
        mc.SetMobileController(0);
        t.World.Input.SetKey(KeyCode.D, true);
        t.World.Input.SetKey(KeyCode.W, true);
        t.World.Input.SetKey(KeyCode.LeftShift, true);
        t.Host.RunFrames(2);
        Assert.Equal(expected, car.steerInput, 3);
        Assert.Equal(1f, car.gasInput);
        Assert.True(car.nitroInput);
        // D and W must be let go first, or the right key would still act against the left one and
        // the gas would not fall to 0.
        t.World.Input.ReleaseAll();
        t.World.Input.SetKey(KeyCode.LeftArrow, true);
        t.World.Input.SetKey(KeyCode.Space, true);
        t.Host.RunFrames(1);
        Assert.Equal(-expected, car.steerInput, 3);
        Assert.Equal(1f, car.handbrakeInput);
        Assert.Equal(0f, car.gasInput);
    }

    [Fact]
    public void On_screen_buttons_wheel_and_joystick_steer()
    {
        var (t, mc, car, _) = Setup();
        using var _t = t;
        var input = t.World.Input;

        mc.SetMobileController(0);
        input.pointerPosition = mc.rightButton!.canvasRect.center;
        input.SetMouseButton(0, true);
        t.Host.RunFrames(1);
        Assert.Equal(1f, car.steerInput, 3);
        // The pointer slides from one button to the other without letting go. The steering must
        // drop at once and the gas take over, so a button counts only while the pointer is on it.
        input.pointerPosition = mc.gasButton!.canvasRect.center;
        t.Host.RunFrames(1);
        Assert.Equal(0f, car.steerInput, 3);
        Assert.Equal(1f, car.gasInput);
        input.SetMouseButton(0, false);
        // This frame lets the controls see the release, so that the next press is a new grab and
        // not the old one carried on.
        t.Host.RunFrames(1);

        // wheel: grab at the top, drag round to the right
        mc.SetMobileController(2);
        var r = mc.wheel!.canvasRect;
        input.pointerPosition = new Vector2(r.center.X, r.y + 5);
        input.SetMouseButton(0, true);
        t.Host.RunFrames(1);
        input.pointerPosition = new Vector2(r.xMax - 5, r.center.Y);
        t.Host.RunFrames(1);
        Assert.InRange(car.steerInput, 0.6f, 0.9f); // ~90° of a 110° lock
        input.SetMouseButton(0, false);
        t.Host.RunFor(0.5f);
        Assert.Equal(0f, car.steerInput, 3);     // the wheel springs back

        // joystick: push left half way
        mc.SetMobileController(3);
        var j = mc.joystickBase!.canvasRect;
        input.pointerPosition = j.center;
        input.SetMouseButton(0, true);
        t.Host.RunFrames(1);
        // A quarter of the width is half of the radius, so the stick reads -0.5.
        input.pointerPosition = j.center - new Vector2(j.width / 4f, 0);
        t.Host.RunFrames(1);
        Assert.Equal(-0.5f, car.steerInput, 2);
    }

    [Fact]
    public void Autopilot_keeps_the_controls_off_the_car()
    {
        var (t, mc, car, _) = Setup();
        using var _t = t;
        var driver = car.gameObject.AddComponent<AIWaypointDriver>();
        var wp = new GameObject("wp");
        // Far ahead of the car, so the driver keeps asking for gas during the few frames of the
        // test.
        wp.transform.position = new Vector3(0, 0, 200);
        driver.waypoints = new[] { wp.transform };
        t.World.Input.SetKey(KeyCode.S, true);
        t.Host.RunFrames(3);
        // S is held throughout, so a brake of 0 shows that the keyboard is being ignored. Once the
        // driver is disabled, the same key press must reach the car without being pressed again.
        Assert.Equal(0f, car.brakeInput);
        Assert.True(car.gasInput > 0f);
        driver.enabled = false;
        t.Host.RunFrames(2);
        Assert.Equal(1f, car.brakeInput);
    }
}
