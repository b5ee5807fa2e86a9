using System.Numerics;
using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using EngineMaterial = TileArena.Engine.Material;
using RayMaterial = Raylib_cs.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Every static renderer (arena tiles, walls) baked into one vertex-coloured mesh, drawn in one call. Rebuilt when
/// the set of static renderers changes or one of them moves; a material colour change only rewrites colours.
/// Non-indexed, so it is not bound by 16-bit indices.
/// </summary>
internal sealed unsafe class StaticBatch : IDisposable
{
    private struct Entry
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public EngineMaterial? Material;
        public int MaterialVersion;
        public int First;
        public int Count;
    }

    private readonly MeshData[] shapes;
    private readonly List<Entry> entries = new(1024);
    private Mesh mesh;
    private bool hasMesh;
    private int builtVersion = -1;

    public StaticBatch(MeshData[] shapes) { this.shapes = shapes; }

    public int VertexCount => hasMesh ? mesh.VertexCount : 0;
    public int RendererCount => entries.Count;
    public int Rebuilds { get; private set; }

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
                if (!r.IsStatic || r.IsDestroyed || r.SharedMaterial != e.Material || r.Transform.LocalToWorld != e.World)
                {
                    rebuild = true;
                    break;
                }
                if (e.Material != null && e.Material.Version != e.MaterialVersion)
                {
                    e.MaterialVersion = e.Material.Version;
                    WriteColour(e.First, e.Count, ColorConvert.ToRaylib(e.Material.Color));
                    recolour = true;
                }
            }
        }
        if (rebuild) Rebuild(world);
        else if (recolour && hasMesh) UpdateMeshBuffer(mesh, 3, mesh.Colors, mesh.VertexCount * 4, 0);
    }

    private void Rebuild(RenderWorld world)
    {
        Rebuilds++;
        builtVersion = world.StaticVersion;
        entries.Clear();
        int total = 0;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsStatic || r.IsDestroyed) continue;
            var mat = r.SharedMaterial;
            int n = shapes[(int)r.Shape].Indices.Count;
            entries.Add(new Entry
            {
                Renderer = r, World = r.Transform.LocalToWorld, Material = mat, MaterialVersion = mat?.Version ?? 0,
                First = total, Count = n,
            });
            total += n;
        }
        // Tallest first: seen from above, raised blocks hide the floor behind them, so drawing them first lets
        // the depth test throw away the hidden floor before it is shaded.
        entries.Sort(TallestFirst);
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0, first = 0; i < all.Length; i++) { all[i].First = first; first += all[i].Count; }
        Release();
        if (total == 0) return;

        mesh = new Mesh(total, total / 3);
        mesh.Vertices = (float*)MemAlloc((uint)(total * 3 * sizeof(float)));
        mesh.Normals = (float*)MemAlloc((uint)(total * 3 * sizeof(float)));
        mesh.Colors = (byte*)MemAlloc((uint)(total * 4));
        foreach (var e in entries)
        {
            var shape = shapes[(int)e.Renderer.Shape];
            var m = e.World;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            // A mirrored transform turns the triangles inside out; swap two corners to keep them facing out.
            bool mirrored = m.GetDeterminant() < 0f;
            for (int k = 0; k < e.Count; k++)
            {
                int corner = k % 3;
                int src = shape.Indices[mirrored && corner > 0 ? k - corner + 3 - corner : k];
                var p = Vector3.Transform(shape.Positions[src], m);
                var n = Vector3.TransformNormal(shape.Normals[src], normalMatrix);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                GpuMesh.Write(mesh.Vertices, e.First + k, p);
                GpuMesh.Write(mesh.Normals, e.First + k, n);
            }
            WriteColour(e.First, e.Count, ColorConvert.ToRaylib(e.Material?.Color ?? ColorRgba.White));
        }
        UploadMesh(ref mesh, false);
        hasMesh = true;
    }

    private static readonly Comparison<Entry> TallestFirst = (a, b) => Top(b.World).CompareTo(Top(a.World));

    // Height of the top of a unit shape placed by the matrix (its centre plus half its vertical reach).
    private static float Top(in Matrix4x4 m) => m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));

    private void WriteColour(int first, int count, Color c)
    {
        if (mesh.Colors == null) return;
        byte* p = mesh.Colors + first * 4;
        for (int i = 0; i < count; i++, p += 4) { p[0] = c.R; p[1] = c.G; p[2] = c.B; p[3] = c.A; }
    }

    public void Draw(RayMaterial material)
    {
        if (hasMesh) DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private void Release()
    {
        if (!hasMesh) return;
        UnloadMesh(mesh);
        mesh = default;
        hasMesh = false;
    }

    public void Dispose() => Release();
}
