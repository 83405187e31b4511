using System.Numerics;

namespace Korvantis.Engine.UI;

/// <summary>
/// Walks the canvases of a world in draw order (canvases by sorting order, then creation; within a
/// canvas, parents before children and earlier siblings before later ones) and answers pointer hits:
/// the top-most raycast target under the point wins, so a shown panel blocks what lies behind it.
/// </summary>
public static class UiTree
{
    private static readonly List<Canvas> CanvasScratch = new();

    /// <summary>Visits every active graphic and selectable in draw order with its canvas rectangle.</summary>
    public static void Walk(GameWorld world, Action<Component, UiRect> visit)
    {
        CanvasScratch.Clear();
        world.FindObjectsOfType(CanvasScratch);
        // stable sort by sorting order
        var sorted = CanvasScratch.ToArray();
        var order = new int[sorted.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => sorted[a].sortingOrder != sorted[b].sortingOrder ? sorted[a].sortingOrder.CompareTo(sorted[b].sortingOrder) : a.CompareTo(b));
        foreach (int i in order)
        {
            var c = sorted[i];
            // nested canvases are walked by their root canvas
            if (c.transform.parent?.gameObject.GetComponentInParent<Canvas>() is not null) continue;
            var rootRect = new UiRect(0, 0, c.size.X, c.size.Y);
            WalkNode(c.gameObject, rootRect, visit, true);
        }
    }

    private static void WalkNode(GameObject go, UiRect rect, Action<Component, UiRect> visit, bool isRoot)
    {
        if (!go.activeInHierarchy) return;
        if (!isRoot)
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null)
            {
                var r = rt.RectIn(rect);
                var s = go.transform.localScale;
                if (s.X != 1f || s.Y != 1f)
                {
                    float px = r.x + r.width * rt.pivot.X, py = r.y + r.height * rt.pivot.Y;
                    r = new UiRect(px - (px - r.x) * s.X, py - (py - r.y) * s.Y, r.width * s.X, r.height * s.Y);
                }
                rect = r;
            }
        }
        foreach (var comp in go.components)
            if (comp.enabled && comp is Graphic or Selectable) visit(comp, rect);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) WalkNode(children[i].gameObject, rect, visit, false);
    }

    /// <summary>The top-most graphic under the point that takes the pointer, or null.</summary>
    public static Graphic? Raycast(GameWorld world, Vector2 canvasPoint)
    {
        Graphic? hit = null;
        Walk(world, (c, r) =>
        {
            if (c is Graphic { raycastTarget: true } g && g.color.a > 0.001f && r.Contains(canvasPoint)) hit = g;
        });
        return hit;
    }

    /// <summary>The interactable element a pointer press at this point reaches, or null when something blocks it.</summary>
    public static Selectable? SelectableAt(GameWorld world, Vector2 canvasPoint)
    {
        var hit = Raycast(world, canvasPoint);
        if (hit is null) return null;
        var sel = hit.gameObject.GetComponentInParent<Selectable>();
        return sel is not null && sel.IsInteractable() ? sel : null;
    }

    /// <summary>Every active, interactable button in draw order (keyboard navigation and the automation runner use it).</summary>
    public static List<Button> ActiveButtons(GameWorld world)
    {
        var list = new List<Button>();
        Walk(world, (c, _) => { if (c is Button b && b.IsInteractable()) list.Add(b); });
        return list;
    }
}
