using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Physics;

/// <summary>The physics world is sized before play: bodies meeting for the first time allocate nothing.</summary>
[Collection(AllocationCounts.Name)]
public class SimulationStoresTests
{
    // A crowd made at once (an event, where building may allocate), dropped onto the floor in touching piles, then
    // stepped as it lands, piles up and settles, with fast casings swept onto the floor beside it: the steps themselves
    // must allocate nothing. A first crowd in a world of its own runs the same code once, so what the process makes
    // only once (a type's first use, by this test or another running beside it) does not count: the crowd that is
    // measured meets in a new world.
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // made on a worker, as the game's start makes it
    public void A_crowd_landing_in_piles_makes_its_first_contacts_without_allocating(bool prepared)
    {
        LandCrowd(prepared);
        Assert.Equal(0, LandCrowd(prepared));
    }

    // Bytes the landing crowd's steps allocate on this thread.
    private static long LandCrowd(bool prepared)
    {
        using var s = new PhysicsScene(prepared);
        s.Floor();
        var tile = s.Box("Tile", new Vector3(6f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
        s.Steps(2);
        var bodies = new List<Rigidbody>();
        for (int pile = 0; pile < 4; pile++)
        for (int i = 0; i < 20; i++)
        {
            var at = new Vector3(pile * 3f - 4.5f + (i % 3) * 0.35f, 0.6f + i / 3 * 0.45f, (i % 2) * 0.3f);
            bodies.Add(PhysicsScene.Body(s.Sphere($"Piece{pile}.{i}", at, 0.2f), 0.2f));
        }
        // Characters pressed into one pile, and boxes falling on the tile.
        for (int i = 0; i < 3; i++) bodies.Add(s.Character($"Brute{i}", new Vector3(-4.5f + i * 0.5f, 1f, 0.8f), radius: 0.6f));
        for (int i = 0; i < 4; i++) bodies.Add(PhysicsScene.Body(s.Box($"Crate{i}", new Vector3(6f, 1f + i * 0.6f, 0f), new Vector3(0.5f, 0.5f, 0.5f))));
        // Casings from a few guns, swept by continuous collision: each finds its hits on the way down.
        var casings = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            var casing = PhysicsScene.Body(s.Box($"Casing{i}", new Vector3(-8f + (i % 12) * 0.6f, 2f + i / 12 * 0.4f, 4f), new Vector3(0.03f, 0.03f, 0.09f)), 0.02f);
            casing.ContinuousCollision = true;
            casings.Add(casing);
        }
        s.Steps(1); // their start-up
        for (int i = 0; i < casings.Count; i++) casings[i].Velocity = new Vector3(0f, -15f, 0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // They did meet: every piece lies on the floor or on another piece, and the crates on the tile.
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, 0f, 4f));
        Assert.All(casings, b => Assert.InRange(b.Transform.Position.Y, -0.5f, 0.2f)); // on the floor, not through it
        Assert.True(tile.Transform.Position.Y < bodies[^1].Transform.Position.Y);
        return allocated;
    }

    // Pieces handed back to a pool, as a crate's burst does when its time is up: switching them off allocates
    // nothing once a first round has run (their colliders go with them, never static for a moment), and a
    // switched-off piece leaves nothing behind to hit.
    [Fact]
    public void Pooled_pieces_switched_off_allocate_nothing_and_leave_nothing_behind()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var pieces = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // The body before its collider, as a crate is built: the body is switched off first.
            var obj = s.Engine.CreateObject($"Piece{i}");
            obj.Transform.Position = new Vector3(i * 0.8f - 4.4f, 0.3f, 0f);
            var body = obj.AddComponent<Rigidbody>();
            body.Mass = 0.2f;
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            pieces.Add(body);
        }
        s.Steps(30);
        // What a first round makes once (a type's first use) does not count: two pieces go and come back first.
        SwitchOff(2);
        for (int i = 0; i < 2; i++) pieces[i].SceneObject.SetActive(true);
        s.Steps(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        SwitchOff(pieces.Count);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(s.World.Raycast(new Vector3(-4.4f, 5f, 0f), -Vector3.UnitY, out var hit, 4.9f, LayerMask.Everything, QueryTriggers.Ignore),
            $"hit {hit.Collider?.SceneObject.Name}");

        void SwitchOff(int count)
        {
            for (int i = 0; i < count; i++) pieces[i].SceneObject.SetActive(false);
            s.Steps(2);
        }
    }

    [Fact]
    public void A_static_collider_made_after_another_left_holds_what_falls_on_it_and_the_old_one_is_gone()
    {
        using var s = new PhysicsScene();
        var first = s.Box("First", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        s.Steps(1);
        first.SceneObject.SetActive(false);
        s.Steps(1);
        // Made after the first went, in another place (it takes over what the first left behind).
        var second = s.Box("Second", new Vector3(10f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var box = PhysicsScene.Body(s.Box("Falling", new Vector3(10f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        var lost = PhysicsScene.Body(s.Box("Lost", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        s.Steps(60);

        Assert.Equal(0.25f, box.Transform.Position.Y, 0.03f);
        Assert.True(lost.Transform.Position.Y < -1f, $"{lost.Transform.Position}");
        Assert.True(s.World.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, LayerMask.Everything, QueryTriggers.Ignore));
        Assert.Same(box.SceneObject, hit.Collider!.SceneObject);
        Assert.False(s.World.Raycast(new Vector3(1.5f, 5f, 1.5f), -Vector3.UnitY, out _, 10f, LayerMask.Everything, QueryTriggers.Ignore));
        Assert.True(second.IsActiveAndEnabled);
    }

    // A block switched off and raised while off (as an arena's block is between two arenas), made ahead or after it
    // had been in the world, then switched on again: it joins at its new height with what it was given or kept.
    [Theory]
    [InlineData(false)] // made switched off, its shape and body made ahead
    [InlineData(true)]  // in the world before, its shape kept when it left
    public void A_block_switched_on_at_a_new_height_takes_what_was_made_for_it_and_holds_what_falls_on_it(bool wasInWorld)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var obj = s.Engine.CreateObject("Block");
        obj.Transform.Position = new Vector3(0f, 0.25f, 0f);
        if (!wasInWorld) obj.SetActive(false);
        var block = obj.AddComponent<BoxCollider>();
        s.Steps(1);
        if (wasInWorld) obj.SetActive(false);
        else s.World.ReserveStaticBody(block);
        s.Steps(1);

        obj.Transform.LocalScale = new Vector3(1f, 3f, 1f); // 3 units tall, standing on the floor
        obj.Transform.Position = new Vector3(0f, 1.5f, 0f);
        int spares = s.World.SpareStaticBodies;
        long before = GC.GetAllocatedBytesForCurrentThread();
        obj.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(spares - 1, s.World.SpareStaticBodies);
        var box = PhysicsScene.Body(s.Box("Falling", new Vector3(0f, 4f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        s.Steps(60);

        Assert.Equal(0, allocated);
        Assert.Equal(3.25f, box.Transform.Position.Y, 0.03f);
    }

    // Arenas built game after game, each with blocks made parked: the last arena's bodies wait for the next one, so
    // the bodies made ahead for parked blocks stop piling up once enough wait (each game added hundreds before).
    [Fact]
    public void Arenas_built_again_and_again_do_not_pile_up_spare_static_bodies()
    {
        using var s = new PhysicsScene();
        var spares = new List<int>();
        for (int game = 0; game < 4; game++)
        {
            var arena = s.Engine.CreateObject("Arena");
            for (int i = 0; i < 700; i++)
            {
                var tile = s.Engine.CreateObject($"Tile{i}");
                tile.Transform.SetParent(arena.Transform);
                tile.Transform.Position = new Vector3(i % 30, 0f, i / 30);
                tile.AddComponent<BoxCollider>();
            }
            for (int i = 0; i < 400; i++)
            {
                var block = s.Engine.CreateObject($"Block{i}");
                block.Transform.SetParent(arena.Transform);
                block.SetActive(false);
                s.World.ReserveStaticBody(block.AddComponent<BoxCollider>());
            }
            s.Steps(1);
            s.Engine.DestroyImmediate(arena);
            s.Steps(1);
            spares.Add(s.World.SpareStaticBodies);
        }
        Assert.True(spares[0] >= 700, string.Join(", ", spares)); // the first arena's tiles wait for the next
        Assert.True(spares[3] == spares[2], string.Join(", ", spares)); // a few games on, no more are made
    }

    // A rigid body switched off while it falls fast (an enemy handed back to its pool) and on again somewhere else takes
    // back the body it had: it starts at rest, falls and lands as a new one does, and switching it on allocates next to
    // nothing (a body made anew, with its room for contacts, is about a kilobyte).
    [Fact]
    public void A_rigid_body_switched_on_again_takes_its_own_body_back_at_rest_without_allocating()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = PhysicsScene.Body(s.Box("Crate", new Vector3(0f, 8f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        s.Steps(20);
        rb.AddForce(new Vector3(0f, 0f, 50f), ForceMode.VelocityChange);
        rb.SceneObject.SetActive(false);
        s.Steps(1);
        rb.Transform.Position = new Vector3(5f, 3f, 0f);
        rb.SceneObject.SetActive(true);
        rb.SceneObject.SetActive(false);
        s.Steps(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rb.SceneObject.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var fresh = PhysicsScene.Body(s.Box("Fresh", new Vector3(-5f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        s.Steps(5);
        Assert.Equal(fresh.Transform.Position.Y, rb.Transform.Position.Y, 0.01f); // falling alike
        s.Steps(60);

        Assert.True(allocated <= 64, $"{allocated} B");
        Assert.Equal(0.25f, rb.Transform.Position.Y, 0.03f);
        Assert.Equal(5f, rb.Transform.Position.X, 0.05f);
        Assert.Equal(0f, rb.Transform.Position.Z, 0.05f);
    }

    // Every body has an island of its own, a block too, and the solver indexes the islands anew each step: a world with
    // far more bodies than the warm-up crowd (a large arena's blocks) steps without growing that index.
    [Fact]
    public void A_world_of_thousands_of_blocks_steps_without_allocating()
    {
        StepAmongBlocks();
        Assert.Equal(0, StepAmongBlocks());
    }

    private static long StepAmongBlocks()
    {
        using var s = new PhysicsScene();
        for (int i = 0; i < 3000; i++) s.Box($"Block{i}", new Vector3(i % 60 * 2f, 0.5f, i / 60 * 2f), Vector3.One);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(3);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A block rising where a box sleeps on the floor, made with a static body a switched-off collider left behind or
    // with a new one: the box wakes and is pushed out alike.
    private static (Vector3 Position, bool Sleeping) BlockOverSleepingBox(bool afterAnother)
    {
        using var s = new PhysicsScene();
        s.Floor();
        if (afterAnother)
        {
            var spare = s.Box("Spare", new Vector3(20f, 5f, 0f), new Vector3(1f, 1f, 1f));
            s.Steps(1);
            spare.SceneObject.SetActive(false);
        }
        var box = PhysicsScene.Body(s.Box("Resting", new Vector3(0.3f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));
        s.Steps(30);
        box.Sleep();
        s.Steps(3);
        Assert.True(box.IsSleeping);
        s.Box("Block", new Vector3(-0.3f, 0.2f, 0f), new Vector3(1f, 0.4f, 1f));
        s.Steps(2);
        bool sleeping = box.IsSleeping;
        s.Steps(60);
        return (box.Transform.Position, sleeping);
    }

    [Fact]
    public void A_static_collider_placed_over_a_sleeping_body_wakes_it_as_a_new_one_does()
    {
        var fresh = BlockOverSleepingBox(afterAnother: false);
        var reused = BlockOverSleepingBox(afterAnother: true);
        Assert.False(fresh.Sleeping);
        Assert.False(reused.Sleeping);
        Assert.True(Vector3.Distance(fresh.Position, reused.Position) < 0.05f, $"{fresh.Position} / {reused.Position}");
        Assert.True(Vector3.Distance(fresh.Position, new Vector3(0.3f, 0.25f, 0f)) > 0.05f, $"{fresh.Position}"); // pushed out
    }
}

/// <summary>
/// Tests that count the bytes their own thread allocates run alone: a test beside them that waits on a task can have
/// that task's work run on their thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
