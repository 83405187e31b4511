using System.Numerics;

namespace Korvantis.Engine.UI;

/// <summary>
/// A screen canvas. Its layout size is the 1280×720 reference size adapted to the window's aspect:
/// the scale factor is the smaller of the width and height ratios, so the layout is never narrower
/// than 1280 nor lower than 720 reference pixels. Everything laid out for the reference size fits
/// any window (a 4:3 window gets room above and below, an ultra-wide one at the sides), anchored
/// elements stay at their edges and nothing is stretched.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout size the UI is designed at.</summary>
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Layout size in reference pixels for the current window.</summary>
    public Vector2 size => LayoutSize(world.Input.screenSize);

    /// <summary>Window pixels per reference pixel for the current window.</summary>
    public float scaleFactor => ScaleFor(world.Input.screenSize);

    /// <summary>Window pixels per reference pixel for a window of <paramref name="screen"/> pixels (the smaller of the width and height ratios).</summary>
    public static float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        return MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
    }

    /// <summary>The layout size, in reference pixels, of a window of <paramref name="screen"/> pixels.</summary>
    public static Vector2 LayoutSize(Vector2 screen)
    {
        float s = ScaleFor(screen);
        return screen.X <= 0 || screen.Y <= 0 ? ReferenceSize : screen / s;
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }
}
