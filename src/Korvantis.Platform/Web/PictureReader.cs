using StbImageSharp;

namespace Korvantis.Platform.Web;

/// <summary>
/// Decodes downloaded JPEG and PNG pictures to RGBA off the main thread. The size is read from the
/// header first, so a picture too large is refused before its pixels are allocated.
/// </summary>
public static class PictureReader
{
    public const int MaxSide = 2048;

    public readonly record struct Decoded(int Width, int Height, byte[] Rgba);

    /// <summary>Decodes <paramref name="data"/>; null with the reason when it is not a picture that may be used.</summary>
    public static Decoded? TryDecode(byte[] data, out string error)
    {
        error = "";
        if (!IsJpeg(data) && !IsPng(data))
        {
            error = "the answer is not a JPEG or PNG picture";
            return null;
        }
        if (!IsComplete(data))
        {
            error = "the picture is truncated (no end marker)";
            return null;
        }
        if (IsJpeg(data) ? !JpegHeaderFits(data) : !PngChunksFit(data))
        {
            error = "the picture is damaged (a part runs past the end)";
            return null;
        }
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is null)
            {
                error = "the picture header is damaged";
                return null;
            }
            var (w, h) = (info.Value.Width, info.Value.Height);
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            {
                error = $"picture of {w}x{h} refused (larger than {MaxSide}x{MaxSide})";
                return null;
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != w || image.Height != h || image.Data.Length != w * h * 4)
            {
                error = "the picture data is damaged";
                return null;
            }
            return new Decoded(w, h, image.Data);
        }
        // the decoder fails on damaged data in many ways (seeking before the start among them): each is a refusal
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException or OverflowException or NullReferenceException)
        {
            error = "the picture data is damaged (" + e.Message + ")";
            return null;
        }
    }

    // A picture cut short in transit or on the server lacks its end marker: JPEG's EOI, PNG's IEND.
    private static bool IsComplete(byte[] d)
    {
        int from = Math.Max(0, d.Length - 32);
        for (int i = d.Length - 2; i >= from; i--)
        {
            if (IsJpeg(d) && d[i] == 0xFF && d[i + 1] == 0xD9) return true;
            if (IsPng(d) && i >= 3 && d[i - 3] == 'I' && d[i - 2] == 'E' && d[i - 1] == 'N' && d[i] == 'D') return true;
        }
        return false;
    }

    // The decoder's header reader loops for ever on a segment longer than the file: walk the segments
    // up to the start of the scan and refuse one that does not fit.
    private static bool JpegHeaderFits(byte[] d)
    {
        int i = 2;
        while (i + 4 <= d.Length)
        {
            if (d[i] != 0xFF) return false;
            byte marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; } // no length
            int length = (d[i + 2] << 8) | d[i + 3];
            if (length < 2 || i + 2 + length > d.Length) return false;
            if (marker == 0xDA) return true; // the scan: entropy-coded data follows
            i += 2 + length;
        }
        return false;
    }

    // The decoder trusts a chunk's stated length and grows its buffer to it (a 193-byte file asked for
    // a gigabyte): every chunk up to the end marker must fit in the file.
    private static bool PngChunksFit(byte[] d)
    {
        long i = 8;
        while (i + 12 <= d.Length)
        {
            long length = ((uint)d[i] << 24) | ((uint)d[i + 1] << 16) | ((uint)d[i + 2] << 8) | d[i + 3];
            if (i + 12 + length > d.Length) return false;
            if (d[i + 4] == 'I' && d[i + 5] == 'E' && d[i + 6] == 'N' && d[i + 7] == 'D') return true;
            i += 12 + length;
        }
        return false;
    }

    private static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
    private static bool IsPng(byte[] d) => d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G';
}
