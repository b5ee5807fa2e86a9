using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TileArena.Engine;

/// <summary>
/// Puts its object under the physics world's control: the colliders on the object and its children move with it,
/// and after every fixed step the body's pose is written back to the transform. Writing the transform (or
/// <see cref="Position"/>) teleports the body; <see cref="MovePosition"/> drives it to a point over the next step
/// and stops at whatever is in the way.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private float friction = 0.5f;
    private bool continuous;
    private RigidbodyConstraints constraints;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    // ---- state kept by the physics world ----
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    /// <summary>The body this rigid body had when it was last switched off, taken again when it is switched on.</summary>
    internal RigidBody? KeptBody;
    internal int ListIndex = -1;
    internal readonly List<Collider> Colliders = new(2);
    internal Action<Arbiter>? BeginCollideHandler;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    /// <summary>The transform's change counter when the physics last read it (-1: never).</summary>
    internal int SyncedVersion = -1;
    internal bool HasMove;
    internal Vector3 MoveTarget;
    internal bool HasMoveRotation;
    internal Quaternion MoveRotationTarget;
    internal Vector3 MoveStartVelocity;
    internal Vector3 MoveAddedVelocity;
    internal bool MoveApplied;
    /// <summary>Whether the physics has already said once that this body went non-finite and was put back.</summary>
    internal bool NonFiniteReported;
    /// <summary>Whether a non-finite transform written by the game has been reported (once per object).</summary>
    internal bool BadTransformReported;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Warn(nameof(Mass), value); return; }
            mass = value;
            World?.UpdateMass(this);
        }
    }

    /// <summary>A kinematic body is moved only by the game (transform writes, <see cref="MovePosition"/>); it pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
                World!.UpdateMass(this);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Linear drag: each second the velocity is divided by (1 + drag × step length) once per step.</summary>
    public float Drag
    {
        get => drag;
        set { if (float.IsFinite(value) && value >= 0f) drag = value; else Warn(nameof(Drag), value); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (float.IsFinite(value) && value >= 0f) angularDrag = value; else Warn(nameof(AngularDrag), value); }
    }

    /// <summary>
    /// Friction of this body's contacts. A contact takes the smaller friction of its two sides, so 0 makes the body
    /// slide on everything (characters steered by velocity). Applies to contacts that begin after the change.
    /// </summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Warn(nameof(Friction), value); return; }
            friction = value;
            if (Body != null) Body.Friction = value;
        }
    }

    /// <summary>Swept collision for small fast bodies (casings, debris) that would otherwise pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (Body != null) Body.EnableCcd = value; }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body != null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : pendingVelocity;
        set
        {
            if (!Finite(value, nameof(Velocity))) return;
            if (Body == null) { pendingVelocity = value; return; }
            if (isKinematic) return;
            Body.Velocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : pendingAngularVelocity;
        set
        {
            if (!Finite(value, nameof(AngularVelocity))) return;
            if (Body == null) { pendingAngularVelocity = value; return; }
            if (isKinematic) return;
            Body.AngularVelocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// The body's position; after <see cref="MovePosition"/> in this step, the requested point. Setting it teleports
    /// the body (and its transform) and drops a pending move.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null) return Transform.Position;
            World!.PullTransform(this);
            return HasMove ? MoveTarget : Body.Position.ToV();
        }
        set
        {
            if (!Finite(value, nameof(Position))) return;
            HasMove = false;
            Transform.Position = value;
            World?.PullTransform(this);
        }
    }

    /// <summary>The body's rotation; setting it turns the body (and its transform) at once.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Body == null) return Transform.Rotation;
            World!.PullTransform(this);
            return HasMoveRotation ? MoveRotationTarget : Body.Orientation.ToQ();
        }
        set
        {
            if (!Finite(value, nameof(Rotation))) return;
            HasMoveRotation = false;
            Transform.Rotation = value;
            World?.PullTransform(this);
        }
    }

    /// <summary>True while the physics world has put the body to sleep (at rest for a while).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body to sleep at once: it costs the simulation nothing until something wakes it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Moves the body to <paramref name="position"/> during the next fixed step, stopping at obstacles.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, nameof(MovePosition))) return;
        if (Body == null) { Transform.Position = position; return; }
        World!.PullTransform(this);
        HasMove = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Finite(rotation, nameof(MoveRotation))) return;
        if (Body == null) { Transform.Rotation = rotation; return; }
        World!.PullTransform(this);
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Pushes the body through its centre. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Finite(force, nameof(AddForce))) return;
        var dv = force * VelocityScale(mode);
        if (Body == null) { pendingVelocity += dv; return; }
        Body.Velocity = (Body.Velocity.ToV() + dv).ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>Turns the body about its centre; the amount is in world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Finite(torque, nameof(AddTorque))) return;
        if (Body == null) { pendingAngularVelocity += torque * StepScale(mode); return; }
        Vector3 dw;
        if (mode == ForceMode.Force || mode == ForceMode.Impulse)
        {
            // Through the inverse inertia in the body's frame: w = R * I^-1 * R^T * torque.
            var q = Body.Orientation;
            var local = JVector.ConjugatedTransform(torque.ToJ(), q);
            var inertia = Body.InverseInertia;
            var wl = JVector.Transform(local, inertia);
            dw = JVector.Transform(wl, q).ToV() * StepScale(mode);
        }
        else dw = torque * StepScale(mode);
        Body.AngularVelocity = (Body.AngularVelocity.ToV() + dw).ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>A force at a world point: pushes the centre and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var centre = Body != null ? Body.Position.ToV() : Transform.Position;
        AddTorque(Vector3.Cross(position - centre, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body away from it with <paramref name="explosionForce"/>
    /// falling off linearly to nothing at <paramref name="explosionRadius"/> (0 means no falloff). The push direction
    /// is taken from a point <paramref name="upwardsModifier"/> below the blast, which lifts the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier)
            || !Finite(explosionPosition, nameof(AddExplosionForce))) return;
        var centre = Body != null ? Body.Position.ToV() : Transform.Position;
        float distance = Vector3.Distance(centre, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = centre - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    // ---- hooks ----

    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    protected internal override void OnDestroy() => Engine.Physics.ReleaseKeptBody(this);

    // ---- helpers for the world ----

    internal void ApplyPendingMotion()
    {
        if (Body == null) return;
        if (pendingVelocity != Vector3.Zero && !isKinematic) Body.Velocity = pendingVelocity.ToJ();
        if (pendingAngularVelocity != Vector3.Zero && !isKinematic) Body.AngularVelocity = pendingAngularVelocity.ToJ();
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
    }

    /// <summary>Converts an amount of the given mode into a change of velocity.</summary>
    private float VelocityScale(ForceMode mode)
    {
        float dt = Engine.Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => dt / mass,
            ForceMode.Acceleration => dt,
            ForceMode.Impulse => 1f / mass,
            _ => 1f,
        };
    }

    private float StepScale(ForceMode mode) =>
        mode == ForceMode.Force || mode == ForceMode.Acceleration ? Engine.Time.FixedDeltaTime : 1f;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        if (SceneObject != null) Log.Warning($"Rigidbody on '{SceneObject.Name}': {what} got {v}, not a finite vector; ignored.");
        return false;
    }

    private bool Finite(Quaternion q, string what)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f) return true;
        if (SceneObject != null) Log.Warning($"Rigidbody on '{SceneObject.Name}': {what} got {q}, not a usable rotation; ignored.");
        return false;
    }

    private void Warn(string what, float value)
    {
        if (SceneObject != null) Log.Warning($"Rigidbody on '{SceneObject.Name}': {what} {value} is out of range; kept {what} as it was.");
    }
}
