using Korvantis.Engine.Hosts.Raylib;

namespace Korvantis.Engine.Tests.WindowHost;

public class MipChainTests
{
    // RGBA texels given by their red byte (the other channels copy it): each level is the rounded
    // 2×2 average of the one above, a side of 1 averages two texels, and the levels follow each other
    [Theory]
    [InlineData(2, 2, new byte[] { 0, 1, 2, 4 }, new byte[] { 0, 1, 2, 4, 2 })]
    [InlineData(4, 1, new byte[] { 0, 10, 255, 254 }, new byte[] { 0, 10, 255, 254, 5, 255, 130 })]
    [InlineData(1, 2, new byte[] { 7, 8 }, new byte[] { 7, 8, 8 })]
    [InlineData(1, 1, new byte[] { 9 }, new byte[] { 9 })]
    public void Each_level_is_the_rounded_box_average_of_the_one_above(int width, int height, byte[] texels, byte[] chain)
    {
        var built = MipChain.Build(Rgba(texels), width, height, out int levels);
        Assert.Equal(Rgba(chain), built);
        Assert.Equal(1 + (int)Math.Log2(Math.Max(width, height)), levels);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(256, 100)]
    public void Sides_that_are_not_powers_of_two_are_left_to_the_gpu(int width, int height)
        => Assert.Null(MipChain.Build(new byte[width * height * 4], width, height, out _));

    [Fact]
    public void A_256_square_picture_has_nine_levels_one_after_the_other()
    {
        var rgba = new byte[256 * 256 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        var chain = MipChain.Build(rgba, 256, 256, out int levels)!;
        Assert.Equal(9, levels);
        int expected = 0;
        for (int side = 256; side >= 1; side /= 2) expected += side * side * 4;
        Assert.Equal(expected, chain.Length);
        Assert.Equal(rgba, chain[..rgba.Length]);

        // the pool lends a used buffer: every byte of the chain is written all the same
        var used = System.Buffers.ArrayPool<byte>.Shared.Rent(expected);
        Array.Fill(used, (byte)0xAB);
        System.Buffers.ArrayPool<byte>.Shared.Return(used);
        var pooled = MipChain.BuildPooled(rgba, 256, 256, out int pooledLevels)!;
        Assert.Equal(levels, pooledLevels);
        Assert.Equal(chain, pooled[..expected]);
        System.Buffers.ArrayPool<byte>.Shared.Return(pooled);
    }

    private static byte[] Rgba(byte[] reds)
    {
        var rgba = new byte[reds.Length * 4];
        for (int i = 0; i < reds.Length; i++) rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = rgba[4 * i + 3] = reds[i];
        return rgba;
    }
}
