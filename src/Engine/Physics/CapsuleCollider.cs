namespace TileArena.Engine;

/// <summary>An upright capsule: <see cref="Height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}
