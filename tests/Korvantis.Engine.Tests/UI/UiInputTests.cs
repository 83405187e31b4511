/*
 * Feeds simulated pointer, wheel and key input to UiInput and checks how buttons, sliders, toggles
 * and scroll areas respond. Rig ties a TestWorld, a UiInput and a canvas together and runs
 * Ui.Process from BeforeRender, so each frame run makes one pass over the input set just before
 * it. Elements send their events by method name to the Receiver, and the tests compare its Calls
 * list. Because Calls keeps growing within a test, later checks look at its last entry or its
 * count.
 */
using System.Numerics;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Tests.UI;

public class UiInputTests
{
    /// <summary>
    /// Its methods are found by the names given to Bind and BindValue, so renaming one here means
    /// changing those strings too.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The argument is appended as text: a bound "play" gives "Press play", and a slider value
        /// of 1 gives "Press 1".
        /// </summary>
        public void Press(object? arg) => Calls.Add("Press " + arg);
        public void Close() => Calls.Add("Close");
        public void Began() => Calls.Add("Began");
        public void Ended() => Calls.Add("Ended");
    }

    private sealed class Rig : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly UiInput Ui = new();
        public readonly GameObject Canvas;
        public readonly Receiver Receiver;

        public Rig()
        {
            Canvas = new GameObject("canvas");
            Canvas.AddComponent<Canvas>();
            Receiver = new GameObject("receiver").AddComponent<Receiver>();
            // Must be hooked up before the first frame is run; without it the input would change
            // but no element would react.
            T.World.BeforeRender += () => Ui.Process(T.World);
        }

        /// <summary>
        /// Anchor and pivot are both zero, so pos is the element's lowest corner measured from its
        /// parent's. At (100, 100) with size (200, 80) it spans 100..300 by 100..180.
        /// </summary>
        public GameObject Element(GameObject parent, string name, Vector2 pos, Vector2 size)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, pos, size, Vector2.Zero);
            go.AddComponent<Image>();
            return go;
        }

        public Button Button(GameObject parent, string name, Vector2 pos, string arg)
        {
            var go = Element(parent, name, pos, new Vector2(200, 80));
            var b = go.AddComponent<Button>();
            b.onClick.Bind(Receiver.gameObject, "Press", arg);
            return b;
        }

        /// <summary>
        /// The input is set before the frame runs because Process reads it during that frame. A
        /// press or release shows only as a difference between two successive calls.
        /// </summary>
        public void Frame(Vector2 pointer, bool down)
        {
            T.World.Input.pointerPosition = pointer;
            T.World.Input.SetMouseButton(0, down);
            T.Host.RunFrames(1);
        }

        /// <summary>
        /// Takes two frames, since a press and a release within one frame would leave no change to
        /// see.
        /// </summary>
        public void Click(Vector2 p) { Frame(p, true); Frame(p, false); }

        /// <summary>
        /// The second frame lets the key go, so that the next call with the same key counts as a
        /// new press.
        /// </summary>
        public void Key(KeyCode k) { T.World.Input.SetKey(k, true); T.Host.RunFrames(1); T.World.Input.SetKey(k, false); T.Host.RunFrames(1); }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_shown_panel_blocks_the_button_behind_it_and_a_click_needs_press_and_release_on_the_same_button()
    {
        using var r = new Rig();
        var play = r.Button(r.Canvas, "play", new Vector2(100, 100), "play");
        var shop = r.Button(r.Canvas, "shop", new Vector2(400, 100), "shop");
        // Spans 50..350 both ways, which hides all of play (100..300 by 100..180) and leaves shop,
        // from x = 400, free. It has no button of its own, so the click at (150, 130) must simply
        // be lost.
        var panel = r.Element(r.Canvas, "panel", new Vector2(50, 50), new Vector2(300, 300));

        r.Click(new Vector2(150, 130));
        Assert.Empty(r.Receiver.Calls);

        panel.SetActive(false);
        r.Frame(new Vector2(150, 130), false);
        Assert.True(play.isHovered);
        r.Frame(new Vector2(150, 130), true);
        Assert.True(play.isPressed);
        r.Frame(new Vector2(450, 130), false); // released over another button
        Assert.Empty(r.Receiver.Calls);
        Assert.False(play.isPressed);

        r.Click(new Vector2(450, 130));
        // The first click on shop is counted and the second is not, so the list must hold exactly
        // one entry.
        shop.interactable = false;
        r.Click(new Vector2(450, 130));
        Assert.Equal(new[] { "Press shop" }, r.Receiver.Calls);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_toggle_flips_on_click()
    {
        using var r = new Rig();
        var sgo = r.Element(r.Canvas, "volume", new Vector2(100, 100), new Vector2(400, 40));
        var slider = sgo.AddComponent<Slider>();
        slider.onValueChanged.BindValue(r.Receiver.gameObject, "Press");
        var tgo = r.Element(r.Canvas, "vibrate", new Vector2(100, 300), new Vector2(80, 40));
        var toggle = tgo.AddComponent<Toggle>();

        // The press alone sets the value, with no drag needed: (200 - 100) / 400 = 0.25.
        r.Frame(new Vector2(200, 120), true);
        Assert.Equal(0.25f, slider.value, 3);
        // The pointer has left the slider's rectangle but still controls it while held: 600 / 400
        // = 1.5, cut to 1.
        r.Frame(new Vector2(700, 120), true); // past the end: clamped
        r.Frame(new Vector2(700, 120), false);
        Assert.Equal(1f, slider.value, 3);
        Assert.Equal("Press 1", r.Receiver.Calls[^1]);

        r.Click(new Vector2(120, 320));
        Assert.True(toggle.isOn);
        r.Click(new Vector2(120, 320));
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void Dragging_a_scroll_area_scrolls_it_reports_begin_and_end_and_does_not_click_what_it_started_on()
    {
        using var r = new Rig();
        var view = r.Element(r.Canvas, "levels", new Vector2(100, 100), new Vector2(400, 100));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.onBeginDrag.Bind(r.Receiver.gameObject, "Began");
        scroll.onEndDrag.Bind(r.Receiver.gameObject, "Ended");
        // Content 1200 wide in a view of 400 leaves 800 to scroll; this is the divisor behind the
        // normalized positions below.
        var content = r.Element(view, "content", Vector2.Zero, new Vector2(1200, 100));
        // Takes the content's background out of hit-testing, leaving the buttons and the view's
        // own image as pointer targets.
        content.GetComponent<Image>()!.raycastTarget = false;
        scroll.content = content.GetComponent<RectTransform>();
        r.Button(content, "level1", new Vector2(0, 10), "1");
        r.Button(content, "level5", new Vector2(900, 10), "5");

        // The press lands on level1, at 100..300 by 110..190 on the canvas. The exact list checked
        // after the release therefore also shows that the drag sent no "Press 1".
        r.Frame(new Vector2(150, 140), true);
        r.Frame(new Vector2(130, 140), true);
        r.Frame(new Vector2(-250, 140), true); // 400 px left of the press: half the overflow of 800
        r.Frame(new Vector2(-250, 140), false);

        Assert.Equal(new[] { "Began", "Ended" }, r.Receiver.Calls);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);

        // level 5 sat at 1000..1200 on the canvas; scrolled by 400 it is at 600..800, still outside the view
        r.Click(new Vector2(650, 140));
        Assert.Equal(2, r.Receiver.Calls.Count);
        scroll.horizontalNormalizedPosition = 1f; // now at 200..400
        r.Click(new Vector2(250, 140));
        Assert.Equal("Press 5", r.Receiver.Calls[^1]);

        // the wheel scrolls the area under the pointer (down = towards the end), and only that area
        scroll.horizontalNormalizedPosition = 0f;
        r.T.World.Input.mouseScrollDelta = new Vector2(0, -2); // two notches down: 240 of 800 px
        r.Frame(new Vector2(150, 140), false);
        Assert.Equal(0.3f, scroll.horizontalNormalizedPosition, 3);
        r.T.World.Input.mouseScrollDelta = new Vector2(0, -2);
        r.Frame(new Vector2(150, 400), false); // outside the area
        Assert.Equal(0.3f, scroll.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Keys_move_focus_click_and_cancel_but_never_reach_behind_a_shown_panel()
    {
        using var r = new Rig();
        var left = r.Button(r.Canvas, "left", new Vector2(100, 500), "left");
        var right = r.Button(r.Canvas, "right", new Vector2(400, 500), "right");
        var dialog = r.Element(r.Canvas, "dialog", new Vector2(600, 100), new Vector2(500, 300));
        r.Button(dialog, "ok", new Vector2(20, 200), "ok");
        var close = r.Button(dialog, "close", new Vector2(260, 200), "close");
        close.isCancel = true;
        // This is a second binding, added to the "Press close" that Button made. Both run on a
        // click, in the order bound, which is why "Close" is the last entry.
        close.onClick.Bind(r.Receiver.gameObject, "Close");

        r.Key(KeyCode.RightArrow); // arrows alone do not grab focus (they also drive)
        Assert.Null(r.Ui.focused);
        // With nothing focused, Tab starts at the first reachable element, here the one created
        // first.
        r.Key(KeyCode.Tab);
        Assert.Same(left, r.Ui.focused);
        r.Key(KeyCode.RightArrow);
        Assert.Same(right, r.Ui.focused);
        r.Key(KeyCode.Return);
        Assert.Equal("Press right", r.Receiver.Calls[^1]);

        // the dialog covers nothing of the two buttons, so all four are reachable; Esc clicks close
        r.Key(KeyCode.Escape);
        Assert.Equal("Close", r.Receiver.Calls[^1]);

        // a full-screen blocker in front of the buttons leaves only what is on top of it
        var blocker = r.Element(r.Canvas, "blocker", Vector2.Zero, new Vector2(1280, 720));
        var inside = r.Button(blocker, "inside", new Vector2(500, 300), "inside");
        Assert.Equal(new Selectable[] { inside }, r.Ui.Reachable(r.T.World));
        // The earlier focus, right, is now out of reach, so Tab must land on the one element left.
        r.Key(KeyCode.Tab);
        Assert.Same(inside, r.Ui.focused);
        r.Key(KeyCode.Escape); // no cancel button reachable: nothing happens
        Assert.Equal("Close", r.Receiver.Calls[^1]);
    }
}
