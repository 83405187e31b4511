using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The menu's 2D bodies: boxes on UI elements, measured in canvas pixels. The older level-list scroll
/// uses them to notice when the target level reaches the marker; under the (normally zero) 2D gravity
/// a body falls down the screen.
/// </summary>
public static class Physics2D
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>2D gravity in canvas pixels per second squared (negative y falls down the screen).</summary>
    public static Vector2 gravity { get => Shared.gravity; set => Shared.gravity = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public Vector2 gravity = DefaultGravity;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    /// <summary>Gap between two boxes along the axis where they are farthest apart; negative when they overlap.</summary>
    public static float Distance(BoxCollider2D a, BoxCollider2D b)
    {
        var ra = a.Bounds();
        var rb = b.Bounds();
        float dx = MathF.Max(ra.x - rb.xMax, rb.x - ra.xMax);
        float dy = MathF.Max(ra.y - rb.yMax, rb.y - ra.yMax);
        return MathF.Max(dx, dy);
    }
}

/// <summary>A box on a UI element, centred on it; its size is in canvas pixels.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 size = new(100, 100);

    /// <summary>The box on the canvas.</summary>
    public UiRect Bounds()
    {
        var rt = GetComponent<RectTransform>();
        var c = rt?.canvasRect.center ?? Vector2.Zero;
        return new UiRect(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
    }
}

/// <summary>A body that falls with the 2D gravity by moving its UI element.</summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 velocity;

    protected override void Update()
    {
        var g = Physics2D.gravity;
        if (g == Vector2.Zero) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float dt = Time.deltaTime;
        velocity += g * dt;
        // canvas y grows downwards
        rt.anchoredPosition += new Vector2(velocity.X * dt, -velocity.Y * dt);
    }
}

/// <summary>
/// The older automatic scroll of the first mode's level list: glides the list until the highest
/// unlocked level touches the marker's box, then keeps the list between its first and last buttons.
/// </summary>
public sealed class levelSelection_Scroll : Component
{
    public scroll_type Scroll_Type = scroll_type.HORIZONTAL;
    public BoxCollider2D? mid_coll;
    public GameObject?[] unlocked = Array.Empty<GameObject?>();
    public RectTransform? panel;
    public RectTransform?[] bttn = Array.Empty<RectTransform?>();
    public bool center, dragging, start;
    public int unlocked_level_number;
    public float coll_size_x, coll_size_y;
    public float speed = 0.2f;

    protected override void OnEnable()
    {
        speed = 0.2f;
        if (panel is not null) panel.anchoredPosition = Vector2.Zero;
        start = true;
        unlocked_level_number = PlayerPrefs.GetInt(SavedKeys.LevelsUnlocked);
        var target = Target();
        if (target?.GetComponent<BoxCollider2D>() is { } box)
        {
            coll_size_x = box.size.X;
            coll_size_y = box.size.Y;
        }
        for (int i = 1; i < unlocked_level_number && i < unlocked.Length; i++) RemoveBody(unlocked[i]);
    }

    private GameObject? Target() => unlocked_level_number >= 0 && unlocked_level_number < unlocked.Length ? unlocked[unlocked_level_number] : null;

    private static void RemoveBody(GameObject? entry)
    {
        if (entry is null) return;
        if (entry.GetComponent<Rigidbody2D>() is { } rb) Destroy(rb);
        if (entry.GetComponent<BoxCollider2D>() is { } box) Destroy(box);
    }

    protected override void Update()
    {
        if (panel is null) return;
        var target = Target();
        if (target is not null && mid_coll is not null && target.GetComponent<Rigidbody2D>() is not null
            && target.GetComponent<BoxCollider2D>() is { } box && Physics2D.Distance(box, mid_coll) < 0.2f)
        {
            start = false;
            speed = 10f;
            RemoveBody(target);
        }
        if (bttn.Length == 0) return;
        var first = bttn[0];
        var last = bttn[^1];
        if (start && last is not null) LerpToBttn(-Axis(last.anchoredPosition));
        if (!dragging && first is not null && last is not null)
        {
            float lo = -Axis(last.anchoredPosition), hi = -Axis(first.anchoredPosition);
            if (lo > hi) (lo, hi) = (hi, lo);
            float at = Axis(panel.anchoredPosition);
            if (at < lo) LerpToBttn(lo);
            else if (at > hi) LerpToBttn(hi);
        }
    }

    private float Axis(Vector2 v) => Scroll_Type == scroll_type.HORIZONTAL ? v.X : v.Y;

    public void LerpToBttn(float position)
    {
        if (panel is null) return;
        float f = Time.timeScale < 0.1f ? 0.2f : Math.Clamp(Time.deltaTime * speed, 0f, 1f);
        var p = panel.anchoredPosition;
        panel.anchoredPosition = Scroll_Type == scroll_type.HORIZONTAL
            ? new Vector2(p.X + (position - p.X) * f, p.Y)
            : new Vector2(p.X, p.Y + (position - p.Y) * f);
    }

    public void StartDrag() => dragging = true;
    public void EndDrag() => dragging = false;

    protected override void OnDisable()
    {
        for (int i = 1; i < unlocked.Length; i++)
        {
            var e = unlocked[i];
            if (!IsAlive(e)) continue; // torn down with the scene
            if (e!.GetComponent<Rigidbody2D>() is null) e.AddComponent<Rigidbody2D>();
            if (e.GetComponent<BoxCollider2D>() is null) e.AddComponent<BoxCollider2D>().size = new Vector2(coll_size_x, coll_size_y);
        }
    }
}
