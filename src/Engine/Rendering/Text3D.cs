namespace TileArena.Engine;

/// <summary>Text drawn in the world at its object's position, facing the camera (health numbers over enemies).</summary>
public sealed class Text3D : Component
{
    public string Text { get; set; } = "";
    public ColorRgba Color { get; set; } = ColorRgba.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
}
