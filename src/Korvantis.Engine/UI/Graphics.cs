namespace Korvantis.Engine.UI;

/// <summary>Something drawn on a canvas. A graphic that is a raycast target takes the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint of the graphic (for texts, their colour).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer hits this graphic (and so is blocked from what lies behind it).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The graphic's rectangle on the canvas (added when missing).</summary>
    public RectTransform rectTransform
        => gameObject.GetComponent<RectTransform>() ?? (RectTransform)gameObject.AddComponent(new RectTransform());
}

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>At the top left.</summary>
    UpperLeft,
    /// <summary>At the top centre.</summary>
    UpperCenter,
    /// <summary>At the top right.</summary>
    UpperRight,
    /// <summary>At the middle left.</summary>
    MiddleLeft,
    /// <summary>At the centre.</summary>
    MiddleCenter,
    /// <summary>At the middle right.</summary>
    MiddleRight,
    /// <summary>At the bottom left.</summary>
    LowerLeft,
    /// <summary>At the bottom centre.</summary>
    LowerCenter,
    /// <summary>At the bottom right.</summary>
    LowerRight,
}

/// <summary>Weight of a font.</summary>
public enum FontStyle
{
    /// <summary>Regular weight.</summary>
    Normal,
    /// <summary>Bold weight.</summary>
    Bold,
}

/// <summary>A UI text. Best fit shrinks the font between the min and max sizes until the text fits.</summary>
public sealed class Text : Graphic
{
    /// <summary>A text, which lets the pointer through by default.</summary>
    public Text() => raycastTarget = false;

    /// <summary>The text shown.</summary>
    public string text { get; set; } = "";
    /// <summary>Font size in reference pixels.</summary>
    public int fontSize { get; set; } = 28;
    /// <summary>Weight of the font.</summary>
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    /// <summary>Where in its rectangle the text sits.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Whether long lines wrap inside the rectangle.</summary>
    public bool wrap { get; set; } = true;
    /// <summary>Shrink the font (down to <see cref="minFontSize"/>) until the text fits.</summary>
    public bool bestFit { get; set; }
    /// <summary>Smallest size best fit goes down to.</summary>
    public int minFontSize { get; set; } = 10;
    /// <summary>Largest size best fit uses.</summary>
    public int maxFontSize { get; set; } = 40;

    /// <summary>Draw a soft dark outline behind the glyphs (for texts over 3D views).</summary>
    public bool outline { get; set; }
}

/// <summary>How an image is drawn.</summary>
public enum ImageType
{
    /// <summary>Stretched over its rectangle.</summary>
    Simple,
    /// <summary>A rounded rectangle whose corners keep their size.</summary>
    Sliced,
    /// <summary>Shown only up to its fill amount.</summary>
    Filled,
}

/// <summary>Which way a filled image fills.</summary>
public enum FillMethod
{
    /// <summary>From one side to the other.</summary>
    Horizontal,
    /// <summary>From the bottom up (or the top down).</summary>
    Vertical,
    /// <summary>Round like a clock hand.</summary>
    Radial360,
}

/// <summary>
/// A UI image: a named sprite (or a flat colour), drawn simple, as a sliced rounded rectangle, or
/// filled by <see cref="fillAmount"/> horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite name in the host's sprite set; null draws a flat panel of <see cref="Graphic.color"/>.</summary>
    public string? sprite { get; set; }

    /// <summary>A picture held in memory (downloaded or generated); drawn instead of the sprite when set.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>How the image is drawn.</summary>
    public ImageType type { get; set; } = ImageType.Simple;
    /// <summary>Which way a filled image fills.</summary>
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 = left/bottom/top start; for radial fills 0 starts at the top and runs clockwise.</summary>
    public int fillOrigin { get; set; }
    /// <summary>Whether a radial fill runs clockwise.</summary>
    public bool fillClockwise { get; set; } = true;

    private float _fillAmount = 1f;
    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }

    /// <summary>Corner radius of sliced panels, in reference pixels.</summary>
    public float cornerRadius { get; set; } = 14f;
}

/// <summary>Shows a texture as it is (pictures downloaded at run time, render textures).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The picture shown.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>A host texture by name (for example a camera's render target).</summary>
    public string? textureName { get; set; }
}
