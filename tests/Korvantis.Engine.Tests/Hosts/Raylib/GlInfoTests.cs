using Korvantis.Engine.Hosts.Raylib;

namespace Korvantis.Engine.Tests.WindowHost;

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
