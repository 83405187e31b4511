/*
 * Checks two decisions about the renderer: whether its name means software drawing, and which
 * multisampling and shading a quality preset picks from that answer.
 */
using Korvantis.Engine.Hosts.Raylib;

namespace Korvantis.Engine.Tests.WindowHost;

/// <summary>
/// One GPU string contains "LLVM" just as the llvmpipe one does, so that word alone must not mark a
/// renderer as software.
/// </summary>
public class GlInfoTests
{
    // renderer strings as drivers report them → drawn in software
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void A_software_rasteriser_is_told_from_a_gpu_by_its_renderer_string(string renderer, bool software)
        => Assert.Equal(software, GlInfo.IsSoftware(renderer));
}

/// <summary>
/// Auto depends on the renderer: software gets per-vertex shading without multisampling, a GPU gets
/// per-pixel with it. Low and High give the same result for both.
/// </summary>
public class QualityPresetTests
{
    // preset × software OpenGL → multisampling and the shading path it picks
    [Theory]
    [InlineData(GraphicsQuality.Auto, true, false, ShadingPath.PerVertex)]
    [InlineData(GraphicsQuality.Auto, false, true, ShadingPath.PerPixel)]
    [InlineData(GraphicsQuality.Low, true, false, ShadingPath.PerVertex)]
    [InlineData(GraphicsQuality.Low, false, false, ShadingPath.PerVertex)]
    [InlineData(GraphicsQuality.High, true, true, ShadingPath.PerPixel)]
    [InlineData(GraphicsQuality.High, false, true, ShadingPath.PerPixel)]
    public void A_preset_picks_smoothing_and_shading_for_the_renderer(GraphicsQuality quality, bool software, bool antialiasing, ShadingPath shading)
    {
        // Smoothing and shading are separate calls, so both must be given the same software flag
        // to agree.
        Assert.Equal(antialiasing, QualityPreset.Antialiasing(quality, software));
        Assert.Equal(shading, QualityPreset.Shading(quality, software));
    }
}
