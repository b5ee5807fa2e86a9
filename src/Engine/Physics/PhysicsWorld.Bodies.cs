using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TileArena.Engine;

/// <summary>The body registry: colliders and rigid bodies joining, changing and leaving the simulation.</summary>
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (disposed || c.World != null) return;
        c.World = this;
        c.Id = nextColliderId++;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        PlaceCollider(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        DetachShape(c);
        RemoveTrigger(c);
        int i = c.ListIndex, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].ListIndex = i;
        colliders.RemoveAt(last);
        c.ListIndex = -1;
        c.World = null;
    }

    /// <summary>Builds the collider's shape again (size, centre, trigger or scale changed), keeping its identity.</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.World != this) return;
        DetachShape(c);
        PlaceCollider(c);
    }

    /// <summary>Puts the collider's shape on the rigid body it belongs to, or on a static body of its own.</summary>
    private void PlaceCollider(Collider c)
    {
        var rb = FindRegisteredRigidbody(c);
        try
        {
            if (rb != null) AttachShape(c, rb);
            else MakeStatic(c);
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, $"adding the collider of '{c.SceneObject.Name}' to the physics world");
        }
        if (c.IsTrigger) AddTrigger(c); else RemoveTrigger(c);
    }

    private Rigidbody? FindRegisteredRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
                if (obj.GetComponentAt(i) is Rigidbody rb && rb.World == this) return rb;
        }
        return null;
    }

    private void MakeStatic(Collider c)
    {
        var t = c.Transform;
        var scale = Collider.AbsScale(t.LossyScale);
        // The shape the collider had when it last left (a block parked between arenas, a floor resized), sized again.
        var kept = c.KeptShape;
        c.KeptShape = null;
        var shape = kept != null && c.TryResizeShape(kept, scale) ? kept : c.CreateShape(scale);
        // A static body a collider left behind (a tile switched off for a smaller arena) takes the new collider: a body
        // made anew would allocate its contact set and island again.
        bool reused = spareStatics.TryPop(out var body);
        body ??= world.CreateRigidBody();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        var m = t.LocalToWorld;
        if (IsFinite(m))
        {
            body.Position = t.TransformPoint(c.Center).ToJ();
            body.Orientation = t.Rotation.ToJ();
        }
        else if (reused)
        {
            body.Position = JVector.Zero;
            body.Orientation = JQuaternion.Identity;
        }
        if (reused) WakeSleepersInside(body, shape);
        else body.MotionType = MotionType.Static;
        SimulationStores.SizeBody(body, SimulationStores.StaticCapacity(shape.WorldBoundingBox));
        body.Friction = StaticFriction;
        body.Tag = c;
        c.Shape = shape;
        c.StaticBody = body;
        c.Attached = null;
        c.SyncedMatrix = m;
        c.SyncedScale = scale;
        byShapeId[shape.ShapeId] = c;
    }

    private void AttachShape(Collider c, Rigidbody rb)
    {
        var ct = c.Transform;
        var rt = rb.Transform;
        var lossy = ct.LossyScale;
        var scale = Collider.AbsScale(lossy);
        // The shape it had as a static collider or on its body before, sized again (a switched-on rigid body's colliders
        // join as static ones first and move over to it at once).
        var kept = c.KeptShape;
        c.KeptShape = null;
        var inner = kept != null && c.TryResizeShape(kept, scale) ? kept : c.CreateShape(scale);
        Vector3 offset;
        Quaternion relative;
        if (ct == rt)
        {
            offset = c.Center * lossy;
            relative = Quaternion.Identity;
            c.SyncedMatrix = Matrix4x4.Identity;
        }
        else
        {
            var inv = Quaternion.Inverse(rt.Rotation);
            offset = Vector3.Transform(ct.TransformPoint(c.Center) - rt.Position, inv);
            relative = Quaternion.Normalize(inv * ct.Rotation);
            c.SyncedMatrix = ChainMatrix(ct, rt);
        }
        RigidBodyShape shape = inner;
        bool identity = MathF.Abs(relative.W) > 0.999999f;
        if (offset.LengthSquared() > 1e-12f || !identity)
            shape = new OffsetColliderShape(c, inner, offset.ToJ(), relative.ToJMatrix());
        rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        SimulationStores.SizeBody(rb.Body, SimulationStores.MovingCapacity(shape.WorldBoundingBox));
        c.Shape = shape;
        c.Attached = rb;
        c.StaticBody = null;
        c.SyncedScale = scale;
        rb.Colliders.Add(c);
        byShapeId[shape.ShapeId] = c;
        UpdateMass(rb);
    }

    /// <summary>Local matrices from the collider's transform up to (not including) its body's transform.</summary>
    private static Matrix4x4 ChainMatrix(Transform from, Transform to)
    {
        var m = Matrix4x4.Identity;
        for (var t = from; t != null && t != to; t = t.Parent) m *= t.LocalMatrix;
        return m;
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape != null) byShapeId.Remove(c.Shape.ShapeId);
        if (c.StaticBody != null)
        {
            var body = c.StaticBody;
            WakeTouching(body);
            // Kept without its shape for the next static collider (see MakeStatic).
            if (c.Shape != null && c.Shape.RigidBody == body && body.Shapes.Count == 1)
            {
                body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                body.Tag = null;
                spareStatics.Push(body);
                // The collider keeps its shape for when it joins again.
                c.KeptShape = c.Shape;
            }
            else world.Remove(body);
            c.StaticBody = null;
        }
        else if (c.Attached != null)
        {
            var rb = c.Attached;
            if (rb.Body != null && c.Shape != null && c.Shape.RigidBody == rb.Body)
            {
                WakeTouching(rb.Body);
                rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                UpdateMass(rb);
                // A shape of its own, not one placed off the body's origin, is kept for when the collider joins again.
                if (c.Shape is not OffsetColliderShape) c.KeptShape = c.Shape;
            }
            ReferenceSearch.Remove(rb.Colliders, c);
            c.Attached = null;
        }
        c.Shape = null;
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerIndex >= 0) return;
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int i = c.TriggerIndex;
        if (i < 0) return;
        int last = triggers.Count - 1;
        triggers[i] = triggers[last];
        triggers[i].TriggerIndex = i;
        triggers.RemoveAt(last);
        c.TriggerIndex = -1;
    }

    /// <summary>
    /// Static bodies whose colliders left or that were made ahead (<see cref="ReserveStaticBody"/>), kept without
    /// shapes, asleep, for the next static collider. Room for as many as the largest arena's tiles and blocks.
    /// </summary>
    private readonly Stack<RigidBody> spareStatics = new(ExpectedColliders / 2);

    /// <summary>Spare static bodies enough for an arena's parked blocks; <see cref="ReserveStaticBody"/> makes none beyond.</summary>
    private const int SpareStaticsAhead = 1024;

    /// <summary>Static bodies waiting for a static collider to join.</summary>
    public int SpareStaticBodies => spareStatics.Count;

    /// <summary>
    /// Makes ahead what a static collider that is switched off takes when it joins the world (a block made parked and
    /// put in place by a later arena): its shape, at its transform's scale now, and a static body. That frame then
    /// allocates none of it. Nothing is made for a collider already in the world or one that has a shape kept, and no
    /// body while <see cref="SpareStaticsAhead"/> wait: from the second game on, the last arena's bodies wait here
    /// for the new one, and bodies made for each build besides would pile up game after game.
    /// </summary>
    public void ReserveStaticBody(Collider c)
    {
        if (disposed || c.World != null || c.KeptShape != null) return;
        c.KeptShape = c.CreateShape(Collider.AbsScale(c.Transform.LossyScale));
        if (spareStatics.Count >= SpareStaticsAhead) return;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        SimulationStores.SizeBody(body, SimulationStores.StaticCapacity(default));
        spareStatics.Push(body);
    }

    /// <summary>
    /// Wakes sleeping bodies the shape of a reused static body overlaps where it has just been placed, as a static body
    /// made anew does (it is awake for its first step and so meets them); a sleeping pair is never tested.
    /// </summary>
    private void WakeSleepersInside(RigidBody body, RigidBodyShape shape)
    {
        candidates.Clear();
        world.DynamicTree.Query(candidates, shape.WorldBoundingBox);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape other || other == shape) continue;
            var ob = other.RigidBody;
            if (ob == null || ob == body || ob.MotionType != MotionType.Dynamic || ob.IsActive) continue;
            if (NarrowPhase.Overlap(shape, other, body.Orientation, ob.Orientation, body.Position, ob.Position)) ob.SetActivationState(true);
        }
        candidates.Clear();
    }

    /// <summary>Wakes whatever rests on a body that is about to change or leave, so nothing hangs in the air.</summary>
    private static void WakeTouching(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    /// <summary>Takes the body a removed rigid body kept (see <see cref="RemoveBody"/>) out of the simulation.</summary>
    internal void ReleaseKeptBody(Rigidbody rb)
    {
        var kept = rb.KeptBody;
        rb.KeptBody = null;
        if (kept != null && !disposed) world.Remove(kept);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (disposed || rb.World != null) return;
        var t = rb.Transform;
        // The body it had when it was last switched off, at rest.
        var body = rb.KeptBody;
        rb.KeptBody = null;
        bool kept = body != null;
        if (body == null)
        {
            body = world.CreateRigidBody();
            SimulationStores.SizeIsland(body);
        }
        body.Tag = rb;
        body.Damping = (0f, 0f);
        if (IsFinite(t.Position) && IsFinite(t.Rotation))
        {
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
        }
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (kept)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
            body.SetActivationState(true);
        }
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = rb.Friction;
        body.EnableCcd = rb.ContinuousCollision;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        rb.Body = body;
        rb.World = this;
        rb.ListIndex = bodies.Count;
        bodies.Add(rb);
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        rb.HasMove = rb.HasMoveRotation = rb.MoveApplied = false;
        rb.BeginCollideHandler ??= arbiter => OnBeginCollide(rb, arbiter);
        body.BeginCollide += rb.BeginCollideHandler;
        UpdateMass(rb);

        // Colliders already in the world that now belong to this body move over to it.
        scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.World == this && c.Attached != rb && FindRegisteredRigidbody(c) == rb) RebuildCollider(c);
        }
        scratch.Clear();
        rb.ApplyPendingMotion();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body == null) return;
        var body = rb.Body;
        body.BeginCollide -= rb.BeginCollideHandler;
        scratch.Clear();
        scratch.AddRange(rb.Colliders);
        for (int i = 0; i < scratch.Count; i++) DetachShape(scratch[i]);
        WakeTouching(body);
        if (body.Shapes.Count == 0)
        {
            // Kept without shapes, static and asleep, for when the rigid body is switched on again (an enemy back in its
            // pool, a spare barrel): it keeps its room for contacts and its island, which a body made anew would
            // allocate again. Removing the rigid body takes it out of the simulation.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.EnableCcd = false;
            body.MotionType = MotionType.Static;
            body.Tag = null;
            rb.KeptBody = body;
        }
        else world.Remove(body);
        rb.Body = null;
        rb.World = null;
        int idx = rb.ListIndex, last = bodies.Count - 1;
        bodies[idx] = bodies[last];
        bodies[idx].ListIndex = idx;
        bodies.RemoveAt(last);
        rb.ListIndex = -1;
        // Colliders that stay switched on become static (or join a body further up). Those going with the body (its
        // whole object switched off, a pooled piece handed back) are left to their own switch-off, which comes next:
        // made static for that moment, each cost a new shape and often a body.
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].World == this && scratch[i].IsActiveAndEnabled) RebuildCollider(scratch[i]);
        scratch.Clear();
    }

    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        try { body.SetMassInertia(rb.Mass); }
        catch (Exception)
        {
            float m = rb.Mass;
            var inertia = new JSymmetricMatrix(m, 0f, 0f, m, 0f, m);
            body.SetMassInertia(inertia, m, false);
        }
    }

    /// <summary>Takes over a transform the game has written since the last step (a teleport).</summary>
    internal void PullTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        if (t.Version == rb.SyncedVersion) return;
        rb.SyncedVersion = t.Version;
        var p = t.Position;
        var r = t.Rotation;
        if (!IsFinite(p) || !IsFinite(r))
        {
            if (!rb.BadTransformReported)
                engine.Log.Warning($"Rigidbody on '{rb.SceneObject.Name}': its transform was set to {p} {r}, not finite; kept the body where it was. Logged once for this object.");
            rb.BadTransformReported = true;
            t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
            return;
        }
        bool moved = p != rb.SyncedPosition, turned = r != rb.SyncedRotation;
        if (moved)
        {
            // Both changed (a walking, turning character every step): the turn goes straight into the body's data
            // and the move's setter then brings the bounds up to date and drops the contacts once for both, where
            // two setters would re-file the body in the broad phase twice.
            if (turned) body.Data.Orientation = r.ToJ();
            body.Position = p.ToJ();
            rb.SyncedPosition = p;
        }
        else if (turned) body.Orientation = r.ToJ();
        if (turned) rb.SyncedRotation = r;
    }

    private void PushPose(Rigidbody rb)
    {
        var body = rb.Body!;
        var p = body.Position.ToV();
        var r = body.Orientation.ToQ();
        var t = rb.Transform;
        if (p == rb.SyncedPosition && r == rb.SyncedRotation) return;
        t.SetPositionAndRotation(p, r);
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
    }
}
