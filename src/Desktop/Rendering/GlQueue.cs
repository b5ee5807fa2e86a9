using System.Runtime.InteropServices;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Hands the GL's queued drawing to the driver at once. With a software rasteriser the picture is then filled in on
/// its own threads while the main thread goes on with the next step, instead of only when the buffers are swapped.
/// Without the GL library to call (it is always there under raylib on Linux) it does nothing.
/// </summary>
internal static partial class GlQueue
{
    private static bool broken;

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    public static void Flush()
    {
        if (broken) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; }
    }
}
