/*
 * Checks that PictureDecoder turns PNG bytes into a named texture of RGBA pixels, and that input
 * which is not a whole picture gives false, no texture and an error text. Both tests use the same
 * small embedded picture, complete in one and truncated in the other.
 */
using Korvantis.Engine.Hosts.Raylib;

namespace Korvantis.Engine.Tests.WindowHost;

public class PictureDecoderTests
{
    // 3 x 2 RGBA: red, green, half-transparent blue / three greys, the last one clear
    private static readonly byte[] SmallPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAH0lEQVR4nGP4z8DwHwwZ/jcwcInI/dcwsvnvFhDFAACB6gk8XsUJ5wAAAABJRU5ErkJggg==");

    [Fact]
    public void A_png_decodes_to_its_rgba_pixels_with_row_zero_at_the_top()
    {
        Assert.True(PictureDecoder.TryDecode(SmallPng, "promo_1", out var tex, out var error), error);
        Assert.Equal(3, tex!.Width);
        Assert.Equal(2, tex.Height);
        Assert.Equal("promo_1", tex.Name);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, tex.Pixels[0..4]);
        // Four bytes per pixel and three pixels per row: column 2 of row 0 starts at (0 * 3 + 2) *
        // 4 = 8, column 2 of row 1 at (1 * 3 + 2) * 4 = 20.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, tex.Pixels[8..12]);
        Assert.Equal(new byte[] { 70, 80, 90, 0 }, tex.Pixels[20..24]);
    }

    public static IEnumerable<object[]> Bad() => new[]
    {
        new object[] { Array.Empty<byte>() },
        new object[] { "<html>not found</html>"u8.ToArray() },
        new object[] { SmallPng[..40] }, // cut short mid-download
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Bytes_that_are_not_a_whole_picture_are_refused_with_a_reason(byte[] data)
    {
        Assert.False(PictureDecoder.TryDecode(data, "promo_2", out var tex, out var error));
        Assert.Null(tex);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
