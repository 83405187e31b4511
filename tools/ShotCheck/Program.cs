/*
 * Decides whether a screenshot holds a real picture, and supplies the PNG decoder that the contact
 * sheet also uses. Main either hands over to ContactSheet.Run or decodes the file with Png.Read,
 * compares the size if one was given, and lets Judge look at the pixels. Png.Read collects the
 * compressed data, inflates it row by row and undoes each row's filter using the row before. Files
 * it can't decode raise InvalidDataException or an IOException, which Main turns into a failed
 * check.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvantis.Tools.ShotCheck;

/// <summary>
/// Checks a screenshot for the windowed smoke test: a PNG of the expected size that is neither blank
/// nor one flat colour. Exit 0 when it passes, 1 with one line saying why not.
/// Usage: ShotCheck FILE [WIDTH HEIGHT]; <c>ShotCheck sheet ...</c> makes a contact sheet (<see cref="ContactSheet"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sheet") return ContactSheet.Run(args);
        if (args.Length is not (1 or 3))
        {
            Console.Error.WriteLine("usage: ShotCheck FILE [WIDTH HEIGHT]");
            return 2;
        }
        try
        {
            var (w, h, rgb) = Png.Read(File.ReadAllBytes(args[0]));
            if (args.Length == 3 && (w != int.Parse(args[1]) || h != int.Parse(args[2])))
                return Fail($"{args[0]}: {w}x{h}, expected {args[1]}x{args[2]}");
            var verdict = Judge(w, h, rgb);
            if (verdict is not null) return Fail(args[0] + ": " + verdict);
            Console.WriteLine($"{args[0]}: {w}x{h} ok");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            // Pixel data that stops in the middle of a row lands here too, since ReadExactly
            // throws EndOfStreamException, which is an IOException.
            return Fail(args[0] + ": " + e.Message);
        }
    }

    private static int Fail(string why)
    {
        Console.WriteLine("screenshot check failed: " + why);
        return 1;
    }

    /// <summary>Null when the picture shows something, else what is wrong with it.</summary>
    public static string? Judge(int w, int h, byte[] rgb)
    {
        var counts = new Dictionary<int, int>();
        long total = (long)w * h;
        // Both start at the opposite extreme, so the first pixel sets them.
        int darkest = 255 * 3, brightest = 0;
        for (long i = 0; i < total; i++)
        {
            int r = rgb[i * 3], g = rgb[i * 3 + 1], b = rgb[i * 3 + 2];
            // Grey 40, for example, becomes 5 in each channel, and so do greys 41 to 47.
            int key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3); // 5 bits a channel: ignore dithering
            counts[key] = counts.GetValueOrDefault(key) + 1;
            int sum = r + g + b;
            if (sum < darkest) darkest = sum;
            if (sum > brightest) brightest = sum;
        }
        int top = 0;
        foreach (var c in counts.Values) if (c > top) top = c;
        // The sums add three channels, so 24 equals a difference of 8 levels in each. This test
        // comes first so that an evenly filled picture is reported as blank rather than as nearly
        // one colour.
        if (brightest - darkest < 24) return "blank (no contrast at all)";
        // Counts the largest colour group: at 1280x720 the check fails once more than 893,952 of
        // the 921,600 pixels share it.
        if (top > total * 0.97) return $"nearly one colour ({100.0 * top / total:F1}% of the pixels)";
        if (counts.Count < 12) return $"only {counts.Count} colours";
        return null;
    }
}

/// <summary>A small PNG reader: 8-bit greyscale, RGB or RGBA, not interlaced (what raylib writes).</summary>
public static class Png
{
    public static (int Width, int Height, byte[] Rgb) Read(byte[] file)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = -1, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A chunk takes 12 bytes besides its data: length, type and checksum, four each.
            if (len < 0 || pos + 12 + len > file.Length) throw new InvalidDataException("truncated chunk " + type);
            var data = file.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException("only 8-bit PNGs are read");
                    colorType = data[9];
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not read");
                    // Samples per pixel, which is also bytes per pixel because only 8-bit depth
                    // gets this far. Palette images (type 3) are refused.
                    channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException("colour type " + colorType + " is not read") };
                    break;
                case "IDAT":
                    // One compressed stream may be split over several IDAT chunks, so they are
                    // joined before anything is inflated.
                    idat.Write(data);
                    break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Filters treat the row above the first one as all zero, which a new array already is.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgb = new byte[(long)width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("image data ends early");
            z.ReadExactly(line);
            // Restores line in place. The buffers are swapped after each row, so this row serves
            // as prev for the next, and the old prev is overwritten in full by ReadExactly.
            Unfilter(filter, line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                long o = ((long)y * width + x) * 3;
                int s = x * channels;
                // Grey is copied into all three channels. Alpha, the second or fourth sample, is
                // dropped.
                if (channels <= 2) { rgb[o] = rgb[o + 1] = rgb[o + 2] = line[s]; }
                else { rgb[o] = line[s]; rgb[o + 1] = line[s + 1]; rgb[o + 2] = line[s + 2]; }
            }
            (prev, line) = (line, prev);
        }
        return (width, height, rgb);
    }

    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // a is the same sample one pixel to the left, b the one above, c the one above left.
            // Going left to right matters, since a must already be restored; outside the picture,
            // a and c count as 0.
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("unknown row filter " + filter),
            };
            // The sum wraps at 256 as the format requires: 250 + 10 gives 4.
            line[i] = (byte)(line[i] + add);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 100, b =
        // 120, c = 110 the estimate is 110, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
