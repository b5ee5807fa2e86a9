using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TileArena.Engine;

/// <summary>Conversions between the engine's System.Numerics types and the physics library's own.</summary>
internal static class JitterInterop
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}

/// <summary>A shape in the physics world that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxColliderShape : BoxShape, IColliderShape
{
    public Collider Owner { get; }
    public BoxColliderShape(Collider owner, JVector size) : base(size) { Owner = owner; }
}

internal sealed class SphereColliderShape : SphereShape, IColliderShape
{
    public Collider Owner { get; }
    public SphereColliderShape(Collider owner, float radius) : base(radius) { Owner = owner; }
}

internal sealed class CapsuleColliderShape : CapsuleShape, IColliderShape
{
    public Collider Owner { get; }
    public CapsuleColliderShape(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
}

/// <summary>A collider shape placed off the body's origin (a child collider or a centre offset on a rigid body).</summary>
internal sealed class OffsetColliderShape : TransformedShape, IColliderShape
{
    public Collider Owner { get; }
    public OffsetColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) { Owner = owner; }
}
