namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// The advance widths of a TTF's glyphs, read without a window or GPU (no atlas is made), so text
/// layout can be measured with the game's own font headless, as the layout tests do.
/// </summary>
internal sealed unsafe class GlyphWidths : IGlyphMetrics
{
    private const int BaseSize = 64;
    private readonly float[] _advance = new float[0x10000];
    private readonly float _fallback;

    public GlyphWidths(string path)
    {
        var data = File.ReadAllBytes(path);
        var codepoints = FontFace.Codepoints();
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Rl.LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) throw new InvalidDataException("font " + path + " could not be read");
            try
            {
                for (int g = 0; g < codepoints.Length; g++)
                    if ((uint)glyphs[g].Value < 0x10000) _advance[glyphs[g].Value] = glyphs[g].AdvanceX;
            }
            finally { Rl.UnloadFontData(glyphs, codepoints.Length); }
        }
        _fallback = _advance['?'];
    }

    public float Advance(int codepoint, float size)
    {
        float a = (uint)codepoint < 0x10000 ? _advance[codepoint] : 0f;
        return (a > 0f ? a : _fallback) * size / BaseSize;
    }
}
