/*
 * Turns the engine's float colours into raylib's 8-bit ones.
 */
using Raylib_cs;
using TileArena.Engine;

namespace TileArena.Desktop.Rendering;

internal static class ColorConvert
{
    public static Color ToRaylib(ColorRgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 gives 128; NaN and infinities give 0.
    /// </summary>
    public static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f + 0.5f);
}
