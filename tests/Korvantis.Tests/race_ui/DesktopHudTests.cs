/*
 * Runs a started race scene and checks the progress and speed readouts, the driving pads, the
 * checkpoint labels and the screen layout. The tests get their fixture from Race, which passes the
 * level to RaceSceneScenarioTests.Race and returns once the race has begun. From there they act
 * through script lines or by writing to World.Input. The input tests run frames between a change
 * and its assertion, while the layout test reads rectangles straight after resizing the window.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;
using Korvantis.Platform.Controls;

namespace Korvantis.Tests.RaceUi;

/// <summary>The race's desktop readouts and the driving pads' response to the device that drives.</summary>
public class DesktopHudTests
{
    private static GameFixture Race(int level) => RaceSceneScenarioTests.Race(level);

    [Fact]
    public void The_readouts_follow_the_race_from_start_to_finish()
    {
        using var g = Race(1);
        // The drive has to be long enough for a non-zero speed and a progress of at least 0.02,
        // yet end well before the finish.
        g.RunScript("drive autopilot", "wait 6");
        var hud = g.Find<course_progress>();
        Assert.True(hud.courseLength > 100f, "course length " + hud.courseLength);
        Assert.InRange(hud.playerProgress, 0.02f, 0.9f);
        Assert.Matches(@"^\d+ km/h$", hud.speed_text!.text);
        Assert.NotEqual("0 km/h", hud.speed_text.text);
        // the AI car races the same course: the gap is the difference of the two places along it
        Assert.True(hud.hasRival && hud.gap_panel!.activeSelf);
        // Both progress values are fractions of the course, so their difference times the length
        // is metres: a rival at 0.30 and a player at 0.25 on a 1000 m course give 50. It is
        // positive while the rival leads. The comparison rounds to one decimal.
        Assert.Equal((hud.rivalProgress - hud.playerProgress) * hud.courseLength, hud.gapMetres, 1);
        // The sign is optional and the accepted minus is the typographic one, so a gap written
        // with a plain hyphen fails here.
        Assert.Matches(@"^[+−]?\d+ m$", hud.gap_text!.text);
        float before = hud.playerProgress;
        g.RunScript("until InGameGUI.level_success_panel = true 120");
        Assert.True(hud.playerProgress > before);
        Assert.True(hud.playerProgress >= 0.9f && hud.playerProgress <= 1f, "at the finish: " + hud.playerProgress + " of " + hud.courseLength);
    }

    [Fact]
    public void Pads_hide_while_the_keys_drive_and_come_back_at_a_mouse_press()
    {
        using var g = Race(1);
        var pads = g.Find<MobileControls>();
        Assert.True(pads.pads!.activeInHierarchy); // nothing used yet: as on a touch screen
        g.RunScript("key up 0.3");
        Assert.False(pads.pads.activeInHierarchy);
        Assert.Equal(1f, pads.gas); // the keys still drive

        // a press on the hidden gas pad brings the pads back, and holding it drives
        var gas = pads.gasButton!.canvasRect.center;
        // The rectangle was read while the pad was hidden and is used unconverted, so this relies
        // on canvas and pointer units agreeing at the fixture's window size.
        g.World.Input.pointerPosition = gas;
        g.World.Input.SetMouseButton(0, true);
        g.Host.RunFrames(3);
        Assert.True(pads.pads.activeInHierarchy);
        Assert.Equal(1f, pads.gas);
        g.World.Input.SetMouseButton(0, false);
        g.Host.RunFrames(2);
        Assert.Equal(0f, pads.gas);

        g.World.Input.gamepadConnected = true;
        // The trigger is analogue: a pull of 0.8 must reach the gas as 0.8, not be rounded up to
        // the 1 a key gives.
        g.World.Input.gamepadRightTrigger = 0.8f;
        g.Host.RunFrames(2);
        Assert.False(pads.pads.activeInHierarchy);
        Assert.Equal(0.8f, pads.gas, 3);
    }

    [Fact]
    public void A_checkpoint_label_hides_before_the_car_drives_through_it()
    {
        using var g = Race(2); // level 1 has no checkpoints
        g.RunScript("drive autopilot");
        var markers = new List<hide_label_when_near>();
        g.World.FindObjectsOfType(markers);
        Assert.NotEmpty(markers);
        bool seenShown = false, seenHidden = false;
        // At most 1500 frames, ending early once a shown and a hidden label have both been
        // checked.
        for (int f = 0; f < 60 * 25 && !(seenShown && seenHidden); f++)
        {
            g.Host.RunFrames(1);
            var cam = Engine.Rendering.Camera.main!.transform.position;
            foreach (var m in markers)
            {
                // A band of half a unit on either side of the label's distance is left unchecked.
                // With a distance of 10, the label must be hidden up to 9.5 and shown from 10.5,
                // so the exact frame of the switch cannot fail the test.
                bool near = Vector3.Distance(cam, m.label!.transform.position) <= m.distance - 0.5f;
                bool far = Vector3.Distance(cam, m.label.transform.position) >= m.distance + 0.5f;
                if (near) { Assert.False(m.label.activeSelf); seenHidden = true; }
                if (far) { Assert.True(m.label.activeSelf); seenShown = true; }
            }
        }
        Assert.True(seenShown && seenHidden, "the autopilot never drove up to a checkpoint");
    }

    public static TheoryData<int> Schemes() => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void No_two_pads_or_race_displays_overlap_at_any_window_size(int scheme)
    {
        using var g = Race(1);
        var pads = g.Find<MobileControls>();
        pads.SetMobileController(scheme);
        var gui = g.Find<InGameGUI>();
        gui.XP_Panel!.SetActive(true);
        gui.AirTime_Panel!.SetActive(true);
        var hud = g.Find<course_progress>();
        hud.gap_panel!.SetActive(true);
        // Split is reached as a sibling of the restart button. It is switched on by hand, like the
        // panels above, so that displays which come and go are all measured together.
        var split = UiTree.ActiveButtons(g.World).Single(b => b.gameObject.name == "restart_btn").transform.parent!.Find("Split")!.gameObject;
        split.SetActive(true);
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080) })
        {
            g.World.Input.screenSize = new System.Numerics.Vector2(w, h);
            var shown = new List<(string Name, UiRect Rect)>();
            // A scheme uses only some of the pads, so null or inactive ones are skipped here. The
            // displays in the next list are required, and a missing one fails the test.
            foreach (var rt in new[] { pads.gasButton, pads.brakeButton, pads.handbrakeButton, pads.nitroButton, pads.resetButton,
                                       pads.leftButton, pads.rightButton, pads.wheel, pads.joystickBase })
                if (rt is not null && rt.gameObject.activeInHierarchy) shown.Add((rt.gameObject.name, rt.canvasRect));
            foreach (var go in new[] { gui.XP_Panel, gui.AirTime_Panel, gui.timerText!.transform.parent!.gameObject, hud.gap_panel,
                                       hud.speed_text!.transform.parent!.gameObject, hud.track!.gameObject, GameObject.Find("Minimap"),
                                       UiTree.ActiveButtons(g.World).Single(b => b.gameObject.name == "SlowMotion").gameObject, split,
                                       UiTree.ActiveButtons(g.World).Single(b => b.gameObject.name == "restart_btn").gameObject })
                shown.Add((go!.name, go.GetComponent<RectTransform>()!.canvasRect));
            // Rectangles are in canvas units, not window pixels, so the window size is converted
            // before the edge check. Half a unit of slack absorbs rounding at the far edges.
            var canvas = Canvas.LayoutSize(g.World.Input.screenSize);
            for (int i = 0; i < shown.Count; i++)
            {
                var a = shown[i].Rect;
                Assert.True(a.x >= 0 && a.y >= 0 && a.xMax <= canvas.X + 0.5f && a.yMax <= canvas.Y + 0.5f, $"{w}x{h}: {shown[i].Name} {a} is off the window");
                for (int j = i + 1; j < shown.Count; j++)
                {
                    var b = shown[j].Rect;
                    // Strict comparisons let neighbours touch: one ending at x 100 and one
                    // starting at 100 do not overlap.
                    bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
                    Assert.False(overlap, $"{w}x{h}, scheme {scheme}: {shown[i].Name} {a} overlaps {shown[j].Name} {b}");
                }
            }
        }
    }
}
