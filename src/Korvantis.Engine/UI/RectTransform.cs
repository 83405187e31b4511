using System.Numerics;

namespace Korvantis.Engine.UI;

/// <summary>An axis-aligned rectangle on the canvas (reference pixels, origin top-left, y down).</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    /// <summary>Right edge.</summary>
    public float xMax => x + width;
    /// <summary>Bottom edge.</summary>
    public float yMax => y + height;
    /// <summary>Centre point.</summary>
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    /// <summary>Whether <paramref name="p"/> lies inside (edges included).</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// Places a UI element inside its parent's rectangle. Anchors are fractions of the parent (0,0 top-left,
/// 1,1 bottom-right); with both anchors at one point the element keeps its size and sits
/// <see cref="anchoredPosition"/> away from it; with anchors apart it stretches, and
/// <see cref="sizeDelta"/> is added to the stretched size. The pivot is the point that
/// <see cref="anchoredPosition"/> places and that scaling (the object's local scale) grows from.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The anchor nearest the parent's top-left, as fractions of the parent.</summary>
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>The anchor nearest the parent's bottom-right, as fractions of the parent.</summary>
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the element that <see cref="anchoredPosition"/> places, as fractions of its size.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchors, in reference pixels.</summary>
    public Vector2 anchoredPosition { get; set; }
    /// <summary>The size with anchors together, or what is added to the stretched size with anchors apart.</summary>
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Fills the parent completely.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Anchors at one point of the parent with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>The element's rectangle in the parent's space, before scaling.</summary>
    public UiRect RectIn(UiRect parent)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ay0 = parent.y + anchorMin.Y * parent.height;
        float ax1 = parent.x + anchorMax.X * parent.width, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>The element's rectangle on the canvas, with the scales of it and its parents applied.</summary>
    public UiRect canvasRect
    {
        get
        {
            var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
            UiRect parentRect;
            if (parentRt is null || gameObject.GetComponent<Canvas>() is not null)
            {
                var canvas = gameObject.GetComponent<Canvas>();
                return canvas?.layoutRect ?? new UiRect(0, 0, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);
            }
            parentRect = parentRt.canvasRect;
            var r = RectIn(parentRect);
            var s = transform.localScale;
            if (s.X == 1f && s.Y == 1f) return r;
            float pivotX = r.x + r.width * pivot.X, pivotY = r.y + r.height * pivot.Y;
            return new UiRect(pivotX - (pivotX - r.x) * s.X, pivotY - (pivotY - r.y) * s.Y, r.width * s.X, r.height * s.Y);
        }
    }
}
