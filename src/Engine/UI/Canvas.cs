using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// Root of a UI tree. Child objects with a <see cref="RectTransform"/> are laid out in canvas units: the
/// reference resolution is scaled to the window, matching width and height half-and-half.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>Higher orders draw on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// The narrowest the canvas may get, in canvas units (0: no limit). A window narrower than the reference shape
    /// (4:3, 5:4, portrait) then shows the whole layout smaller instead of cutting off its sides.
    /// </summary>
    public float MinimumWidth { get; set; }

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        float lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        float lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float scale = MathF.Pow(2f, (lw + lh) * 0.5f);
        if (MinimumWidth > 0f && screenWidth > 0f && screenWidth / scale < MinimumWidth) scale = screenWidth / MinimumWidth;
        return scale;
    }

    /// <summary>Canvas size in canvas units for a window of the given size.</summary>
    public Vector2 SizeFor(float screenWidth, float screenHeight)
    {
        float s = ScaleFor(screenWidth, screenHeight);
        return new Vector2(screenWidth / s, screenHeight / s);
    }
}
