/*
 * Builds one overview picture from many PNG files. Run decodes each file with Png.Read, brings it
 * to the cell height with Scale, and only then measures the columns, because a column's width
 * depends on all of its cells. The cells are copied into one buffer that WritePng encodes, with
 * Chunk and Crc framing each part of the file. Pixels are packed RGB, three bytes each, top row
 * first, so a pixel sits at (y * width + x) * 3 throughout.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvantis.Tools.ShotCheck;

/// <summary>
/// Lays screenshots out as one picture to look over: every shot scaled to the same height, left to
/// right, a new row after every <c>columns</c> shots; a column is as wide as its widest shot.
/// Usage: ShotCheck sheet OUT.png CELL_HEIGHT COLUMNS FILE...
/// </summary>
public static class ContactSheet
{
    private const int Gap = 6;

    public static int Run(string[] args)
    {
        // Main passes its array on unchanged, so args[0] is still the word "sheet" and five
        // entries mean at least one file.
        if (args.Length < 5 || !int.TryParse(args[2], out int cellH) || !int.TryParse(args[3], out int columns) || cellH < 16 || columns < 1)
        {
            Console.Error.WriteLine("usage: ShotCheck sheet OUT.png CELL_HEIGHT COLUMNS FILE...");
            return 2;
        }
        var cells = new List<(int W, int H, byte[] Rgb)>();
        for (int i = 4; i < args.Length; i++)
        {
            try
            {
                // The width follows the shot's own proportions: 1280x720 at a cell height of 180
                // becomes 320 wide. The minimum of 1 keeps a very narrow shot from rounding to
                // nothing.
                var (w, h, rgb) = Png.Read(File.ReadAllBytes(args[i]));
                cells.Add(Scale(w, h, rgb, Math.Max(1, (int)Math.Round((double)w * cellH / h)), cellH));
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                Console.WriteLine("sheet: " + args[i] + " left out: " + e.Message);
                cells.Add((cellH, cellH, new byte[cellH * cellH * 3])); // a black cell keeps the grid in step
            }
        }
        // Rounds up so that a part-filled last row counts: 7 cells in 3 columns give 9 / 3 = 3
        // rows.
        int rows = (cells.Count + columns - 1) / columns;
        var colW = new int[columns];
        for (int i = 0; i < cells.Count; i++) colW[i % columns] = Math.Max(colW[i % columns], cells[i].W);
        int width = Gap, height = Gap + rows * (cellH + Gap);
        foreach (var w in colW) width += w + Gap;
        var sheet = new byte[width * height * 3];
        Array.Fill(sheet, (byte)40);
        for (int i = 0; i < cells.Count; i++)
        {
            // The integer division runs first and gives the row number, which is then multiplied
            // by the row pitch.
            int x0 = Gap, y0 = Gap + i / columns * (cellH + Gap);
            for (int c = 0; c < i % columns; c++) x0 += colW[c] + Gap;
            var cell = cells[i];
            for (int y = 0; y < cell.H; y++)
                Buffer.BlockCopy(cell.Rgb, y * cell.W * 3, sheet, ((y0 + y) * width + x0) * 3, cell.W * 3);
        }
        File.WriteAllBytes(args[1], WritePng(width, height, sheet));
        Console.WriteLine($"sheet: {args[1]} {width}x{height}, {cells.Count} shots");
        return 0;
    }

    /// <summary>Box-filtered down (or nearest up) to <paramref name="tw"/>×<paramref name="th"/>.</summary>
    public static (int W, int H, byte[] Rgb) Scale(int w, int h, byte[] rgb, int tw, int th)
    {
        var o = new byte[tw * th * 3];
        for (int y = 0; y < th; y++)
        {
            // Source rows sy0 up to but not including sy1 feed one target row. Halving 4 rows,
            // target row 1 averages rows 2 and 3; when enlarging, the range could be empty, so the
            // Max keeps one row and n never reaches zero.
            int sy0 = y * h / th, sy1 = Math.Max(sy0 + 1, (y + 1) * h / th);
            for (int x = 0; x < tw; x++)
            {
                int sx0 = x * w / tw, sx1 = Math.Max(sx0 + 1, (x + 1) * w / tw);
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int s = (sy * w + sx) * 3;
                        r += rgb[s]; g += rgb[s + 1]; b += rgb[s + 2]; n++;
                    }
                int d = (y * tw + x) * 3;
                o[d] = (byte)(r / n); o[d + 1] = (byte)(g / n); o[d + 2] = (byte)(b / n);
            }
        }
        return (tw, th, o);
    }

    /// <summary>An 8-bit RGB PNG, rows unfiltered.</summary>
    public static byte[] WritePng(int w, int h, byte[] rgb)
    {
        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must end before raw
        // is read below; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                // Each PNG row starts with its filter type; 0 means the bytes are stored as they
                // are.
                z.WriteByte(0);
                z.Write(rgb, y * w * 3, w * 3);
            }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // 8 bits a sample, colour type 2 (RGB). The last three bytes stay 0: deflate, standard
        // filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so it is carried across
        // two calls and inverted only at the end.
        uint crc = Crc(head[4..], 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
