using System.Numerics;

namespace Korvantis.Engine.UI;

/// <summary>
/// Turns the frame's raw pointer, keyboard and gamepad state into UI events: hover and press looks,
/// clicks (press and release on the same element), slider drags, toggle flips, scroll drags with
/// their begin and end events, and button navigation (Tab / arrows / D-pad move the focus, Enter or
/// the pad's South button clicks, Esc or East clicks the shown cancel button). The top-most hit wins
/// and a shown panel blocks what lies behind it. Hosts call <see cref="Process"/> once per frame.
/// </summary>
public sealed class UiInput
{
    /// <summary>Pointer travel (reference pixels) after which a press on a scroll area becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private Selectable? _hovered;
    private Selectable? _pressed;
    private ScrollRect? _dragCandidate;
    private ScrollRect? _dragging;
    private Vector2 _pressPoint;
    private Vector2 _dragStartNormalized;
    private Selectable? _focused;
    private Vector2 _lastPointer = new(float.NaN);
    private readonly List<Selectable> _candidates = new();
    private readonly Collector _collector = new();

    /// <summary>The element with keyboard or gamepad focus, if it is still enabled.</summary>
    public Selectable? focused => _focused is not null && _focused.isActiveAndEnabled ? _focused : null;

    /// <summary>Applies this frame's pointer, key and gamepad input to the UI of <paramref name="world"/>: hover, press, click, drag and focus.</summary>
    public void Process(GameWorld world)
    {
        var input = world.Input;
        Pointer(world, input);
        Navigation(world, input);
    }

    // ------------------------------------------------------------------ pointer

    private void Pointer(GameWorld world, InputState input)
    {
        var p = input.pointerPosition;
        bool moved = p != _lastPointer;
        _lastPointer = p;
        if (moved && _focused is not null) SetFocus(null); // the mouse takes over from the keys

        var hit = UiWalker.Raycast(world, p);
        var under = hit is null ? null : hit.gameObject.GetComponentInParent<Selectable>();
        if (under is not null && !under.IsInteractable()) under = null;

        if (!ReferenceEquals(under, _hovered))
        {
            if (_hovered is not null) _hovered.isHovered = false;
            _hovered = under;
            if (_hovered is not null) _hovered.isHovered = true;
        }

        var wheel = input.mouseScrollDelta;
        if (wheel != Vector2.Zero && _dragging is null && hit?.gameObject.GetComponentInParent<ScrollRect>() is { } wheelScroll && wheelScroll.IsInteractable())
            Wheel(wheelScroll, wheel);

        if (input.GetMouseButtonDown(0))
        {
            _pressed = under;
            _pressPoint = p;
            if (_pressed is not null) _pressed.isPressed = true;
            _dragCandidate = hit?.gameObject.GetComponentInParent<ScrollRect>();
            if (_dragCandidate is not null && !_dragCandidate.IsInteractable()) _dragCandidate = null;
            if (_dragCandidate is not null) _dragStartNormalized = _dragCandidate.normalizedPosition;
            if (_pressed is Slider s) DragSlider(s, p);
        }
        else if (input.GetMouseButton(0))
        {
            if (_pressed is Slider s && s.IsInteractable()) DragSlider(s, p);
            else if (_dragging is null && _dragCandidate is not null && Vector2.Distance(p, _pressPoint) >= DragThreshold)
            {
                _dragging = _dragCandidate;
                if (_pressed is not null && _pressed is not ScrollRect) { _pressed.isPressed = false; _pressed = null; }
                _dragging.BeginDrag();
            }
            if (_dragging is not null) DragScroll(_dragging, p);
        }

        if (input.GetMouseButtonUp(0))
        {
            if (_dragging is not null)
            {
                var d = _dragging;
                _dragging = null;
                if (d.isActiveAndEnabled) d.EndDrag();
            }
            else if (_pressed is not null && ReferenceEquals(_pressed, under))
            {
                Activate(_pressed);
            }
            if (_pressed is not null) _pressed.isPressed = false;
            _pressed = null;
            _dragCandidate = null;
        }
    }

    private static void DragSlider(Slider s, Vector2 p)
    {
        var r = s.gameObject.GetComponent<RectTransform>()?.canvasRect;
        if (r is not { width: > 0 } rect) return;
        s.normalizedValue = (p.X - rect.x) / rect.width;
    }

    private void DragScroll(ScrollRect s, Vector2 p)
    {
        if (s.content is null) return;
        var view = s.gameObject.GetComponent<RectTransform>()?.canvasRect ?? default;
        var content = s.content.canvasRect;
        var delta = p - _pressPoint;
        var n = _dragStartNormalized;
        float ox = content.width - view.width, oy = content.height - view.height;
        if (s.horizontal && ox > 0) n.X = MathUtil.Clamp01(n.X - delta.X / ox);
        if (s.vertical && oy > 0) n.Y = MathUtil.Clamp01(n.Y - delta.Y / oy);
        s.normalizedPosition = n;
    }

    /// <summary>Reference pixels one notch of the mouse wheel scrolls.</summary>
    public const float WheelStep = 120f;

    // A wheel notch scrolls the area under the pointer; a horizontal-only area takes the vertical wheel too.
    private static void Wheel(ScrollRect s, Vector2 wheel)
    {
        if (s.content is null) return;
        var view = s.gameObject.GetComponent<RectTransform>()?.canvasRect ?? default;
        var content = s.content.canvasRect;
        var n = s.normalizedPosition;
        float ox = content.width - view.width, oy = content.height - view.height;
        if (s.horizontal && ox > 0)
        {
            float notches = wheel.X != 0 ? wheel.X : s.vertical ? 0 : -wheel.Y;
            n.X = MathUtil.Clamp01(n.X + notches * WheelStep / ox);
        }
        if (s.vertical && oy > 0) n.Y = MathUtil.Clamp01(n.Y - wheel.Y * WheelStep / oy);
        s.normalizedPosition = n;
    }

    private static void Activate(Selectable s)
    {
        if (!s.IsInteractable()) return;
        switch (s)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.isOn = !t.isOn; break;
        }
    }

    // ------------------------------------------------------------------ keys and gamepad

    private void SetFocus(Selectable? s)
    {
        if (_focused is not null) _focused.isFocused = false;
        _focused = s;
        if (_focused is not null) _focused.isFocused = true;
    }

    private sealed class Collector : IUiVisitor
    {
        public List<Selectable>? Into;
        public List<UiRect> Rects = new();

        public void Visit(Component element, UiRect rect, UiRect clip)
        {
            if (element is not (Button or Toggle or Slider) || !((Selectable)element).IsInteractable()) return;
            if (clip.width <= 0 || clip.height <= 0 || !clip.Contains(rect.center)) return;
            Into!.Add((Selectable)element);
            Rects.Add(rect);
        }
    }

    /// <summary>
    /// The elements keys can reach: interactable buttons, toggles and sliders that are the top-most
    /// hit at their own centre (so nothing behind a shown panel), in draw order.
    /// </summary>
    public List<Selectable> Reachable(GameWorld world, List<UiRect>? rects = null)
    {
        _candidates.Clear();
        _collector.Into = _candidates;
        _collector.Rects.Clear();
        UiWalker.Walk(world, _collector);
        rects?.Clear();
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            var hit = UiWalker.Raycast(world, _collector.Rects[i].center);
            var owner = hit?.gameObject.GetComponentInParent<Selectable>();
            if (!ReferenceEquals(owner, _candidates[i]))
            {
                _candidates.RemoveAt(i);
                _collector.Rects.RemoveAt(i);
            }
        }
        rects?.AddRange(_collector.Rects);
        return _candidates;
    }

    private readonly List<UiRect> _rects = new();

    private void Navigation(GameWorld world, InputState input)
    {
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool back = tab && (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift));
        Vector2 dir = Vector2.Zero;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DPadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DPadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DPadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DPadRight)) dir = new Vector2(1, 0);
        bool dpad = input.GetGamepadButtonDown(GamepadButton.DPadUp) || input.GetGamepadButtonDown(GamepadButton.DPadDown)
                    || input.GetGamepadButtonDown(GamepadButton.DPadLeft) || input.GetGamepadButtonDown(GamepadButton.DPadRight);
        bool submit = input.GetKeyDown(KeyCode.Return) || input.GetGamepadButtonDown(GamepadButton.South);
        bool cancel = input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
        if (!tab && dir == Vector2.Zero && !submit && !cancel) return;

        if (_focused is not null && !_focused.IsInteractable()) SetFocus(null);
        var reach = Reachable(world, _rects);
        if (_focused is not null && !reach.Contains(_focused)) SetFocus(null);

        if (cancel)
        {
            for (int i = reach.Count - 1; i >= 0; i--)
                if (reach[i] is Button { isCancel: true } b) { b.Click(); return; }
            return;
        }
        if (submit)
        {
            if (_focused is not null) Activate(_focused);
            return;
        }
        if (reach.Count == 0) return;
        if (tab)
        {
            int at = _focused is null ? (back ? 0 : -1) : reach.IndexOf(_focused);
            int next = ((at + (back ? -1 : 1)) % reach.Count + reach.Count) % reach.Count;
            SetFocus(reach[next]);
            return;
        }
        // arrows take the focus only once the keys are in use (they also steer the car);
        // the D-pad always may
        if (_focused is null)
        {
            if (dpad) SetFocus(reach[0]);
            return;
        }
        if (_focused is Slider slider && dir.Y == 0)
        {
            float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) * 0.1f;
            slider.value += dir.X * step;
            return;
        }
        int from = reach.IndexOf(_focused);
        var origin = _rects[from].center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < reach.Count; i++)
        {
            if (i == from) continue;
            var d = _rects[i].center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) SetFocus(reach[best]);
    }
}
