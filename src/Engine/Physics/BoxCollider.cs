/*
 * Turns a box size and the object's scale into a physics shape, built new or resized in place, and
 * into half extents for Bounds.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TileArena.Engine;

/// <summary>A box of <see cref="Size"/> (full lengths, local space, times the object's scale) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (!CheckFinite(value, nameof(Size)) || size == value) return; size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        // Size (-2, 1, 0) at scale (1, 3, 1) gives (2, 3, 0); AtLeast then raises the 0 to 0.0001.
        var s = AbsScale(size) * absScale;
        return new BoxColliderShape(this, new Jitter2.LinearMath.JVector(AtLeast(s.X), AtLeast(s.Y), AtLeast(s.Z)));
    }

    internal override bool TryResizeShape(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not BoxColliderShape box) return false;
        // Must stay the same formula as in CreateShape, or a resized box would differ from a newly
        // built one.
        var s = AbsScale(size) * absScale;
        box.Size = new Jitter2.LinearMath.JVector(AtLeast(s.X), AtLeast(s.Y), AtLeast(s.Z));
        return true;
    }

    internal override Vector3 LocalHalfExtents(Vector3 absScale) => AbsScale(size) * absScale * 0.5f;
}
