/*
 * Checks the distance beyond which FogHidesAllBeyond says fog covers everything, measured against
 * a copy of the fog formula kept here. Just past that distance a surface may add no more than half
 * of one 8-bit colour step, and at nine tenths of it the surface must still add more. Settings
 * that produce no fog must give infinity.
 */
using Korvantis.Engine.Rendering;

namespace Korvantis.Engine.Tests.Rendering;

public class FogReachTests
{
    // the surface shaders' fog factor: 1 keeps the surface's colour, 0 is the fog's alone
    private static float SurfaceShare(SceneRenderSettings s, float z) => s.fogMode switch
    {
        FogMode.Linear => Math.Clamp((s.fogEndDistance - z) / MathF.Max(s.fogEndDistance - s.fogStartDistance, 0.0001f), 0f, 1f),
        FogMode.Exponential => MathF.Exp(-s.fogDensity * z),
        _ => MathF.Exp(-(s.fogDensity * z) * (s.fogDensity * z)),
    };

    [Theory]
    [InlineData(FogMode.Linear, -7f, 129f, 0.01f)]
    [InlineData(FogMode.Linear, 20f, 300f, 0.01f)]
    [InlineData(FogMode.Exponential, 0f, 300f, 0.01f)]
    [InlineData(FogMode.Exponential, 0f, 300f, 0.006f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 300f, 0.01f)]
    public void Beyond_the_reach_a_surface_keeps_under_half_a_colour_step_and_well_inside_it_keeps_more(FogMode mode, float start, float end, float density)
    {
        var s = new SceneRenderSettings { fog = true, fogMode = mode, fogStartDistance = start, fogEndDistance = end, fogDensity = density };
        float reach = s.FogHidesAllBeyond();
        Assert.True(float.IsFinite(reach) && reach > 0);
        // Half a step is a share of 0.5 / 255, about 0.002. At density 0.01 exponential fog falls
        // to that near 623 and squared fog near 250; linear fog from -7 to 129 does so just before
        // its end.
        Assert.True(SurfaceShare(s, reach * 1.001f) * 255f <= 0.5f, "still shows at its reach");
        Assert.True(SurfaceShare(s, reach * 0.9f) * 255f > 0.5f, "the reach is set too far in");
    }

    /// <summary>
    /// Squaring loses the sign, so density -1 would look like 1 in the formula; it has to be
    /// recognised as no fog separately.
    /// </summary>
    [Theory]
    [InlineData(false, FogMode.Linear, 0.01f)]
    [InlineData(true, FogMode.Exponential, 0f)]
    [InlineData(true, FogMode.ExponentialSquared, -1f)]
    public void No_fog_or_no_density_hides_nothing(bool fog, FogMode mode, float density)
    {
        var s = new SceneRenderSettings { fog = fog, fogMode = mode, fogDensity = density };
        Assert.Equal(float.PositiveInfinity, s.FogHidesAllBeyond());
    }
}
