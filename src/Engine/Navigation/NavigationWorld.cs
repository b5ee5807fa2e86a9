using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// The navigation of one engine: the switched-on surfaces (the last one switched on is the active one that
/// agents walk and queries use) and the switched-on agents, which keep apart from one another.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavSurface> surfaces = new(2);
    private readonly List<NavAgent> agents = new(256);
    private int nextAgentSerial;

    /// <summary>The active surface, or null when none is switched on.</summary>
    public NavSurface? Surface => surfaces.Count > 0 ? surfaces[^1] : null;

    public int AgentCount => agents.Count;
    public NavAgent GetAgent(int index) => agents[index];

    internal void AddSurface(NavSurface surface)
    {
        if (!surfaces.Contains(surface)) surfaces.Add(surface);
    }

    internal void RemoveSurface(NavSurface surface) => surfaces.Remove(surface);

    internal void AddAgent(NavAgent agent)
    {
        if (agent.ListIndex >= 0) return;
        agent.ListIndex = agents.Count;
        if (agent.Serial < 0) agent.Serial = nextAgentSerial++;
        agents.Add(agent);
        gridValid = false;
    }

    internal void RemoveAgent(NavAgent agent)
    {
        int i = agent.ListIndex;
        if (i < 0 || i >= agents.Count || agents[i] != agent) return;
        if (gridValid) Unlink(agent);
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].ListIndex = i;
        agents.RemoveAt(last);
        agent.ListIndex = -1;
    }

    // ---------------------------------------------------------------- neighbour grid
    //
    // Agents keep apart from every agent within their two radii. Checking every pair costs n² per frame, so the
    // agents are filed in square cells at least as wide as the two largest radii together: every agent close
    // enough to matter then lies in the 3x3 cells around the asking one. The grid is filed anew at the first
    // question of each frame (whatever moved the agents since), and an agent that moves itself refiles at once;
    // an agent added, warped or given a larger radius makes the grid file everyone again at the next question.

    /// <summary>One list for every agent's neighbours in turn, big enough for any crowd that can stand apart.</summary>
    internal readonly List<NavAgent> NeighbourScratch = new(256);

    private const int BucketCount = 1024; // a power of two; cells are hashed into buckets, chained per bucket
    private readonly NavAgent?[] buckets = new NavAgent?[BucketCount];
    private bool gridValid;
    private int gridFrame = -1;
    private float gridCell = 1f, gridMaxRadius;

    /// <summary>Makes the grid file every agent again at the next question (a teleport, a radius grown).</summary>
    internal void InvalidateNeighbours() => gridValid = false;

    private void RebuildGrid(int frame)
    {
        Array.Clear(buckets);
        float max = 0f;
        for (int i = 0; i < agents.Count; i++) max = MathF.Max(max, agents[i].Radius);
        gridMaxRadius = max;
        gridCell = MathF.Max(2f * max, 0.5f);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            a.GridNext = a.GridPrevious = null;
            File(a, a.Transform.Position);
        }
        gridValid = true;
        gridFrame = frame;
    }

    private int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / gridCell), -1_000_000f, 1_000_000f);

    private static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (BucketCount - 1));

    private void File(NavAgent a, Vector3 p)
    {
        a.GridX = CellOf(p.X);
        a.GridZ = CellOf(p.Z);
        a.FiledX = p.X;
        a.FiledZ = p.Z;
        int b = Bucket(a.GridX, a.GridZ);
        var head = buckets[b];
        a.GridPrevious = null;
        a.GridNext = head;
        if (head != null) head.GridPrevious = a;
        buckets[b] = a;
        a.Filed = true;
    }

    private void Unlink(NavAgent a)
    {
        if (!a.Filed) return;
        if (a.GridPrevious != null) a.GridPrevious.GridNext = a.GridNext;
        else buckets[Bucket(a.GridX, a.GridZ)] = a.GridNext;
        if (a.GridNext != null) a.GridNext.GridPrevious = a.GridPrevious;
        a.GridNext = a.GridPrevious = null;
        a.Filed = false;
    }

    /// <summary>An agent moved itself to <paramref name="p"/>: refiles it when it left its cell.</summary>
    internal void Moved(NavAgent a, Vector3 p)
    {
        if (!gridValid || a.ListIndex < 0) return;
        if (CellOf(p.X) == a.GridX && CellOf(p.Z) == a.GridZ)
        {
            a.FiledX = p.X;
            a.FiledZ = p.Z;
            return;
        }
        Unlink(a);
        File(a, p);
    }

    /// <summary>
    /// Writes into <paramref name="into"/> every agent other than <paramref name="self"/> that may lie within its own
    /// and the other's radius of <paramref name="p"/> (XZ), in the order of the agent list, so that sums over them come
    /// out as over the whole list; each one's filed position is where it stands (<see cref="NavAgent.FiledX"/>). False
    /// when the grid cannot answer (the agent's radius outgrew the cells, a point that is not finite): ask everyone.
    /// </summary>
    internal bool Neighbours(NavAgent self, Vector3 p, int frame, List<NavAgent> into)
    {
        into.Clear();
        if (!gridValid || gridFrame != frame) RebuildGrid(frame);
        if (MathF.Max(0f, self.Radius) + gridMaxRadius > gridCell || !float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        int cx = CellOf(p.X), cz = CellOf(p.Z);
        for (int x = cx - 1; x <= cx + 1; x++)
            for (int z = cz - 1; z <= cz + 1; z++)
                for (var a = buckets[Bucket(x, z)]; a != null; a = a.GridNext)
                {
                    if (a == self || a.GridX != x || a.GridZ != z) continue;
                    // Insertion by list index: a handful of agents at most.
                    int k = into.Count;
                    into.Add(a);
                    while (k > 0 && into[k - 1].ListIndex > a.ListIndex) { into[k] = into[k - 1]; k--; }
                    into[k] = a;
                }
        return true;
    }

    // ---------------------------------------------------------------- queries on the active surface

    public bool IsWalkable(Vector3 point) => Surface?.IsWalkable(point) ?? false;

    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        var s = Surface;
        if (s != null) return s.SamplePosition(point, maxDistance, out nearest);
        nearest = point;
        return false;
    }

    public bool RandomPoint(Vector3 center, float radius, Random random, out Vector3 point)
    {
        var s = Surface;
        if (s != null) return s.RandomPoint(center, radius, random, out point);
        point = center;
        return false;
    }

    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var s = Surface;
        if (s != null) return s.FindPath(from, to, corners);
        corners.Clear();
        return NavPathStatus.Invalid;
    }
}
