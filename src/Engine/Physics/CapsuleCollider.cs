using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TileArena.Engine;

/// <summary>
/// An upright capsule: <see cref="Height"/> is the full height, caps included (a height below two radii gives a
/// sphere). The larger horizontal scale scales the radius, the vertical scale the height.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { if (!CheckFinite(value, nameof(Radius)) || radius == value) return; radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (!CheckFinite(value, nameof(Height)) || height == value) return; height = value; ShapeChanged(); }
    }

    private void Scaled(Vector3 absScale, out float r, out float cylinder)
    {
        r = AtLeast(MathF.Abs(radius) * MathF.Max(absScale.X, absScale.Z));
        float h = MathF.Abs(height) * absScale.Y;
        cylinder = MathF.Max(0f, h - 2f * r);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        Scaled(absScale, out float r, out float cylinder);
        return new CapsuleColliderShape(this, r, cylinder);
    }

    internal override Vector3 LocalHalfExtents(Vector3 absScale)
    {
        Scaled(absScale, out float r, out float cylinder);
        return new Vector3(r, r + cylinder * 0.5f, r);
    }
}
