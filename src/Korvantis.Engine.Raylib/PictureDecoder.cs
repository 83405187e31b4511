using System.Runtime.InteropServices;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Texture2D = Korvantis.Engine.Texture2D;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Turns the bytes of a picture (PNG, BMP, TGA, GIF, QOI: what the bundled raylib decodes) into a
/// texture held in memory, for pictures downloaded at run time. Decoding runs on the CPU only, so it
/// works in the headless host too.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Largest side accepted: a bigger picture is refused rather than filling memory.</summary>
    public const int MaxSide = 4096;

    static PictureDecoder() => Rl.SetTraceLogLevel(TraceLogLevel.Error); // our own line says what failed

    /// <summary>
    /// Decodes <paramref name="data"/>; false with the reason (and no texture) when the bytes are not
    /// a picture it can read.
    /// </summary>
    public static unsafe bool TryDecode(byte[] data, string name, out Texture2D? texture, out string error)
    {
        texture = null;
        error = "";
        if (data is null || data.Length < 8) { error = "no picture data"; return false; }
        string? ext = Sniff(data);
        if (ext is null) { error = "not a picture format that can be read"; return false; }
        var img = Rl.LoadImageFromMemory(ext, data);
        try
        {
            if (!Rl.IsImageValid(img)) { error = "the " + ext + " data is damaged"; return false; }
            if (img.Width > MaxSide || img.Height > MaxSide) { error = $"picture too large ({img.Width}x{img.Height})"; return false; }
            Rl.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, pixels, 0, pixels.Length);
            texture = new Texture2D(name, img.Width, img.Height, pixels);
            return true;
        }
        finally
        {
            if (img.Data != null) Rl.UnloadImage(img);
        }
    }

    // The format from the first bytes, not from a name or header a server sent.
    private static string? Sniff(byte[] d)
    {
        if (d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G') return ".png";
        if (d[0] == 'B' && d[1] == 'M') return ".bmp";
        if (d[0] == 'G' && d[1] == 'I' && d[2] == 'F') return ".gif";
        if (d[0] == 'q' && d[1] == 'o' && d[2] == 'i' && d[3] == 'f') return ".qoi";
        return null;
    }
}
