/*
 * Checks which objects receive trigger and collision enter callbacks, and how many times. A
 * ContactRecorder added through PhysicsScene.Record, or directly on a body's root, collects the
 * callbacks of its object while the scene is stepped, and the assertions then count the entries.
 * Objects are brought together by setting body positions, by MoveDriver's move requests, by plain
 * transform moves or by gravity. Recorders are added before the steps that cause contact, since
 * they hold only what arrives while they are attached.
 */
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void Trigger_enter_fires_once_per_entry_on_both_objects_and_again_after_leaving()
    {
        using var s = new PhysicsScene();
        // Without gravity the ball stays exactly where it is put, which the exact position check
        // further down relies on.
        s.World.Gravity = Vector3.Zero;
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = PhysicsScene.Record(zone);
        var ball = s.Sphere("Ball", new Vector3(-4, 0, 0), 0.25f);
        var rb = PhysicsScene.Body(ball);
        var ballLog = PhysicsScene.Record(ball);

        s.Steps(3);
        Assert.Empty(zoneLog.Triggers);

        // The zone reaches from -1 to 1 on each axis, so this jump from x = -4 lands the ball in
        // the middle without crossing the border in a visible sweep.
        rb.Position = new Vector3(0, 0, 0);
        s.Steps(1);
        Assert.Equal(1, zoneLog.TriggersWith(ball));
        Assert.Equal(1, ballLog.TriggersWith(zone));

        s.Steps(20); // stays inside
        Assert.Single(zoneLog.Triggers);
        Assert.Single(ballLog.Triggers);
        Assert.Empty(zoneLog.Collisions); // a trigger never pushes or collides
        Assert.Equal(Vector3.Zero, rb.Position);

        rb.Position = new Vector3(4, 0, 0);
        // The steps outside are needed for a second entry: a leave and return between two steps
        // would never be seen as an exit.
        s.Steps(2);
        rb.Position = new Vector3(0.5f, 0, 0);
        s.Steps(2);
        Assert.Equal(2, zoneLog.TriggersWith(ball));
        Assert.Equal(2, ballLog.TriggersWith(zone));
    }

    [Fact]
    public void A_body_sweeping_through_a_trigger_by_move_requests_enters_once()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var pickup = s.Box("Pickup", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        var pickupLog = PhysicsScene.Record(pickup);
        var player = s.Character("Player", new Vector3(-3, 0.9f, 0));
        var drive = player.SceneObject.AddComponent<MoveDriver>();
        drive.Body = player;
        // 5 units per second at 0.03 s a step is 0.15 a step, so 40 steps carry the player from x
        // = -3 to about 3, past a pickup that ends at 0.5.
        drive.Velocity = new Vector3(5, 0, 0);

        s.Steps(40); // 6 units: through the pickup and out the far side
        Assert.True(player.Position.X > 2.5f, $"player at {player.Position}");
        // Counts by object name, so a report about the floor, which touches the underside of the
        // pickup, could not upset the result.
        Assert.Equal(1, pickupLog.Triggers.Count(c => c.SceneObject.Name == "Player"));
    }

    [Fact]
    public void Trigger_against_a_collider_without_body_and_two_triggers_report_too()
    {
        using var s = new PhysicsScene();
        var barrel = s.Box("Barrel", Vector3.Zero, Vector3.One, trigger: true);
        var barrelLog = PhysicsScene.Record(barrel);
        var bullet = s.Sphere("Bullet", new Vector3(0, 0, -3), 0.05f);
        var heart = s.Sphere("Heart", new Vector3(5, 0, 0), 0.3f, trigger: true);
        var heartLog = PhysicsScene.Record(heart);
        var heartBody = heart.SceneObject.AddComponent<SphereCollider>(); // a solid part of the same object
        heartBody.Radius = 0.2f;

        s.Steps(2);
        Assert.Empty(barrelLog.Triggers);

        // Game code moves plain colliders through their transforms.
        bullet.Transform.Position = new Vector3(0, 0, 0.3f);
        // The barrel's face is at x = 0.5. From 0.6 the trigger of radius 0.3 reaches in to 0.3
        // and the solid part of radius 0.2 to 0.4, so both overlap it. The bullet at z = 0.3 is
        // inside as well, but too far away to touch the heart.
        heart.Transform.Position = new Vector3(0.6f, 0, 0);
        s.Steps(1);
        Assert.Equal(1, barrelLog.TriggersWith(bullet));
        Assert.Equal(1, barrelLog.TriggersWith(heart));
        Assert.Equal(1, barrelLog.TriggersWith(heartBody));
        Assert.Equal(2, heartLog.TriggersWith(barrel)); // once for each of its colliders
        s.Steps(5);
        Assert.Equal(3, barrelLog.Triggers.Count); // the bullet, the heart's trigger and its solid part
        // Two colliders of one object overlap the whole time here and must not report each other.
        Assert.Equal(0, heartLog.TriggersWith(heartBody));
    }

    [Fact]
    public void Ignored_layer_pairs_neither_collide_nor_trigger()
    {
        using var s = new PhysicsScene();
        const int debris = 8, zoneLayer = 9;
        // The pair is set as (debris, 0) and read back as (0, debris), so the rule has to hold in
        // either order. Layer 0 is the one Floor uses by default.
        s.World.IgnoreLayerCollision(debris, 0);
        s.World.IgnoreLayerCollision(debris, zoneLayer);
        Assert.True(s.World.GetIgnoreLayerCollision(0, debris));
        s.Floor();
        var zone = s.Box("Zone", new Vector3(0, 2, 0), new Vector3(1, 1, 1), layer: zoneLayer, trigger: true);
        var zoneLog = PhysicsScene.Record(zone);
        var piece = PhysicsScene.Body(s.Sphere("Piece", new Vector3(0, 3, 0), 0.1f, layer: debris));

        s.Steps(40);
        // The floor's underside is at y = -1. On its way down from 3 the piece also crosses the
        // zone between 1.5 and 2.5, so the empty log below shows that the trigger pair was ignored
        // too.
        Assert.True(piece.Position.Y < -1f, $"the piece should fall through the floor, is at {piece.Position}");
        Assert.Empty(zoneLog.Triggers);

        s.World.IgnoreLayerCollision(debris, 0, ignore: false);
        // Put back above the floor, since the piece had already fallen through it. With the pair
        // colliding again it comes to rest at its own radius, 0.1.
        piece.Position = new Vector3(0, 0.5f, 0);
        s.Steps(40);
        Assert.Equal(0.1f, piece.Position.Y, 0.03f);
    }

    [Fact]
    public void Collision_enter_fires_once_for_a_body_landing_on_the_floor_with_the_normal_towards_each_receiver()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = PhysicsScene.Record(floor);
        var ball = s.Sphere("Ball", new Vector3(0, 1, 0), 0.5f);
        PhysicsScene.Body(ball);
        var ballLog = PhysicsScene.Record(ball);

        s.Steps(60);
        var c = Assert.Single(ballLog.Collisions);
        Assert.Same(floor, c.Other);
        // The normal points from the other collider towards the receiver, so the ball sees up and
        // the floor sees down for the same contact.
        QueryTests.AssertNear(Vector3.UnitY, c.Normal, 0.01f);
        Assert.Equal(0f, c.Point.Y, 0.05f);
        var f = Assert.Single(floorLog.Collisions);
        Assert.Same(ball, f.Other);
        QueryTests.AssertNear(-Vector3.UnitY, f.Normal, 0.01f);
    }

    [Fact]
    public void Collision_enter_between_two_dynamic_bodies_reaches_both_once()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var lower = s.Box("Lower", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(lower);
        var upper = s.Box("Upper", new Vector3(0, 2f, 0), Vector3.One);
        PhysicsScene.Body(upper);
        var lowerLog = PhysicsScene.Record(lower);
        var upperLog = PhysicsScene.Record(upper);

        s.Steps(80);
        Assert.Equal(1, lowerLog.CollisionsWith(upper));
        Assert.Equal(1, upperLog.CollisionsWith(lower));
        // The lower box also has a contact with the floor in its log, so the entry is picked by
        // partner and not by position in the list.
        QueryTests.AssertNear(Vector3.UnitY, upperLog.Collisions.First(c => c.Other == lower).Normal, 0.01f);
        QueryTests.AssertNear(-Vector3.UnitY, lowerLog.Collisions.First(c => c.Other == upper).Normal, 0.01f);
        // The lower box fills y 0 to 1, which leaves the upper one's centre at 1.5 once stacked.
        Assert.Equal(1.5f, upper.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_of_a_child_collider()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var root = s.Engine.CreateObject("Enemy");
        root.Transform.Position = new Vector3(0, 1, 0);
        // The body and recorder sit on the root while the only collider is on the child. The
        // child's contact must therefore be delivered to the object that owns the body, and the
        // root comes to rest at the box's half height, 0.25.
        var body = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactRecorder>();
        var child = s.Engine.CreateObject("Hitbox", root.Transform);
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);

        s.Steps(60);
        Assert.Same(body, box.AttachedRigidbody);
        Assert.Single(rootLog.Collisions);
        Assert.Equal(0.25f, root.Transform.Position.Y, 0.03f);
    }
}
