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

    /// <summary>Works out walkability and the connected regions once all colliders are drawn in.</summary>
    public void Finish()
    {
        int n = CellCount;
        int walkable = 0;
        for (int i = 0; i < n; i++) if (State[i] == Supported) walkable++;
        WalkableCount = walkable;
        int region = 0;
        for (int i = 0; i < n; i++)
        {
            if (State[i] != Supported || Regions[i] != 0) continue;
            region++;
            FloodRegion(i, region);
        }
    }

    private void FloodRegion(int seed, int region)
    {
        int head = 0, tail = 0;
        queue[tail++] = seed;
        Regions[seed] = region;
        while (head < tail)
        {
            int c = queue[head++];
            int cx = c % Width, cz = c / Width;
            for (int d = 0; d < 8; d++)
            {
                int nb = Neighbour(c, cx, cz, d);
                if (nb < 0 || Regions[nb] != 0) continue;
                Regions[nb] = region;
                queue[tail++] = nb;
            }
        }
    }

    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>
    /// The neighbour of cell c in direction d (0–3 sides, 4–7 diagonals) when an agent can move there, else −1.
    /// A diagonal move needs both side cells it passes between to be open, so paths never cut corners.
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
            if (!CanStep(c, sideA) || !CanStep(c, sideB)) return -1;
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
        if (CellCount == 0 || !(maxDistance >= 0f)) return -1;
        int cx = CellX(px), cz = CellZ(pz);
        // The exact cell first: the commonest case.
        if (InBounds(cx, cz))
        {
            int i = Index(cx, cz);
            if (State[i] == Supported && (region == 0 || Regions[i] == region))
            {
                nearest = new Vector3(px, Heights[i], pz);
                return i;
            }
        }
        // Rings of cells around the point: ring k holds cells k steps away (Chebyshev).
        // No cell of ring k is closer than (k − 1) cells, so the search ends once the best beats that.
        float maxSq = maxDistance * maxDistance;
        int outsideX = cx < 0 ? -cx : cx >= Width ? cx - Width + 1 : 0;
        int outsideZ = cz < 0 ? -cz : cz >= Depth ? cz - Depth + 1 : 0;
        int maxRing = Math.Max(Width, Depth) + Math.Max(outsideX, outsideZ);
        float ringLimit = maxDistance / CellSize + 2f;
        if (ringLimit < maxRing) maxRing = (int)ringLimit;
        int best = -1;
        float bestSq = float.PositiveInfinity;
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
