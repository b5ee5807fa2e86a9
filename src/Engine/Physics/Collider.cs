using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace TileArena.Engine;

/// <summary>
/// Base of every collider. A collider under a <see cref="Rigidbody"/> (on its object or a parent) moves with that
/// body; any other collider is static and follows its own transform, scale included.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger reports contacts but does not push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Offset of the shape's centre from the object's position, in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (!CheckFinite(value, nameof(Center)) || center == value) return; center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => World != null ? Attached : FindRigidbody();

    /// <summary>True while the collider is part of the physics world (enabled on an active object).</summary>
    public bool IsInWorld => World != null;

    /// <summary>World-space box around the collider, computed from the current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var e = LocalHalfExtents(AbsScale(t.LossyScale));
            var rot = Matrix4x4.CreateFromQuaternion(t.Rotation);
            var ext = new Vector3(
                MathF.Abs(rot.M11) * e.X + MathF.Abs(rot.M21) * e.Y + MathF.Abs(rot.M31) * e.Z,
                MathF.Abs(rot.M12) * e.X + MathF.Abs(rot.M22) * e.Y + MathF.Abs(rot.M32) * e.Z,
                MathF.Abs(rot.M13) * e.X + MathF.Abs(rot.M23) * e.Y + MathF.Abs(rot.M33) * e.Z);
            var c = t.TransformPoint(center);
            return new Bounds(c - ext, c + ext);
        }
    }

    // ---- state kept by the physics world ----
    internal PhysicsWorld? World;
    internal int Id;
    internal int ListIndex = -1;
    internal int TriggerIndex = -1;
    internal RigidBodyShape? Shape;
    /// <summary>The shape the collider had when it last left the world or its body, taken again when it joins.</summary>
    internal RigidBodyShape? KeptShape;
    /// <summary>The collider's own static body; null while attached to a rigid body.</summary>
    internal RigidBody? StaticBody;
    internal Rigidbody? Attached;
    internal Matrix4x4 SyncedMatrix;
    internal Vector3 SyncedScale;
    /// <summary>The transform's change counter when the physics last compared it (-1: never).</summary>
    internal int SyncedVersion = -1;
    internal bool BadTransformReported;

    internal RigidBody? Body => Attached != null ? Attached.Body : StaticBody;

    /// <summary>The shape at the given absolute scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale);

    /// <summary>Gives the shape made by <see cref="CreateShape"/> the size for a new scale in place; false when it cannot.</summary>
    internal virtual bool TryResizeShape(RigidBodyShape shape, Vector3 absScale) => false;

    /// <summary>Half extents of the unrotated shape at the given absolute scale.</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 absScale);

    internal void OnEnabledInternal() => Engine.Physics.AddCollider(this);

    internal void OnDisabledInternal() => World?.RemoveCollider(this);

    /// <summary>Rebuilds the shape in the world after a size, centre or trigger change.</summary>
    protected void ShapeChanged() => World?.RebuildCollider(this);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));

    /// <summary>Sizes below this are raised to it so that no shape degenerates.</summary>
    internal const float MinExtent = 1e-4f;

    internal static float AtLeast(float v) => v > MinExtent ? v : MinExtent;

    private protected bool CheckFinite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        ReportBadValue(what, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return false;
    }

    private protected bool CheckFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        ReportBadValue(what, v.ToString());
        return false;
    }

    private void ReportBadValue(string what, string value)
    {
        if (SceneObject != null) Log.Warning($"{GetType().Name} on '{SceneObject.Name}': {what} {value} is not a finite number; kept the previous value.");
    }
}

/// <summary>A collision contact handed to <see cref="Component.OnCollisionEnter"/>.</summary>
public readonly struct Collision
{
    /// <summary>The other collider of the contact.</summary>
    public readonly Collider Other;
    /// <summary>A world point of the contact.</summary>
    public readonly Vector3 Point;
    /// <summary>The contact normal, pointing from the other collider towards the receiver.</summary>
    public readonly Vector3 Normal;

    public Collision(Collider other, Vector3 point, Vector3 normal)
    {
        Other = other; Point = point; Normal = normal;
    }

    public SceneObject SceneObject => Other.SceneObject;
    public Collider Collider => Other;
    public Rigidbody? Rigidbody => Other.AttachedRigidbody;
    public Transform Transform => Other.Transform;
}
