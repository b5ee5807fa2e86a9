/*
 * Exercises rigid bodies end to end: settling, continuous collision, constraints, move requests,
 * forces, teleports, kinematic pushing and rejected values. Each test builds its own PhysicsScene,
 * disposed when the test ends, so tests share no bodies or settings. A test places colliders,
 * turns some into bodies through PhysicsScene.Body or Character, advances time with Steps and then
 * compares positions and velocities within tolerances. Step lasts 0.03 s, so the step counts are
 * chosen distances or times: 20 steps are 0.6 s. Values read before a Steps call show what a
 * setter or force does at once, values read after it show what the simulation made of them.
 */
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// restY is the height of the pivot, not of the lowest point. A unit box rests at 0.5 and a
    /// capsule 1.8 tall at 0.9, while the capsule whose collider is raised above its pivot rests at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("box", 0.5f)]
    [InlineData("capsule", 0.9f)]
    [InlineData("small sphere", 0.1f)]
    [InlineData("scaled box", 0.25f)]
    [InlineData("capsule with its pivot at the feet", 0f)]
    public void A_dropped_body_settles_on_the_floor_at_its_resting_height(string kind, float restY)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var start = new Vector3(1, 3, -2);
        Rigidbody rb = kind switch
        {
            "sphere" => PhysicsScene.Body(s.Sphere("B", start, 0.5f)),
            "box" => PhysicsScene.Body(s.Box("B", start, Vector3.One)),
            "capsule" => s.Character("B", start, 0.4f, 1.8f),
            "small sphere" => PhysicsScene.Body(s.Sphere("B", start, 0.5f), mass: 0.2f),
            "capsule with its pivot at the feet" => FeetCapsule(s, start),
            _ => PhysicsScene.Body(s.Box("B", start, Vector3.One)),
        };
        // The scale is set after the collider and body exist, so the shape has to follow a later
        // change. The sphere's radius becomes 0.5 * 0.2 = 0.1, and the box becomes 0.5 tall and
        // rests at 0.25; that box comes from the default arm of the switch.
        if (kind == "small sphere") rb.Transform.LocalScale = new Vector3(0.2f);
        if (kind == "scaled box") rb.Transform.LocalScale = new Vector3(2f, 0.5f, 2f);

        // 150 steps are 4.5 s, long enough to fall from 3 units up and also come to rest, which
        // the speed check below needs.
        s.Steps(150);
        var p = rb.Transform.Position;
        Assert.Equal(restY, p.Y, 0.03f);
        Assert.Equal(1f, p.X, 0.05f); // a small ball may roll a little
        Assert.Equal(-2f, p.Z, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    /// <summary>
    /// Raises the collider's centre by half the capsule's height, 0.9, so the shape spans 0 to 1.8
    /// above the pivot. Changing the height here means changing the centre with it, or the expected
    /// resting height of 0 no longer holds.
    /// </summary>
    private static Rigidbody FeetCapsule(PhysicsScene s, Vector3 start)
    {
        var rb = s.Character("B", start, 0.4f, 1.8f);
        rb.SceneObject.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 0.9f, 0);
        return rb;
    }

    // A casing flung at a wall thinner than its step is swept whenever a step would carry it past the wall's
    // thickness, from a slow roll to the fastest ejection, and never ends up on the other side.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void A_fast_casing_never_passes_through_a_thin_wall(float speed)
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        s.Box("Wall", new Vector3(0.3f, 0f, 0f), new Vector3(0.05f, 4f, 4f));
        var casing = PhysicsScene.Body(s.Box("Casing", Vector3.Zero, new Vector3(0.03f, 0.03f, 0.09f)), 0.02f);
        casing.ContinuousCollision = true;
        s.Steps(1);
        // The wall's near face is at 0.275. At 0.5 units per second a step covers 0.015, so 40
        // steps cover 0.6 and even the slowest casing arrives; at 90 a single step would cover
        // 2.7, far more than the wall's 0.05.
        for (int i = 0; i < 40; i++)
        {
            if (casing.Velocity.X >= 0f) casing.Velocity = new Vector3(speed, 0f, 0f); // pressed on until it bounces
            s.Steps(1);
        }
        // 0.3 is the middle of the wall, so the casing may touch or slightly enter the near face
        // but its centre may not get halfway through.
        Assert.True(casing.Transform.Position.X < 0.3f, $"at {speed} m/s it reached {casing.Transform.Position}");
    }

    [Fact]
    public void A_body_teleported_into_a_static_box_is_pushed_out()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var wall = s.Box("Wall", new Vector3(2, 1, 0), new Vector3(2, 2, 4));  // spans x 1..3
        var player = s.Character("Player", new Vector3(-2, 0.9f, 0));
        s.Steps(10);

        player.Transform.Position = new Vector3(0.8f, 0.9f, 0);                // 0.2 inside the wall
        s.Steps(60);
        // The wall's face is at 1 and the character's radius is 0.4, so its centre must end at 0.6
        // or less. This is an upper bound because the push may carry it further out.
        Assert.True(player.Transform.Position.X <= 0.6f + 0.02f, $"still in the wall at {player.Transform.Position}");
        Assert.Equal(0.9f, player.Transform.Position.Y, 0.03f);
        // The wall has no body, so only the player may give way: its near side must still be
        // exactly 2 - 1 = 1.
        Assert.True(wall.Bounds.Min.X == 1f);
    }

    /// <summary>
    /// The last value speaks of rotation only. A force from AddForce gives no spin, so the first
    /// two cases expect no turn although their rotation is free, and FreezePosition alone must
    /// still let a torque turn the body.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, Vector3, Vector3, bool> ConstraintCases => new()
    {
        // constraints, force, torque, expect the body to turn
        { RigidbodyConstraints.FreezePositionX, new Vector3(50, 0, 50), Vector3.Zero, false },
        { RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ, new Vector3(50, 80, 50), Vector3.Zero, false },
        { RigidbodyConstraints.FreezePosition, new Vector3(50, 80, -50), new Vector3(0, 5, 0), true },
        { RigidbodyConstraints.FreezeRotation, new Vector3(0, 0, 50), new Vector3(5, 5, 5), false },
        { RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, Vector3.Zero, new Vector3(5, 5, 5), true },
        { RigidbodyConstraints.FreezeAll, new Vector3(50, 80, 50), new Vector3(5, 5, 5), false },
    };

    [Theory]
    [MemberData(nameof(ConstraintCases))]
    public void Frozen_axes_hold_under_forces_torques_and_gravity(RigidbodyConstraints constraints, Vector3 force, Vector3 torque, bool turns)
    {
        using var s = new PhysicsScene();
        var start = new Vector3(0, 5, 0);
        var rb = PhysicsScene.Body(s.Box("B", start, Vector3.One));
        rb.Constraints = constraints;

        // There is no floor in this scene, so nothing but the constraints can hold the body up or
        // stop its turn.
        for (int i = 0; i < 20; i++)
        {
            rb.AddForce(force);
            rb.AddTorque(torque);
            s.Steps(1);
        }
        var p = rb.Transform.Position;
        var moved = p - start;
        CheckAxis(constraints, RigidbodyConstraints.FreezePositionX, moved.X, force.X != 0);
        // Y counts as pushed even when the force has no Y part, because gravity pulls on it; X and
        // Z are expected to move only when the force has a part along them.
        CheckAxis(constraints, RigidbodyConstraints.FreezePositionY, moved.Y, true);
        CheckAxis(constraints, RigidbodyConstraints.FreezePositionZ, moved.Z, force.Z != 0);

        var w = rb.AngularVelocity;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) Assert.Equal(0f, w.X, 1e-4f);
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) Assert.Equal(0f, w.Y, 1e-4f);
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) Assert.Equal(0f, w.Z, 1e-4f);
        // The angle of a unit quaternion is 2 * acos(|W|). Abs makes q and -q, the same rotation,
        // read alike, and the clamp keeps a W rounded just above 1 from giving NaN. The result is
        // folded into 0 to pi, so a full turn would read as none. One float step below 1 already
        // gives about 0.0007, close to the 0.001 limit used below.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(rb.Transform.Rotation.W), 0f, 1f));
        if (turns) Assert.True(angle > 0.1f, $"should have turned, angle {angle}");
        else Assert.True(angle < 1e-3f, $"should not have turned, angle {angle}");
    }

    /// <summary>
    /// A frozen axis must stay within 0.0001 and a free, pushed axis must move more than 0.1. A
    /// free axis that nothing pushes is not checked.
    /// </summary>
    private static void CheckAxis(RigidbodyConstraints c, RigidbodyConstraints flag, float moved, bool pushed)
    {
        if ((c & flag) != 0) Assert.Equal(0f, moved, 1e-4f);
        else if (pushed) Assert.True(MathF.Abs(moved) > 0.1f, $"{flag} free but moved only {moved}");
    }

    [Fact]
    public void A_character_frozen_in_place_is_not_shoved_by_a_heavy_box_and_moves_again_when_freed()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.Character("Player", new Vector3(0, 0.9f, 0));
        s.Steps(20);
        player.Constraints = RigidbodyConstraints.FreezePosition;
        var ram = PhysicsScene.Body(s.Box("Ram", new Vector3(-3, 0.5f, 0), Vector3.One), mass: 50f);
        ram.Velocity = new Vector3(8, 0, 0);
        // At 8 units per second, 0.9 s would cover 7.2 units without friction, so the box has
        // ample time to cross the gap and press on the player.
        s.Steps(30);
        Assert.Equal(0f, player.Transform.Position.X, 1e-3f);

        // Assigning replaces the whole set of flags, which is what releases the position; the X
        // and Z rotation flags are given again to keep the capsule from tipping.
        player.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // The push goes along Z, across the box's path. Ten units per second for 0.15 s would be
        // 1.5 units, so 0.5 leaves room for contact with the box.
        player.AddForce(new Vector3(0, 0, 10), ForceMode.VelocityChange);
        s.Steps(5);
        Assert.True(player.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void Move_requests_reach_the_target_and_leave_no_speed_behind()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.Character("Player", new Vector3(0, 0.9f, 0));
        s.Steps(40); // asleep by now

        // The request must also wake a sleeping body, or the step below would leave it where it
        // was.
        player.MovePosition(new Vector3(0.3f, 0.9f, -0.15f));
        Assert.Equal(new Vector3(0.3f, 0.9f, -0.15f), player.Position); // a read sees the request
        s.Steps(1);
        QueryTests.AssertNear(new Vector3(0.3f, 0.9f, -0.15f), player.Transform.Position, 0.02f);
        // Covering about 0.34 units in one step amounts to some 11 units per second. Had that
        // speed stayed on the body, these ten steps would carry it over 3 units away.
        s.Steps(10);
        QueryTests.AssertNear(new Vector3(0.3f, 0.9f, -0.15f), player.Transform.Position, 0.02f);

        var drive = player.SceneObject.AddComponent<MoveDriver>();
        drive.Body = player;
        drive.Velocity = new Vector3(0, 0, 5);
        s.Steps(20); // 0.6 s at 5 units per second
        Assert.Equal(-0.15f + 3f, player.Transform.Position.Z, 0.05f);
        Assert.Equal(0.3f, player.Transform.Position.X, 0.01f);
        Assert.Equal(0.9f, player.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Move_requests_stop_flush_against_a_wall_without_rebound()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Wall", new Vector3(3.5f, 1, 0), new Vector3(1, 2, 6)); // face at x = 3
        var player = s.Character("Player", new Vector3(0, 0.9f, 0), radius: 0.4f);
        var drive = player.SceneObject.AddComponent<MoveDriver>();
        drive.Body = player;
        drive.Velocity = new Vector3(5, 0, 0);

        s.Steps(60); // would be 9 units without the wall
        // The wall's face at 3 less the radius of 0.4 gives 2.6.
        Assert.Equal(2.6f, player.Transform.Position.X, 0.03f);

        // With the requests stopped, any speed built up by pressing against the wall would now
        // show as a drift back.
        drive.Enabled = false;
        s.Steps(20);
        Assert.Equal(2.6f, player.Transform.Position.X, 0.03f);
        Assert.True(MathF.Abs(player.Velocity.X) < 0.05f, $"rebounds at {player.Velocity}");
    }

    /// <summary>
    /// The tile ends at x = 1, which the centre passes after about 0.2 s at 5 units per second. The
    /// remaining second is spent in the air, where horizontal requests must not cancel the falling
    /// speed that gravity builds up.
    /// </summary>
    [Fact]
    public void A_body_moved_by_requests_still_falls_off_an_edge()
    {
        using var s = new PhysicsScene();
        s.Box("Tile", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var player = s.Character("Player", new Vector3(0, 0.9f, 0));
        var drive = player.SceneObject.AddComponent<MoveDriver>();
        drive.Body = player;
        drive.Velocity = new Vector3(5, 0, 0);
        s.Steps(40);
        Assert.True(player.Transform.Position.Y < -1f, $"should have fallen, at {player.Transform.Position}");
        Assert.True(player.Velocity.Y < -5f);
    }

    /// <summary>
    /// The bodies lie 1, 2.5 and 5 units from the centre of a blast of radius 4. Gravity is off, so
    /// an upward speed can come only from the lift argument, 0.4.
    /// </summary>
    [Fact]
    public void Explosion_pushes_bodies_away_with_falloff_and_lift()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var centre = new Vector3(0, 0, 0);
        var near = PhysicsScene.Body(s.Sphere("Near", new Vector3(1, 0, 0), 0.1f), 0.2f);
        var mid = PhysicsScene.Body(s.Sphere("Mid", new Vector3(0, 0, -2.5f), 0.1f), 0.2f);
        var outside = PhysicsScene.Body(s.Sphere("Outside", new Vector3(-5, 0, 0), 0.1f), 0.2f);

        var list = new List<Collider>();
        s.World.OverlapSphere(centre, 4f, list);
        foreach (var c in list) c.AttachedRigidbody?.AddExplosionForce(100f, centre, 4f, 0.4f);
        Assert.Equal(2, list.Count);
        // The overlap query has already left this body out, so the force is applied directly to
        // show that it checks the radius itself.
        outside.AddExplosionForce(100f, centre, 4f, 0.4f);

        // Read before any step: the force changes the velocity at once.
        var vn = near.Velocity;
        var vm = mid.Velocity;
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.True(vn.X > 0 && vn.Y > 0 && MathF.Abs(vn.Z) < 1e-5f, $"near {vn}");
        Assert.True(vm.Z < 0 && vm.Y > 0, $"mid {vm}");
        // 100 N for one 0.03 s step on 0.2 kg, scaled by 1 - d/r.
        Assert.Equal(100f * PhysicsScene.Step / 0.2f * 0.75f, vn.Length(), 0.01f);
        // The near body gets 15 * 0.75 = 11.25 and this one 15 * 0.375 = 5.625. Comparing lengths
        // shows that the lift tilts the push without adding to it, and that distance runs to the
        // body's centre, not its surface.
        Assert.Equal(100f * PhysicsScene.Step / 0.2f * (1f - 2.5f / 4f), vm.Length(), 0.01f);

        s.Steps(10);
        Assert.True(near.Transform.Position.X > 1.5f);
        Assert.True(mid.Transform.Position.Z < -3f);
    }

    /// <summary>
    /// With a push of 2, a mass of 4 and a step of 0.03 s, the expected speeds are 0.015, 0.06, 0.5
    /// and 2: Force and Impulse divide by the mass, Force and Acceleration multiply by the step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f * PhysicsScene.Step / 4f)]
    [InlineData(ForceMode.Acceleration, 2f * PhysicsScene.Step)]
    [InlineData(ForceMode.Impulse, 2f / 4f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Force_modes_change_velocity_by_their_own_rule(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Box("B", Vector3.Zero, Vector3.One), mass: 4f);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(2, 0, 0), mode);
        Assert.Equal(expected, rb.Velocity.X, 1e-5f);
        s.Steps(1);
        Assert.Equal(expected * PhysicsScene.Step, rb.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void An_off_centre_push_turns_the_body_and_MoveRotation_turns_it_at_the_next_step()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var rb = PhysicsScene.Body(s.Box("B", Vector3.Zero, Vector3.One));
        // The torque is the arm crossed with the push: (0.5, 0, 0) x (0, 0, 1) = (0, -0.5, 0),
        // hence the negative Y spin.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.True(rb.Velocity.Z > 0f);
        Assert.True(rb.AngularVelocity.Y < 0f, $"turns {rb.AngularVelocity}"); // +Z pushed at +X turns towards -Y
        // Both speeds are cleared so that the rotation measured below comes from MoveRotation
        // alone.
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = Vector3.Zero;

        var target = MathX.Yaw(30f);
        rb.MoveRotation(target);
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Rotation)) > 0.99999f); // a read sees the request
        s.Steps(1);
        // Abs is needed because q and -q are the same rotation. A dot of 0.9999 allows about 1.6
        // degrees of error; the 0.99999 above allows about 0.5.
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Zero_friction_lets_a_character_slide_where_default_friction_stops_a_box()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.Character("Player", new Vector3(-5, 0.9f, -3));
        var crate = PhysicsScene.Body(s.Box("Crate", new Vector3(-5, 0.5f, 3), Vector3.One));
        // Both settle first, so the slide starts in contact with the floor. They are 6 units apart
        // in Z and cannot disturb each other.
        s.Steps(20);
        player.Velocity = new Vector3(4, 0, 0);
        crate.Velocity = new Vector3(4, 0, 0);
        s.Steps(10);
        Assert.True(player.Velocity.X > 3.9f, $"player slowed to {player.Velocity}");
        Assert.True(crate.Velocity.X < 3f, $"crate kept {crate.Velocity}");
    }

    [Fact]
    public void Writing_the_transform_or_position_teleports_the_body()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = PhysicsScene.Body(s.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f));
        s.Steps(20);

        rb.Transform.Position = new Vector3(5, 0.5f, 5);
        Assert.Equal(new Vector3(5, 0.5f, 5), rb.Position);
        s.Steps(5);
        QueryTests.AssertNear(new Vector3(5, 0.5f, 5), rb.Transform.Position, 0.02f);
        // The ray has to meet the ball before the floor beneath it, which shows that queries use
        // the new place too.
        Assert.True(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit));
        Assert.Same(rb.SceneObject, hit.SceneObject);

        // Unlike MovePosition, this write shows in the transform at once, without a step.
        rb.Position = new Vector3(-5, 3f, 0);
        Assert.Equal(new Vector3(-5, 3f, 0), rb.Transform.Position);
        s.Steps(60);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 0.03f);
        Assert.Equal(-5f, rb.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Kinematic_bodies_follow_the_game_and_push_dynamic_ones()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var pusher = PhysicsScene.Body(s.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One));
        pusher.IsKinematic = true;
        var ball = PhysicsScene.Body(s.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f));
        pusher.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse); // ignored
        for (int i = 0; i < 30; i++)
        {
            // Each request builds on the position reached by the last step: 30 moves of 0.09 make
            // 2.7 units.
            pusher.MovePosition(pusher.Position + new Vector3(3f * PhysicsScene.Step, 0, 0));
            s.Steps(1);
        }
        Assert.Equal(-2f + 2.7f, pusher.Transform.Position.X, 0.02f);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 1e-3f);
        // The pusher's front face ends at 0.7 + 0.5 = 1.2, so a ball that began at 0 can only be
        // this far along if it was pushed.
        Assert.True(ball.Transform.Position.X > 1.1f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void A_body_added_after_its_collider_takes_the_collider_and_leaves_it_static_when_removed()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        s.Steps(5);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(3f, box.Transform.Position.Y);

        var rb = PhysicsScene.Body(box);
        Assert.Same(rb, box.AttachedRigidbody);
        s.Steps(60);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);

        // Disabling the body hands the collider back to the static world: it must stay where it is
        // put, even in mid-air, and still be found by rays.
        rb.Enabled = false;
        Assert.Null(box.AttachedRigidbody);
        box.Transform.Position = new Vector3(0, 4, 0);
        s.Steps(20);
        Assert.Equal(4f, box.Transform.Position.Y);
        Assert.True(s.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        // The box's top is at 4 + 0.5 = 4.5, and the ray starts at 10.
        Assert.Equal(5.5f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void Bad_values_log_one_line_and_keep_the_previous_value()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Crate", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(box);
        box.Size = new Vector3(float.NaN, 1, 1);
        rb.Mass = -3f;
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(0f, rb.Velocity.X);
        // One warning each for the size, the mass and the force.
        Assert.Equal(3, s.Test.LogSink.Lines.Count(l => l.Level == LogLevel.Warning));
        s.Steps(3);

        var where = rb.Transform.Position;
        rb.Transform.Position = new Vector3(float.NaN, 0, 0);
        var wall = s.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        wall.Transform.Position = new Vector3(0, float.PositiveInfinity, 0);
        s.Steps(5);
        Assert.Equal(where.X, rb.Transform.Position.X);
        // Two more bad writes raise the count from 3 to 5. Five steps have run since, so a warning
        // comes once per bad write and not once per step.
        Assert.Equal(5, s.Test.LogSink.Lines.Count(l => l.Level == LogLevel.Warning));
        // The crate has no floor and has been falling for eight steps. The ray at y = 0 still
        // meets it only while it has dropped less than half its height, 0.5, so adding steps above
        // can break this check.
        Assert.True(s.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.True(s.Test.NoExceptionsLogged);
    }
}
