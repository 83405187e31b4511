/*
 * Checks the parts of the UI that work without a pointer pass: layout from anchors, hit-testing
 * through UiTree, events sent by method name, slider clamping, and the rectangles and scales
 * UiWalker hands to a visitor. Each test creates its TestWorld before any GameObject, as the
 * objects are constructed without being told their world. MakeCanvas supplies the root and Child
 * hangs bare nodes below it. Expected rectangles are in canvas units, for a 1280 by 720 layout
 * unless the test changes the window.
 */
using System.Numerics;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Tests.UI;

public class UiModelTests
{
    /// <summary>
    /// The RectTransform is fetched and not added, so this relies on Canvas bringing one along.
    /// </summary>
    private static (GameObject canvas, RectTransform root) MakeCanvas()
    {
        var c = new GameObject("canvas");
        c.AddComponent<Canvas>();
        return (c, c.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// The node has a RectTransform but no graphic; tests that need something to draw or hit add an
    /// Image themselves.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    [Fact]
    public void Anchors_place_and_stretch_and_hold_when_the_window_changes_aspect()
    {
        using var t = new TestWorld();
        var (canvas, _) = MakeCanvas();
        var corner = Child(canvas, "corner").GetComponent<RectTransform>()!;
        // The offset runs from the right edge to the element's right side, so x = 1280 - 20 - 100
        // = 1160.
        corner.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50));
        var full = Child(canvas, "full").GetComponent<RectTransform>()!;
        full.Stretch(10);

        Assert.Equal(new UiRect(1160, 20, 100, 50), corner.canvasRect);
        Assert.Equal(new UiRect(10, 10, 1260, 700), full.canvasRect);

        // Neither element is placed again after this; their rectangles have to follow the new
        // window by themselves.
        t.World.Input.screenSize = new Vector2(2560, 720); // very wide window: room at the sides
        var size = Canvas.LayoutSize(t.World.Input.screenSize);
        Assert.Equal(new Vector2(2560, 720), size);
        Assert.Equal(size.X - 120, corner.canvasRect.x, 3);
        Assert.Equal(size.X - 20, full.canvasRect.width, 3);

        // the layout is never narrower than 1280 nor lower than 720, so what fits the reference size fits every window
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080), (720, 1280) })
        {
            var screen = new Vector2(w, h);
            var layout = Canvas.LayoutSize(screen);
            Assert.True(layout.X >= 1279.9f && layout.Y >= 719.9f, $"{w}x{h} lays out at {layout}");
            // One side always sits at its minimum and the other grows: 800x600 gives 1280 by 960,
            // and 2560x1080 gives about 1707 by 720.
            Assert.True(MathF.Abs(layout.X - 1280) < 0.1f || MathF.Abs(layout.Y - 720) < 0.1f, $"{w}x{h} lays out at {layout}");
            // Equal aspect ratios mean that one scale serves both axes, so nothing is distorted.
            Assert.Equal(screen.X / screen.Y, layout.X / layout.Y, 3);
        }
    }

    [Fact]
    public void Topmost_target_wins_and_a_shown_panel_blocks_the_button_behind()
    {
        using var t = new TestWorld();
        var (canvas, _) = MakeCanvas();
        var btnGo = Child(canvas, "play");
        btnGo.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        btnGo.AddComponent<Image>();
        var button = btnGo.AddComponent<Button>();
        var panel = Child(canvas, "panel");
        panel.GetComponent<RectTransform>()!.Stretch();
        // Partly transparent on purpose: what can be seen through the panel must still not be
        // clickable through it.
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
        var centre = new Vector2(640, 360);

        // The search ends at the topmost target. The panel has no Selectable, so the answer is
        // null and not the button below.
        Assert.Null(UiTree.SelectableAt(t.World, centre));
        panel.SetActive(false);
        Assert.Same(button, UiTree.SelectableAt(t.World, centre));
        button.interactable = false;
        Assert.Null(UiTree.SelectableAt(t.World, centre));
    }

    [Fact]
    public void Button_click_sends_its_bound_operation_with_the_argument()
    {
        using var t = new TestWorld();
        var target = new GameObject("target");
        var rec = target.AddComponent<Sink>();
        var (canvas, _) = MakeCanvas();
        var b = Child(canvas, "b").AddComponent<Button>();
        b.onClick.Bind(target, "yes_consent", 1);
        // Calls compares the argument as text, so the int 1 bound above matches "1".
        Assert.True(b.onClick.Calls("yes_consent", "1"));
        Assert.False(b.onClick.Calls("yes_consent", "0"));
        Assert.True(b.Click());
        Assert.Equal(1, rec.Value);
        b.gameObject.SetActive(false);
        // Click reports whether it went through; an inactive button refuses and returns false.
        Assert.False(b.Click());
    }

    [Fact]
    public void Slider_clamps_and_passes_its_value()
    {
        using var t = new TestWorld();
        var target = new GameObject("target");
        var rec = target.AddComponent<Sink>();
        var (canvas, _) = MakeCanvas();
        var s = Child(canvas, "s").AddComponent<Slider>();
        s.minValue = 0; s.maxValue = 1;
        s.onValueChanged.BindValue(target, "SetF");
        // The value is clamped before the event goes out, so the listener gets 1 and not 2.
        s.value = 2f;
        Assert.Equal(1f, s.value);
        Assert.Equal(1f, rec.F);
        s.SetValueWithoutNotify(0.25f);
        // The slider moved to 0.25, but the listener still holds the 1 it was sent earlier.
        Assert.Equal(1f, rec.F);
    }

    /// <summary>
    /// Collects what a walk reports, keyed by object name, so names must be unique within the
    /// walked tree or a later node overwrites an earlier one. The overload with a scale forwards to
    /// the shorter one, which fills Shown whichever of them is called.
    /// </summary>
    private sealed class Rects : IUiVisitor
    {
        public readonly Dictionary<string, UiRect> Shown = new();
        public readonly Dictionary<string, Vector2> Scale = new();
        public void Visit(Component c, UiRect rect, UiRect clip) => Shown[c.gameObject.name] = rect;
        public void Visit(Component c, UiRect rect, UiRect clip, Vector2 scale)
        {
            Visit(c, rect, clip);
            Scale[c.gameObject.name] = scale;
        }
    }

    [Fact]
    public void A_scaled_node_scales_its_whole_subtree_about_its_pivot()
    {
        using var t = new TestWorld();
        var (canvas, _) = MakeCanvas();
        var card = Child(canvas, "card");
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        card.AddComponent<Image>();
        var button = Child(card, "button");
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(100, 40));
        button.AddComponent<Image>();
        var icon = Child(button, "icon");
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        icon.AddComponent<Image>();
        // The icon's centre is (510, 300). Doubling its 20 units about that point gives 490..530
        // by 280..320, as tall as the button.
        icon.transform.localScale = new Vector3(2, 2, 1);

        var full = new Rects();
        UiWalker.Walk(t.World, full);
        Assert.Equal(new UiRect(440, 260, 400, 200), full.Shown["card"]);
        Assert.Equal(new UiRect(460, 280, 100, 40), full.Shown["button"]);
        Assert.Equal(new UiRect(490, 280, 40, 40), full.Shown["icon"]);

        // Everything shrinks towards the card's centre (640, 360): its corner moves to 640 - 100 =
        // 540 and 360 - 50 = 310, and the button's offset of 20 becomes 10, which puts it at (550,
        // 320).
        card.transform.localScale = new Vector3(0.5f, 0.5f, 1); // half way through growing in
        var half = new Rects();
        UiWalker.Walk(t.World, half);
        Assert.Equal(new UiRect(540, 310, 200, 100), half.Shown["card"]);
        Assert.Equal(new UiRect(550, 320, 50, 20), half.Shown["button"]);   // sized and placed within the card
        Assert.Equal(new UiRect(565, 320, 20, 20), half.Shown["icon"]);     // its own scale on top
        // what it is drawn at, for the text inside: the card's scale, times the icon's own
        Assert.Equal(new Vector2(0.5f, 0.5f), half.Scale["button"]);
        // Scales multiply down the tree: 0.5 from the card times the icon's own 2 is 1.
        Assert.Equal(new Vector2(1f, 1f), half.Scale["icon"]);
        Assert.Equal(Vector2.One, full.Scale["button"]);
    }

    /// <summary>
    /// Both fields start at -1, a value no test sends, so a call that never arrived cannot pass for
    /// one that did. The methods are looked up by the strings used in the bindings.
    /// </summary>
    private sealed class Sink : Component
    {
        public int Value = -1;
        public float F = -1;
        public void yes_consent(int v) => Value = v;
        public void SetF(float v) => F = v;
    }
}
