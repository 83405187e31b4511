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
