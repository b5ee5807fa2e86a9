namespace TileArena.Engine;

/// <summary>
/// What one quality level costs and shows. The host and the game read the profile of
/// <see cref="RenderWorld.QualityLevel"/>; a weak machine buys frame rate by choosing a lower level.
/// <see cref="RenderScale"/> is the fraction of the window the 3D picture is drawn at (times the dynamic-resolution
/// scale; every level draws at full size: on a software renderer the pass that scales a smaller picture up costs
/// more than the smaller picture saves, so the low levels save on what they draw instead); <see cref="Msaa"/> is anti-aliasing samples per pixel, which the desktop host draws as a supersampled
/// picture (4 samples: twice the width and height, filtered down to the window). <see cref="FarGround"/> draws the
/// far ground deep under the arena; <see cref="LabelMinPixels"/> is the smallest world label (enemy health) drawn,
/// in pixels: the low levels leave out the far, small ones.
/// </summary>
public readonly record struct QualityProfile(
    string Name,
    float RenderScale,
    int Msaa,
    bool Shadows,
    int ShadowMapSize,
    bool Outlines,
    bool AmbientOcclusion,
    float ParticleScale,
    float DecalLifetimeScale,
    int RoundSegments,
    bool FarGround,
    float LabelMinPixels)
{
    public const int VeryLow = 0, Low = 1, Medium = 2, High = 3, VeryHigh = 4, Ultra = 5;
    public const int Count = 6;

    private static readonly QualityProfile[] Levels =
    {
        new("VeryLow",  1f,    0, false,    0, false, false, 0.35f, 0.35f,  8, false,  9f),
        new("Low",      1f,    0, false,    0, false, false, 0.6f,  0.6f,  10, false,  7f),
        new("Medium",   1f,    0, false,    0, true,  false, 1f,    1f,    12, true,   3f),
        new("High",     1f,    0, true,  1024, true,  true,  1f,    1f,    12, true,   3f),
        new("VeryHigh", 1f,    4, true,  2048, true,  true,  1f,    1.5f,  16, true,   3f),
        new("Ultra",    1f,    4, true,  4096, true,  true,  1.25f, 2f,    24, true,   3f),
    };


    /// <summary>The profile of a level; a level outside 0 to 5 is clamped into that range.</summary>
    public static QualityProfile For(int level) => Levels[Math.Clamp(level, 0, Count - 1)];
}
