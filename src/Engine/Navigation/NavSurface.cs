using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// A walkable grid over an area of the world, built on request from the static colliders in it, with path
/// queries and random walkable points. The floor counts as ground where a collider's top lies within
/// <see cref="MaxStepHeight"/> of <see cref="Center"/>.Y; anything rising higher (and starting below the agents'
/// heads) is an obstacle and keeps agents <see cref="AgentRadius"/> away from it. The open edge of the floor is not
/// pulled back that way (the arena's edge is walled by its mask blocks).
/// <para>Colliders taken into account: enabled, not triggers, on active objects whose layer is in
/// <see cref="Layers"/>, and neither on nor under an object that carries a <see cref="NavAgent"/> or a tag listed in
/// <see cref="IgnoredTags"/> (moving characters must not cut holes in the surface they walk).</para>
/// The surface becomes the engine's active surface (<see cref="NavigationWorld.Surface"/>) when it is switched on.
/// </summary>
public sealed class NavSurface : Component
{
    private const int MaxCells = 4_000_000;

    private readonly NavGrid grid = new();
    private readonly NavPathfinder pathfinder;
    private readonly NavRasterizer rasterizer = new();
    private readonly List<Collider> colliders = new(1024);

    public NavSurface() { pathfinder = new NavPathfinder(grid); }

    /// <summary>Centre of the area in world space; its Y is the height of the floor.</summary>
    public Vector3 Center { get; set; }
    /// <summary>Extent of the area along world X (X) and world Z (Y).</summary>
    public Vector2 Size { get; set; } = new(40f, 40f);
    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; set; } = 0.25f;
    /// <summary>How far cell centres are kept from obstacles.</summary>
    public float AgentRadius { get; set; } = 0.3f;
    /// <summary>Colliders whose bottom lies this far or more above the floor are overhead and left out.</summary>
    public float AgentHeight { get; set; } = 2f;
    /// <summary>Tops within this height of the floor are ground an agent can step onto; higher ones block.</summary>
    public float MaxStepHeight { get; set; } = 0.4f;
    /// <summary>Bit mask of the object layers whose colliders count; all layers by default.</summary>
    public int Layers { get; set; } = ~0;
    /// <summary>Colliders on or under objects with one of these tags are left out.</summary>
    public List<string> IgnoredTags { get; } = new(4);
    /// <summary>How far a query point off the surface may be moved onto it (path starts, agents).</summary>
    public float MaxSnapDistance { get; set; } = 2f;

    /// <summary>Counts the builds; agents re-plan when it changes.</summary>
    public int Version { get; private set; }
    public bool IsBuilt => grid.CellCount > 0;
    /// <summary>Grid size in cells of the last build.</summary>
    public int Width => grid.Width;
    public int Depth => grid.Depth;
    public int WalkableCellCount => grid.WalkableCount;
    /// <summary>Cell size actually used by the last build (a bad setting falls back to the default).</summary>
    public float BuiltCellSize => grid.CellSize;
    /// <summary>Cells the last path search expanded.</summary>
    public int LastSearchExpanded => pathfinder.LastExpanded;
    /// <summary>Length in cells of the cell path the last search found, and how many searches used a landmark.</summary>
    internal float LastSearchLength => pathfinder.LastLength;
    internal int LandmarkSearches => pathfinder.LandmarkSearches;

    protected internal override void OnEnable() => Engine.Navigation.AddSurface(this);
    protected internal override void OnDisable() => Engine.Navigation.RemoveSurface(this);

    /// <summary>
    /// Rebuilds the grid from the colliders in the scene as they stand now. Safe to call any number of times;
    /// every query after it sees the new surface, and every agent re-plans on its next frame.
    /// </summary>
    public void Build()
    {
        float cs = CellSize;
        if (!float.IsFinite(cs) || cs < 0.01f)
        {
            Log.Warning($"Navigation surface '{Name}': cell size {cs} is not usable; 0.25 is used.");
            cs = 0.25f;
        }
        var size = Size;
        Version++;
        pathfinder.Forget();
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X <= 0f || size.Y <= 0f || !IsFinite(Center))
        {
            Log.Warning($"Navigation surface '{Name}': area {Center} × {size} is empty; nothing is walkable.");
            grid.Clear();
            return;
        }
        int width = (int)MathF.Ceiling(size.X / cs - 1e-4f);
        int depth = (int)MathF.Ceiling(size.Y / cs - 1e-4f);
        if ((long)width * depth > MaxCells)
        {
            float grow = MathF.Sqrt((float)((double)width * depth / MaxCells)) * 1.01f;
            cs *= grow;
            Log.Warning($"Navigation surface '{Name}': too many cells for area {size}; cell size raised to {cs}.");
            width = (int)MathF.Ceiling(size.X / cs);
            depth = (int)MathF.Ceiling(size.Y / cs);
        }
        width = Math.Max(1, width);
        depth = Math.Max(1, depth);
        float originX = Center.X - width * cs * 0.5f;
        float originZ = Center.Z - depth * cs * 0.5f;
        float step = float.IsFinite(MaxStepHeight) ? MathF.Max(0f, MaxStepHeight) : 0.4f;
        grid.Reset(width, depth, cs, originX, originZ, step, Center.Y);

        rasterizer.FloorHeight = Center.Y;
        rasterizer.MaxStepHeight = step;
        rasterizer.AgentHeight = float.IsFinite(AgentHeight) ? MathF.Max(0f, AgentHeight) : 2f;
        rasterizer.AgentRadius = float.IsFinite(AgentRadius) ? MathF.Max(0f, AgentRadius) : 0f;

        colliders.Clear();
        Engine.FindObjectsOfType(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Counts(c)) rasterizer.Add(c, grid);
        }
        colliders.Clear();
        grid.Finish();
        pathfinder.EnsureCapacity();
    }

    private bool Counts(Collider c)
    {
        if (!c.Enabled || c.IsTrigger) return false;
        var obj = c.SceneObject;
        int layer = obj.Layer;
        if ((uint)layer < 32u && (Layers & (1 << layer)) == 0) return false;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<NavAgent>() != null) return false;
            for (int i = 0; i < IgnoredTags.Count; i++)
                if (o.CompareTag(IgnoredTags[i])) return false;
        }
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---------------------------------------------------------------- queries

    /// <summary>True when the point (XZ) lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point) => IsBuilt && grid.WalkableCellAt(point.X, point.Z) >= 0;

    /// <summary>Height of the ground under a walkable point.</summary>
    public bool TryGetHeight(Vector3 point, out float height)
    {
        int i = IsBuilt ? grid.WalkableCellAt(point.X, point.Z) : -1;
        height = i >= 0 ? grid.Heights[i] : point.Y;
        return i >= 0;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (in XZ) within <paramref name="maxDistance"/>; a point
    /// already on the surface is returned as it is, at ground height.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        if (!IsBuilt || !IsFinite(point)) { nearest = point; return false; }
        if (grid.FindNearest(point.X, point.Z, maxDistance, 0, out nearest) >= 0) return true;
        nearest = point;
        return false;
    }

    /// <summary>
    /// A walkable point within <paramref name="radius"/> (XZ) of <paramref name="center"/>, drawn uniformly from
    /// <paramref name="random"/>; when no draw lands on the surface, the walkable point nearest to the centre within
    /// the radius. False (and the centre) when the disc holds no walkable cell.
    /// </summary>
    public bool RandomPoint(Vector3 center, float radius, Random random, out Vector3 point)
    {
        point = center;
        if (!IsBuilt || !IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius) || random == null) return false;
        for (int attempt = 0; attempt < 30; attempt++)
        {
            float r = radius * MathF.Sqrt(random.NextSingle());
            float a = random.NextSingle() * MathF.Tau;
            float x = center.X + MathF.Cos(a) * r, z = center.Z + MathF.Sin(a) * r;
            int i = grid.WalkableCellAt(x, z);
            if (i < 0) continue;
            point = new Vector3(x, grid.Heights[i], z);
            return true;
        }
        if (grid.FindNearest(center.X, center.Z, radius, 0, out var nearest) >= 0) { point = nearest; return true; }
        return false;
    }

    /// <summary>True when an agent can walk the straight line a→b (XZ) without leaving the surface.</summary>
    public bool SegmentWalkable(Vector3 a, Vector3 b) => IsBuilt && grid.SegmentWalkable(a.X, a.Z, b.X, b.Z);

    /// <summary>
    /// Plans a path and writes its corners (start, turning points, end; at ground height) into
    /// <paramref name="corners"/>. The start is moved onto the surface when it lies within
    /// <see cref="MaxSnapDistance"/> of it. When <paramref name="to"/> cannot be reached, the path ends at the
    /// reachable point nearest to it and the result is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!IsBuilt || !IsFinite(from) || !IsFinite(to)) return NavPathStatus.Invalid;
        int start = grid.FindNearest(from.X, from.Z, MaxSnapDistance, 0, out var startPoint);
        if (start < 0) return NavPathStatus.Invalid;
        int region = grid.Regions[start];
        int goal = grid.FindNearest(to.X, to.Z, float.PositiveInfinity, region, out var endPoint);
        if (goal < 0) return NavPathStatus.Invalid;
        if (grid.SegmentWalkable(startPoint.X, startPoint.Z, endPoint.X, endPoint.Z))
        {
            // In straight sight: the one leg a search and its smoothing would end up with, at no search cost.
            corners.Add(startPoint);
            corners.Add(endPoint);
        }
        else if (!pathfinder.Find(start, goal, startPoint, endPoint, corners)) return NavPathStatus.Invalid;
        return grid.WalkableCellAt(to.X, to.Z) == goal ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>The connected walkable region under the point (from 1), or 0 off the surface.</summary>
    public int RegionAt(Vector3 point)
    {
        int i = IsBuilt ? grid.WalkableCellAt(point.X, point.Z) : -1;
        return i >= 0 ? grid.Regions[i] : 0;
    }
}
