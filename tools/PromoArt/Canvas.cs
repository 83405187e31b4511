/*
 * Holds a picture as plain bytes and paints simple shapes and block letters onto it. Pixels are
 * stored row by row from the top, three bytes each in red, green, blue order with no padding,
 * which is the layout the image writer is given. Painting is opaque, so later calls cover earlier
 * ones and the order of calls decides what stays visible. Shapes and text end in Set, which clips
 * at the edges, while Stripes changes the bytes in place.
 */
namespace Korvantis.PromoArt;

/// <summary>An RGB picture being painted: gradients, stripes, discs, blocky text.</summary>
internal sealed class Canvas
{
    public readonly int Width, Height;
    public readonly byte[] Rgb;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Rgb = new byte[width * height * 3];
    }

    public void Set(int x, int y, (byte r, byte g, byte b) c)
    {
        // As unsigned numbers, negative coordinates become huge, so one comparison per axis
        // rejects both sides. Shapes may therefore hang over the edge.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        Rgb[i] = c.r; Rgb[i + 1] = c.g; Rgb[i + 2] = c.b;
    }

    /// <summary>Top-to-bottom blend of two colours.</summary>
    public void VerticalGradient((byte r, byte g, byte b) top, (byte r, byte g, byte b) bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // A picture one row high would otherwise divide zero by zero.
            float t = Height == 1 ? 0 : y / (float)(Height - 1);
            var c = Mix(top, bottom, t);
            for (int x = 0; x < Width; x++) Set(x, y, c);
        }
    }

    /// <summary>Slanted stripes darkening the picture by <paramref name="amount"/> (the speed lines).</summary>
    public void Stripes(int period, float amount)
    {
        // Bands follow x + y, which slants them. With a period of 40, sums 0 to 39 are darkened
        // and 40 to 79 left alone. The period must not be zero.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if ((x + y) / period % 2 == 0)
                {
                    int i = (y * Width + x) * 3;
                    // An amount of 0.5 turns 200 into 100; keep it between 0 and 1 so that the
                    // result fits a byte.
                    for (int k = 0; k < 3; k++) Rgb[i + k] = (byte)(Rgb[i + k] * (1 - amount));
                }
    }

    public void Disc(int cx, int cy, int radius, (byte r, byte g, byte b) c)
    {
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius) Set(x, y, c);
    }

    public void Rect(int x0, int y0, int w, int h, (byte r, byte g, byte b) c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) Set(x, y, c);
    }

    /// <summary>A ramp: a right triangle rising to the right.</summary>
    public void Ramp(int x0, int baseY, int w, int h, (byte r, byte g, byte b) c)
    {
        for (int x = 0; x < w; x++)
        {
            // Multiplying before dividing keeps the slope in whole numbers: with w 480 and h 108,
            // column 240 rises 54 pixels. Column 0 stays empty.
            int top = baseY - x * h / w;
            for (int y = top; y < baseY; y++) Set(x0 + x, y, c);
        }
    }

    /// <summary>Writes <paramref name="text"/> centred on <paramref name="cy"/> in blocks of <paramref name="scale"/> pixels.</summary>
    public void TextCentred(string text, int cy, int scale, (byte r, byte g, byte b) c, int dx = 0)
    {
        int w = BlockFont.Measure(text) * scale;
        int x = (Width - w) / 2 + dx, y = cy - BlockFont.Rows * scale / 2;
        foreach (char ch in text.ToUpperInvariant())
        {
            var glyph = BlockFont.Glyph(ch);
            for (int row = 0; row < BlockFont.Rows; row++)
                for (int col = 0; col < BlockFont.Columns; col++)
                    if (glyph[row][col] == '#') Rect(x + col * scale, y + row * scale, scale, scale, c);
            // One blank font column separates the letters.
            x += (BlockFont.Columns + 1) * scale;
        }
    }

    /// <summary>
    /// Blends each channel on its own and drops the fraction. A t of 0 gives a and 1 gives b; t is
    /// not clamped.
    /// </summary>
    public static (byte r, byte g, byte b) Mix((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, float t) =>
        ((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t));
}
