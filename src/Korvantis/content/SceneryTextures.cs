using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Small pictures the scenery animators move: water ripples, drifting mist, road dashes, a chevron
/// strip and the two frames of a blinking beacon. Made when a scene is built (each scene its own).
/// </summary>
public static class SceneryTextures
{
    private const int Size = 64;

    public static Texture2D Water(Color deep, Color light) => Make("water", (x, y) =>
    {
        float w = 0.5f + 0.25f * MathF.Sin(x * MathF.Tau / Size * 3f + MathF.Sin(y * MathF.Tau / Size * 2f) * 1.5f)
                       + 0.25f * MathF.Sin(y * MathF.Tau / Size * 4f);
        return Mix(deep, light, w * w);
    });

    public static Texture2D Mist(Color clear, Color cloud) => Make("mist", (x, y) =>
    {
        float a = MathF.Sin(x * MathF.Tau / Size) * MathF.Sin(y * MathF.Tau / Size * 2f);
        return Mix(clear, cloud, Math.Clamp(0.5f + 0.5f * a, 0f, 1f));
    });

    public static Texture2D RoadDashes(Color road, Color paint) => Make("road", (x, y) =>
        Math.Abs(x - Size / 2) < 3 && y % 32 < 18 ? paint : road);

    public static Texture2D Chevrons(Color back, Color mark) => Make("chevrons", (x, y) =>
        ((x + Math.Abs(y - Size / 2)) % 32) < 10 ? mark : back);

    public static Texture2D Solid(string name, Color c) => Make(name, (_, _) => c);

    private static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    private static Texture2D Make(string name, Func<int, int, Color> pixel)
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = pixel(x, y);
                int i = (y * Size + x) * 4;
                rgba[i] = B(c.r); rgba[i + 1] = B(c.g); rgba[i + 2] = B(c.b); rgba[i + 3] = 255;
            }
        return new Texture2D(name, Size, Size, rgba);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
