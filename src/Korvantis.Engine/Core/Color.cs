using System.Globalization;

namespace Korvantis.Engine;

/// <summary>An RGBA colour with components 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Color white = new(1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static readonly Color black = new(0, 0, 0);
    /// <summary>Transparent black.</summary>
    public static readonly Color clear = new(0, 0, 0, 0);
    /// <summary>Opaque red.</summary>
    public static readonly Color red = new(1, 0, 0);
    /// <summary>Opaque green.</summary>
    public static readonly Color green = new(0, 1, 0);
    /// <summary>Opaque blue.</summary>
    public static readonly Color blue = new(0, 0, 1);
    /// <summary>Opaque yellow.</summary>
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    /// <summary>Opaque middle grey.</summary>
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>This colour with alpha <paramref name="alpha"/>.</summary>
    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>The colour <paramref name="t"/> of the way from x to y (t clamped to 0..1).</summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException("colour '" + hex + "' is not #RRGGBB or #RRGGBBAA");
        float C(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(C(0), C(2), C(4), s.Length == 8 ? C(6) : 1f);
    }

    /// <summary>Component-wise product (tints a colour).</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}
