/*
 * Both the simulation shape and the half extents take their size from ScaledRadius, so they agree
 * at any scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TileArena.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>
    /// A value that fails CheckFinite or equals the current one returns before ShapeChanged.
    /// </summary>
    public float Radius
    {
        get => radius;
        set { if (!CheckFinite(value, nameof(Radius)) || radius == value) return; radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// Radius -0.5 at scale (1, 3, 2) gives 0.5 * 3 = 1.5 before AtLeast.
    /// </summary>
    internal float ScaledRadius(Vector3 absScale) => AtLeast(MathF.Abs(radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)));

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new SphereColliderShape(this, ScaledRadius(absScale));

    internal override Vector3 LocalHalfExtents(Vector3 absScale) => new(ScaledRadius(absScale));
}
