using System.Numerics;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Hosts.Raylib;

using Rl = Raylib_cs.Raylib;

/// <summary>
/// The window's first picture, drawn as soon as it opens and before the first scene is built: a line
/// on the backdrop where the start-up screen's subtitle stands from its first frame (its box is 50
/// reference pixels high at 150 from the top), so that screen takes over without a jump while its
/// title slides in above. One face at one size, so only one atlas has to be ready for it.
/// </summary>
internal static class StartCardPainter
{
    private const float LineMiddle = 175f;

    /// <summary>
    /// The regular face narrowed to the line's characters (and '?', its stand-in for a missing one),
    /// at the UI's sizes: its atlas is ready long before the window, where the full face's would
    /// still have to be made into a texture.
    /// </summary>
    public static FontFace Face(string assetsFolder, string line)
    {
        var codepoints = new SortedSet<int> { '?' };
        for (int i = 0; i < line.Length;) codepoints.Add(FontFace.NextCodepoint(line, ref i));
        return new FontFace(RaylibRenderer.RegularFont(assetsFolder), RaylibRenderer.FontSizes, [.. codepoints]);
    }

    public static void Draw(FontFace regular, string line)
    {
        int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();
        float scale = Canvas.ScaleFor(new Vector2(w, h));
        float size = UiStyle.HeadingSize * scale;
        float x = (w - regular.Measure(line, 0, line.Length, size)) / 2f;
        Rl.BeginDrawing();
        Rl.ClearBackground(RaylibUi.ToRl(UiStyle.Backdrop));
        regular.Draw(line, 0, line.Length, new Vector2(x, LineMiddle * scale - size / 2f), size, RaylibUi.ToRl(UiStyle.TextDim));
        Rl.EndDrawing();
    }
}
