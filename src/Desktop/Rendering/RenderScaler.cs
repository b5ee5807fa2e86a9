using TileArena.Engine;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// How large the 3D picture is drawn, as a fraction of the window: the quality level's render scale times the
/// dynamic-resolution scale, times the anti-aliasing factor of the level (its samples per pixel are drawn as a
/// supersampled picture, 4 samples = twice the width and height, filtered down). The UI is always drawn at the
/// window's own resolution on top.
/// </summary>
internal static class RenderScaler
{
    public const float MinScale = 0.25f;
    public const float MaxScale = 2f;
    /// <summary>Widest picture the supersampling may ask for, in pixels.</summary>
    public const int MaxTargetWidth = 4096;

    public static float For(RenderWorld world, int windowWidth)
    {
        var quality = world.Quality;
        float dynamic = Finite(world.RenderScale, 1f, MinScale, 1f);
        float level = Finite(quality.RenderScale, 1f, MinScale, 1f);
        float samples = quality.Msaa >= 4 ? 2f : quality.Msaa >= 2 ? 1.415f : 1f;
        float scale = Math.Clamp(dynamic * level * samples, MinScale, MaxScale);
        if (windowWidth > 0 && scale > 1f) scale = MathF.Max(1f, MathF.Min(scale, (float)MaxTargetWidth / windowWidth));
        return scale;
    }

    /// <summary>True when the picture is drawn at the window's size (no target needed for scaling).</summary>
    public static bool IsFull(float scale) => MathF.Abs(scale - 1f) < 0.001f;

    private static float Finite(float v, float fallback, float min, float max) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
