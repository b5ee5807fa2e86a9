using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TileArena.Engine;

/// <summary>The fixed step and the trigger and collision callbacks it hands out afterwards.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Brings every static collider and attached shape up to date with its transform.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            // Nothing on the way from this collider to the root moved: nothing to compare.
            int version = t.Version;
            if (version == c.SyncedVersion) continue;
            c.SyncedVersion = version;
            if (c.Attached == null)
            {
                if (c.StaticBody == null) continue;
                var m = t.LocalToWorld;
                if (m != c.SyncedMatrix) SyncStatic(c, m);
            }
            else if (t == c.Attached.Transform)
            {
                if (Collider.AbsScale(t.LossyScale) != c.SyncedScale) RebuildCollider(c);
            }
            else if (ChainMatrix(t, c.Attached.Transform) != c.SyncedMatrix || Collider.AbsScale(t.LossyScale) != c.SyncedScale)
                RebuildCollider(c);
        }
        for (int i = 0; i < bodies.Count; i++) PullTransform(bodies[i]);
    }

    private void SyncStatic(Collider c, Matrix4x4 m)
    {
        var t = c.Transform;
        var body = c.StaticBody!;
        if (!IsFinite(m))
        {
            if (!c.BadTransformReported)
                engine.Log.Warning($"{c.GetType().Name} on '{c.SceneObject.Name}': its transform is not finite; the collider stays where it was.");
            c.BadTransformReported = true;
            return;
        }
        c.BadTransformReported = false;
        var scale = Collider.AbsScale(t.LossyScale);
        // A box (a block raised or lowered for a new arena) takes its new size in place; other shapes are made anew.
        if (scale != c.SyncedScale && c.TryResizeShape(c.Shape!, scale))
        {
            c.SyncedScale = scale;
            WakeTouching(body);
        }
        else if (scale != c.SyncedScale)
        {
            byShapeId.Remove(c.Shape!.ShapeId);
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            var shape = c.CreateShape(scale);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            byShapeId[shape.ShapeId] = c;
            c.SyncedScale = scale;
            WakeTouching(body);
        }
        // The turn goes straight into the body's data and the move's setter then brings the bounds up to date once
        // for both (a walking, turning stand-in every step), where two setters would re-file it in the broad phase twice.
        body.Data.Orientation = t.Rotation.ToJ();
        body.Position = t.TransformPoint(c.Center).ToJ();
        c.SyncedMatrix = m;
    }

    public void FixedStep(float dt)
    {
        if (disposed || stepping || !(dt > 0f)) return;
        var ledger = engine.Allocations;
        long at = ledger != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        SyncTransforms();
        at = Lap(ledger, "physics: transforms in", at);
        for (int i = 0; i < bodies.Count; i++) BeforeStep(bodies[i], dt);

        contacts.Clear();
        stepping = true;
        ArithmeticException? failure = null;
        try { world.Step(dt, multiThread: false); }
        catch (ArithmeticException e)
        {
            // A body went non-finite inside the step (the solver then trips over it). Every such body is put back
            // where it last was finite below, so the next step runs clean; the step's contacts are dropped.
            contacts.Clear();
            failure = e;
        }
        finally { stepping = false; }
        at = Lap(ledger, "physics: solver", at);

        bool recovered = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (RecoverIfNotFinite(rb)) { recovered = true; continue; }
            AfterStep(rb);
        }
        if (failure != null && !recovered && !stepFailureReported)
        {
            engine.Log.Warning($"The physics step failed ({failure.Message}) with every body finite; the step was dropped. Logged once.");
            stepFailureReported = true;
        }
        at = Lap(ledger, "physics: transforms out", at);
        FindTriggerEnters();
        at = Lap(ledger, "physics: trigger search", at);
        DeliverContacts();
        at = Lap(ledger, "physics: contact callbacks", at);
        DeliverTriggerEnters();
        Lap(ledger, "physics: trigger callbacks", at);
    }

    // Files the bytes allocated since the last reading under a stage of the step (measuring only).
    private static long Lap(AllocationLedger? ledger, string stage, long since)
    {
        if (ledger == null) return 0;
        long now = GC.GetAllocatedBytesForCurrentThread();
        ledger.AddPart(stage, now - since);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    private void BeforeStep(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        PullTransform(rb);
        if (rb.HasMoveRotation)
        {
            body.Orientation = rb.MoveRotationTarget.ToJ();
            rb.HasMoveRotation = false;
        }
        rb.MoveApplied = false;
        if (!rb.IsKinematic && (rb.Drag > 0f || rb.AngularDrag > 0f) && body.IsActive)
        {
            body.Velocity = body.Velocity * (1f / (1f + rb.Drag * dt));
            body.AngularVelocity = body.AngularVelocity * (1f / (1f + rb.AngularDrag * dt));
        }
        if (!rb.HasMove) return;
        rb.HasMove = false;
        var delta = rb.MoveTarget - body.Position.ToV();
        float limit = MoveTeleportDistance;
        if (delta.LengthSquared() > limit * limit)
        {
            body.Position = rb.MoveTarget.ToJ();
            return;
        }
        var v0 = body.Velocity.ToV();
        var v = delta / dt;
        if (!rb.IsKinematic && rb.UseGravity) v.Y += v0.Y;
        body.Velocity = v.ToJ();
        body.SetActivationState(true);
        rb.MoveStartVelocity = v0;
        rb.MoveAddedVelocity = body.Velocity.ToV() - v0;
        rb.MoveApplied = true;
    }

    private void AfterStep(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.MoveApplied)
        {
            // The move's own speed does not outlast the step: take it back out, but never past what the body had
            // before the move or what it ended with (so a blocked move leaves no rebound).
            var v0 = rb.MoveStartVelocity;
            Vector3 restored;
            if (rb.IsKinematic) restored = v0;
            else
            {
                var v = body.Velocity.ToV();
                var r = v - rb.MoveAddedVelocity;
                restored = new Vector3(ClampBetween(r.X, v0.X, v.X), ClampBetween(r.Y, v0.Y, v.Y), ClampBetween(r.Z, v0.Z, v.Z));
            }
            body.Velocity = restored.ToJ();
            rb.MoveApplied = false;
        }
        PushPose(rb);
    }

    /// <summary>Fastest spin a body keeps after a step, in radians per second; faster is cut to it.</summary>
    public const float MaxAngularSpeed = 100f;

    private bool stepFailureReported;

    /// <summary>
    /// After a step: a body whose pose or speed is no longer finite goes back to its last finite pose (the one its
    /// transform holds), at rest, with one log line per object. A spin beyond <see cref="MaxAngularSpeed"/> is cut
    /// down before it can grow into one. True when the body was put back.
    /// </summary>
    private bool RecoverIfNotFinite(Rigidbody rb)
    {
        var body = rb.Body!;
        var p = body.Position.ToV();
        var q = body.Orientation.ToQ();
        var v = body.Velocity.ToV();
        var w = body.AngularVelocity.ToV();
        if (IsFinite(p) && IsFinite(q) && IsFinite(v) && IsFinite(w))
        {
            float spin = w.LengthSquared();
            if (spin > MaxAngularSpeed * MaxAngularSpeed) body.AngularVelocity = (w * (MaxAngularSpeed / MathF.Sqrt(spin))).ToJ();
            return false;
        }
        if (!rb.NonFiniteReported)
            engine.Log.Warning($"Rigidbody on '{rb.SceneObject.Name}': the physics step left it at {p} {q}, moving {v}, spinning {w}; "
                + $"put back to its last finite pose {rb.SyncedPosition}, at rest. Logged once for this object.");
        rb.NonFiniteReported = true;
        body.Position = rb.SyncedPosition.ToJ();
        body.Orientation = rb.SyncedRotation.ToJ();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.MoveApplied = false;
        return true;
    }

    private static float ClampBetween(float x, float a, float b) => a < b ? Math.Clamp(x, a, b) : Math.Clamp(x, b, a);

    private void OnBeginCollide(Rigidbody owner, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // Friction takes the smaller side, so a frictionless character slides along floors and walls.
        data.Friction = MathF.Min(b1.Friction, b2.Friction);
        // Two rigid bodies both hear of the pair: the first body's handler records it.
        if (b1 != owner.Body && b1.Tag is Rigidbody) return;
        var point = b1.Position.ToV() + data.Contact0.RelativePosition1.ToV();
        contacts.Add(new ContactRecord(data.Key.Key1, data.Key.Key2, b1, point, data.Contact0.Normal.ToV()));
    }

    private void DeliverContacts()
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var rec = contacts[i];
            if (!byShapeId.TryGetValue(rec.Key1, out var c1) || !byShapeId.TryGetValue(rec.Key2, out var c2)) continue;
            Collider first, second;
            if (c1.Body == rec.Body1) { first = c1; second = c2; }
            else { first = c2; second = c1; }
            // The contact normal points from the first body towards the second.
            SendCollision(second, first, rec.Point, rec.Normal);
            SendCollision(first, second, rec.Point, -rec.Normal);
        }
        contacts.Clear();
    }

    private void SendCollision(Collider receiver, Collider other, Vector3 point, Vector3 normal)
    {
        if (receiver.World != this || other.World != this) return;
        var collision = new Collision(other, point, normal);
        var obj = receiver.SceneObject;
        engine.SendCollisionEnter(obj, collision);
        var rbObj = receiver.Attached?.SceneObject;
        if (rbObj != null && rbObj != obj && receiver.World == this && other.World == this) engine.SendCollisionEnter(rbObj, collision);
    }

    /// <summary>Finds every pair of a trigger and another collider that overlap now and did not after the last step.</summary>
    private void FindTriggerEnters()
    {
        insideNow.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var ts = t.Shape;
            var tb = t.Body;
            if (ts == null || tb == null) continue;
            candidates.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not IColliderShape cs) continue;
                var o = cs.Owner;
                if (o == t) continue;
                var os = o.Shape;
                var ob = o.Body;
                // Parts of one body, or two colliders of one object, never report each other.
                if (os == null || ob == null || ob == tb || o.SceneObject == t.SceneObject) continue;
                if (!LayersCollide(t, o)) continue;
                long key = t.Id < o.Id ? ((long)t.Id << 32) | (uint)o.Id : ((long)o.Id << 32) | (uint)t.Id;
                if (insideNow.Contains(key)) continue;
                var tq = tb.Orientation; var oq = ob.Orientation; var tp = tb.Position; var op = ob.Position;
                if (!NarrowPhase.Overlap(ts, os, tq, oq, tp, op)) continue;
                insideNow.Add(key);
                if (!inside.Contains(key)) triggerEnters.Add((t, o));
            }
        }
        candidates.Clear();
        (inside, insideNow) = (insideNow, inside);
    }

    private void DeliverTriggerEnters()
    {
        for (int i = 0; i < triggerEnters.Count; i++)
        {
            var (t, o) = triggerEnters[i];
            SendTrigger(t, o);
            SendTrigger(o, t);
        }
        triggerEnters.Clear();
    }

    private void SendTrigger(Collider receiver, Collider other)
    {
        if (receiver.World != this || other.World != this) return;
        var obj = receiver.SceneObject;
        engine.SendTriggerEnter(obj, other);
        var rbObj = receiver.Attached?.SceneObject;
        if (rbObj != null && rbObj != obj && receiver.World == this && other.World == this) engine.SendTriggerEnter(rbObj, other);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);
}
