using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>The colour-vision palettes, as stored under "ColourPalette".</summary>
public enum PaletteKind { Off = 0, Deuteranopia = 1, Protanopia = 2, Tritanopia = 3 }

/// <summary>The colours a palette chooses beyond the waves: what the HUD and the pickups signal with.</summary>
public enum PaletteRole { Health = 0, ExtraHealth, Danger, Coin, Heart, Count }

/// <summary>
/// Colour-vision palettes. Each one replaces the signal colours (the health bar and its golden extra, the red of
/// danger on the HUD's markers and glows, the coin and the heart) by colours a player with that deficiency tells
/// apart, and keeps every wave's enemies apart from their arena: a wave colour that, seen through the deficiency,
/// comes closer than <see cref="MinimumDistance"/> to the floor, the crates, the player or its arena's obstacles is
/// replaced by the colour of <see cref="Candidates"/> that stands farthest from all of them. The deficiencies
/// are simulated with the matrices of Machado, Oliveira and Fernandes (2009) at full severity, on linear RGB.
/// </summary>
public static class ColourPalette
{
    public const int Count = 4;
    /// <summary>CIE76 distance below which two flat colours are hard to tell apart at a glance in a fight.</summary>
    public const double MinimumDistance = 30.0;

    private static readonly ColorRgba[][] Signals =
    {
        // Off: the game's own colours.
        new ColorRgba[] { new(0.93f, 0.26f, 0.3f), new(1f, 0.8f, 0.3f), new(0.9f, 0.15f, 0.12f), new(1f, 0.78f, 0.15f), new(0.92f, 0.12f, 0.2f) },
        // Deuteranopia and protanopia: light blue against yellow, orange for danger, deep blue hearts.
        new ColorRgba[] { Hex(0x3E9BFF), Hex(0xF0E442), Hex(0xE69F00), Hex(0xF0E442), Hex(0x1B1BFF) },
        new ColorRgba[] { Hex(0x3E9BFF), Hex(0xF0E442), Hex(0xE69F00), Hex(0xF0E442), Hex(0x1B1BFF) },
        // Tritanopia: red against cyan, orange for danger, magenta hearts, pale pink coins.
        new ColorRgba[] { Hex(0xE8283C), Hex(0x56E0F0), Hex(0xE69F00), Hex(0xFFC2D6), Hex(0xFF4FD8) },
    };

    /// <summary>Colours a palette may give a wave whose own colour does not stand out for its players.</summary>
    public static readonly ColorRgba[] Candidates =
    {
        Hex(0xFFFFFF), Hex(0xF0E442), Hex(0xE69F00), Hex(0x56B4E9), Hex(0x0072B2), Hex(0xD55E00), Hex(0xCC79A7), Hex(0x009E73),
        Hex(0x111111), Hex(0xFF4FD8), Hex(0x7A1FA2), Hex(0x00E5FF), Hex(0xFFD1F0), Hex(0x3A0CA3), Hex(0xB8F400),
    };

    private static readonly double[][] Matrices =
    {
        new[] { 1.0, 0.0, 0.0, 0.0, 1.0, 0.0, 0.0, 0.0, 1.0 },
        new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 },
        new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 },
        new[] { 1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900 },
    };

    private static ColorRgba Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    /// <summary>The stored palette; absent is off, a value that is no palette gives one log line and off.</summary>
    public static PaletteKind Read(GameEngine engine)
    {
        if (!engine.Settings.HasKey(StoreKeys.ColourPalette)) return PaletteKind.Off;
        int v = engine.Settings.GetInt(StoreKeys.ColourPalette);
        if (v is >= 0 and < Count) return (PaletteKind)v;
        engine.Log.Warning($"Settings: stored colour palette {v} is not 0 to {Count - 1}; using off.");
        return PaletteKind.Off;
    }

    public static ColorRgba Signal(PaletteKind palette, PaletteRole role) => Signals[(int)palette][(int)role];

    /// <summary>The palette's signal colour with the alpha of <paramref name="original"/>.</summary>
    public static ColorRgba Signal(PaletteKind palette, PaletteRole role, ColorRgba original) =>
        palette == PaletteKind.Off ? original : Signal(palette, role) with { A = original.A };

    /// <summary>How a colour looks to a player with the palette's deficiency (off: as it is).</summary>
    public static ColorRgba Simulate(PaletteKind palette, ColorRgba c)
    {
        if (palette == PaletteKind.Off) return c;
        var m = Matrices[(int)palette];
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double r2 = m[0] * r + m[1] * g + m[2] * b;
        double g2 = m[3] * r + m[4] * g + m[5] * b;
        double b2 = m[6] * r + m[7] * g + m[8] * b;
        return new ColorRgba((float)Gamma(r2), (float)Gamma(g2), (float)Gamma(b2), c.A);
    }

    private static double Linear(double u) => u <= 0.04045 ? u / 12.92 : Math.Pow((u + 0.055) / 1.055, 2.4);

    private static double Gamma(double u)
    {
        u = Math.Clamp(u, 0.0, 1.0);
        return u <= 0.0031308 ? u * 12.92 : 1.055 * Math.Pow(u, 1.0 / 2.4) - 0.055;
    }

    /// <summary>CIE76 colour distance of two sRGB colours (D65 white).</summary>
    public static double Distance(ColorRgba a, ColorRgba b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab(ColorRgba c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    /// <summary>The nearest the colour comes to any of <paramref name="against"/>, both seen through the palette.</summary>
    public static double NearestSeen(PaletteKind palette, ColorRgba colour, IReadOnlyList<ColorRgba> against)
    {
        var seen = Simulate(palette, colour);
        double nearest = double.MaxValue;
        for (int i = 0; i < against.Count; i++) nearest = Math.Min(nearest, Distance(seen, Simulate(palette, against[i])));
        return nearest;
    }

    /// <summary>
    /// A wave's enemy colour under the palette: its own colour when it stands apart from <paramref name="against"/>
    /// (the arena's colours) as the palette's players see them, else the candidate that stands farthest apart.
    /// </summary>
    public static ColorRgba WaveColour(PaletteKind palette, ColorRgba original, IReadOnlyList<ColorRgba> against)
    {
        if (palette == PaletteKind.Off || NearestSeen(palette, original, against) >= MinimumDistance) return original;
        var best = original;
        double bestDistance = -1.0;
        foreach (var c in Candidates)
        {
            double d = NearestSeen(palette, c, against);
            if (d > bestDistance) { bestDistance = d; best = c; }
        }
        return best with { A = original.A };
    }
}
