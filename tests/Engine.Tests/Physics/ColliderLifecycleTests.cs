/*
 * Checks that colliders in the physics world keep up with their scene objects: transform changes,
 * parent moves, switching off and on, destruction and resizing. Each test builds its own
 * PhysicsScene, changes an object, then looks at the world through raycasts, sphere checks, bounds
 * or body counts. Most transform changes are followed by a step or by SyncTransforms before the
 * look, while enabling, immediate destruction and size changes are checked with no step between.
 * Distances come from DistanceDown, so a wrong shape or place shows up as a wrong number or a
 * miss.
 */
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Physics;

public class ColliderLifecycleTests
{
    /// <summary>
    /// Casts from y = 10 straight down, so a hit distance is 10 minus the height of the top
    /// surface: a unit box at the origin has its top at 0.5 and gives 9.5. Returns null when
    /// nothing lies under (x, z) within 50 units.
    /// </summary>
    private static float? DistanceDown(PhysicsScene s, float x, float z)
        => s.World.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 50f) ? hit.Distance : null;

    [Fact]
    public void Static_colliders_follow_moved_turned_and_scaled_transforms()
    {
        using var s = new PhysicsScene();
        var tile = s.Box("Tile", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        Assert.Equal(9.5f, DistanceDown(s, 0, 0)!.Value, 1e-3f);

        tile.Transform.Position = new Vector3(4, 0, 0);
        s.Steps(1);
        // The tile now spans x 3.5 to 4.5, so a hit at x = 0 could only come from a stale copy at
        // the old place.
        Assert.Null(DistanceDown(s, 0, 0));
        Assert.Equal(9.5f, DistanceDown(s, 4, 0)!.Value, 1e-3f);

        tile.Transform.LocalScale = new Vector3(1, 4, 1);
        s.World.SyncTransforms(); // without waiting for a step
        // Scaling Y by 4 puts the top at 2, hence 10 - 2 = 8.
        Assert.Equal(8f, DistanceDown(s, 4, 0)!.Value, 1e-3f);

        tile.Transform.LocalScale = new Vector3(6, 1, 1);
        tile.Transform.Rotation = MathX.Yaw(90f); // now 6 long along Z
        s.Steps(1);
        // Turned, the tile spans z -3 to 3 and x 3.5 to 4.5. Both looks are needed: z = 2.9 hits
        // only if the turn was applied, and x = 5 would still hit if only the scale was.
        Assert.Equal(9.5f, DistanceDown(s, 4, 2.9f)!.Value, 1e-3f);
        Assert.Null(DistanceDown(s, 5, 0));
    }

    [Fact]
    public void Colliders_under_a_moved_parent_follow_it_like_an_arena_rebuilt_for_a_wave()
    {
        using var s = new PhysicsScene();
        var arena = s.Engine.CreateObject("Arena");
        var tiles = new List<BoxCollider>();
        for (int i = 0; i < 3; i++)
        {
            var t = s.Engine.CreateObject($"Tile{i}", arena.Transform);
            t.Transform.LocalPosition = new Vector3(i * 2f, 0, 0);
            var b = t.AddComponent<BoxCollider>();
            tiles.Add(b);
        }
        s.Steps(1);
        Assert.NotNull(DistanceDown(s, 4, 0));

        arena.Transform.Position = new Vector3(0, 0, 10);
        arena.Transform.LocalScale = new Vector3(2, 1, 1);
        s.Steps(1);
        Assert.Null(DistanceDown(s, 4, 0));
        Assert.NotNull(DistanceDown(s, 8, 10));
        Assert.NotNull(DistanceDown(s, 8.9f, 10)); // each tile is now 2 wide
        // The parent's scale also stretches the child's offset: local x 4 becomes 8, and half of
        // the doubled width takes the minimum to 7. Y and Z keep their half size of 0.5 around 0
        // and 10.
        Assert.Equal(new Vector3(7, -0.5f, 9.5f), tiles[2].Bounds.Min);
    }

    [Fact]
    public void A_collider_whose_parent_moves_twice_between_two_looks_ends_up_at_the_second_place()
    {
        using var s = new PhysicsScene();
        var arena = s.Engine.CreateObject("Arena");
        var tile = s.Engine.CreateObject("Tile", arena.Transform);
        tile.AddComponent<BoxCollider>();
        s.Steps(1);
        arena.Transform.Position = new Vector3(3, 0, 0); // nobody reads the tile's placement in between
        s.World.SyncTransforms();
        Assert.NotNull(DistanceDown(s, 3, 0));
        // Two writes with no read or step between them. The second must still reach the collider
        // although the first already left its placement out of date.
        arena.Transform.Position = new Vector3(6, 0, 0);
        arena.Transform.Position = new Vector3(9, 0, 0);
        s.Steps(1);
        Assert.Null(DistanceDown(s, 3, 0));
        Assert.Null(DistanceDown(s, 6, 0));
        Assert.NotNull(DistanceDown(s, 9, 0));
    }

    public static TheoryData<string> SwitchOffWays => new() { "collider disabled", "object inactive", "parent inactive", "destroyed now", "destroyed at frame end" };

    [Theory]
    [MemberData(nameof(SwitchOffWays))]
    public void Switched_off_or_destroyed_colliders_stop_being_hit_and_switched_on_ones_come_back(string way)
    {
        using var s = new PhysicsScene();
        var parent = s.Engine.CreateObject("Parent");
        var wall = s.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        // The parent sits at the origin with no turn or scale, so the wall stays at z = 5.
        wall.Transform.SetParent(parent.Transform);
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        switch (way)
        {
            case "collider disabled": wall.Enabled = false; break;
            case "object inactive": wall.SceneObject.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            case "destroyed now": s.Engine.DestroyImmediate(wall.SceneObject); break;
            // Destroy only takes effect at the end of a frame, so this case needs a step. The
            // others must show at once, without one.
            default: s.Engine.Destroy(wall.SceneObject); s.Steps(1); break;
        }
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.False(s.World.CheckSphere(new Vector3(0, 0, 5), 0.1f));
        Assert.False(wall.IsInWorld);

        switch (way)
        {
            case "collider disabled": wall.Enabled = true; break;
            case "object inactive": wall.SceneObject.SetActive(true); break;
            case "parent inactive": parent.SetActive(true); break;
            // Destroyed objects have no way back, so the two destroy cases end here.
            default: return;
        }
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void A_removed_floor_drops_the_sleeping_bodies_on_it_and_a_destroyed_body_leaves_the_world()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var crate = PhysicsScene.Body(s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        var ball = PhysicsScene.Body(s.Sphere("Ball", new Vector3(3, 0.5f, 0), 0.5f));
        // 90 steps are 2.7 seconds, enough for the crate to fall asleep. The assertion on the next
        // line matters: an awake crate would fall anyway and prove nothing about waking.
        s.Steps(90);
        Assert.True(crate.IsSleeping);
        int bodies = s.World.BodyCount;

        s.Engine.Destroy(ball.SceneObject);
        s.Steps(1);
        Assert.Equal(bodies - 1, s.World.BodyCount);
        Assert.False(s.World.CheckSphere(new Vector3(3, 0.5f, 0), 0.2f));

        floor.SceneObject.SetActive(false);
        s.Steps(20);
        // The crate rested with its centre at 0.5, so below -0.5 it has fallen more than a full
        // unit. If removing the floor did not wake it, it would stay in mid-air.
        Assert.True(crate.Transform.Position.Y < -0.5f, $"crate hangs at {crate.Transform.Position}");
    }

    [Fact]
    public void A_pooled_body_switched_off_and_on_starts_again_from_rest()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = PhysicsScene.Body(s.Sphere("Piece", new Vector3(0, 2, 0), 0.2f));
        // The sideways speed is what could leak through the off and on cycle. If it survived, the
        // ball would not end within 0.03 of x = 0 after 60 steps.
        rb.Velocity = new Vector3(3, 0, 0);
        s.Steps(5);
        rb.SceneObject.SetActive(false);
        rb.Transform.Position = new Vector3(0, 2, 0);
        rb.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Steps(60);
        QueryTests.AssertNear(new Vector3(0, 0.2f, 0), rb.Transform.Position, 0.03f);
    }

    [Fact]
    public void Size_and_trigger_changes_apply_at_once()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", Vector3.Zero, Vector3.One);
        box.Size = new Vector3(1, 6, 1);
        // Height 6 around the origin puts the top at 3, and 10 - 3 = 7 with no step taken since
        // the change.
        Assert.Equal(7f, DistanceDown(s, 0, 0)!.Value, 1e-3f);
        box.IsTrigger = true;
        // Uses the full overload because DistanceDown leaves the choice about triggers to the
        // scene's default, while this check has to rule them out.
        Assert.False(s.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 50f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        var sphere = s.Sphere("Ball", new Vector3(5, 0, 0), 0.5f);
        sphere.Radius = 2f;
        Assert.Equal(8f, DistanceDown(s, 5, 0)!.Value, 1e-3f);
        var capsule = s.Capsule("Pill", new Vector3(-5, 0, 0), 0.5f, 1f);
        Assert.Equal(9.5f, DistanceDown(s, -5, 0)!.Value, 1e-3f); // shorter than two radii: a sphere
        // Height counts the round ends too: half of 4 puts the top at 2, and the ray travels 8.
        capsule.Height = 4f;
        Assert.Equal(8f, DistanceDown(s, -5, 0)!.Value, 1e-3f);
    }
}
