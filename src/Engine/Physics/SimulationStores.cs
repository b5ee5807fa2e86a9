using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TileArena.Engine;

/// <summary>
/// Sizes the rigid-body simulation's own stores ahead of play, so a frame in which bodies touch for the first time
/// allocates nothing. The simulation keeps its contacts, contact pairs, islands and solver lists in collections that
/// grow to the largest crowd seen and are reused from then on; it offers no capacity to set, so
/// <see cref="Warm"/> lets a crowd of boxes far from the play area touch, part and leave once before anything else
/// is made. Each body's own set of contacts and list of connections starts empty and grows at that body's first
/// contacts: <see cref="SizeBody"/> gives them room when the body is made.
/// </summary>
internal static class SimulationStores
{
    /// <summary>Where the warm-up crowd stands, far below anything the game builds.</summary>
    private const float WarmDepth = -20000f;

    /// <summary>
    /// Lets <paramref name="boxes"/> dynamic boxes rest on a static slab in clusters of touching neighbours (each cluster
    /// one island, as a pile of pieces or a crowd is), as many again each on its own, and some small ones fast enough for
    /// continuous collision; steps
    /// the simulation twice (contacts made, then broken as the boxes are moved apart) and removes them all. The world
    /// must hold no other body: it is stepped.
    /// </summary>
    public static void Warm(World world, int boxes)
    {
        if (world.RigidBodies.Count > 1 || boxes < 0) return; // the null body is always there
        const int edge = 4; // a cluster is edge x edge boxes
        const float pitch = 1f, size = 1.05f, gap = 3f; // neighbours overlap a little
        int clusters = (boxes + edge * edge - 1) / (edge * edge);
        int row = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(clusters)));
        float span = edge * pitch + gap, extent = row * span + 4f;
        var slab = world.CreateRigidBody();
        slab.AddShape(new BoxShape(extent + 300f, 1f, extent + 300f), MassInertiaUpdateMode.Preserve);
        slab.Position = new JVector(0f, WarmDepth, 0f);
        slab.MotionType = MotionType.Static;
        var made = new List<RigidBody>(boxes * 2 + CcdQueries + SpareIslands);
        // As many boxes again each on its own (an island touching only the slab, as a character on the floor is).
        for (int i = 0; i < boxes; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(0.5f), MassInertiaUpdateMode.Update);
            body.Position = new JVector((i % 32) * 0.9f - extent * 0.5f, WarmDepth + 0.74f, extent * 0.5f + 1f + (i / 32) * 0.9f);
            made.Add(body);
        }
        // Fast boxes just above the slab, in a block of their own: continuous collision finds each a hit in the first
        // step, and keeps a query for every one of them.
        int fast = boxes > 0 ? CcdQueries : 0;
        for (int i = 0; i < fast; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(0.1f), MassInertiaUpdateMode.Update);
            body.Position = new JVector(-extent * 0.5f - 4f - (i % 16) * 0.5f, WarmDepth + 1.2f, (i / 16) * 0.5f);
            body.EnableCcd = true;
            body.Velocity = new JVector(0f, -60f, 0f);
            made.Add(body);
        }
        for (int i = 0; i < boxes; i++)
        {
            int c = i / (edge * edge), k = i % (edge * edge);
            float x = (c % row) * span + (k % edge) * pitch - extent * 0.5f + 2f;
            float z = (c / row) * span + (k / edge) * pitch - extent * 0.5f + 2f;
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(size), MassInertiaUpdateMode.Update);
            body.Position = new JVector(x, WarmDepth + 0.5f + size * 0.5f - 0.02f, z); // resting, just sunk into the slab
            SizeBody(body, 8);
            made.Add(body);
        }
        // A strip of touching boxes, cut across the middle once it is one island: the search for the two halves fills
        // this thread's search lists as far as a split in play ever reaches.
        var strip = new List<RigidBody>(StripWidth * StripLength);
        for (int i = 0; i < StripWidth * StripLength; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(size), MassInertiaUpdateMode.Update);
            body.Position = new JVector((i / StripWidth) * pitch - extent * 0.5f, WarmDepth + 0.5f + size * 0.5f - 0.02f,
                -extent * 0.5f - 2f - (i % StripWidth) * pitch);
            strip.Add(body);
            made.Add(body);
        }
        world.Step(1f / 60f, multiThread: false);
        for (int i = 0; i < StripWidth; i++)
        {
            var cut = strip[StripLength / 2 * StripWidth + i];
            made.Remove(cut);
            world.Remove(cut);
        }
        // Apart: every contact breaks in the next step and the islands split again.
        for (int i = 0; i < made.Count; i++)
        {
            var body = made[i];
            body.Position = new JVector(body.Position.X * 4f, WarmDepth + 50f, body.Position.Z * 4f);
            body.Velocity = JVector.Zero;
        }
        world.Step(1f / 60f, multiThread: false);
        // Bodies without shapes, touching nothing: each leaves its island for reuse, enough for every body of a large
        // arena and the islands that split off in play.
        if (boxes > 0) for (int i = 0; i < SpareIslands; i++) made.Add(world.CreateRigidBody());
        for (int i = 0; i < made.Count; i++) world.Remove(made[i]);
        world.Remove(slab);
        SizeIslands(world, IslandCapacity);
        if (boxes > 0) SizeCcdHits(world);
        SizeSolverIndex(world, IslandsAhead);
    }

    /// <summary>
    /// Fast bodies the simulation keeps a continuous-collision query for after the warm-up: casings flying from
    /// several guns at once, with room to spare (a heavy fight reaches some 50).
    /// </summary>
    private const int CcdQueries = 128;

    /// <summary>Room for the hits of one fast body's sweep in a step: the tiles and bodies along its path.</summary>
    private const int CcdHitsPerQuery = 8;

    /// <summary>
    /// Room for the hits of each continuous-collision query the warm-up left: each starts with none and grows at its
    /// body's first hit. The queries' type is the simulation's own and cannot be named here, so their lists are
    /// reached by reflection, once.
    /// </summary>
    private static void SizeCcdHits(World world)
    {
        if (sizingUnavailable) return;
        try
        {
            const BindingFlags fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            if (typeof(World).GetField("ccdQueries", fields)?.GetValue(world) is not IList queries) return;
            for (int i = 0; i < queries.Count; i++)
            {
                var query = queries[i];
                if (query?.GetType().GetField("Hits", fields)?.GetValue(query) is not IList hits) continue;
                var capacity = hits.GetType().GetProperty("Capacity");
                if (capacity != null && (int)capacity.GetValue(hits)! < CcdHitsPerQuery) capacity.SetValue(hits, CcdHitsPerQuery);
            }
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or InvalidCastException or NullReferenceException
                                       or TargetInvocationException or ArgumentException)
        {
            sizingUnavailable = true;
        }
    }

    /// <summary>
    /// Islands the solver's per-step index is sized for: every body has one (a static one too, and a body kept for
    /// reuse), so the arena's blocks, the pooled enemies and the pieces and casings made ahead count.
    /// </summary>
    private const int IslandsAhead = 4096;

    /// <summary>
    /// Room for <paramref name="islands"/> islands in the solver's index of islands and its list of islands to put to
    /// sleep or wake, both filled anew every step and grown to the most islands seen: a world with more bodies than
    /// before, or a game's first frames with a whole arena settling, would grow them in a step of play.
    /// </summary>
    private static void SizeSolverIndex(World world, int islands)
    {
        if (sizingUnavailable) return;
        try
        {
            HandleToIsland(world).EnsureCapacity(islands);
            InactivateIslands(world).EnsureCapacity(islands);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or InvalidCastException or NullReferenceException)
        {
            sizingUnavailable = true;
        }
    }

    /// <summary>The strip cut in two (see <see cref="Warm"/>): each half is searched to its end.</summary>
    private const int StripWidth = 8, StripLength = 9;

    /// <summary>Islands kept for reuse after the warm-up.</summary>
    private const int SpareIslands = 1024;

    /// <summary>
    /// Bodies a group of touching bodies (an island) has room for: a pile of a burst's pieces, a crowd pressed round it
    /// (one at wave 20 passed 30).
    /// </summary>
    private const int IslandCapacity = 64;

    /// <summary>
    /// Room for <paramref name="bodies"/> bodies in every island the simulation keeps for reuse: islands are handed
    /// out again for new bodies and grow as touching groups merge.
    /// </summary>
    private static void SizeIslands(World world, int bodies)
    {
        if (sizingUnavailable) return;
        try
        {
            foreach (var island in IslandPool(world)) IslandBodies(island).EnsureCapacity(bodies);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or InvalidCastException or NullReferenceException)
        {
            sizingUnavailable = true;
        }
    }

    private static bool sizingUnavailable;

    /// <summary>
    /// Room for <paramref name="contacts"/> contacts in the body's own contact set and for as many connections to other
    /// bodies, so its first contacts allocate nothing. The simulation does not offer this; without the collections it
    /// is written against (another version of the library) the body is left as it is.
    /// </summary>
    public static void SizeBody(RigidBody body, int contacts)
    {
        if (sizingUnavailable) return;
        try
        {
            ContactSet(body).EnsureCapacity(contacts);
            var connections = ConnectionList(body);
            if (connections.Capacity < contacts) connections.Capacity = contacts;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or InvalidCastException or NullReferenceException)
        {
            sizingUnavailable = true;
        }
    }

    /// <summary>
    /// Contact capacity for a static body: a tile or block under a burst's pile of pieces meets a couple of dozen bodies,
    /// a slab the whole arena stands on far more.
    /// </summary>
    public static int StaticCapacity(in JBoundingBox box)
    {
        var d = box.Max - box.Min;
        float footprint = MathF.Max(d.X, 0f) * MathF.Max(d.Z, 0f);
        return Math.Clamp((int)(footprint * 0.25f) + 24, 24, 512);
    }

    /// <summary>
    /// Contact capacity for a moving body by its size: a burst's pieces crowd round a large one (a brute among them
    /// touches some 40), a casing or a piece meets a dozen at most.
    /// </summary>
    public static int MovingCapacity(in JBoundingBox box)
    {
        var d = box.Max - box.Min;
        float surface = 2f * (MathF.Max(d.X, 0f) * MathF.Max(d.Y, 0f) + MathF.Max(d.Y, 0f) * MathF.Max(d.Z, 0f) + MathF.Max(d.X, 0f) * MathF.Max(d.Z, 0f));
        return Math.Clamp((int)(surface * 3f) + 12, 12, 48);
    }

    /// <summary>
    /// Room in a moving body's island for a pile's worth of bodies: islands merge as bodies touch and are handed out
    /// again when they part; an island the simulation had to make for the body starts with none.
    /// </summary>
    public static void SizeIsland(RigidBody body)
    {
        if (sizingUnavailable) return;
        try
        {
            IslandBodies(body.Island).EnsureCapacity(IslandCapacity);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or InvalidCastException or NullReferenceException)
        {
            sizingUnavailable = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> InactivateIslands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionList(RigidBody body);
}
