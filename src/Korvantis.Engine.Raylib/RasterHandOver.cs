using System.Runtime.InteropServices;

namespace Korvantis.Engine.Hosts.Raylib;

/// <summary>
/// Under a software rasteriser, hands what the frame has submitted so far to the rasteriser's
/// threads every few batches. Left alone, they start only when the frame is presented, so the game
/// thread submits the whole frame and then waits while they shade it; handed over in parts, they
/// shade the first batches while the game thread submits the rest (level 1 and 10 drew 15-25 %
/// more frames a second). On a GPU it does nothing: its driver queues the work anyway.
/// </summary>
internal sealed class RasterHandOver
{
    /// <summary>Batches of meshes drawn between hand-overs (measured: 15-60 all gain, 30 the most steadily).</summary>
    public const int BatchesEach = 30;

    private bool _enabled;
    private int _batches;

    public RasterHandOver(bool softwareRasteriser) => _enabled = softwareRasteriser;

    /// <summary>Counts a batch drawn; every <see cref="BatchesEach"/> hands the work over.</summary>
    public void BatchDrawn()
    {
        if (!_enabled || ++_batches < BatchesEach) return;
        Now();
    }

    /// <summary>Hands over what is submitted now (before the UI, which the 3D then shades under).</summary>
    public void Now()
    {
        if (!_enabled) return;
        _batches = 0;
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _enabled = false;
            Log.Warning("window: OpenGL's flush could not be called (" + e.Message + "); frames are handed to the rasteriser whole");
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();
}
