using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// A* over the cells of a <see cref="NavGrid"/> (8 neighbours, octile distance, no corner cutting) and
/// string pulling of the cell path into a few straight legs. Its buffers grow with the grid and are reused,
/// and search stamps replace clearing, so a query allocates nothing once the buffers are big enough.
/// <para>Many agents chasing one point ask for paths to goals close to one another, again and again. Once two
/// searches in a row end near each other, the exact path lengths from that goal to every cell of its region are
/// worked out once (a landmark); later searches to goals near it add the landmark bound |D(cell) − D(goal)| to the
/// octile distance. Both are lower bounds on the remaining length, so the search still finds a shortest path, but
/// it walks almost straight down it instead of flooding the cells around the obstacles.</para>
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid grid;
    // Everything a search keeps per cell, side by side: a search visits cells all over the grid, and one cache line
    // per cell costs far less than one per array when the caches come in cold.
    private struct Node
    {
        public float G;
        public int Parent;
        public uint Seen;
        public uint Closed;
        public int HeapIndex;
        public float Landmark;
    }

    private Node[] nodes = Array.Empty<Node>();
    private int[] heap = Array.Empty<int>();
    private float[] heapKey = Array.Empty<float>();
    private int heapCount;
    private int[] cellPath = Array.Empty<int>();
    private uint stamp;

    /// <summary>Goals within this many cells (Chebyshev) of the landmark use it.</summary>
    internal const int LandmarkReach = 16;
    private int landmarkCell = -1;
    private int lastPlainGoal = -1;
    private float landmarkGoal;
    private bool useLandmark;

    /// <summary>Searches that used a landmark, and landmarks made (measuring and tests).</summary>
    public int LandmarkSearches { get; private set; }
    public int LandmarksBuilt { get; private set; }

    /// <summary>The grid was rebuilt: the landmark's lengths no longer hold.</summary>
    public void Forget()
    {
        landmarkCell = -1;
        lastPlainGoal = -1;
    }

    /// <summary>Cells taken off the open list by the last search (a measure of its cost).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Length in cells of the cell path the last search found (0 when it failed).</summary>
    public float LastLength { get; private set; }

    public NavPathfinder(NavGrid grid) { this.grid = grid; }

    /// <summary>Sizes the per-cell search state for the grid as it stands (the surface's build calls it, so the
    /// first search of a round, at a spawn, allocates nothing).</summary>
    public void EnsureCapacity()
    {
        int n = grid.CellCount;
        if (nodes.Length >= n) return;
        nodes = new Node[n];
        heap = new int[n];
        heapKey = new float[n];
        cellPath = new int[n];
        landmarkCell = -1;
        stamp = 0;
    }

    /// <summary>
    /// Finds the cell path from start to goal (both walkable, same region) and writes the smoothed corners,
    /// from <paramref name="from"/> to <paramref name="to"/>, into <paramref name="corners"/>. False when the search fails.
    /// </summary>
    public bool Find(int start, int goal, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        EnsureCapacity();
        PickLandmark(start, goal);
        int count = Search(start, goal);
        if (count == 0) return false;
        Smooth(count, from, to, corners);
        return true;
    }

    private void PickLandmark(int start, int goal)
    {
        useLandmark = false;
        if (landmarkCell < 0 || !Near(goal, landmarkCell))
        {
            if (lastPlainGoal < 0 || !Near(goal, lastPlainGoal))
            {
                lastPlainGoal = goal;
                return;
            }
            BuildLandmark(goal);
        }
        // The lengths hold within the landmark's own region only.
        if (grid.Regions[landmarkCell] != grid.Regions[start]) return;
        useLandmark = true;
        landmarkGoal = nodes[goal].Landmark;
        LandmarkSearches++;
    }

    private bool Near(int a, int b)
    {
        int w = grid.Width;
        return Math.Abs(a % w - b % w) <= LandmarkReach && Math.Abs(a / w - b / w) <= LandmarkReach;
    }

    /// <summary>Exact path lengths (in cells) from <paramref name="from"/> to every cell it can reach (Dijkstra).</summary>
    private void BuildLandmark(int from)
    {
        landmarkCell = from;
        lastPlainGoal = -1;
        LandmarksBuilt++;
        int cells = grid.CellCount;
        for (int i = 0; i < cells; i++) nodes[i].Landmark = float.PositiveInfinity;
        var moves = grid.Moves;
        var offsets = grid.MoveOffsets;
        heapCount = 0;
        nodes[from].Landmark = 0f;
        Push(from, 0f);
        while (heapCount > 0)
        {
            int c = Pop();
            float dc = nodes[c].Landmark;
            int m = moves[c];
            while (m != 0)
            {
                int d = BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                int nb = c + offsets[d];
                float cost = dc + (d < 4 ? 1f : Diagonal);
                float known = nodes[nb].Landmark;
                if (cost >= known) continue;
                nodes[nb].Landmark = cost;
                // Cells already taken off the heap are never beaten (lengths only grow), so a known cell is still on it.
                if (float.IsPositiveInfinity(known)) Push(nb, cost);
                else DecreaseKey(nb, cost);
            }
        }
    }

    /// <summary>The search's estimate of the length left from cell (x, z) to the goal.</summary>
    private float Estimate(int cell, int x, int z, int gx, int gz)
    {
        float h = Heuristic(x, z, gx, gz);
        if (!useLandmark) return h;
        float l = MathF.Abs(nodes[cell].Landmark - landmarkGoal) * 1.0001f;
        return l > h ? l : h;
    }

    private int Search(int start, int goal)
    {
        if (++stamp == 0)
        {
            for (int i = 0; i < nodes.Length; i++) { nodes[i].Seen = 0; nodes[i].Closed = 0; }
            stamp = 1;
        }
        int width = grid.Width;
        var moves = grid.Moves;
        var offsets = grid.MoveOffsets;
        int gx = goal % width, gz = goal / width;
        heapCount = 0;
        LastExpanded = 0;
        LastLength = 0f;
        nodes[start].Seen = stamp;
        nodes[start].G = 0f;
        nodes[start].Parent = -1;
        Push(start, Estimate(start, start % width, start / width, gx, gz));

        while (heapCount > 0)
        {
            int c = Pop();
            if (c == goal)
            {
                LastLength = nodes[goal].G;
                return BuildCellPath(start, goal);
            }
            nodes[c].Closed = stamp;
            LastExpanded++;
            int cx = c % width, cz = c / width;
            float gc = nodes[c].G;
            int m = moves[c];
            while (m != 0)
            {
                int d = BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                int nb = c + offsets[d];
                if (nodes[nb].Closed == stamp) continue;
                float cost = gc + (d < 4 ? 1f : Diagonal);
                if (nodes[nb].Seen == stamp)
                {
                    if (cost >= nodes[nb].G) continue;
                    nodes[nb].G = cost;
                    nodes[nb].Parent = c;
                    DecreaseKey(nb, cost + Estimate(nb, cx + NavGrid.DirX[d], cz + NavGrid.DirZ[d], gx, gz));
                }
                else
                {
                    nodes[nb].Seen = stamp;
                    nodes[nb].G = cost;
                    nodes[nb].Parent = c;
                    Push(nb, cost + Estimate(nb, cx + NavGrid.DirX[d], cz + NavGrid.DirZ[d], gx, gz));
                }
            }
        }
        return 0;
    }

    /// <summary>Octile distance in cells, nudged up a little so ties favour cells nearer the goal.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * 1.0001f;
    }

    private int BuildCellPath(int start, int goal)
    {
        int n = 0;
        for (int c = goal; c >= 0; c = nodes[c].Parent) cellPath[n++] = c;
        Array.Reverse(cellPath, 0, n);
        return n;
    }

    /// <summary>
    /// String pulling: from the current anchor, keep going while the next turn of the cell path is still in
    /// straight sight; the turn before the first one out of sight becomes a corner. Between two turns the cell path
    /// runs straight (and a diagonal run has both its side cells open), so only the turns need testing. The exact
    /// end points sit off their cell centres; should one of them fail to see along its run (a height step), the
    /// path goes by its cell's centre.
    /// </summary>
    private void Smooth(int count, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(from);
        int width = grid.Width;
        float ax = from.X, az = from.Z;
        int anchor = 0;
        bool anchorCentred = false;
        int previous = 0;
        for (int i = 1; i < count; i++)
        {
            bool last = i == count - 1;
            if (!last && cellPath[i] - cellPath[i - 1] == cellPath[i + 1] - cellPath[i]) continue;
            float tx = last ? to.X : grid.CenterX(cellPath[i] % width);
            float tz = last ? to.Z : grid.CenterZ(cellPath[i] / width);
            if (!grid.SegmentWalkable(ax, az, tx, tz))
            {
                if (previous != anchor || !anchorCentred)
                {
                    var corner = grid.CellCenter(cellPath[previous]);
                    corners.Add(corner);
                    ax = corner.X; az = corner.Z;
                    anchor = previous;
                    anchorCentred = true;
                }
                if (last && !grid.SegmentWalkable(ax, az, tx, tz)) corners.Add(grid.CellCenter(cellPath[i]));
            }
            previous = i;
        }
        corners.Add(to);
    }

    // ---------------------------------------------------------------- binary heap keyed by f

    private void Push(int cell, float key)
    {
        int i = heapCount++;
        heap[i] = cell;
        heapKey[i] = key;
        nodes[cell].HeapIndex = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            nodes[heap[0]].HeapIndex = 0;
            SiftDown(0);
        }
        return top;
    }

    private void DecreaseKey(int cell, float key)
    {
        int i = nodes[cell].HeapIndex;
        heapKey[i] = key;
        SiftUp(i);
    }

    private void SiftUp(int i)
    {
        int cell = heap[i];
        float key = heapKey[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heap[i] = heap[p]; heapKey[i] = heapKey[p]; nodes[heap[i]].HeapIndex = i;
            i = p;
        }
        heap[i] = cell; heapKey[i] = key; nodes[cell].HeapIndex = i;
    }

    private void SiftDown(int i)
    {
        int cell = heap[i];
        float key = heapKey[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key) break;
            heap[i] = heap[m]; heapKey[i] = heapKey[m]; nodes[heap[i]].HeapIndex = i;
            i = m;
        }
        heap[i] = cell; heapKey[i] = key; nodes[cell].HeapIndex = i;
    }
}
