using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TileArena.Engine;

/// <summary>
/// The rigid-body world of one engine. Each fixed step it picks up transforms the game has moved, applies move
/// requests, steps the simulation, writes the bodies' poses back to their transforms, and then hands out
/// trigger-enter and collision-enter callbacks. Queries (rays, sphere overlaps) filter by layer mask and can
/// include or skip trigger colliders.
/// </summary>
public sealed class PhysicsWorld : IFixedStepModule, IDisposable
{
    private readonly GameEngine engine;
    private readonly World world;
    private readonly List<Collider> colliders = new(512);
    private readonly List<Collider> triggers = new(64);
    private readonly List<Rigidbody> bodies = new(128);
    private readonly Dictionary<ulong, Collider> byShapeId = new(512);
    private readonly uint[] collideMasks = new uint[32];
    private readonly string?[] layerNames = new string?[32];
    private readonly List<Collider> scratch = new(16);
    private int nextColliderId = 1;
    private bool disposed;
    private bool stepping;

    // Query state: the filters below are built once and read these fields, so queries allocate nothing.
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPostNearest;
    private readonly DynamicTree.RayCastFilterPost rayPostAll;
    private int queryMask;
    private bool queryTriggers;
    private List<RaycastHit>? allResults;
    private Vector3 allOrigin;
    private Vector3 allDirection;

    // Events gathered during a step and delivered after it.
    private HashSet<long> inside = new(256);
    private HashSet<long> insideNow = new(256);
    private readonly List<(Collider Trigger, Collider Other)> triggerEnters = new(64);
    private readonly List<ContactRecord> contacts = new(64);

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
        };
        world.BroadPhaseFilter = new LayerFilter(this);
        for (int i = 0; i < 32; i++) collideMasks[i] = ~0u;
        layerNames[0] = "Default";
        rayPre = AcceptProxy;
        rayPostNearest = AcceptNearestHit;
        rayPostAll = RecordHit;
    }

    // ------------------------------------------------------------------ settings

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Solver substeps per fixed step (1 to 8).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 8);
    }

    /// <summary>Friction of static colliders; a contact takes the smaller friction of its two sides.</summary>
    public float StaticFriction
    {
        get => staticFriction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { engine.Log.Warning($"StaticFriction {value} must be 0 or more; kept {staticFriction}."); return; }
            staticFriction = value;
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i].StaticBody is { } body) body.Friction = value;
        }
    }

    private float staticFriction = 0.5f;

    /// <summary>Whether queries with <see cref="QueryTriggers.UseGlobal"/> see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A move request longer than this (in one step) teleports instead of sweeping the body there.</summary>
    public float MoveTeleportDistance { get; set; } = 5f;

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    // ------------------------------------------------------------------ layers

    /// <summary>Stops (or restores) contacts and trigger callbacks between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32u || (uint)layerB >= 32u)
        {
            engine.Log.Warning($"IgnoreLayerCollision: layers {layerA} and {layerB} must both lie in 0..31; nothing changed.");
            return;
        }
        if (ignore)
        {
            collideMasks[layerA] &= ~(1u << layerB);
            collideMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            collideMasks[layerA] |= 1u << layerB;
            collideMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32u && (uint)layerB < 32u && (collideMasks[layerA] & (1u << layerB)) == 0;

    /// <summary>Names a layer so that game code can ask for it by name.</summary>
    public void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32u) { engine.Log.Warning($"SetLayerName: layer {layer} is outside 0..31."); return; }
        layerNames[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public string LayerToName(int layer) => (uint)layer < 32u ? layerNames[layer] ?? "" : "";

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (string.Equals(layerNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    private static int LayerOf(Collider c)
    {
        int layer = c.SceneObject.Layer;
        return (uint)layer < 32u ? layer : 0;
    }

    internal bool LayersCollide(Collider a, Collider b) => (collideMasks[LayerOf(a)] & (1u << LayerOf(b))) != 0;

    // ------------------------------------------------------------------ colliders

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
        var shape = c.CreateShape(scale);
        var body = world.CreateRigidBody();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        var m = t.LocalToWorld;
        if (IsFinite(m))
        {
            body.Position = t.TransformPoint(c.Center).ToJ();
            body.Orientation = t.Rotation.ToJ();
        }
        body.MotionType = MotionType.Static;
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
        var inner = c.CreateShape(scale);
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
            WakeTouching(c.StaticBody);
            world.Remove(c.StaticBody);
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
            }
            rb.Colliders.Remove(c);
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

    /// <summary>Wakes whatever rests on a body that is about to change or leave, so nothing hangs in the air.</summary>
    private static void WakeTouching(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    // ------------------------------------------------------------------ rigid bodies

    internal void AddBody(Rigidbody rb)
    {
        if (disposed || rb.World != null) return;
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        if (IsFinite(t.Position) && IsFinite(t.Rotation))
        {
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
        }
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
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
        world.Remove(body);
        rb.Body = null;
        rb.World = null;
        int idx = rb.ListIndex, last = bodies.Count - 1;
        bodies[idx] = bodies[last];
        bodies[idx].ListIndex = idx;
        bodies.RemoveAt(last);
        rb.ListIndex = -1;
        // Colliders that stay switched on become static (or join a body further up).
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].World == this) RebuildCollider(scratch[i]);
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
        var p = t.Position;
        var r = t.Rotation;
        if (!IsFinite(p) || !IsFinite(r))
        {
            engine.Log.Warning($"Rigidbody on '{rb.SceneObject.Name}': its transform was set to {p} {r}, not finite; kept the body where it was.");
            t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
            return;
        }
        if (p != rb.SyncedPosition)
        {
            body.Position = p.ToJ();
            rb.SyncedPosition = p;
        }
        if (r != rb.SyncedRotation)
        {
            body.Orientation = r.ToJ();
            rb.SyncedRotation = r;
        }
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

    // ------------------------------------------------------------------ the step

    /// <summary>Brings every static collider and attached shape up to date with its transform.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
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
        if (scale != c.SyncedScale)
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
        body.Position = t.TransformPoint(c.Center).ToJ();
        body.Orientation = t.Rotation.ToJ();
        c.SyncedMatrix = m;
    }

    public void FixedStep(float dt)
    {
        if (disposed || stepping || !(dt > 0f)) return;
        SyncTransforms();
        for (int i = 0; i < bodies.Count; i++) BeforeStep(bodies[i], dt);

        contacts.Clear();
        stepping = true;
        try { world.Step(dt, multiThread: false); }
        finally { stepping = false; }

        for (int i = 0; i < bodies.Count; i++) AfterStep(bodies[i]);
        FindTriggerEnters();
        DeliverContacts();
        DeliverTriggerEnters();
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

    private static float ClampBetween(float x, float a, float b) => a < b ? Math.Clamp(x, a, b) : Math.Clamp(x, b, a);

    // ------------------------------------------------------------------ events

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

    // ------------------------------------------------------------------ queries

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance, layerMask, triggers)) return false;
        var tree = world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), direction.ToJ(), rayPre, rayPostNearest, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPostNearest, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        hit.Collider = cs.Owner;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        hit.Normal = normal.ToV();
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, List<RaycastHit> results)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance, layerMask, triggers)) return 0;
        allResults = results;
        allOrigin = origin;
        allDirection = direction;
        var tree = world.DynamicTree;
        if (float.IsPositiveInfinity(maxDistance))
            tree.RayCast(origin.ToJ(), direction.ToJ(), rayPre, rayPostAll, out _, out _, out _);
        else
            tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPostAll, out _, out _, out _);
        allResults = null;
        SortByDistance(results);
        return results.Count;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => RaycastAll(origin, direction, maxDistance, layerMask, triggers, results);

    /// <summary>Every collider touching the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        SphereQuery(center, radius, layerMask, triggers, results);
        return results.Count;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => SphereQuery(center, radius, layerMask, triggers, null);

    private bool SphereQuery(Vector3 center, float radius, int layerMask, QueryTriggers triggers, List<Collider>? results)
    {
        if (disposed || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center)) return false;
        SetFilter(layerMask, triggers);
        var c = center.ToJ();
        var ext = new JVector(radius, radius, radius);
        candidates.Clear();
        world.DynamicTree.Query(candidates, new JBoundingBox(c - ext, c + ext));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        bool any = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape cs || !Accept(cs.Owner)) continue;
            var col = cs.Owner;
            var shape = col.Shape;
            var body = col.Body;
            if (shape == null || body == null) continue;
            var q = body.Orientation; var p = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) continue;
            any = true;
            if (results == null) break;
            results.Add(col);
        }
        candidates.Clear();
        return any;
    }

    private bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        if (disposed || !(maxDistance > 0f) || !IsFinite(origin) || !IsFinite(direction)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        direction /= len;
        SetFilter(layerMask, triggers);
        return true;
    }

    private void SetFilter(int layerMask, QueryTriggers triggers)
    {
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
    }

    private bool Accept(Collider c) => (queryMask & (1 << LayerOf(c))) != 0 && (queryTriggers || !c.IsTrigger);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accept(cs.Owner);

    // A ray that starts inside a shape reports distance 0 with no normal; such shapes are not hits.
    private static bool AcceptNearestHit(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    private bool RecordHit(DynamicTree.RayCastResult r)
    {
        if (AcceptNearestHit(r) && r.Entity is IColliderShape cs && allResults != null)
        {
            allResults.Add(new RaycastHit
            {
                Collider = cs.Owner,
                Distance = r.Lambda,
                Point = allOrigin + allDirection * r.Lambda,
                Normal = r.Normal.ToV(),
            });
        }
        return false; // keep going: every hit is wanted
    }

    /// <summary>Insertion sort: hit lists are short, and List.Sort with a comparer allocates a delegate per call.</summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && Before(h, hits[j]))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);

    // ------------------------------------------------------------------ teardown

    /// <summary>Frees the simulation's memory. Colliders and bodies leave the world; later ones are ignored.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.World = null; c.Shape = null; c.StaticBody = null; c.Attached = null; c.ListIndex = -1; c.TriggerIndex = -1;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.World = null; rb.Body = null; rb.ListIndex = -1; rb.Colliders.Clear();
        }
        colliders.Clear();
        triggers.Clear();
        bodies.Clear();
        byShapeId.Clear();
        world.Dispose();
    }

    private readonly record struct ContactRecord(ulong Key1, ulong Key2, RigidBody Body1, Vector3 Point, Vector3 Normal);

    /// <summary>Keeps triggers out of contact solving and applies the layer collision matrix.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;
        public LayerFilter(PhysicsWorld owner) { this.owner = owner; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return owner.LayersCollide(ca, cb);
        }
    }
}
