namespace TileArena.Game.Player;

/// <summary>The fourteen crosshair glyphs, by the index stored under "Aim".</summary>
public static class CrosshairGlyphs
{
    public const string AimKey = "Aim";

    public static readonly IReadOnlyList<string> All = new[]
    {
        "\u271F", "\u262D", "\u2625", "\u2720", "\u2050", "\u262E", "\u0F36",
        "\u0A3E", "\u2022", "\u0F13", "\u0F1D", "\u0F0D", "\u266A", "\u2620",
    };

    /// <summary>The glyph of a stored index, or null when the index is outside 0..13.</summary>
    public static string? For(int index) => (uint)index < (uint)All.Count ? All[index] : null;
}
