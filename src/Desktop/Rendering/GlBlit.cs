using System.Runtime.InteropServices;
using Raylib_cs;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Copies a framebuffer's colour onto another with the GL's own blit, called straight on libGL: raylib's blit
/// only filters to the nearest texel, and a scaled picture needs bilinear filtering. On a software renderer the
/// blit costs a fraction of a textured quad over the window. When the library or the call is missing, callers
/// fall back to drawing the picture.
/// </summary>
internal static partial class GlBlit
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600, Linear = 0x2601;

    private static bool broken;

    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0,
        int dstX1, int dstY1, uint mask, int filter);

    /// <summary>False once the call proved missing; callers then draw the picture instead.</summary>
    public static bool Available => !broken;

    /// <summary>
    /// Copies the source rectangle of framebuffer <paramref name="from"/> onto the destination rectangle of
    /// <paramref name="to"/> (0 is the window), bilinear when <paramref name="smooth"/>. False when it could not.
    /// </summary>
    public static bool Copy(uint from, int sx, int sy, int sw, int sh, uint to, int dx, int dy, int dw, int dh, bool smooth)
    {
        if (broken) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        try
        {
            glBlitFramebuffer(sx, sy, sx + sw, sy + sh, dx, dy, dx + dw, dy + dh, ColorBufferBit, smooth ? Linear : Nearest);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            return false;
        }
        finally
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        }
    }
}
