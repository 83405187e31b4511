using System.Numerics;

namespace Korvantis.Engine.UI;

/// <summary>Receives the UI elements of a world in draw order.</summary>
public interface IUiVisitor
{
    /// <summary>
    /// One graphic or selectable: its rectangle on the canvas (scrolled, scaled) and the clip
    /// rectangle of the scroll areas around it (the whole canvas when there is none).
    /// </summary>
    void Visit(Component element, UiRect rect, UiRect clip);

    /// <summary>
    /// The same, with the scale the element is drawn at (its own and its parents' scales together, 1
    /// when nothing is scaled): a label of a popup growing in draws its text at that scale.
    /// </summary>
    void Visit(Component element, UiRect rect, UiRect clip, Vector2 scale) => Visit(element, rect, clip);
}

/// <summary>
/// Walks the canvases of a world in draw order (canvases by sorting order, then creation; within a
/// canvas, parents before children and earlier siblings before later ones) without allocating per
/// frame. Scroll areas move their content by their normalized position and clip everything inside
/// them to their own rectangle.
/// </summary>
public static class UiWalker
{
    [ThreadStatic] private static List<Canvas>? _found;
    [ThreadStatic] private static List<Canvas>? _sorted;

    /// <summary>Visits every active canvas of <paramref name="world"/> in drawing order, and their elements back to front.</summary>
    public static void Walk(GameWorld world, IUiVisitor visitor)
    {
        var found = _found ??= new List<Canvas>();
        var sorted = _sorted ??= new List<Canvas>();
        found.Clear();
        sorted.Clear();
        world.FindObjectsOfType(found);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.isActiveAndEnabled || IsNested(c)) continue;
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].sortingOrder > c.sortingOrder) at--;
            sorted.Insert(at, c);
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var root = sorted[i].layoutRect;
            Node(sorted[i].gameObject, root, Vector2.Zero, Vector2.One, Vector2.Zero, root, visitor, true);
        }
        found.Clear();
        sorted.Clear();
    }

    private static bool IsNested(Canvas c)
    {
        for (var p = c.transform.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    // A node is laid out in its parent's unscaled space; origin + scale × point maps that space to the
    // canvas, so a scaled node (a popup growing in) scales its whole subtree about its pivot.
    private static void Node(GameObject go, UiRect parentRect, Vector2 origin, Vector2 scale, Vector2 shift, UiRect clip, IUiVisitor visitor, bool isRoot)
    {
        if (!go.activeInHierarchy) return;
        var rect = parentRect;
        if (!isRoot && go.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.RectIn(parentRect);
            var s = go.transform.localScale;
            if (s.X != 1f || s.Y != 1f)
            {
                var pivot = new Vector2(rect.x + rect.width * rt.pivot.X, rect.y + rect.height * rt.pivot.Y);
                var own = scale * new Vector2(s.X, s.Y);
                origin += scale * pivot - own * pivot;
                scale = own;
            }
        }
        var shown = new UiRect(origin.X + scale.X * rect.x + shift.X, origin.Y + scale.Y * rect.y + shift.Y, rect.width * scale.X, rect.height * scale.Y);
        var comps = go.components;
        ScrollRect? scroll = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            if (c is ScrollRect sr) scroll = sr;
            if (c is Graphic or Selectable) visitor.Visit(c, shown, clip, scale);
        }
        var innerClip = clip;
        var contentShift = shift;
        RectTransform? content = null;
        if (scroll is not null)
        {
            innerClip = Intersect(clip, shown);
            content = scroll.content;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            var childShift = contentShift;
            if (content is not null && content.gameObject == child)
                childShift += scale * ScrollOffset(scroll!, rect, content.RectIn(rect));
            Node(child, rect, origin, scale, childShift, innerClip, visitor, false);
        }
    }

    /// <summary>
    /// How far a scroll area moves its content: at 0 the content's start edge meets the viewport's,
    /// at 1 its end edge does; content smaller than the viewport does not move.
    /// </summary>
    public static Vector2 ScrollOffset(ScrollRect scroll, UiRect viewport, UiRect content)
    {
        var n = scroll.normalizedPosition;
        float dx = 0, dy = 0;
        if (scroll.horizontal)
        {
            float overflow = MathF.Max(0, content.width - viewport.width);
            dx = (viewport.x - content.x) - overflow * n.X;
        }
        if (scroll.vertical)
        {
            float overflow = MathF.Max(0, content.height - viewport.height);
            dy = (viewport.y - content.y) - overflow * n.Y;
        }
        return new Vector2(dx, dy);
    }

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public static UiRect Intersect(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private sealed class HitFinder : IUiVisitor
    {
        public Vector2 Point;
        public Graphic? Hit;
        public UiRect HitRect;

        public void Visit(Component element, UiRect rect, UiRect clip)
        {
            if (element is Graphic { raycastTarget: true } g && g.color.a > 0.001f && rect.Contains(Point) && clip.Contains(Point))
            {
                Hit = g;
                HitRect = rect;
            }
        }
    }

    [ThreadStatic] private static HitFinder? _hits;

    /// <summary>The top-most raycast target under the point (inside its scroll areas' clips), or null.</summary>
    public static Graphic? Raycast(GameWorld world, Vector2 canvasPoint)
    {
        var h = _hits ??= new HitFinder();
        h.Point = canvasPoint;
        h.Hit = null;
        Walk(world, h);
        var hit = h.Hit;
        h.Hit = null;
        return hit;
    }
}
