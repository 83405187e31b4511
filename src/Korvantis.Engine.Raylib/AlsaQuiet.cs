using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvantis.Engine.Hosts.Raylib;

/// <summary>
/// Keeps the ALSA library's own error printing off the terminal while the sound device is probed.
/// On a machine without a sound card ALSA prints some forty "ALSA lib …" lines to standard error
/// before the probe fails; the game says it in one line of its own instead. The handler is put
/// back once the probe is over, so later ALSA faults still show.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private const string Library = "libasound.so.2";

    // int snd_lib_error_set_handler(snd_lib_error_handler_t handler); NULL restores ALSA's default printer
    [DllImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // ALSA's handler is variadic; this one reads none of its arguments, so the fixed ones are enough
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>Runs <paramref name="probe"/> with ALSA's error lines silenced (as is when ALSA cannot be loaded).</summary>
    public static T While<T>(Func<T> probe)
    {
        bool quiet = Swap(&Ignore);
        try { return probe(); }
        finally { if (quiet) Swap(null); }
    }

    private static bool Swap(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler)
    {
        try { return SetHandler(handler) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
