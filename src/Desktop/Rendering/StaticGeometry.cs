using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// The static set baked into world-space pieces a frame can skip: the ground is cut into square chunks, and each
/// chunk's triangles are sorted by which way they face (six groups for faces square to a world axis, one for the
/// rest). A chunk outside the view volume is skipped whole; a group whose every triangle faces away from the eye
/// (the bottoms, seen from above; the sides turned from the camera) is skipped without its vertices ever being
/// shaded; the rasteriser would have thrown those triangles away anyway. Triangles inside another solid box
/// (<see cref="FaceCover"/>) go into pieces of their own that the picture leaves out; the shadow map still draws
/// them, so the depths it keeps are the ones it always kept. Each piece is indexed and below 65,536 vertices.
/// Plain arrays only: <see cref="StaticBatch"/> uploads them.
/// </summary>
internal sealed class StaticGeometry
{
    /// <summary>
    /// Side of a chunk in world units (16 tiles of the usual arena). Each chunk costs a draw per facing group, and
    /// on the software renderer a draw costs about as much as a few hundred vertices: smaller chunks lost the
    /// frame time they saved in vertices.
    /// </summary>
    public const float ChunkSize = 24f;
    public const int MaxCellVertices = 65535;
    /// <summary>
    /// Groups: +X, -X, +Y, -Y, +Z, -Z, then every other triangle; the same seven again (from <see cref="Covered"/>
    /// on) for the triangles inside a solid box.
    /// </summary>
    public const int Other = 6, Covered = 7, GroupCount = 14;
    /// <summary>A triangle joins an axis group when its normal is at least this close (cosine) to the axis.</summary>
    public const float AxisCosine = 0.9999f;
    /// <summary>How far behind a group's planes the eye must be before the group is skipped.</summary>
    public const float Margin = 1e-4f;

    public struct Item
    {
        public MeshData Shape;
        public Matrix4x4 World;
        /// <summary>RGBA, red in the low byte.</summary>
        public uint Colour;
    }

    /// <summary>One drawable piece: the triangles of one group in one chunk (or part of them, past 65,535 vertices).</summary>
    public sealed class Cell
    {
        public int Chunk, Group;
        public readonly List<Vector3> Positions = new(256);
        public readonly List<Vector3> Normals = new(256);
        public readonly List<uint> Colours = new(256);
        public readonly List<ushort> Indices = new(384);
        /// <summary>For an axis group: the least of sign × coordinate along the axis over its vertices.</summary>
        public float Extreme;
        /// <summary>For an axis group: the largest tangent of the angle between a triangle's normal and the axis.</summary>
        public float Tilt;

        public void Reset(int chunk, int group)
        {
            Chunk = chunk;
            Group = group;
            Positions.Clear();
            Normals.Clear();
            Colours.Clear();
            Indices.Clear();
            Extreme = float.MaxValue;
            Tilt = 0f;
        }
    }

    public struct Chunk
    {
        /// <summary>Where the chunk lies on the grid (the same chunk keeps its key from one build to the next).</summary>
        public long Key;
        public Vector3 Min, Max;
        public int FirstCell, CellCount;
    }

    /// <summary>A run of one item's vertices in one cell (for recolouring in place); Next is the item's next run or -1.</summary>
    public struct Run
    {
        public int Cell, First, Count, Next;
    }

    /// <summary>
    /// The order of a chunk's groups: the upright faces first, the ones turned to the usual camera (-Z) leading, so
    /// the blocks' sides are in the depth buffer before the floor around them is shaded; and a block's side is
    /// drawn before the top of the tile it stands on, as when every block came whole before the floor.
    /// </summary>
    private static readonly int[] DrawOrder = { 5, 4, 0, 1, 2, 3, 6, 12, 11, 7, 8, 9, 10, 13 };

    private readonly List<Cell> cells = new(64);
    private int cellCount;
    private readonly List<Chunk> chunks = new(16);
    private readonly List<Run> runs = new(2048);
    private readonly List<int> firstRun = new(1024);

    // Scratch kept between builds.
    private readonly List<Vector3> worldPositions = new(8192);
    private readonly List<Vector3> worldNormals = new(8192);
    private readonly List<int> firstVertex = new(1024);
    private readonly List<sbyte> triangleGroup = new(8192);
    private readonly List<int> firstTriangle = new(1024);
    private readonly List<float> triangleTilt = new(8192);
    private readonly List<int> itemChunk = new(1024);
    private readonly List<int> chunkOrder = new(1024);
    private readonly List<int> boxOf = new(1024);
    private readonly List<Vector3> itemMin = new(1024);
    private readonly List<Vector3> itemMax = new(1024);
    private readonly List<int> groupMask = new(1024);
    private readonly Dictionary<long, int> chunkIndex = new(64);
    private readonly FaceCover cover = new();
    private int[] remap = new int[64];

    public int CellCount => cellCount;
    public Cell CellAt(int i) => cells[i];
    public int ChunkCount => chunks.Count;
    public Chunk ChunkAt(int i) => chunks[i];
    public int FirstRun(int item) => firstRun[item];
    public Run RunAt(int i) => runs[i];
    public int Triangles { get; private set; }
    public int HiddenTriangles { get; private set; }
    public int Vertices { get; private set; }

    /// <summary>
    /// Bakes the items (in the order given, which each cell keeps) into chunks and cells. A build comes a few times
    /// a minute (a block fading out of the set and back), too seldom for the runtime to optimise its loops on its
    /// own, so they are compiled optimised from the start.
    /// </summary>
    public void Build(List<Item> input)
    {
        var items = CollectionsMarshal.AsSpan(input);
        Clear();
        Transform(items);
        Classify(items);
        AssignChunks(items);
        for (int c = 0; c < chunks.Count; c++) Emit(items, c);
    }

    private void Clear()
    {
        cellCount = 0;
        chunks.Clear();
        runs.Clear();
        firstRun.Clear();
        worldPositions.Clear();
        worldNormals.Clear();
        firstVertex.Clear();
        triangleGroup.Clear();
        triangleTilt.Clear();
        firstTriangle.Clear();
        itemChunk.Clear();
        chunkOrder.Clear();
        boxOf.Clear();
        itemMin.Clear();
        itemMax.Clear();
        groupMask.Clear();
        chunkIndex.Clear();
        cover.Clear();
        Triangles = HiddenTriangles = Vertices = 0;
    }

    // Every vertex into the world once; opaque boxes square to the axes are filed as solids.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Transform(ReadOnlySpan<Item> items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var m = item.World;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var positions = CollectionsMarshal.AsSpan(item.Shape.Positions);
            var normals = CollectionsMarshal.AsSpan(item.Shape.Normals);
            firstVertex.Add(worldPositions.Count);
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int k = 0; k < positions.Length; k++)
            {
                var p = Vector3.Transform(positions[k], m);
                var n = Vector3.TransformNormal(normals[k], normalMatrix);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                worldPositions.Add(p);
                worldNormals.Add(n);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            bool solid = IsBox(item.Shape) && (item.Colour >> 24) == 255 && IsSquareToAxes(m) && positions.Length > 0;
            boxOf.Add(solid ? cover.Add(lo, hi) : -1);
            itemMin.Add(lo);
            itemMax.Add(hi);
            firstRun.Add(-1);
        }
        cover.Seal();
    }

    // The unit box: eight distinct corners at +-0.5 (its faces carry their own copies of them).
    private static bool IsBox(MeshData shape)
    {
        var p = CollectionsMarshal.AsSpan(shape.Positions);
        if (p.Length != 24 || shape.Indices.Count != 36) return false;
        for (int i = 0; i < p.Length; i++)
            if (MathF.Abs(MathF.Abs(p[i].X) - 0.5f) > 1e-6f || MathF.Abs(MathF.Abs(p[i].Y) - 0.5f) > 1e-6f
                || MathF.Abs(MathF.Abs(p[i].Z) - 0.5f) > 1e-6f) return false;
        return true;
    }

    /// <summary>Whether the matrix takes each axis onto a world axis (scaled, maybe flipped): a box stays a box.</summary>
    public static bool IsSquareToAxes(in Matrix4x4 m)
    {
        int seen = 0;
        for (int row = 0; row < 3; row++)
        {
            var r = row == 0 ? new Vector3(m.M11, m.M12, m.M13) : row == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
            float len = r.Length();
            if (!(len > 1e-6f) || !float.IsFinite(len)) return false;
            float tiny = len * 1e-6f;
            int axis = -1, count = 0;
            for (int a = 0; a < 3; a++)
                if (MathF.Abs(r[a]) > tiny) { axis = a; count++; }
            if (count != 1 || (seen & (1 << axis)) != 0) return false;
            seen |= 1 << axis;
        }
        return true;
    }

    // Each triangle into its group, or out when a solid box holds it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Classify(ReadOnlySpan<Item> items)
    {
        var wp = CollectionsMarshal.AsSpan(worldPositions);
        for (int i = 0; i < items.Length; i++)
        {
            var indices = CollectionsMarshal.AsSpan(items[i].Shape.Indices);
            bool mirrored = items[i].World.GetDeterminant() < 0f;
            int v0 = firstVertex[i];
            firstTriangle.Add(triangleGroup.Count);
            bool touching = cover.AnyTouching(itemMin[i], itemMax[i], boxOf[i]);
            int mask = 0;
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                Corners(indices, k, mirrored, out int a, out int b, out int c);
                var p0 = wp[v0 + a];
                var p1 = wp[v0 + b];
                var p2 = wp[v0 + c];
                Triangles++;
                int group = GroupOf(Vector3.Cross(p1 - p0, p2 - p0), out float tilt);
                if (touching && cover.Covers(p0, p1, p2, boxOf[i]))
                {
                    HiddenTriangles++;
                    group += Covered;
                }
                triangleGroup.Add((sbyte)group);
                triangleTilt.Add(tilt);
                mask |= 1 << group;
            }
            groupMask.Add(mask);
        }
    }

    // A mirrored transform turns the triangles inside out; swapping two corners keeps them facing out.
    private static void Corners(ReadOnlySpan<ushort> indices, int k, bool mirrored, out int a, out int b, out int c)
    {
        a = indices[k];
        b = indices[mirrored ? k + 2 : k + 1];
        c = indices[mirrored ? k + 1 : k + 2];
    }

    /// <summary>The group of a triangle with the (unnormalised) face normal <paramref name="n"/>.</summary>
    public static int GroupOf(Vector3 n, out float tilt)
    {
        tilt = 0f;
        float len = n.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return Other;
        int axis = MathF.Abs(n.X) >= MathF.Abs(n.Y) ? (MathF.Abs(n.X) >= MathF.Abs(n.Z) ? 0 : 2) : (MathF.Abs(n.Y) >= MathF.Abs(n.Z) ? 1 : 2);
        float cos = MathF.Abs(n[axis]) / len;
        if (cos < AxisCosine) return Other;
        tilt = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos)) / cos;
        return axis * 2 + (n[axis] < 0f ? 1 : 0);
    }

    // Chunks on a square grid from the lowest item position; items keep their order inside a chunk.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AssignChunks(ReadOnlySpan<Item> items)
    {
        if (items.Length == 0) return;
        float ox = float.MaxValue, oz = float.MaxValue;
        for (int i = 0; i < items.Length; i++)
        {
            ox = MathF.Min(ox, items[i].World.M41);
            oz = MathF.Min(oz, items[i].World.M43);
        }
        if (!float.IsFinite(ox)) ox = 0f;
        if (!float.IsFinite(oz)) oz = 0f;
        for (int i = 0; i < items.Length; i++)
        {
            long x = Key(items[i].World.M41 - ox), z = Key(items[i].World.M43 - oz);
            long key = (x << 32) ^ (z & 0xffffffffL);
            if (!chunkIndex.TryGetValue(key, out int c))
            {
                c = chunks.Count;
                chunkIndex[key] = c;
                chunks.Add(new Chunk { Key = key, Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) });
            }
            itemChunk.Add(c);
        }
        // Items by chunk, each chunk's items in their given order (FirstCell holds the start meanwhile).
        var counts = CollectionsMarshal.AsSpan(chunks);
        for (int i = 0; i < items.Length; i++) counts[itemChunk[i]].CellCount++;
        for (int c = 0, start = 0; c < counts.Length; c++) { counts[c].FirstCell = start; start += counts[c].CellCount; counts[c].CellCount = 0; }
        for (int i = 0; i < items.Length; i++) chunkOrder.Add(0);
        for (int i = 0; i < items.Length; i++)
        {
            ref var ch = ref counts[itemChunk[i]];
            chunkOrder[ch.FirstCell + ch.CellCount++] = i;
        }
    }

    private static long Key(float offset)
    {
        float k = MathF.Floor(offset / ChunkSize);
        return float.IsFinite(k) ? (long)Math.Clamp(k, -1e6f, 1e6f) : 0L;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emit(ReadOnlySpan<Item> items, int c)
    {
        var chunk = chunks[c];
        int start = chunk.FirstCell, count = chunk.CellCount;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        int firstCell = cellCount;
        var wp = CollectionsMarshal.AsSpan(worldPositions);
        var wn = CollectionsMarshal.AsSpan(worldNormals);
        var groups = CollectionsMarshal.AsSpan(triangleGroup);
        var tilts = CollectionsMarshal.AsSpan(triangleTilt);
        for (int step = 0; step < GroupCount; step++)
        {
            int g = DrawOrder[step];
            Cell? cell = null;
            for (int o = start; o < start + count; o++)
            {
                int i = chunkOrder[o];
                if ((groupMask[i] & (1 << g)) == 0) continue;
                var shape = items[i].Shape;
                var indices = CollectionsMarshal.AsSpan(shape.Indices);
                int t0 = firstTriangle[i], triangles = indices.Length / 3;
                int inGroup = 0;
                for (int t = 0; t < triangles; t++) if (groups[t0 + t] == g) inGroup++;
                if (inGroup == 0) continue;
                int need = Math.Min(shape.Positions.Count, inGroup * 3);
                if (need > MaxCellVertices) continue; // no single piece could hold it
                if (cell == null || cell.Positions.Count + need > MaxCellVertices) cell = NewCell(c, g);
                if (remap.Length < shape.Positions.Count) remap = new int[shape.Positions.Count * 2];
                Array.Fill(remap, -1, 0, shape.Positions.Count);
                bool mirrored = items[i].World.GetDeterminant() < 0f;
                int v0 = firstVertex[i], first = cell.Positions.Count;
                int facing = g % Covered;
                float sign = (facing & 1) == 0 ? 1f : -1f;
                int axis = facing >> 1;
                for (int t = 0; t < triangles; t++)
                {
                    if (groups[t0 + t] != g) continue;
                    Corners(indices, t * 3, mirrored, out int a, out int b, out int d);
                    cell.Indices.Add(Vertex(cell, a, v0, items[i].Colour, wp, wn, ref lo, ref hi));
                    cell.Indices.Add(Vertex(cell, b, v0, items[i].Colour, wp, wn, ref lo, ref hi));
                    cell.Indices.Add(Vertex(cell, d, v0, items[i].Colour, wp, wn, ref lo, ref hi));
                    if (facing < Other)
                    {
                        cell.Tilt = MathF.Max(cell.Tilt, tilts[t0 + t]);
                        cell.Extreme = MathF.Min(cell.Extreme, MathF.Min(sign * wp[v0 + a][axis], MathF.Min(sign * wp[v0 + b][axis], sign * wp[v0 + d][axis])));
                    }
                }
                runs.Add(new Run { Cell = cellCount - 1, First = first, Count = cell.Positions.Count - first, Next = firstRun[i] });
                firstRun[i] = runs.Count - 1;
            }
        }
        var span = CollectionsMarshal.AsSpan(chunks);
        span[c].Min = lo;
        span[c].Max = hi;
        span[c].FirstCell = firstCell;
        span[c].CellCount = cellCount - firstCell;
    }

    private Cell NewCell(int chunk, int group)
    {
        if (cellCount == cells.Count) cells.Add(new Cell());
        var cell = cells[cellCount++];
        cell.Reset(chunk, group);
        return cell;
    }

    private ushort Vertex(Cell cell, int src, int v0, uint colour, ReadOnlySpan<Vector3> wp, ReadOnlySpan<Vector3> wn, ref Vector3 lo, ref Vector3 hi)
    {
        if (remap[src] < 0)
        {
            remap[src] = cell.Positions.Count;
            var p = wp[v0 + src];
            cell.Positions.Add(p);
            cell.Normals.Add(wn[v0 + src]);
            cell.Colours.Add(colour);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
            Vertices++;
        }
        return (ushort)remap[src];
    }

    /// <summary>
    /// Whether any triangle of <paramref name="cell"/> may face an eye at <paramref name="eye"/> (a perspective
    /// picture); <paramref name="min"/>/<paramref name="max"/> bound the cell. Only an axis group can answer no,
    /// and the covered triangles always do.
    /// </summary>
    public static bool MayFaceEye(Cell cell, Vector3 eye, Vector3 min, Vector3 max)
    {
        if (cell.Group >= Covered) return false;
        if (cell.Group >= Other) return true;
        int axis = cell.Group >> 1;
        float sign = (cell.Group & 1) == 0 ? 1f : -1f;
        // A tilted triangle's plane strays from the axis plane by at most tilt times the distance to the eye.
        float stray = cell.Tilt > 0f ? cell.Tilt * Farthest(eye, min, max) : 0f;
        return !(sign * eye[axis] <= cell.Extreme - stray - Margin);
    }

    /// <summary>
    /// Whether any triangle of <paramref name="cell"/> may have its normal along <paramref name="towards"/> (a unit
    /// vector; parallel projections, where every triangle sees the same direction).
    /// </summary>
    public static bool MayFaceAlong(Cell cell, Vector3 towards)
    {
        int facing = cell.Group % Covered;
        if (facing >= Other) return true;
        int axis = facing >> 1;
        float sign = (facing & 1) == 0 ? 1f : -1f;
        return !(sign * towards[axis] <= -cell.Tilt - Margin);
    }

    private static float Farthest(Vector3 p, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Abs(p - min), Vector3.Abs(p - max));
        return d.Length();
    }
}
