namespace Korvantis.Engine.Hosts.Raylib;

/// <summary>
/// A picture's mipmap levels made on the CPU, each the 2×2 average of the one above, all levels one
/// after the other as OpenGL takes them. The software rasteriser builds the program that makes
/// mipmaps at its first use, which cost the first frame with a picture in it about a tenth of a
/// second; a box filter over halving sizes is what that program computes.
/// </summary>
internal static class MipChain
{
    /// <summary>Every level of an RGBA picture whose sides are powers of two, level 0 first; null for other sizes (the GPU makes those).</summary>
    public static byte[]? Build(byte[] rgba, int width, int height, out int levels)
    {
        int total = Size(rgba, width, height, out levels);
        if (total == 0) return null;
        var chain = new byte[total];
        Fill(rgba, width, height, chain);
        return chain;
    }

    /// <summary>
    /// <see cref="Build"/> into a buffer lent by the shared pool (at least as long as the chain; give
    /// it back once uploaded): a picture first shown during a race, such as the next icon of the
    /// rotating promotion, then allocates nothing on the game thread.
    /// </summary>
    public static byte[]? BuildPooled(byte[] rgba, int width, int height, out int levels)
    {
        int total = Size(rgba, width, height, out levels);
        if (total == 0) return null;
        var chain = System.Buffers.ArrayPool<byte>.Shared.Rent(total);
        Fill(rgba, width, height, chain);
        return chain;
    }

    // Bytes of the whole chain (0 when the picture is not one the CPU makes levels for).
    private static int Size(byte[] rgba, int width, int height, out int levels)
    {
        levels = 0;
        if (!IsPowerOfTwo(width) || !IsPowerOfTwo(height) || rgba.Length != width * height * 4) return 0;
        int total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        return total;
    }

    private static void Fill(byte[] rgba, int width, int height, byte[] chain)
    {
        Buffer.BlockCopy(rgba, 0, chain, 0, rgba.Length);
        int from = 0, to = rgba.Length;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            // a side already 1 texel wide keeps its one column (or row): the average is of two texels
            int dx = w > 1 ? 4 : 0, dy = h > 1 ? w * 4 : 0;
            for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int s = from + ((y * (h > 1 ? 2 : 1)) * w + x * (w > 1 ? 2 : 1)) * 4;
                int d = to + (y * nw + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    int sum = chain[s + c] + chain[s + dx + c] + chain[s + dy + c] + chain[s + dx + dy + c];
                    chain[d + c] = (byte)((sum + 2) >> 2);
                }
            }
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
