using System.Runtime.InteropServices;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// The GL's command queue, called straight on libGL. <see cref="Flush"/> hands the queued drawing to the driver at
/// once: with a software rasteriser the picture is then filled in on its own threads while the main thread goes on
/// with the next step, instead of only when the buffers are swapped. <see cref="Finish"/> waits until everything
/// queued is drawn (for measuring). Without the GL library to call (it is always there under raylib on Linux) both
/// do nothing.
/// </summary>
internal static partial class GlQueue
{
    private static bool broken;

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    /// <summary>False once the library or its calls proved missing.</summary>
    public static bool Available => !broken;

    public static void Flush()
    {
        if (broken) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; }
    }

    public static void Finish()
    {
        if (broken) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; }
    }
}
