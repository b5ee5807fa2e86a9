namespace TileArena.Engine;

/// <summary>
/// A short-lived light at its object's position (a muzzle flash, a blast): lights lit surfaces within
/// <see cref="Range"/>, strongest at the centre. The host draws the brightest few.
/// </summary>
public sealed class PointLight : Component
{
    public ColorRgba Color { get; set; } = new(1f, 0.75f, 0.4f);
    public float Intensity { get; set; } = 1.5f;
    /// <summary>World units at which the light has faded out.</summary>
    public float Range { get; set; } = 4f;
}
