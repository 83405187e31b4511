using Korvantis.Engine.Hosts.Raylib;

namespace Korvantis.Engine.Tests.WindowHost;

public class UiPainterTests
{
    // how far the middle of a chord over `segments` equal slices of a quarter circle lies inside the arc
    private static float ChordError(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / 4f / segments));

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(6f, 4)]
    [InlineData(10.7f, 4)] // a plate's corner at 1280x720
    [InlineData(16f, 4)]
    [InlineData(24f, 6)]
    [InlineData(30f, 6)] // a pill button's end at 1280x720
    [InlineData(45f, 8)]
    [InlineData(400f, 8)] // huge corners keep the count they always had
    public void A_corner_gets_fewer_segments_the_smaller_it_is(float radius, int expected)
        => Assert.Equal(expected, UiPainter.CornerSegments(radius));

    [Fact]
    public void Every_count_is_even_within_raylibs_range_and_keeps_the_arc_within_a_third_of_a_pixel_until_the_cap()
    {
        int last = 0;
        for (float r = 0.1f; r < 200f; r += 0.1f)
        {
            int n = UiPainter.CornerSegments(r);
            Assert.InRange(n, 4, UiPainter.MaxCornerSegments);
            Assert.Equal(0, n % 2);
            Assert.True(n >= last, $"radius {r}: {n} segments after {last}");
            if (n < UiPainter.MaxCornerSegments) Assert.True(ChordError(r, n) <= 1f / 3f, $"radius {r}: {n} segments stray {ChordError(r, n)} px");
            last = n;
        }
    }
}
