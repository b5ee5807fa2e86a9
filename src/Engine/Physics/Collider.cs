using System.Numerics;

namespace TileArena.Engine;

/// <summary>Base of every collider; the physics world registers colliders as they are switched on.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but does not push anything.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre from the object's position, in local space.</summary>
    public Vector3 Center { get; set; }

    internal virtual void OnEnabledInternal() { }
    internal virtual void OnDisabledInternal() { }
}

/// <summary>A collision contact handed to <see cref="Component.OnCollisionEnter"/>.</summary>
public readonly struct Collision
{
    public readonly Collider Other;
    public readonly Vector3 Point;
    public readonly Vector3 Normal;

    public Collision(Collider other, Vector3 point, Vector3 normal)
    {
        Other = other; Point = point; Normal = normal;
    }

    public SceneObject SceneObject => Other.SceneObject;
}
