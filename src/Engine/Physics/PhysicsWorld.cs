using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace TileArena.Engine;

/// <summary>
/// The rigid-body world of one engine. Each fixed step it picks up transforms the game has moved, applies move
/// requests, steps the simulation, writes the bodies' poses back to their transforms, and then hands out
/// trigger-enter and collision-enter callbacks. Queries (rays, sphere overlaps) filter by layer mask and can
/// include or skip trigger colliders.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepModule, IDisposable
{
    private readonly GameEngine engine;
    private readonly World world;
    // Sized for the largest arena's tiles, blocks, walls and pickups (some 4,200 colliders), so a collider joining in
    // the middle of play never grows them.
    private const int ExpectedColliders = 8192;
    private readonly List<Collider> colliders = new(ExpectedColliders);
    private readonly List<Collider> triggers = new(256);
    private readonly List<Rigidbody> bodies = new(1024);
    private readonly Dictionary<ulong, Collider> byShapeId = new(ExpectedColliders);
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
    private HashSet<long> inside = new(1024);
    private HashSet<long> insideNow = new(1024);
    private readonly List<(Collider Trigger, Collider Other)> triggerEnters = new(256);
    // New contacts of one step: a crate's burst brings a few hundred at once.
    private readonly List<ContactRecord> contacts = new(2048);

    /// <param name="made">A simulation from <see cref="NewSimulation"/> made beforehand; null makes one now.</param>
    internal PhysicsWorld(GameEngine engine, World? made = null)
    {
        this.engine = engine;
        world = made ?? NewSimulation();
        // A simulation made on a worker thread: the search lists each thread keeps for itself are sized here as well
        // (the cut strip alone).
        if (made != null) SimulationStores.Warm(world, 0);
        world.BroadPhaseFilter = new LayerFilter(this);
        world.DynamicTree.Filter = KeepPair;
        for (int i = 0; i < 32; i++) collideMasks[i] = ~0u;
        layerNames[0] = "Default";
        rayPre = AcceptProxy;
        rayPostNearest = AcceptNearestHit;
        rayPostAll = RecordHit;
    }

    /// <summary>
    /// The simulation with the game's settings, nothing else: it touches only what it makes, so it may be made on a
    /// worker thread (it is large: making it is most of the world's cost).
    /// </summary>
    internal static World NewSimulation()
    {
        var made = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            // A pair with a fast body is swept (continuous collision) only when the two close faster than this: the
            // library's default swept every casing that rolled or rocked on the floor (half of the heavy fight's
            // contact search).
            CcdVelocityThreshold = CcdThreshold,
        };
        SimulationStores.Warm(made, WarmBoxes);
        return made;
    }

    /// <summary>
    /// The closing speed, in units a second (turning counted at the shapes' reach), below which a pair with a fast
    /// body is not swept. At the play scenes' fixed step of 0.03 s that is 0.03 units a step, a casing's own
    /// thickness: slower, the contacts of the step itself stop it.
    /// </summary>
    private const float CcdThreshold = 1f;

    /// <summary>
    /// Boxes of the warm-up crowd (<see cref="SimulationStores.Warm"/>): some 1,200 contacts, 550 bodies awake at once and
    /// 290 islands touching something, several times what a wave-20 fight holds.
    /// </summary>
    private const int WarmBoxes = 256;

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

    /// <summary>Frees the simulation's memory. Colliders and bodies leave the world; later ones are ignored.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.World = null; c.Shape = null; c.KeptShape = null; c.StaticBody = null; c.Attached = null; c.ListIndex = -1; c.TriggerIndex = -1;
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
}
