using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.ContentTests;

/// <summary>
/// Every wave's enemies stand out from the arena they fight on: the colour distance (CIE76 ΔE in L*a*b*) of the
/// wave's enemy colour to its map's obstacle gradient, the floor tiles, the crates and the player's suit is at
/// least <see cref="MinimumDistance"/>.
/// </summary>
public class WaveColourContrastTests
{
    /// <summary>About where two flat colours stop being told apart at a glance in a busy fight.</summary>
    public const double MinimumDistance = 30.0;

    [Fact]
    public void Every_wave_colour_stands_apart_from_its_arena_the_crates_and_the_player()
    {
        var log = new Log();
        var content = GameContent.Load(GameContent.DefaultDirectory, log);
        var waves = content.Waves[SceneNames.FScene].waves;
        var maps = content.Maps[SceneNames.FScene].maps;
        Assert.NotEmpty(waves);

        var failures = new List<string>();
        for (int i = 0; i < waves.Length; i++)
        {
            // The generator builds map i for wave i + 1 and keeps the last map for any wave beyond the maps.
            var map = maps[Math.Min(i, maps.Length - 1)];
            var enemy = waves[i].skinColour;
            var against = new List<(string, ColorRgba)>
            {
                ("floor tiles", ArenaTemplates.TileColour),
                ("crates", ExplosiveTemplates.CrateColour),
                ("player", PlayerTemplate.SuitColour),
            };
            // Obstacles shade from the foreground colour (near row) to the background colour (far row).
            for (int k = 0; k <= 4; k++)
                against.Add(($"obstacles at {k * 25}% of the gradient", ColorRgba.Lerp(map.foregroundColour, map.backgroundColor, k / 4f)));

            foreach (var (name, colour) in against)
            {
                double d = DeltaE76(enemy, colour);
                if (d < MinimumDistance) failures.Add($"wave {i + 1}: enemies {Hex(enemy)} against {name} {Hex(colour)}: ΔE {d:F1}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    // Known pairs: identical colours, black against white, and the close orange pair that once hid wave 4.
    [InlineData("#000000", "#FFFFFF", 100.0, 0.01)]
    [InlineData("#F2924C", "#F2924C", 0.0, 0.01)]
    [InlineData("#F2924C", "#E8875A", 12.3, 0.1)]
    [InlineData("#FF0000", "#00FF00", 170.6, 0.1)]
    public void The_distance_matches_known_values(string a, string b, double expected, double tolerance)
    {
        Assert.Equal(expected, DeltaE76(FromHex(a), FromHex(b)), tolerance);
    }

    /// <summary>CIE76 colour distance of two sRGB colours (D65 white).</summary>
    public static double DeltaE76(ColorRgba a, ColorRgba b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab(ColorRgba c)
    {
        static double Linear(double u) => u <= 0.04045 ? u / 12.92 : Math.Pow((u + 0.055) / 1.055, 2.4);
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116.0 * fy - 16.0, 500.0 * (fx - fy), 200.0 * (fy - fz));
    }

    private static ColorRgba FromHex(string s) => new(
        Convert.ToInt32(s.Substring(1, 2), 16) / 255f, Convert.ToInt32(s.Substring(3, 2), 16) / 255f, Convert.ToInt32(s.Substring(5, 2), 16) / 255f);

    private static string Hex(ColorRgba c) =>
        $"#{(int)MathF.Round(c.R * 255f):X2}{(int)MathF.Round(c.G * 255f):X2}{(int)MathF.Round(c.B * 255f):X2}";
}
