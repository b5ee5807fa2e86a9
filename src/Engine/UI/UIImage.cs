namespace TileArena.Engine;

public enum ImageFill { Simple, Horizontal, Radial }

/// <summary>A coloured rectangle, optionally textured and filled part-way (health bars).</summary>
public sealed class UIImage : Component
{
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public Texture? Texture { get; set; }
    public ImageFill Fill { get; set; } = ImageFill.Simple;
    /// <summary>0 to 1, used by the filled modes.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Corner radius as a fraction of the shorter side (0 = square corners).</summary>
    public float Roundness { get; set; }
    /// <summary>Whether the pointer sees this image (buttons and panels) or passes through it.</summary>
    public bool RaycastTarget { get; set; } = true;
}
