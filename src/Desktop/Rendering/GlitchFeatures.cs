using TileArena.Engine;

namespace TileArena.Desktop.Rendering;

/// <summary>Which parts of the glitch filter change the picture this frame; each is compiled into the shader only when it does.</summary>
[Flags]
internal enum GlitchFeature
{
    None = 0,
    /// <summary>A torn band at the top or the bottom.</summary>
    Bands = 1,
    /// <summary>Rows slid sideways by the noise texture.</summary>
    Noise = 2,
    /// <summary>The red channel pulled away from the others.</summary>
    Split = 4,
}

/// <summary>
/// Reads the glitch material's parameters as the shader uses them. A parameter at its resting value (flips at 0 and
/// 1, no displacement, a split too small to see) leaves the picture as it is, so that part costs nothing; a
/// non-finite value counts as resting.
/// </summary>
internal static class GlitchFeatures
{
    /// <summary>The colour split shows from this radius up (it is about a third of a pixel below).</summary>
    public const float MinSplitRadius = 0.15f;
    public const string FlipUp = "_FlipUp", FlipDown = "_FlipDown", Displacement = "_DisplascementFactor",
        NoiseScale = "_NoiseScale", ColorDirection = "_ColorDirection", ColorRadius = "_ColorRadius", NoiseTex = "_NoiseTex";

    /// <summary>The parts the material's parameters switch on; <paramref name="hasNoise"/> is false without a usable noise texture.</summary>
    public static GlitchFeature For(Material mat, bool hasNoise)
    {
        var f = GlitchFeature.None;
        if (BandHeight(Finite(mat.GetFloat(FlipUp, 0f), 0f)) > 0f || BandHeight(1f - Finite(mat.GetFloat(FlipDown, 1f), 1f)) > 0f)
            f |= GlitchFeature.Bands;
        if (hasNoise && Finite(mat.GetFloat(Displacement, 0f), 0f) > 0f) f |= GlitchFeature.Noise;
        var dir = mat.GetVector(ColorDirection);
        float radius = Finite(mat.GetFloat(ColorRadius, 0f), 0f);
        bool dirFinite = float.IsFinite(dir.X) && float.IsFinite(dir.Y);
        if (MathF.Abs(radius) > MinSplitRadius && dirFinite && (dir.X != 0f || dir.Y != 0f)) f |= GlitchFeature.Split;
        return f;
    }

    /// <summary>Height of a torn band as a fraction of the screen: at most 30 %, none for 0 or less.</summary>
    public static float BandHeight(float flip) => Math.Clamp(flip, 0f, 1f) * 0.3f;

    public static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
