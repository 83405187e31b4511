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

    /// <summary>
    /// Lays the canvas out between the strips that banner ads cover (see <see cref="SetBannerStrips"/>),
    /// so no button of a menu or result panel sits under a banner. The banners' own canvas does not.
    /// </summary>
    public bool keepClearOfBanners { get; set; }

    private sealed class Strips
    {
        public float Top, Bottom;
    }

    /// <summary>
    /// The heights (reference pixels) of the strips at the top and bottom of the window that banner
    /// ads cover now (0 when none shows); canvases that keep clear of banners lay out between them.
    /// </summary>
    public static void SetBannerStrips(float top, float bottom)
    {
        var s = ClassWide<Strips>.Current;
        s.Top = MathF.Max(0f, top);
        s.Bottom = MathF.Max(0f, bottom);
    }

    /// <summary>The rectangle the canvas lays its children out in (reference pixels): all of it, or the part between the banners.</summary>
    public UiRect layoutRect
    {
        get
        {
            var s = size;
            if (!keepClearOfBanners) return new UiRect(0, 0, s.X, s.Y);
            var strips = ClassWide<Strips>.Current;
            return new UiRect(0, strips.Top, s.X, MathF.Max(0f, s.Y - strips.Top - strips.Bottom));
        }
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }
}
