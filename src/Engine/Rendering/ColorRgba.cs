/*
 * Holds an immutable colour whose operations return new values. Hex and byte inputs are divided by
 * 255, so 255 becomes exactly 1; channels given as floats are stored unclamped, so keeping them in
 * range is up to the caller.
 */
using System.Globalization;

namespace TileArena.Engine;

/// <summary>A colour with float channels in [0, 1].</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1, 1, 1);
    public static readonly ColorRgba Black = new(0, 0, 0);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);
    public static readonly ColorRgba Red = new(1, 0, 0);
    public static readonly ColorRgba Green = new(0, 1, 0);
    public static readonly ColorRgba Blue = new(0, 0, 1);
    public static readonly ColorRgba Yellow = new(1, 0.92f, 0.016f);
    public static readonly ColorRgba Gray = new(0.5f, 0.5f, 0.5f);

    public ColorRgba WithAlpha(float a) => this with { A = a };

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        // Keeps the blend between a and b; a t of 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new ColorRgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Scales brightness only: alpha is kept, and k above 1 can push channels past 1.
    /// </summary>
    public static ColorRgba operator *(ColorRgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out ColorRgba color)
    {
        // Set first so that every failed parse leaves the caller with opaque white.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Appends opaque alpha so both lengths share one layout: FF8000 becomes FF8000FF, read
        // below as R 1, G 128/255, B 0, A 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new ColorRgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
