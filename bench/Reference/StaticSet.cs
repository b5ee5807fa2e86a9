using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Reference;

/// <summary>
/// The opaque static objects baked once into indexed meshes on a square grid of the ground, one mesh per grid cell
/// and facing direction (the six axis directions, then whatever faces elsewhere), the tallest objects first. A box
/// face lying inside another box, or flat against the opposite face of one, is never seen from outside and is left
/// out. A frame draws, nearest cell first, the cells inside the view volume and of them only the directions with a
/// face turned to the eye.
/// </summary>
internal sealed unsafe class StaticSet
{
    public const float CellSize = 24f;
    private const int MaxVertices = 65535;
    private const int Other = 6;
    /// <summary>How far apart two coordinates may be (the dumped matrices' rounding) and still count as one.</summary>
    private const float Slack = 1e-4f;
    /// <summary>How far behind a direction's planes the eye must be before it is skipped.</summary>
    private const float Margin = 1e-2f;
    /// <summary>Sides first, those turned to the usual camera (-Z) leading, then tops, bottoms and the rest.</summary>
    private static readonly int[] Order = [5, 4, 0, 1, 2, 3, Other];

    private readonly record struct Piece(Mesh Mesh, int Direction, Vector3 Min, Vector3 Max);
    private readonly record struct Cell(Vector3 Min, Vector3 Max, int First, int Count);

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Color> Colours = new();
        public readonly List<ushort> Indices = new();
        public readonly List<Piece> Done = new();
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);

        public int Vertex(Vector3 p, Vector3 n, Color c)
        {
            Positions.Add(p); Normals.Add(n); Colours.Add(c);
            Min = Vector3.Min(Min, p); Max = Vector3.Max(Max, p);
            return Positions.Count - 1;
        }

        /// <summary>Room for <paramref name="vertices"/> more, closing the mesh so far into a piece if it is full.</summary>
        public void Reserve(int vertices, int direction)
        {
            if (Positions.Count + vertices > MaxVertices) Close(direction);
        }

        public void Close(int direction)
        {
            if (Indices.Count > 0) Done.Add(new Piece(Upload(), direction, Min, Max));
            Positions.Clear(); Normals.Clear(); Colours.Clear(); Indices.Clear();
            Min = new(float.MaxValue); Max = new(float.MinValue);
        }

        private Mesh Upload()
        {
            int n = Positions.Count, k = Indices.Count;
            var mesh = new Mesh(n, k / 3);
            mesh.Vertices = (float*)MemAlloc((uint)(n * 12));
            mesh.Normals = (float*)MemAlloc((uint)(n * 12));
            mesh.Colors = (byte*)MemAlloc((uint)(n * 4));
            mesh.Indices = (ushort*)MemAlloc((uint)(k * 2));
            for (int i = 0; i < n; i++)
            {
                Put(mesh.Vertices, i, Positions[i]);
                Put(mesh.Normals, i, Normals[i]);
                var c = Colours[i];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
            for (int i = 0; i < k; i++) mesh.Indices[i] = Indices[i];
            UploadMesh(ref mesh, false);
            return mesh;
        }

        private static void Put(float* a, int i, Vector3 v) { a[i * 3] = v.X; a[i * 3 + 1] = v.Y; a[i * 3 + 2] = v.Z; }
    }

    private readonly Piece[] pieces;
    private readonly Cell[] cells;
    private readonly int[] order;
    private readonly float[] distance;
    private readonly Vector4[] planes = new Vector4[6];

    public int Triangles { get; }
    public int HiddenTriangles { get; }
    public int Vertices { get; }
    public int CellCount => cells.Length;
    public int PieceCount => pieces.Length;
    /// <summary>Vertices sent by the frames drawn so far, and how many frames.</summary>
    public long DrawnVertices { get; private set; }
    public int Frames { get; private set; }

    /// <summary>Bakes the items (opaque; <c>Box</c> marks the unit box): tallest first, equal heights in the order given.</summary>
    public StaticSet(List<(Shapes.Data Shape, bool Box, Matrix4x4 World, Color Color)> items)
    {
        // The world bounds of the boxes square to the axes: what their faces may lie in or against.
        var bounds = new (Vector3 Min, Vector3 Max)?[items.Count];
        var solids = new List<int>();
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].Box || !SquareToAxes(items[i].World)) continue;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int k = 0; k < 8; k++)
            {
                var p = Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), items[i].World);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            bounds[i] = (lo, hi);
            var extent = hi - lo;
            if (extent.X > 2 * Slack && extent.Y > 2 * Slack && extent.Z > 2 * Slack) solids.Add(i);
        }

        // Grid cells by the items' positions from the lowest one. Within a cell the tallest come first: seen from
        // above, the raised blocks then hide the floor behind them before it is shaded.
        float ox = float.MaxValue, oz = float.MaxValue;
        foreach (var it in items) { ox = MathF.Min(ox, it.World.M41); oz = MathF.Min(oz, it.World.M43); }
        var cellOf = new Dictionary<(int, int), List<int>>();
        var cellKeys = new List<(int, int)>();
        foreach (int i in Enumerable.Range(0, items.Count).OrderByDescending(i => Top(items[i].World)))
        {
            var key = ((int)MathF.Floor((items[i].World.M41 - ox) / CellSize), (int)MathF.Floor((items[i].World.M43 - oz) / CellSize));
            if (!cellOf.TryGetValue(key, out var list)) { cellOf[key] = list = new List<int>(); cellKeys.Add(key); }
            list.Add(i);
        }

        var all = new List<Piece>();
        var cellList = new List<Cell>();
        var builder = new Builder();
        int[] remap = new int[64];
        foreach (var key in cellKeys)
        {
            int first = all.Count;
            foreach (int direction in Order)
            {
                foreach (int i in cellOf[key])
                {
                    var (shape, _, world, colour) = items[i];
                    Matrix4x4.Invert(world, out var inv);
                    var nm = Matrix4x4.Transpose(inv);
                    bool mirrored = world.GetDeterminant() < 0f;
                    if (remap.Length < shape.Positions.Length) remap = new int[shape.Positions.Length];
                    Array.Fill(remap, -1, 0, shape.Positions.Length);
                    for (int t = 0; t + 2 < shape.Indices.Length; t += 3)
                    {
                        int a = shape.Indices[t], c1 = shape.Indices[mirrored ? t + 2 : t + 1], c2 = shape.Indices[mirrored ? t + 1 : t + 2];
                        var pa = Vector3.Transform(shape.Positions[a], world);
                        var pb = Vector3.Transform(shape.Positions[c1], world);
                        var pc = Vector3.Transform(shape.Positions[c2], world);
                        if (DirectionOf(Vector3.Cross(pb - pa, pc - pa)) != direction) continue;
                        Triangles++;
                        if (bounds[i] is { } b && direction != Other && Hidden(b.Min, b.Max, direction >> 1, (direction & 1) == 0, i, bounds, solids))
                        {
                            HiddenTriangles++;
                            continue;
                        }
                        builder.Reserve(3, direction);
                        if (builder.Positions.Count == 0) Array.Fill(remap, -1, 0, shape.Positions.Length);
                        foreach (int s in (ReadOnlySpan<int>)[a, c1, c2])
                        {
                            if (remap[s] < 0)
                                remap[s] = builder.Vertex(Vector3.Transform(shape.Positions[s], world),
                                    Vector3.Normalize(Vector3.TransformNormal(shape.Normals[s], nm)), colour);
                            builder.Indices.Add((ushort)remap[s]);
                        }
                    }
                    Array.Fill(remap, -1, 0, shape.Positions.Length);
                }
                builder.Close(direction);
                all.AddRange(builder.Done);
                builder.Done.Clear();
            }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int p = first; p < all.Count; p++) { min = Vector3.Min(min, all[p].Min); max = Vector3.Max(max, all[p].Max); }
            if (all.Count > first) cellList.Add(new Cell(min, max, first, all.Count - first));
        }
        pieces = [.. all];
        cells = [.. cellList];
        foreach (var p in pieces) Vertices += p.Mesh.VertexCount;
        order = new int[cells.Length];
        distance = new float[cells.Length];
    }

    /// <summary>
    /// Whether the face of the box <paramref name="min"/>-<paramref name="max"/> on <paramref name="axis"/>'s
    /// positive or negative side lies within another solid box: inside it, or flat against its opposite face.
    /// (Flat against a face turned the same way it would fight that face for the same depths; it is kept.)
    /// </summary>
    private static bool Hidden(Vector3 min, Vector3 max, int axis, bool positive, int self, (Vector3 Min, Vector3 Max)?[] bounds, List<int> solids)
    {
        float plane = positive ? max[axis] : min[axis];
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        foreach (int j in solids)
        {
            if (j == self) continue;
            var (lo, hi) = bounds[j]!.Value;
            if (lo[u] > min[u] + Slack || hi[u] < max[u] - Slack || lo[v] > min[v] + Slack || hi[v] < max[v] - Slack) continue;
            if (plane < lo[axis] - Slack || plane > hi[axis] + Slack) continue;
            if (MathF.Abs(plane - (positive ? hi[axis] : lo[axis])) <= Slack) continue;
            return true;
        }
        return false;
    }

    // Height of the top of a unit shape placed by the matrix (its centre plus half its vertical reach).
    private static float Top(in Matrix4x4 m) => m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));

    /// <summary>Whether the matrix takes each axis onto a different world axis (the rounding of a quarter turn allowed).</summary>
    private static bool SquareToAxes(in Matrix4x4 m)
    {
        int seen = 0;
        for (int row = 0; row < 3; row++)
        {
            var r = row == 0 ? new Vector3(m.M11, m.M12, m.M13) : row == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
            float len = r.Length();
            if (!(len > 1e-6f) || !float.IsFinite(len)) return false;
            int axis = -1, count = 0;
            for (int a = 0; a < 3; a++)
                if (MathF.Abs(r[a]) > len * 1e-5f) { axis = a; count++; }
            if (count != 1 || (seen & (1 << axis)) != 0) return false;
            seen |= 1 << axis;
        }
        return true;
    }

    /// <summary>The direction group of a triangle with the (unnormalised) face normal <paramref name="n"/>.</summary>
    private static int DirectionOf(Vector3 n)
    {
        float len = n.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return Other;
        // Square to an axis but for rounding: then from any eye within a few hundred units the face's plane lies
        // within the margin of the axis plane through its corners.
        for (int axis = 0; axis < 3; axis++)
            if (MathF.Abs(n[(axis + 1) % 3]) <= len * 1e-5f && MathF.Abs(n[(axis + 2) % 3]) <= len * 1e-5f)
                return axis * 2 + (n[axis] < 0f ? 1 : 0);
        return Other;
    }

    /// <summary>Draws the cells in the view volume of <paramref name="viewProjection"/>, nearest the eye first.</summary>
    public void Draw(Raylib_cs.Material material, in Matrix4x4 viewProjection, Vector3 eye)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = w + x; planes[1] = w - x; planes[2] = w + y; planes[3] = w - y; planes[4] = w + z; planes[5] = w - z;
        int n = 0;
        for (int c = 0; c < cells.Length; c++)
        {
            if (!InView(cells[c].Min, cells[c].Max)) continue;
            float d = Vector3.DistanceSquared(Vector3.Clamp(eye, cells[c].Min, cells[c].Max), eye);
            int k = n++;
            while (k > 0 && distance[k - 1] > d) { order[k] = order[k - 1]; distance[k] = distance[k - 1]; k--; }
            order[k] = c;
            distance[k] = d;
        }
        for (int k = 0; k < n; k++)
        {
            var cell = cells[order[k]];
            for (int p = cell.First; p < cell.First + cell.Count; p++)
            {
                ref readonly var piece = ref pieces[p];
                if (!MayFaceEye(piece, eye)) continue;
                DrawMesh(piece.Mesh, material, Matrix4x4.Identity);
                DrawnVertices += piece.Mesh.VertexCount;
            }
        }
        Frames++;
    }

    private bool InView(Vector3 min, Vector3 max)
    {
        foreach (var p in planes)
        {
            var far = new Vector3(p.X > 0 ? max.X : min.X, p.Y > 0 ? max.Y : min.Y, p.Z > 0 ? max.Z : min.Z);
            if (p.X * far.X + p.Y * far.Y + p.Z * far.Z + p.W < 0f) return false;
        }
        return true;
    }

    // A face square to an axis is turned to the eye only when the eye is on its front side: a direction whose every
    // plane has the eye behind it draws nothing.
    private static bool MayFaceEye(in Piece piece, Vector3 eye)
    {
        if (piece.Direction == Other) return true;
        int axis = piece.Direction >> 1;
        return (piece.Direction & 1) == 0 ? eye[axis] > piece.Min[axis] - Margin : eye[axis] < piece.Max[axis] + Margin;
    }
}
