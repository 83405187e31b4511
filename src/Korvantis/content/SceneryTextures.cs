using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Small pictures made in code: those the scenery animators move (water ripples, drifting mist, road
/// dashes, a chevron strip, the frames of a blinking beacon) and the course's surfaces (asphalt,
/// kerbs, concrete). Made when a scene is built (each scene its own).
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

    /// <summary>Asphalt grain to multiply a course colour with: mottled light greys and a few bright chips.</summary>
    public static Texture2D Asphalt() => Make("asphalt", (x, y) =>
    {
        float blotch = 0.5f * Grain(x / 8, y / 8, 7) + 0.5f * Grain(x / 4, y / 4, 11);
        float v = 0.8f + 0.14f * blotch + 0.06f * Grain(x, y, 3);
        if (Grain(x, y, 5) > 0.97f) v = 1f;
        return new Color(v, v, v * 0.98f);
    });

    /// <summary>A kerb: <paramref name="mark"/> and white in turn along the road (one picture is two blocks), a dark line at the road's side.</summary>
    public static Texture2D Kerb(Color mark) => Make("kerb", (x, y) =>
    {
        var c = y < Size / 2 ? mark : new Color(0.95f, 0.95f, 0.93f);
        return x < 4 ? Mix(c, new Color(0.1f, 0.1f, 0.1f), 0.6f) : c;
    });

    /// <summary>Cast concrete for the pillars: pale, with faint pour lines every quarter.</summary>
    public static Texture2D Concrete() => Make("concrete", (x, y) =>
    {
        float v = 0.84f + 0.1f * Grain(x / 2, y / 2, 13) - (y % (Size / 4) == 0 ? 0.08f : 0f);
        return new Color(v, v, v * 0.97f);
    });

    /// <summary>Repeatable noise in 0..1 from a cell and a seed (an integer hash).</summary>
    private static float Grain(int x, int y, int seed)
    {
        uint h = (uint)(x & (Size - 1)) * 374761393u + (uint)(y & (Size - 1)) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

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
