using System.Runtime.InteropServices;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Color = Korvantis.Engine.Color;
using Texture2D = Korvantis.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// GPU copies of the engine's textures (uploaded on first use and again when their version moves),
/// render targets of render textures, and the UI sprites loaded by name from assets/textures.
/// </summary>
internal sealed class GpuTextures
{
    private sealed class TexHandle
    {
        public RlTexture Texture;
        public int Version;
    }

    private sealed class TargetHandle
    {
        public readonly RenderTexture2D?[] Targets = new RenderTexture2D?[2];
        public readonly TargetSwap Swap = new();
    }

    private int _frame;

    private readonly Dictionary<string, RlTexture?> _sprites = new(StringComparer.Ordinal);
    private readonly string _spriteFolder;
    public readonly RlTexture White;

    // Drawing into a picture while the last one is shown pays only where the CPU rasterises.
    private readonly bool _swapTargets;

    public GpuTextures(string assetsFolder, bool softwareRasteriser)
    {
        _swapTargets = softwareRasteriser;
        _spriteFolder = Path.Combine(assetsFolder, "textures");
        White = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public unsafe RlTexture Get(Texture2D tex)
    {
        if (tex.HostHandle is TexHandle h && h.Version == tex.Version) return h.Texture;
        fixed (byte* p = tex.Pixels)
        {
            if (tex.HostHandle is TexHandle old)
            {
                Rl.UpdateTexture(old.Texture, p);
                if (old.Texture.Mipmaps > 1) Rl.GenTextureMipmaps(ref old.Texture);
                old.Version = tex.Version;
                return old.Texture;
            }
            // mipmaps keep tiled surfaces from shimmering in the distance
            var t = UploadWithMipmaps(tex, p);
            Rl.SetTextureFilter(t, TextureFilter.Trilinear);
            Rl.SetTextureWrap(t, TextureWrap.Repeat);
            tex.HostHandle = new TexHandle { Texture = t, Version = tex.Version };
            TrackTexture(tex, t);
            return t;
        }
    }

    /// <summary>Counts the window's frames, for <see cref="Shown"/>; called as each frame begins.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// The GPU target a camera draws a render texture into this frame, created at its size on first
    /// use. Under a software rasteriser a camera that redraws the whole picture every time
    /// (<paramref name="whole"/>) draws into two targets in turn; see <see cref="TargetSwap"/>.
    /// </summary>
    public RenderTexture2D DrawTarget(Korvantis.Engine.Rendering.RenderTexture rt, bool whole)
    {
        if (rt.HostHandle is not TargetHandle h) rt.HostHandle = h = new TargetHandle();
        int i = h.Swap.Draw(_frame, whole && _swapTargets);
        return h.Targets[i] ??= NewTarget(rt);
    }

    /// <summary>The picture of a render texture to show this frame; null before its first drawing.</summary>
    public RlTexture? Shown(Korvantis.Engine.Rendering.RenderTexture rt)
    {
        if (rt.HostHandle is not TargetHandle h) return null;
        int i = h.Swap.Shown(_frame);
        return i >= 0 && h.Targets[i] is { } t ? t.Texture : null;
    }

    private static unsafe RlTexture UploadWithMipmaps(Texture2D tex, byte* pixels)
    {
        if (MipChain.BuildPooled(tex.Pixels, tex.Width, tex.Height, out int levels) is { } chain)
        {
            try
            {
                fixed (byte* c = chain)
                    return Rl.LoadTextureFromImage(new Image { Data = c, Width = tex.Width, Height = tex.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(chain); }
        }
        var t = Rl.LoadTextureFromImage(new Image { Data = pixels, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Rl.GenTextureMipmaps(ref t);
        return t;
    }

    private static RenderTexture2D NewTarget(Korvantis.Engine.Rendering.RenderTexture rt)
    {
        var target = Rl.LoadRenderTexture(rt.width, rt.height);
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        TrackTarget(rt, target);
        return target;
    }

    // Own methods, so the closures are made only on upload (a closure's captures are allocated
    // when the scope declaring them is entered, which would be every call otherwise).
    private static void TrackTexture(Texture2D owner, RlTexture t) => GpuGarbage.Track(owner, () => Rl.UnloadTexture(t));

    private static void TrackTarget(Korvantis.Engine.Rendering.RenderTexture owner, RenderTexture2D t)
        => GpuGarbage.Track(owner, () => Rl.UnloadRenderTexture(t));

    /// <summary>Sprites the game names that are drawn from code rather than a picture file.</summary>
    private static unsafe RlTexture? BuiltIn(string name, out bool opaque)
    {
        opaque = false;
        switch (name)
        {
            case "backdrop_gradient":
            {
                opaque = true;
                // light at the top, deep at the bottom, with a soft glow low in the middle; tinted by the image colour
                const int W = 64, H = 256;
                var px = new byte[W * H * 4];
                for (int y = 0; y < H; y++)
                {
                    float t = y / (H - 1f);
                    for (int x = 0; x < W; x++)
                    {
                        float dx = (x / (W - 1f) - 0.5f) * 2f, dy = (t - 0.78f) * 2.2f;
                        float glow = MathF.Max(0, 1f - (dx * dx + dy * dy)) * 0.35f;
                        float v = 1.55f - 0.95f * t + glow;
                        int i = (y * W + x) * 4;
                        px[i] = (byte)Math.Clamp(v * 150f, 0, 255);
                        px[i + 1] = (byte)Math.Clamp(v * 165f, 0, 255);
                        px[i + 2] = (byte)Math.Clamp(v * 200f, 0, 255);
                        px[i + 3] = 255;
                    }
                }
                fixed (byte* p = px)
                {
                    var img = new Image { Data = p, Width = W, Height = H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var tex = Rl.LoadTextureFromImage(img);
                    Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
                    return tex;
                }
            }
            case "heart":
            {
                // a white heart with soft edges (tinted by the image colour): the revive's extra life
                const int N = 96, Samples = 4;
                var px = new byte[N * N * 4];
                for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    int inside = 0;
                    for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // (u² + v² − 1)³ − u² v³ ≤ 0, v up, the heart filling the square
                        float u = ((x + (sx + 0.5f) / Samples) / N - 0.5f) * 2.6f;
                        float v = (0.5f - (y + (sy + 0.5f) / Samples) / N) * 2.6f + 0.15f;
                        float a = u * u + v * v - 1f;
                        if (a * a * a - u * u * v * v * v <= 0f) inside++;
                    }
                    int i = (y * N + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(inside * 255 / (Samples * Samples));
                }
                fixed (byte* p = px)
                {
                    var img = new Image { Data = p, Width = N, Height = N, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var tex = Rl.LoadTextureFromImage(img);
                    Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
                    return tex;
                }
            }
            default:
                return null;
        }
    }

    /// <summary>A sprite by name from assets/textures/NAME.png; null (logged once) when there is none.</summary>
    public unsafe RlTexture? Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var t)) return t;
        RlTexture? loaded = null;
        var path = Path.Combine(_spriteFolder, name + ".png");
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && File.Exists(path))
        {
            var image = Rl.LoadImage(path);
            if (image.Data is not null)
            {
                var tex = Rl.LoadTextureFromImage(image);
                if (tex.Id != 0)
                {
                    Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
                    loaded = tex;
                    if (NoSeeThroughPixel(image)) _opaqueSprites.Add(name);
                }
                Rl.UnloadImage(image);
            }
        }
        if (loaded is null)
        {
            loaded = BuiltIn(name, out bool opaque);
            if (opaque) _opaqueSprites.Add(name);
        }
        if (loaded is null) Log.Warning("sprite \"" + name + "\" not found in " + _spriteFolder + "; drawn as a plain shape");
        _sprites[name] = loaded;
        return loaded;
    }

    private readonly HashSet<string> _opaqueSprites = new(StringComparer.Ordinal);

    /// <summary>Whether the sprite of that name is loaded and has no see-through pixel.</summary>
    public bool SpriteOpaque(string name) => Sprite(name) is not null && _opaqueSprites.Contains(name);

    private static unsafe bool NoSeeThroughPixel(Image image)
    {
        switch (image.Format)
        {
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR8G8B8:
            case PixelFormat.UncompressedR5G6B5:
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                var px = (byte*)image.Data;
                long n = (long)image.Width * image.Height * 4;
                for (long i = 3; i < n; i += 4)
                    if (px[i] != 255) return false;
                return true;
            default:
                return false; // other layouts are not read here: taken as see-through
        }
    }
}
