namespace Korvantis.Engine.UI;

/// <summary>Something drawn on a canvas. A graphic that is a raycast target takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer hits this graphic (and so is blocked from what lies behind it).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform
        => gameObject.GetComponent<RectTransform>() ?? (RectTransform)gameObject.AddComponent(new RectTransform());
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>A UI text. Best fit shrinks the font between the min and max sizes until the text fits.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public int fontSize { get; set; } = 28;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool wrap { get; set; } = true;
    public bool bestFit { get; set; }
    public int minFontSize { get; set; } = 10;
    public int maxFontSize { get; set; } = 40;

    /// <summary>Draw a soft dark outline behind the glyphs (for texts over 3D views).</summary>
    public bool outline { get; set; }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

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

    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 = left/bottom/top start; for radial fills 0 starts at the top and runs clockwise.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;

    private float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }

    /// <summary>Corner radius of sliced panels, in reference pixels.</summary>
    public float cornerRadius { get; set; } = 14f;
}

/// <summary>Shows a texture as it is (pictures downloaded at run time, render textures).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>A host texture by name (for example a camera's render target).</summary>
    public string? textureName { get; set; }
}
