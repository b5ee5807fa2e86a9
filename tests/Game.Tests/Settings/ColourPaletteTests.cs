/*
 * Measures colour distances after passing both colours through a simulation of the player's colour
 * vision. Seen applies that simulation, SeenDistance compares two results, and the theories run it
 * over arena and enemy colours and over the signal colours. Failing pairs are collected and
 * reported together, so one run shows the full extent of a bad palette change. The simulation here
 * is separate from the game's own, which lets one test hold the two against each other.
 */
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Scenes;
using TileArena.Game.Settings;
using TileArena.Game.Tests.ContentTests;

namespace TileArena.Game.Tests.SettingsTests;

/// <summary>
/// Each colour-vision palette keeps what the player must tell apart apart, as a player with that deficiency sees
/// it: the deficiency is simulated here with the Machado (2009) matrices at full severity on linear RGB, and the
/// distances are the content contrast test's (CIE76 ΔE, at least 30).
/// </summary>
public class ColourPaletteTests
{
    /// <summary>
    /// Each entry holds a 3 × 3 matrix row by row: three weights for red, three for green, three
    /// for blue. The weights of a row add up to 1 within rounding, so greys stay as they are. Off
    /// has no entry.
    /// </summary>
    private static readonly Dictionary<PaletteKind, double[]> Machado = new()
    {
        [PaletteKind.Deuteranopia] = new[] { 0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881 },
        [PaletteKind.Protanopia] = new[] { 0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998 },
        [PaletteKind.Tritanopia] = new[] { 1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900 },
    };

    /// <summary>
    /// Off returns before the lookup, which would throw for a missing key. Otherwise the colour is
    /// made linear, multiplied by the matrix and encoded again, since the weights hold only for
    /// linear light. Pure red for a deuteranope becomes 0.367, 0.280 and -0.012 in linear light.
    /// </summary>
    private static ColorRgba Seen(PaletteKind palette, ColorRgba c)
    {
        if (palette == PaletteKind.Off) return c;
        var m = Machado[palette];
        static double Lin(double u) => u <= 0.04045 ? u / 12.92 : Math.Pow((u + 0.055) / 1.055, 2.4);
        // Negative weights can push a channel outside 0 to 1, as with that -0.012, so it is
        // clamped first; Math.Pow gives NaN for a negative base with a fractional exponent.
        static float Enc(double u) { u = Math.Clamp(u, 0, 1); return (float)(u <= 0.0031308 ? u * 12.92 : 1.055 * Math.Pow(u, 1 / 2.4) - 0.055); }
        double r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        return new ColorRgba(Enc(m[0] * r + m[1] * g + m[2] * b), Enc(m[3] * r + m[4] * g + m[5] * b), Enc(m[6] * r + m[7] * g + m[8] * b));
    }

    private static double SeenDistance(PaletteKind p, ColorRgba a, ColorRgba b) => WaveColourContrastTests.DeltaE76(Seen(p, a), Seen(p, b));

    public static TheoryData<PaletteKind> Palettes() => new() { PaletteKind.Off, PaletteKind.Deuteranopia, PaletteKind.Protanopia, PaletteKind.Tritanopia };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Every_waves_enemies_stand_apart_from_their_arena_in_every_mode(PaletteKind palette)
    {
        var content = GameContent.Load(GameContent.DefaultDirectory, new Log());
        var failures = new List<string>();
        foreach (var (scene, sceneWaves) in content.Waves)
        {
            // A scene without maps has no arena colours to compare with, and the index below would
            // fail on an empty array.
            if (!content.Maps.TryGetValue(scene, out var sceneMaps) || sceneMaps.maps.Length == 0) continue;
            // The palette is written into the waves, so a copy is recoloured and the loaded
            // content keeps its own colours.
            var waves = sceneWaves.CloneWaves();
            AccessibilityScene.ApplyToWaves(palette, waves, sceneMaps.maps);
            for (int i = 0; i < waves.Length; i++)
            {
                // Waves beyond the last map are played on that last map: with 3 maps, the wave at
                // index 5 is compared with the map at index 2.
                var arena = AccessibilityScene.ArenaColours(sceneMaps.maps[Math.Min(i, sceneMaps.maps.Length - 1)]);
                foreach (var colour in arena)
                {
                    double d = SeenDistance(palette, waves[i].skinColour, colour);
                    // Off keeps the game's own colours, which the content test holds for Levels.
                    if (d < ColourPalette.MinimumDistance && (palette != PaletteKind.Off || scene == SceneNames.FScene))
                        failures.Add($"{scene} wave {i + 1}: ΔE {d:F1}");
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void The_signal_colours_stand_apart_from_each_other_and_from_the_floor(PaletteKind palette)
    {
        if (palette == PaletteKind.Off) return; // the game's own colours are the look work's to choose
        // Signal colours are asked for by role, so the pairs below follow any change to the
        // palette; the bar frame is a fixed colour written out here.
        ColorRgba S(PaletteRole r) => ColourPalette.Signal(palette, r);
        var barFrame = new ColorRgba(0.15f, 0.17f, 0.22f);
        var pairs = new (string, ColorRgba, ColorRgba)[]
        {
            ("health against extra health", S(PaletteRole.Health), S(PaletteRole.ExtraHealth)),
            ("health against its frame", S(PaletteRole.Health), barFrame),
            ("extra health against its frame", S(PaletteRole.ExtraHealth), barFrame),
            ("heart against coin", S(PaletteRole.Heart), S(PaletteRole.Coin)),
            ("heart against the floor", S(PaletteRole.Heart), ArenaTemplates.TileColour),
            ("coin against the floor", S(PaletteRole.Coin), ArenaTemplates.TileColour),
            ("danger against the floor", S(PaletteRole.Danger), ArenaTemplates.TileColour),
            ("danger against health", S(PaletteRole.Danger), S(PaletteRole.Health)),
        };
        // The pairs are measured as seen through the same deficiency the palette is meant for, and
        // the name of a failing pair goes into the message.
        var failures = new List<string>();
        foreach (var (name, a, b) in pairs)
        {
            double d = SeenDistance(palette, a, b);
            if (d < ColourPalette.MinimumDistance) failures.Add($"{name}: ΔE {d:F1}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// A distance under 0.5 leaves room for rounding between the two simulations but not for a
    /// different matrix. The last check proves that the simulation has an effect: without it, red
    /// and green would lie far more than 30 apart.
    /// </summary>
    [Fact]
    public void The_games_simulation_matches_a_known_value_and_off_leaves_colours_alone()
    {
        var red = new ColorRgba(1f, 0f, 0f);
        Assert.Equal(red, ColourPalette.Simulate(PaletteKind.Off, red));
        foreach (var p in new[] { PaletteKind.Deuteranopia, PaletteKind.Protanopia, PaletteKind.Tritanopia })
            Assert.True(WaveColourContrastTests.DeltaE76(ColourPalette.Simulate(p, red), Seen(p, red)) < 0.5, p.ToString());
        // Red and green, far apart for most players, come close for a deuteranope.
        Assert.True(SeenDistance(PaletteKind.Deuteranopia, red, new ColorRgba(0f, 0.6f, 0f)) < 30.0);
    }

    /// <summary>
    /// One value above the known palettes and one below zero, so both ends of the range check are
    /// exercised.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_palette_that_is_none_is_off_with_one_log_line(int stored)
    {
        using var w = new SettingsWorld();
        w.Engine.Settings.SetInt(TileArena.Game.Progression.StoreKeys.ColourPalette, stored);
        var lines = new List<string>();
        w.Engine.Log.AddSink(new LineSink(lines));
        Assert.Equal(PaletteKind.Off, ColourPalette.Read(w.Engine));
        Assert.Single(lines, l => l.Contains("colour palette", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the message and drops the level, adding to the list the test passed in, so the test
    /// sees lines as they are logged.
    /// </summary>
    private sealed class LineSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add(message);
    }
}
