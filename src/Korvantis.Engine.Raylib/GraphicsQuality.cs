using System.Runtime.InteropServices;

namespace Korvantis.Engine.Hosts.Raylib;

/// <summary>The window's quality preset.</summary>
public enum GraphicsQuality
{
    /// <summary>Chosen for the machine: smooth edges and sun shadows, unless OpenGL is drawn in software.</summary>
    Auto,
    /// <summary>The lowest preset: no multisampling, no sun shadows.</summary>
    Low,
    /// <summary>4× multisampling and sun shadows whatever the OpenGL.</summary>
    High,
}

/// <summary>How the lit surfaces and the sky are shaded.</summary>
public enum ShadingPath
{
    /// <summary>Light, highlights, shadows, clouds and the sun's disc worked out for every pixel.</summary>
    PerPixel,
    /// <summary>Light worked out at the vertices and the sky a gradient dome: the cheapest pixels, for software OpenGL.</summary>
    PerVertex,
}

/// <summary>What a quality preset turns on for a given OpenGL.</summary>
public static class QualityPreset
{
    /// <summary>Whether the window multisamples: always at high, never at low, and at auto unless OpenGL is drawn in software.</summary>
    public static bool Antialiasing(GraphicsQuality quality, bool softwareRenderer)
        => quality == GraphicsQuality.High || (quality == GraphicsQuality.Auto && !softwareRenderer);

    /// <summary>The shading path: per vertex wherever the preset does without multisampling (every pixel is costly there).</summary>
    public static ShadingPath Shading(GraphicsQuality quality, bool softwareRenderer)
        => Antialiasing(quality, softwareRenderer) ? ShadingPath.PerPixel : ShadingPath.PerVertex;
}

/// <summary>What the open window's OpenGL is.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    /// <summary>The GL renderer string of the current context ("llvmpipe (LLVM 19.1.7, 256 bits)"), or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        try { return Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Whether a renderer string names a software rasteriser (every pixel is the CPU's work).</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
}
