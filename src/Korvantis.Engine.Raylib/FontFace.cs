using System.Numerics;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// The bundled TTF loaded at two pixel sizes (small text would blur from the big atlas), with a
/// codepoint-to-glyph table so measuring and drawing never search the glyph list or allocate.
/// Covers Latin, Cyrillic, Arabic and the Arabic presentation forms; raylib draws codepoints left
/// to right as given, so Arabic arrives already shaped and reversed.
/// </summary>
internal sealed class FontFace : IGlyphMetrics
{
    private readonly Font[] atlases;
    private readonly int[][] glyphIndex; // per atlas: BMP codepoint -> glyph index, -1 when missing
    private readonly int[] fallback;
    private readonly int[] sizes;
    private readonly int glyphCount;
    // per atlas: the glyphs and their packed picture, rasterised on the thread pool while the window
    // opens and the first scene is built; the texture is made at the atlas's first use (GL is on this thread)
    private readonly Task<Rasterised>?[] pending;
    private readonly bool[] ready;
    private readonly bool[] whiteCorner; // per atlas: made from the file, with the white block painted

    private unsafe struct Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Picture;
    }

    // what raylib's own TTF loading leaves round each glyph in the atlas
    private const int GlyphPadding = 4;

    /// <summary>
    /// Starts reading and rasterising the atlases on the thread pool; nothing here needs the window,
    /// so it may be made before the window opens (a missing file falls back to raylib's built-in
    /// font at the first use, once the window is there). <paramref name="codepoints"/> narrows the
    /// face to those characters (a glyph is drawn the same from a small atlas as from the full one).
    /// </summary>
    public FontFace(string path, int[] sizes, int[]? codepoints = null)
    {
        this.sizes = sizes;
        atlases = new Font[sizes.Length];
        glyphIndex = new int[sizes.Length][];
        fallback = new int[sizes.Length];
        ready = new bool[sizes.Length];
        whiteCorner = new bool[sizes.Length];
        pending = new Task<Rasterised>?[sizes.Length];
        codepoints ??= Codepoints();
        glyphCount = codepoints.Length;
        bool hasFile = File.Exists(path);
        if (!hasFile)
        {
            Log.Error("font " + path + " is missing; texts use raylib's built-in font");
            return;
        }
        var data = Task.Run(() => File.ReadAllBytes(path));
        for (int a = 0; a < sizes.Length; a++)
        {
            int size = sizes[a];
            pending[a] = data.ContinueWith(d => Rasterise(d.Result, size, codepoints), TaskScheduler.Default);
        }
    }

    private static unsafe Rasterised Rasterise(byte[] data, int size, int[] codepoints)
    {
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Rl.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return default;
            Rectangle* recs = null;
            var picture = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            return new Rasterised { Glyphs = glyphs, Recs = recs, Picture = picture };
        }
    }

    private unsafe void Ready(int a)
    {
        ready[a] = true;
        var task = pending[a];
        pending[a] = null;
        Rasterised r = default;
        try { if (task is not null) r = task.Result; }
        catch (AggregateException e)
        {
            Log.Error("font atlas of " + sizes[a] + " px could not be made (" + e.GetBaseException().Message + "); texts use raylib's built-in font");
            r = default;
        }
        if (r.Glyphs is null)
        {
            Use(a, Rl.GetFontDefault());
            return;
        }
        var f = new Font
        {
            BaseSize = sizes[a], GlyphCount = glyphCount, GlyphPadding = GlyphPadding,
            Texture = Rl.LoadTextureFromImage(r.Picture), Recs = r.Recs, Glyphs = r.Glyphs,
        };
        Rl.UnloadImage(r.Picture);
        Use(a, f);
        whiteCorner[a] = PaintWhiteCorner(f.Texture);
    }

    private unsafe void Use(int a, Font f)
    {
        Rl.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        atlases[a] = f;
        var table = new int[0x10000];
        Array.Fill(table, -1);
        for (int g = 0; g < f.GlyphCount; g++)
        {
            int cp = f.Glyphs[g].Value;
            if ((uint)cp < 0x10000) table[cp] = g;
        }
        glyphIndex[a] = table;
        fallback[a] = table['?'] >= 0 ? table['?'] : 0;
    }

    /// <summary>The atlas at <paramref name="a"/>, its texture made if this is its first use.</summary>
    private ref Font Loaded(int a)
    {
        if (!ready[a]) Ready(a);
        return ref atlases[a];
    }

    /// <summary>Side of the opaque white block in the bottom-right corner of every atlas.</summary>
    private const int WhiteBlock = 3;

    // A white block in the atlas's corner (raylib's atlas packer leaves the last rows free), so the
    // UI's plates and buttons can take their white from the atlas the labels use: shapes and text
    // then share one texture and are drawn together instead of in a draw each.
    private static unsafe bool PaintWhiteCorner(Texture2D atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width <= WhiteBlock || atlas.Height <= WhiteBlock) return false;
        // gray and alpha per texel, the atlas's own format
        const int Bytes = WhiteBlock * WhiteBlock * 2;
        byte* white = stackalloc byte[Bytes];
        for (int i = 0; i < Bytes; i++) white[i] = 255;
        Rl.UpdateTextureRec(atlas, new Rectangle(atlas.Width - WhiteBlock, atlas.Height - WhiteBlock, WhiteBlock, WhiteBlock), white);
        return true;
    }

    /// <summary>
    /// The atlas text of <paramref name="size"/> is drawn from, and a texel rectangle inside its white
    /// corner block: any sample in it, filtered or not, is plain opaque white. False while that atlas
    /// is not made yet (asking makes none) and for raylib's built-in font, which has no such block.
    /// </summary>
    public bool Atlas(float size, out Texture2D atlas, out Rectangle white)
    {
        int a = Pick(size);
        atlas = atlases[a].Texture;
        white = new Rectangle(atlas.Width - WhiteBlock + 1, atlas.Height - WhiteBlock + 1, 1, 1);
        return ready[a] && whiteCorner[a];
    }

    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);     // Basic Latin
        Range(0xA0, 0x17F);    // Latin-1 supplement, Latin Extended-A
        Range(0x400, 0x4FF);   // Cyrillic
        Range(0x600, 0x6FF);   // Arabic
        Range(0x2010, 0x2027); // dashes, quotes, ellipsis
        Range(0x20AC, 0x20AC); // euro
        Range(0x2190, 0x2193); // arrows
        Range(0x2605, 0x2606); // stars
        Range(0xFB50, 0xFDFF); // Arabic presentation forms A
        Range(0xFE70, 0xFEFF); // Arabic presentation forms B
        return list.ToArray();
    }

    private int Pick(float size)
    {
        for (int a = 0; a < atlases.Length; a++)
        {
            if (sizes[a] >= size * 0.9f) return a;
        }
        return sizes.Length - 1;
    }

    private unsafe int Glyph(int atlas, int cp)
    {
        int g = (uint)cp < 0x10000 ? glyphIndex[atlas][cp] : -1;
        return g >= 0 ? g : fallback[atlas];
    }

    /// <summary>Reads one codepoint at <paramref name="i"/> (joining surrogate pairs) and advances.</summary>
    public static int NextCodepoint(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    public unsafe float Advance(int cp, float size)
    {
        int a = Pick(size);
        ref Font f = ref Loaded(a);
        int g = Glyph(a, cp);
        float adv = f.Glyphs[g].AdvanceX != 0 ? f.Glyphs[g].AdvanceX : f.Recs[g].Width;
        return adv * size / f.BaseSize;
    }

    /// <summary>Width of s[start..end) at the given size.</summary>
    public float Measure(string s, int start, int end, float size)
    {
        float w = 0;
        int i = start;
        while (i < end) w += Advance(NextCodepoint(s, ref i), size);
        return w;
    }

    /// <summary>Draws s[start..end) with its top-left at <paramref name="pos"/>.</summary>
    public unsafe void Draw(string s, int start, int end, Vector2 pos, float size, Color color)
    {
        int a = Pick(size);
        Font f = Loaded(a);
        float scale = size / f.BaseSize;
        float x = pos.X;
        int i = start;
        float pad = f.GlyphPadding;
        while (i < end)
        {
            int cp = NextCodepoint(s, ref i);
            int g = Glyph(a, cp);
            if (cp != ' ' && cp != '\t')
            {
                Rectangle r = f.Recs[g];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new Rectangle(x + (f.Glyphs[g].OffsetX - pad) * scale, pos.Y + (f.Glyphs[g].OffsetY - pad) * scale,
                    src.Width * scale, src.Height * scale);
                Rl.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0, color);
            }
            float adv = f.Glyphs[g].AdvanceX != 0 ? f.Glyphs[g].AdvanceX : r0(f, g);
            x += adv * scale;
        }

        static float r0(Font f, int g) => f.Recs[g].Width;
    }

    /// <summary>
    /// Draws text as quads in 3D: <paramref name="origin"/> is the top-left corner, glyphs run along
    /// <paramref name="right"/> and lines down along −<paramref name="up"/>; one unit of size is one
    /// world unit of line height.
    /// </summary>
    public unsafe void Draw3D(string s, Vector3 origin, Vector3 right, Vector3 up, float size, Color color)
    {
        int a = atlases.Length - 1;
        Font f = Loaded(a);
        float scale = size / f.BaseSize;
        float tw = f.Texture.Width, th = f.Texture.Height;
        float x = 0;
        float pad = f.GlyphPadding;
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        int i = 0;
        while (i < s.Length)
        {
            int cp = NextCodepoint(s, ref i);
            int g = Glyph(a, cp);
            Rectangle r = f.Recs[g];
            if (cp != ' ')
            {
                float gx = x + (f.Glyphs[g].OffsetX - pad) * scale;
                float gy = (f.Glyphs[g].OffsetY - pad) * scale;
                float gw = (r.Width + 2 * pad) * scale, gh = (r.Height + 2 * pad) * scale;
                float u0 = (r.X - pad) / tw, v0 = (r.Y - pad) / th, u1 = (r.X + r.Width + pad) / tw, v1 = (r.Y + r.Height + pad) / th;
                Vector3 tl = origin + right * gx - up * gy;
                Vector3 tr = tl + right * gw;
                Vector3 bl = tl - up * gh;
                Vector3 br = bl + right * gw;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
            }
            float adv = f.Glyphs[g].AdvanceX != 0 ? f.Glyphs[g].AdvanceX : r.Width;
            x += adv * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public float Measure3D(string s, float size)
    {
        int a = sizes.Length - 1;
        return Measure(s, 0, s.Length, sizes[a]) * size / sizes[a];
    }

    /// <summary>Frees the atlases: textures made, and the pictures of those never used (waiting for them).</summary>
    public unsafe void Unload()
    {
        for (int a = 0; a < atlases.Length; a++)
        {
            if (ready[a])
            {
                Rl.UnloadFont(atlases[a]); // raylib keeps its built-in font
                continue;
            }
            ready[a] = true;
            var task = pending[a];
            pending[a] = null;
            if (task is null) continue;
            Rasterised r;
            try { r = task.Result; }
            catch (AggregateException) { continue; } // nothing was made
            if (r.Glyphs is null) continue;
            Rl.UnloadFontData(r.Glyphs, glyphCount);
            Rl.MemFree(r.Recs);
            Rl.UnloadImage(r.Picture);
        }
    }
}
