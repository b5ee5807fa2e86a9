using TileArena.Engine;
using TileArena.Game.Arena;

namespace TileArena.Game.Waves;

/// <summary>
/// Puts the scene's explosive and bursting objects on free tiles after every arena build (those left whole from the
/// previous wave are moved there, the ones that went are made again). Tiles near the centre, where the player starts, are
/// kept clear. The choice of tiles follows the map's seed and the build count, so a scene plays the same way twice.
/// The walkable surface leaves these objects out: they come and go, and enemies are meant to run into them.
/// </summary>
public sealed class BlastObjectPlacer : Component
{
    public const string ExplosiveTag = "Explosive";
    public const string BurstTag = "Burst";

    public MapGenerator? map;
    public Template? explosive;
    public Template? burst;
    public int explosiveCount = 2;
    public int burstCount = 2;
    /// <summary>The pieces a burst object bursts into, made ahead (parked in the scene's shot pool) for every one placed.</summary>
    public Template<BurstPiece>? burstPiece;
    public int piecesPerBurst = 125;
    /// <summary>Objects keep at least this many tiles (along x or y) away from the centre tile.</summary>
    public int centreClearance = 2;

    private readonly List<SceneObject> placed = new(8);
    private readonly List<Coord> free = new(512);
    // The choice of tiles, started again from the map's seed and the build count at every build.
    private readonly SeededRandom random = new(0);

    // Spare objects for the ones that go off in a wave: made one a frame while the arena stands (awake for a frame far
    // below it, then switched off), so a new arena takes a spare instead of building one in its own frame.
    private readonly List<SceneObject> spareExplosives = new(8);
    private readonly List<SceneObject> spareBursts = new(8);
    private SceneObject? warming;
    private List<SceneObject>? warmingInto;
    private bool warmingAwake;
    /// <summary>Where a spare spends its first frame, out of everything's way.</summary>
    public static readonly System.Numerics.Vector3 SparePlace = new(0f, -1500f, 0f);

    /// <summary>Spare objects waiting (switched off) for the next builds.</summary>
    public int SpareCount => spareExplosives.Count + spareBursts.Count;

    /// <summary>The objects placed by the last build that still exist.</summary>
    public IReadOnlyList<SceneObject> Placed => placed;

    protected override void Start()
    {
        map ??= Engine.FindObjectOfType<MapGenerator>();
        if (map == null)
        {
            Log.Warning($"BlastObjectPlacer on '{Name}': the scene has no map generator; nothing is placed.");
            return;
        }
        var surface = Engine.Navigation.Surface;
        if (surface != null)
        {
            if (!surface.IgnoredTags.Contains(ExplosiveTag)) surface.IgnoredTags.Add(ExplosiveTag);
            if (!surface.IgnoredTags.Contains(BurstTag)) surface.IgnoredTags.Add(BurstTag);
            if (!surface.IgnoredTags.Contains(BangEnemy.PieceTag)) surface.IgnoredTags.Add(BangEnemy.PieceTag);
        }
        // The pieces of every burst object are made now, so a burst in play builds nothing.
        if (burstPiece != null && burstCount > 0)
            Engine.FindObjectOfType<Player.ShotPool>()?.PrewarmParked(burstPiece, burstCount * piecesPerBurst);
        // Room for the free tiles of the largest arena, so a larger one never grows the list.
        free.EnsureCapacity(map.LargestTileCount());
        Listen(map.MapBuilt, Place);
        if (map.BuildCount > 0) Place();
    }

    private int objectsSeen = -1, buildSeen = -1;

    // After the frame's other work: a spare is made only in a frame where nothing else was made and no arena built.
    protected override void LateUpdate()
    {
        int objects = Engine.ObjectCount, build = map?.BuildCount ?? 0;
        bool quiet = objects == objectsSeen && build == buildSeen;
        objectsSeen = objects;
        buildSeen = build;
        if (!quiet) return;
        if (warming != null)
        {
            Engine.Allocations?.MarkEvent();
            if (warming.IsDestroyed) { warming = null; return; }
            if (!warmingAwake)
            {
                // Built in the last frame, woken in this one (start-up included).
                warmingAwake = true;
                warming.SetActive(true);
                return;
            }
            // Awake and started: it waits switched off.
            warming.SetActive(false);
            warmingInto!.Add(warming);
            warming = null;
            warmingInto = null;
            return;
        }
        if (map == null) return;
        if (explosive != null && Alive(spareExplosives) < Math.Max(0, explosiveCount)) MakeSpare(explosive, spareExplosives);
        else if (burst != null && Alive(spareBursts) < Math.Max(0, burstCount)) MakeSpare(burst, spareBursts);
        objectsSeen = Engine.ObjectCount;
    }

    private void MakeSpare(Template template, List<SceneObject> into)
    {
        var at = SparePlace + new System.Numerics.Vector3(4f * (spareExplosives.Count + spareBursts.Count), 0f, 0f);
        // Built switched off in one frame and woken in the next, so neither frame carries both costs.
        Engine.BeginBuild();
        try
        {
            warming = Engine.Instantiate(template, at, System.Numerics.Quaternion.Identity).SceneObject;
            warming.SetActive(false);
        }
        finally { Engine.EndBuild(); }
        warmingInto = into;
        warmingAwake = false;
    }

    private static int Alive(List<SceneObject> spares)
    {
        for (int i = spares.Count - 1; i >= 0; i--)
            if (spares[i].IsDestroyed) spares.RemoveAt(i);
        return spares.Count;
    }

    // A spare of the template, switched on where it goes, or a new one.
    private SceneObject Take(Template template, System.Numerics.Vector3 at)
    {
        var spares = template == explosive ? spareExplosives : template == burst ? spareBursts : null;
        if (spares != null && Alive(spares) > 0)
        {
            var obj = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            obj.Transform.SetPositionAndRotation(at, System.Numerics.Quaternion.Identity);
            obj.SetActive(true);
            Still(obj);
            return obj;
        }
        return Engine.Instantiate(template, at, System.Numerics.Quaternion.Identity).SceneObject;
    }

    private static void Still(SceneObject obj)
    {
        var body = obj.GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// Places the set on the arena now in place: an object of the last build that is still whole (not set off, burst or
    /// knocked out) is moved to its new tile, standing still; one that went is made again.
    /// </summary>
    public void Place()
    {
        if (map == null || map.currentMap == null)
        {
            for (int i = 0; i < placed.Count; i++)
                if (!placed[i].IsDestroyed) Engine.DestroyImmediate(placed[i]);
            placed.Clear();
            return;
        }

        var grid = map.GridSize;
        int cx = grid.x / 2, cy = grid.y / 2;
        free.Clear();
        for (int x = 0; x < grid.x; x++)
        for (int y = 0; y < grid.y; y++)
        {
            var c = new Coord(x, y);
            if (map.IsObstacle(c)) continue;
            if (Math.Max(Math.Abs(x - cx), Math.Abs(y - cy)) < centreClearance) continue;
            free.Add(c);
        }
        random.Reset(map.currentMap.seed * 7919 + map.BuildCount);
        int wanted = Math.Max(0, explosiveCount) + Math.Max(0, burstCount);
        int slot = 0;
        for (int i = 0; i < wanted && free.Count > 0; i++)
        {
            int pick = random.NextInt(free.Count);
            var c = free[pick];
            free[pick] = free[^1];
            free.RemoveAt(free.Count - 1);
            var template = i < explosiveCount ? explosive : burst;
            if (template == null) continue;
            var at = map.CoordToPosition(c.x, c.y);
            var kept = slot < placed.Count ? placed[slot] : null;
            SceneObject obj;
            if (kept != null && Whole(kept))
            {
                obj = kept;
                obj.Transform.SetPositionAndRotation(at, System.Numerics.Quaternion.Identity);
                Still(obj);
            }
            else
            {
                if (kept != null && !kept.IsDestroyed) Engine.DestroyImmediate(kept);
                obj = Take(template, at);
            }
            if (slot < placed.Count) placed[slot] = obj;
            else placed.Add(obj);
            slot++;
        }
        for (int i = placed.Count - 1; i >= slot; i--)
        {
            if (!placed[i].IsDestroyed) Engine.DestroyImmediate(placed[i]);
            placed.RemoveAt(i);
        }
    }

    // Still as it was placed: not removed, not set off (a barrel goes a moment after its blast), not burst.
    private static bool Whole(SceneObject obj)
    {
        if (obj.IsDestroyed) return false;
        var barrel = obj.GetComponent<Explosion>();
        if (barrel != null && (barrel.Blasts > 0 || barrel.IsDead)) return false;
        var crate = obj.GetComponent<BangEnemy>();
        return crate == null || !crate.HasBurst;
    }
}
