namespace Korvantis.Engine.UI;

/// <summary>
/// Questions about the UI of a world, answered over <see cref="UiWalker"/>'s draw-order walk: the
/// top-most raycast target under a point wins, so a shown panel blocks what lies behind it.
/// </summary>
public static class UiTree
{
    private sealed class Visitor(Action<Component, UiRect> visit) : IUiVisitor
    {
        public void Visit(Component element, UiRect rect, UiRect clip) => visit(element, rect);
    }

    /// <summary>Visits every active graphic and selectable in draw order with its canvas rectangle (tools and tests).</summary>
    public static void Walk(GameWorld world, Action<Component, UiRect> visit) => UiWalker.Walk(world, new Visitor(visit));

    /// <summary>The top-most graphic under the point that takes the pointer, or null.</summary>
    public static Graphic? Raycast(GameWorld world, System.Numerics.Vector2 canvasPoint) => UiWalker.Raycast(world, canvasPoint);

    /// <summary>The interactable element a pointer press at this point reaches, or null when something blocks it.</summary>
    public static Selectable? SelectableAt(GameWorld world, System.Numerics.Vector2 canvasPoint)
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
