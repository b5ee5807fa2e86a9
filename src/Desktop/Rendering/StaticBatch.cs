using System.Numerics;
using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using EngineMaterial = TileArena.Engine.Material;
using RayMaterial = Raylib_cs.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Every static renderer (arena tiles, walls) baked once into world-space pieces (<see cref="StaticGeometry"/>:
/// chunks of ground, each split by which way its triangles face). A frame draws only the pieces inside the view
/// volume that can face the eye, in the picture and in the shadow map alike. Rebuilt when the set of static
/// renderers changes or one of them moves; a material colour change only rewrites colours.
/// </summary>
internal sealed unsafe class StaticBatch : IDisposable
{
    private struct Entry
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        // The transform's change counter when World was taken: while it stands, the matrix cannot have moved.
        public int TransformVersion;
        public EngineMaterial? Material;
        public int MaterialVersion;
        public bool Opaque;
    }

    // Buffer slot of a raylib mesh's colours.
    private const int ColorBuffer = 3;

    private readonly MeshData[] shapes;
    private readonly List<Entry> entries = new(1024);
    private readonly List<StaticGeometry.Item> items = new(1024);
    private readonly StaticGeometry geometry = new();
    private readonly List<Mesh> pieces = new(64);
    private readonly List<bool> dirty = new(64);
    private readonly List<PieceKey> pieceKeys = new(64);
    private readonly List<Mesh> old = new(64);
    private readonly List<PieceKey> oldKeys = new(64);
    private int builtVersion = -1;
    private bool allOpaque = true;
    private int[] order = new int[16];
    private float[] distances = new float[16];

    public StaticBatch(MeshData[] shapes) { this.shapes = shapes; }

    /// <summary>Vertices baked, the covered triangles' (drawn into the shadow map only) included.</summary>
    public int VertexCount => geometry.Vertices;
    public int RendererCount => entries.Count;
    public int Rebuilds { get; private set; }
    /// <summary>Pieces a rebuild found already on the GPU, over all rebuilds.</summary>
    public int Reused { get; private set; }
    public int PieceCount => pieces.Count;
    /// <summary>Pieces and vertices sent by the last <see cref="Draw"/> (the picture).</summary>
    public int DrawnPieces { get; private set; }
    public int DrawnVertices { get; private set; }
    public StaticGeometry Geometry => geometry;

    /// <summary>Brings the mesh up to date; <paramref name="staticCount"/> is how many static renderers are switched on.</summary>
    public void Update(RenderWorld world, int staticCount)
    {
        bool rebuild = world.StaticVersion != builtVersion || staticCount != entries.Count;
        bool recolour = false;
        if (!rebuild)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
            for (int i = 0; i < span.Length; i++)
            {
                ref var e = ref span[i];
                var r = e.Renderer;
                if (!r.IsStatic || r.IsDestroyed || r.SharedMaterial != e.Material)
                {
                    rebuild = true;
                    break;
                }
                int version = r.Transform.Version;
                if (version != e.TransformVersion)
                {
                    // Touched: only a matrix that really changed costs a rebuild.
                    if (r.Transform.LocalToWorld != e.World)
                    {
                        rebuild = true;
                        break;
                    }
                    e.TransformVersion = version;
                }
                if (e.Material != null && e.Material.Version != e.MaterialVersion)
                {
                    var c = ColorConvert.ToRaylib(e.Material.Color);
                    // A solid box hides what lies inside it; once see-through, the bake must change.
                    if ((c.A == 255) != e.Opaque) { rebuild = true; break; }
                    e.MaterialVersion = e.Material.Version;
                    WriteColour(i, c);
                    recolour = true;
                }
            }
        }
        if (rebuild) Rebuild(world);
        else if (recolour) UploadColours();
    }

    private void Rebuild(RenderWorld world)
    {
        Rebuilds++;
        builtVersion = world.StaticVersion;
        entries.Clear();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsStatic || r.IsDestroyed) continue;
            var mat = r.SharedMaterial;
            entries.Add(new Entry
            {
                Renderer = r, World = r.Transform.LocalToWorld, TransformVersion = r.Transform.Version, Material = mat,
                MaterialVersion = mat?.Version ?? 0,
            });
        }
        // Tallest first: seen from above, raised blocks hide the floor behind them, so drawing them first lets
        // the depth test throw away the hidden floor before it is shaded.
        entries.Sort(TallestFirst);
        items.Clear();
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < all.Length; i++)
        {
            var c = ColorConvert.ToRaylib(all[i].Material?.Color ?? ColorRgba.White);
            all[i].Opaque = c.A == 255;
            items.Add(new StaticGeometry.Item { Shape = shapes[(int)all[i].Renderer.Shape], World = all[i].World, Colour = Pack(c) });
        }
        allOpaque = true;
        for (int i = 0; i < all.Length; i++) allOpaque &= all[i].Opaque;
        geometry.Build(items);
        // Most of the set is as it was (one block left or came back): a piece equal to one already on the GPU keeps it.
        old.Clear();
        oldKeys.Clear();
        for (int i = 0; i < pieces.Count; i++)
        {
            old.Add(pieces[i]);
            oldKeys.Add(pieceKeys[i]);
        }
        pieces.Clear();
        pieceKeys.Clear();
        dirty.Clear();
        for (int i = 0; i < geometry.CellCount; i++)
        {
            var cell = geometry.CellAt(i);
            var key = new PieceKey(geometry.ChunkAt(cell.Chunk).Key, cell.Group);
            int match = -1;
            for (int j = 0; j < old.Count && match < 0; j++)
                if (oldKeys[j].Equals(key) && Same(old[j], cell)) match = j;
            if (match >= 0)
            {
                pieces.Add(old[match]);
                old[match] = default;
                oldKeys[match] = PieceKey.None;
            }
            else pieces.Add(Upload(cell));
            pieceKeys.Add(key);
            dirty.Add(false);
            Reused += match >= 0 ? 1 : 0;
        }
        for (int j = 0; j < old.Count; j++)
            if (!oldKeys[j].Equals(PieceKey.None)) UnloadMesh(old[j]);
        old.Clear();
        oldKeys.Clear();
    }

    private readonly record struct PieceKey(long Chunk, int Group)
    {
        public static readonly PieceKey None = new(long.MinValue, -1);
    }

    // Whether the uploaded piece holds exactly the cell's vertices, colours and triangles.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static bool Same(in Mesh mesh, StaticGeometry.Cell cell)
    {
        int n = cell.Positions.Count, k = cell.Indices.Count;
        if (mesh.VertexCount != n || mesh.TriangleCount * 3 != k) return false;
        var positions = System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell.Positions));
        var normals = System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell.Normals));
        return new ReadOnlySpan<float>(mesh.Vertices, n * 3).SequenceEqual(positions)
               && new ReadOnlySpan<float>(mesh.Normals, n * 3).SequenceEqual(normals)
               && new ReadOnlySpan<uint>(mesh.Colors, n).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell.Colours))
               && new ReadOnlySpan<ushort>(mesh.Indices, k).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cell.Indices));
    }

    private static Mesh Upload(StaticGeometry.Cell cell)
    {
        int n = cell.Positions.Count, k = cell.Indices.Count;
        var mesh = new Mesh(n, k / 3);
        mesh.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)MemAlloc((uint)(k * sizeof(ushort)));
        uint* colours = (uint*)mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            GpuMesh.Write(mesh.Vertices, i, cell.Positions[i]);
            GpuMesh.Write(mesh.Normals, i, cell.Normals[i]);
            colours[i] = cell.Colours[i];
        }
        for (int i = 0; i < k; i++) mesh.Indices[i] = cell.Indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static readonly Comparison<Entry> TallestFirst = (a, b) => Top(b.World).CompareTo(Top(a.World));

    // Height of the top of a unit shape placed by the matrix (its centre plus half its vertical reach).
    private static float Top(in Matrix4x4 m) => m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));

    // Every run of the entry's vertices takes the colour; their pieces go up again.
    private void WriteColour(int entry, Color c)
    {
        uint packed = Pack(c);
        for (int r = geometry.FirstRun(entry); r >= 0; r = geometry.RunAt(r).Next)
        {
            var run = geometry.RunAt(r);
            uint* p = (uint*)pieces[run.Cell].Colors + run.First;
            for (int i = 0; i < run.Count; i++) p[i] = packed;
            dirty[run.Cell] = true;
        }
    }

    private void UploadColours()
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            if (!dirty[i]) continue;
            dirty[i] = false;
            var mesh = pieces[i];
            UpdateMeshBuffer(mesh, ColorBuffer, mesh.Colors, mesh.VertexCount * 4, 0);
        }
    }

    /// <summary>
    /// The picture: the pieces in the camera's view volume that can face the eye at <paramref name="eye"/>. Half-way
    /// through it flushes the GL's queue, so that a software rasteriser starts on the arena before the frame is queued.
    /// </summary>
    public void Draw(RayMaterial material, in Matrix4x4 viewProjection, Vector3 eye)
    {
        var frustum = new Frustum(viewProjection);
        int drawn = 0, vertices = 0, halfOf = DrawnVertices;
        SortNearestFirst(eye);
        for (int k = 0; k < geometry.ChunkCount; k++)
        {
            var chunk = geometry.ChunkAt(order[k]);
            if (!frustum.Intersects(chunk.Min, chunk.Max)) continue;
            for (int i = chunk.FirstCell; i < chunk.FirstCell + chunk.CellCount; i++)
            {
                if (!StaticGeometry.MayFaceEye(geometry.CellAt(i), eye, chunk.Min, chunk.Max)) continue;
                DrawMesh(pieces[i], material, Matrix4x4.Identity);
                drawn++;
                int before = vertices;
                vertices += pieces[i].VertexCount;
                // Half-way (by the last frame's count) the first half goes to the rasteriser's threads, which fill
                // it in while this thread queues the rest.
                if (before * 2 < halfOf && vertices * 2 >= halfOf) GlQueue.Flush();
            }
        }
        DrawnPieces = drawn;
        DrawnVertices = vertices;
    }

    /// <summary>
    /// A parallel view (the shadow map): the pieces in its volume with triangles whose normal may point along
    /// <paramref name="towards"/> (the map keeps the faces turned from the light, so that is the light's direction).
    /// </summary>
    public void DrawParallel(RayMaterial material, in Matrix4x4 viewProjection, Vector3 towards)
    {
        var frustum = new Frustum(viewProjection);
        towards = towards.LengthSquared() > 1e-12f ? Vector3.Normalize(towards) : -Vector3.UnitY;
        for (int c = 0; c < geometry.ChunkCount; c++)
        {
            var chunk = geometry.ChunkAt(c);
            if (!frustum.Intersects(chunk.Min, chunk.Max)) continue;
            for (int i = chunk.FirstCell; i < chunk.FirstCell + chunk.CellCount; i++)
                if (StaticGeometry.MayFaceAlong(geometry.CellAt(i), towards)) DrawMesh(pieces[i], material, Matrix4x4.Identity);
        }
    }

    // Solid chunks nearest the eye first: what they cover further back fails the depth test before it is shaded.
    // See-through surfaces in the set keep the baked order (they blend with what is already drawn).
    private void SortNearestFirst(Vector3 eye)
    {
        int n = geometry.ChunkCount;
        if (order.Length < n)
        {
            order = new int[n * 2];
            distances = new float[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            var chunk = geometry.ChunkAt(i);
            distances[i] = allOpaque ? Vector3.DistanceSquared(Vector3.Clamp(eye, chunk.Min, chunk.Max), eye) : i;
        }
        for (int i = 1; i < n; i++)
        {
            int o = order[i];
            float d = distances[o];
            int j = i - 1;
            while (j >= 0 && distances[order[j]] > d) { order[j + 1] = order[j]; j--; }
            order[j + 1] = o;
        }
    }

    private void Release()
    {
        for (int i = 0; i < pieces.Count; i++) UnloadMesh(pieces[i]);
        pieces.Clear();
        pieceKeys.Clear();
        dirty.Clear();
    }

    public void Dispose() => Release();
}
