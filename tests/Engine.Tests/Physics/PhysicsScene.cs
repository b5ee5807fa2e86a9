using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Physics;

/// <summary>
/// A headless engine stepped at the game's physics rate (one 0.03 s fixed step per frame), with helpers that
/// build the few kinds of objects the physics tests need. Disposing frees the physics world.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.03f;
    public readonly TestEngine Test;

    /// <param name="prepared">Whether the simulation is made beforehand on a worker, as the game's start does.</param>
    public PhysicsScene(bool prepared = false)
    {
        Test = new TestEngine(Step) { FrameTime = Step };
        if (prepared) Test.Engine.PreparePhysics();
    }

    public GameEngine Engine => Test.Engine;
    public PhysicsWorld World => Test.Engine.Physics;

    public void Steps(int n) => Test.Frames(n);

    public void Dispose() => Engine.Physics.Dispose();

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A 40 × 1 × 40 floor whose top face is at y = 0.</summary>
    public BoxCollider Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var s = obj.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int layer = 0, bool trigger = false)
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(Collider collider, float mass = 1f)
    {
        var rb = collider.SceneObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>An upright character: a capsule body that may only turn about the vertical axis.</summary>
    public Rigidbody Character(string name, Vector3 position, float radius = 0.4f, float height = 1.8f, float friction = 0f)
    {
        var rb = Body(Capsule(name, position, radius, height));
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        rb.Friction = friction;
        return rb;
    }

    public static ContactRecorder Record(Component c) => c.SceneObject.AddComponent<ContactRecorder>();
}

/// <summary>Writes down every trigger and collision callback its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<Collider> Triggers = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);

    public int TriggersWith(Collider c) => Triggers.Count(t => t == c);
    public int CollisionsWith(Collider c) => Collisions.Count(t => t.Other == c);
}

/// <summary>Calls <see cref="Rigidbody.MovePosition"/> every fixed step, the way a character controller does.</summary>
public sealed class MoveDriver : Component
{
    public Rigidbody Body = null!;
    public Vector3 Velocity;

    protected internal override void FixedUpdate() => Body.MovePosition(Body.Position + Velocity * Time.DeltaTime);
}
