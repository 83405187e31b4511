using System.Numerics;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

/// <summary>How wide each character is at a size (the loaded font, or a stand-in in tests).</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint, float size);
}

/// <summary>
/// Lays a string out in a rectangle: explicit line breaks, word wrapping, best fit (the largest size
/// between a minimum and maximum that fits), and nine-way alignment. Line buffers are reused, so
/// laying out and drawing a HUD every frame allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.18f;

    private int[] lineStart = new int[16];
    private int[] lineEnd = new int[16];
    private float[] lineWidth = new float[16];
    public int LineCount { get; private set; }
    public float Size { get; private set; }

    private void AddLine(int start, int end, float width)
    {
        if (LineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, LineCount * 2);
            Array.Resize(ref lineEnd, LineCount * 2);
            Array.Resize(ref lineWidth, LineCount * 2);
        }
        lineStart[LineCount] = start; lineEnd[LineCount] = end; lineWidth[LineCount] = width;
        LineCount++;
    }

    /// <summary>
    /// Breaks the text into lines at the given size, at spaces only: a word wider than the line
    /// stays whole on a line of its own (and the line is wider than <paramref name="maxWidth"/>),
    /// since a word split in two reads as two words. Returns the widest line's width.
    /// </summary>
    public float Break(IGlyphMetrics font, string text, float size, float maxWidth, bool wrap)
    {
        LineCount = 0;
        Size = size;
        float widest = 0;
        int i = 0;
        int n = text.Length;
        while (i <= n)
        {
            int start = i;
            float w = 0;
            int lastSpace = -1;
            float widthAtSpace = 0;
            bool broke = false;
            while (i < n)
            {
                if (text[i] == '\n') break;
                int at = i;
                int cp = FontFace.NextCodepoint(text, ref i);
                float adv = font.Advance(cp, size);
                if (cp == ' ')
                {
                    if (w > maxWidth && wrap && at > start)
                    {
                        // the line's first word alone is too wide: it ends here
                        AddLine(start, at, w);
                        widest = MathF.Max(widest, w);
                        broke = true;
                        break;
                    }
                    lastSpace = at; widthAtSpace = w;
                }
                else if (wrap && w + adv > maxWidth && lastSpace > start)
                {
                    AddLine(start, lastSpace, widthAtSpace);
                    widest = MathF.Max(widest, widthAtSpace);
                    i = lastSpace + 1;
                    broke = true;
                    break;
                }
                w += adv;
            }
            if (broke) continue;
            AddLine(start, i, w);
            widest = MathF.Max(widest, w);
            i++; // past the '\n' (or past the end, which ends the loop)
        }
        return widest;
    }

    /// <summary>
    /// Lays out for a rectangle. With best fit, tries sizes from <paramref name="maxSize"/> down to
    /// <paramref name="minSize"/> and keeps the first that fits; otherwise uses <paramref name="size"/>,
    /// shrunk (to half at most) when a word is wider than the box or wrapped lines run below it, so a
    /// long translation shrinks rather than running under its neighbours.
    /// </summary>
    public void Layout(IGlyphMetrics font, string text, float size, Vector2 box, bool wrap, bool bestFit, float minSize, float maxSize)
    {
        float s = bestFit ? MathF.Max(maxSize, minSize) : size;
        float floor = bestFit ? minSize : MathF.Min(size, MathF.Max(10f, size * 0.5f));
        while (true)
        {
            float widest = Break(font, text, s, box.X, wrap);
            float height = LineCount * s * LineSpacing;
            bool fits = widest <= box.X + 0.5f && (height <= box.Y + 0.5f || (!bestFit && LineCount == 1));
            if (fits || s <= floor) return;
            s = MathF.Max(floor, s - MathF.Max(1f, s * 0.08f));
        }
    }

    /// <summary>
    /// How a label drawn at <paramref name="scale"/> (a popup growing in) is laid out and drawn: laid
    /// out in its own unscaled box, so its lines and best-fit size are those of the settled label, then
    /// drawn with every glyph and line scaled by <paramref name="glyphScale"/> (the smaller axis) in
    /// <paramref name="drawBox"/>, the shown rectangle in those scaled units. False when it is too small to see.
    /// </summary>
    public static bool Scaled(Korvantis.Engine.UI.UiRect shown, Vector2 scale, out Vector2 layoutBox, out Vector2 drawBox, out float glyphScale)
    {
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        glyphScale = MathF.Min(sx, sy);
        if (glyphScale < 0.01f)
        {
            layoutBox = drawBox = Vector2.Zero;
            return false;
        }
        layoutBox = new Vector2(shown.width / sx, shown.height / sy);
        drawBox = new Vector2(shown.width / glyphScale, shown.height / glyphScale);
        return true;
    }

    public int LineStart(int line) => lineStart[line];
    public int LineEnd(int line) => lineEnd[line];
    public float LineWidth(int line) => lineWidth[line];

    /// <summary>Draws the laid-out lines in the rectangle; h and v: 0 start, 1 centre, 2 end.</summary>
    public void Draw(FontFace font, string text, Vector2 pos, Vector2 box, int h, int v, Color color, float scale)
    {
        float lh = Size * LineSpacing;
        float total = LineCount * lh - (lh - Size);
        float y = v == 0 ? 0 : v == 1 ? (box.Y - total) * 0.5f : box.Y - total;
        for (int l = 0; l < LineCount; l++)
        {
            float x = h == 0 ? 0 : h == 1 ? (box.X - lineWidth[l]) * 0.5f : box.X - lineWidth[l];
            var p = new Vector2(pos.X + x * scale, pos.Y + (y + l * lh) * scale);
            font.Draw(text, lineStart[l], lineEnd[l], p, Size * scale, color);
        }
    }
}
