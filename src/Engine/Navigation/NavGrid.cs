using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// The cells of one built surface: which are walkable, the height of the ground in each, and which
/// connected region each walkable cell belongs to. Cell (x, z) covers
/// [OriginX + x·CellSize, OriginX + (x+1)·CellSize) × [OriginZ + z·CellSize, OriginZ + (z+1)·CellSize).
/// </summary>
internal sealed class NavGrid
{
    internal const byte Supported = 1;
    internal const byte Blocked = 2;

    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float CellSize { get; private set; } = 0.25f;
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    /// <summary>Largest height difference between two neighbouring cells that can be stepped over.</summary>
    public float MaxClimb { get; private set; } = 0.4f;
    public int CellCount => Width * Depth;
    public int WalkableCount { get; private set; }

    /// <summary>Per cell: <see cref="Supported"/> when ground lies under it, plus <see cref="Blocked"/> when something stands in it.</summary>
    internal byte[] State = Array.Empty<byte>();
    /// <summary>Per cell: height of the highest ground under it (valid where supported).</summary>
    internal float[] Heights = Array.Empty<float>();
    /// <summary>Per cell: connected region of a walkable cell, from 1; 0 for cells that are not walkable.</summary>
    internal int[] Regions = Array.Empty<int>();
    /// <summary>Per cell: bit d set when an agent can move to the neighbour in direction d (see <see cref="Neighbour"/>).</summary>
    internal byte[] Moves = Array.Empty<byte>();
    /// <summary>Index offset of the neighbour in each direction.</summary>
    internal readonly int[] MoveOffsets = new int[8];
    private int[] queue = Array.Empty<int>();

    /// <summary>Sizes the grid (reusing its arrays when they are big enough) and clears every cell.</summary>
    public void Reset(int width, int depth, float cellSize, float originX, float originZ, float maxClimb, float floorHeight)
    {
        Width = width; Depth = depth; CellSize = cellSize; OriginX = originX; OriginZ = originZ; MaxClimb = maxClimb;
        int n = width * depth;
        if (State.Length < n)
        {
            State = new byte[n];
            Heights = new float[n];
            Regions = new int[n];
            Moves = new byte[n];
            queue = new int[n];
        }
        Array.Clear(State, 0, n);
        Array.Fill(Heights, floorHeight, 0, n);
        Array.Clear(Regions, 0, n);
        WalkableCount = 0;
    }

    public void Clear() { Width = 0; Depth = 0; WalkableCount = 0; }

    public int Index(int x, int z) => z * Width + x;
    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public bool IsWalkable(int index) => State[index] == Supported;
    public bool IsWalkable(int x, int z) => InBounds(x, z) && State[z * Width + x] == Supported;

    public int CellX(float worldX) => (int)MathF.Floor((worldX - OriginX) / CellSize);
    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - OriginZ) / CellSize);
    public float CenterX(int x) => OriginX + (x + 0.5f) * CellSize;
    public float CenterZ(int z) => OriginZ + (z + 0.5f) * CellSize;
    public Vector3 CellCenter(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(CenterX(x), Heights[index], CenterZ(z));
    }

    /// <summary>The walkable cell under the point, or −1.</summary>
    public int WalkableCellAt(float worldX, float worldZ)
    {
        int x = CellX(worldX), z = CellZ(worldZ);
        if (!InBounds(x, z)) return -1;
        int i = z * Width + x;
        return State[i] == Supported ? i : -1;
    }

    /// <summary>True when an agent can step straight from cell a to its neighbour b (height difference small enough).</summary>
    public bool CanStep(int a, int b) => MathF.Abs(Heights[a] - Heights[b]) <= MaxClimb;

    /// <summary>Works out walkability, the moves out of every cell and the connected regions once all colliders are drawn in.</summary>
    public void Finish()
    {
        int n = CellCount;
        for (int d = 0; d < 8; d++) MoveOffsets[d] = DirZ[d] * Width + DirX[d];
        int walkable = 0;
        for (int i = 0; i < n; i++)
        {
            if (State[i] != Supported) { Moves[i] = 0; continue; }
            walkable++;
            int cx = i % Width, cz = i / Width, m = 0;
            for (int d = 0; d < 8; d++)
                if (Neighbour(i, cx, cz, d) >= 0) m |= 1 << d;
            Moves[i] = (byte)m;
        }
        WalkableCount = walkable;
        int region = 0;
        for (int i = 0; i < n; i++)
        {
            if (State[i] != Supported || Regions[i] != 0) continue;
            region++;
            FloodRegion(i, region);
        }
    }

    /// <summary>
    /// Side steps are enough to find the regions: a diagonal move is only allowed where the way round by either
    /// side cell is open too (see <see cref="Neighbour"/>).
    /// </summary>
    private void FloodRegion(int seed, int region)
    {
        int head = 0, tail = 0;
        queue[tail++] = seed;
        Regions[seed] = region;
        while (head < tail)
        {
            int c = queue[head++];
            int m = Moves[c] & 0x0F;
            while (m != 0)
            {
                int d = System.Numerics.BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                int nb = c + MoveOffsets[d];
                if (Regions[nb] != 0) continue;
                Regions[nb] = region;
                queue[tail++] = nb;
            }
        }
    }

    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>
    /// The neighbour of cell c in direction d (0–3 sides, 4–7 diagonals) when an agent can move there, else −1.
    /// A diagonal move needs both side cells it passes between to be open and level enough with both ends, so paths
    /// never cut corners and every diagonal could also be made as two side steps.
    /// </summary>
    public int Neighbour(int c, int cx, int cz, int d)
    {
        int nx = cx + DirX[d], nz = cz + DirZ[d];
        if (!InBounds(nx, nz)) return -1;
        int nb = nz * Width + nx;
        if (State[nb] != Supported || !CanStep(c, nb)) return -1;
        if (d >= 4)
        {
            int sideA = cz * Width + nx, sideB = nz * Width + cx;
            if (State[sideA] != Supported || State[sideB] != Supported) return -1;
            if (!CanStep(c, sideA) || !CanStep(c, sideB) || !CanStep(sideA, nb) || !CanStep(sideB, nb)) return -1;
        }
        return nb;
    }

    /// <summary>
    /// True when the straight segment a→b (XZ) crosses only walkable cells that can be stepped between,
    /// squeezing past no corner. Both ends must lie on walkable cells.
    /// </summary>
    public bool SegmentWalkable(float ax, float az, float bx, float bz)
    {
        float gax = (ax - OriginX) / CellSize, gaz = (az - OriginZ) / CellSize;
        float gbx = (bx - OriginX) / CellSize, gbz = (bz - OriginZ) / CellSize;
        int x = (int)MathF.Floor(gax), z = (int)MathF.Floor(gaz);
        int ex = (int)MathF.Floor(gbx), ez = (int)MathF.Floor(gbz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        if (x == ex && z == ez) return true;

        float dx = gbx - gax, dz = gbz - gaz;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - gax) / dx : stepX < 0 ? (gax - x) / -dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - gaz) / dz : stepZ < 0 ? (gaz - z) / -dz : float.PositiveInfinity;

        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        int current = z * Width + x;
        while (guard-- > 0)
        {
            if (x == ex && z == ez) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a cell corner: both cells beside the corner must be open.
                int sideA = Index(x + stepX, z), sideB = Index(x, z + stepZ);
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                if (!CanStep(current, sideA) || !CanStep(current, sideB)) return false;
                x += stepX; z += stepZ; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!IsWalkable(x, z)) return false;
            int next = z * Width + x;
            if (!CanStep(current, next)) return false;
            current = next;
        }
        return x == ex && z == ez;
    }

    /// <summary>
    /// The walkable cell nearest to the point within <paramref name="maxDistance"/> (XZ), optionally only in one
    /// region; <paramref name="nearest"/> is the closest point of that cell to the query point. −1 when none.
    /// </summary>
    public int FindNearest(float px, float pz, float maxDistance, int region, out Vector3 nearest)
    {
        nearest = default;
        if (CellCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(px) || !float.IsFinite(pz)) return -1;
        // The search starts from the cell nearest to the point (the point itself may lie outside the grid).
        float fx = MathF.Floor((px - OriginX) / CellSize), fz = MathF.Floor((pz - OriginZ) / CellSize);
        int cx = (int)Math.Clamp(fx, 0f, Width - 1), cz = (int)Math.Clamp(fz, 0f, Depth - 1);
        int i0 = Index(cx, cz);
        if (fx == cx && fz == cz && State[i0] == Supported && (region == 0 || Regions[i0] == region))
        {
            nearest = new Vector3(px, Heights[i0], pz);
            return i0;
        }
        // Rings of cells around that cell: ring k holds cells k steps away (Chebyshev). No cell of ring k is
        // closer to the point than (k − 1) cells (a point outside the grid is only farther), so the search ends
        // once the best found beats that.
        float maxSq = maxDistance * maxDistance;
        int maxRing = Math.Max(Width, Depth);
        float ringLimit = maxDistance / CellSize + 2f;
        if (ringLimit < maxRing) maxRing = (int)ringLimit;
        int best = -1;
        float bestSq = float.PositiveInfinity;
        Consider(cx, cz, px, pz, region, ref best, ref bestSq);
        for (int k = 1; k <= maxRing; k++)
        {
            if (best >= 0)
            {
                float bound = (k - 1) * CellSize;
                if (bound * bound >= bestSq) break;
            }
            int x0 = cx - k, x1 = cx + k, z0 = cz - k, z1 = cz + k;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                if (edgeRow)
                {
                    for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++)
                        Consider(x, z, px, pz, region, ref best, ref bestSq);
                }
                else
                {
                    if (x0 >= 0) Consider(x0, z, px, pz, region, ref best, ref bestSq);
                    if (x1 < Width) Consider(x1, z, px, pz, region, ref best, ref bestSq);
                }
            }
        }
        if (best < 0 || bestSq > maxSq) return -1;
        nearest = ClosestPointInCell(best, px, pz);
        return best;
    }

    private void Consider(int x, int z, float px, float pz, int region, ref int best, ref float bestSq)
    {
        int i = z * Width + x;
        if (State[i] != Supported || (region != 0 && Regions[i] != region)) return;
        float minX = OriginX + x * CellSize, minZ = OriginZ + z * CellSize;
        float qx = Math.Clamp(px, minX, minX + CellSize), qz = Math.Clamp(pz, minZ, minZ + CellSize);
        float d = (qx - px) * (qx - px) + (qz - pz) * (qz - pz);
        if (d < bestSq) { bestSq = d; best = i; }
    }

    /// <summary>The point of the cell closest to (px, pz), kept a hair inside the cell so it maps back to it.</summary>
    public Vector3 ClosestPointInCell(int index, float px, float pz)
    {
        int x = index % Width, z = index / Width;
        float inset = CellSize * 0.01f;
        float minX = OriginX + x * CellSize, minZ = OriginZ + z * CellSize;
        float qx = Math.Clamp(px, minX + inset, minX + CellSize - inset);
        float qz = Math.Clamp(pz, minZ + inset, minZ + CellSize - inset);
        return new Vector3(qx, Heights[index], qz);
    }
}
