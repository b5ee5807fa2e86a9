/*
 * Builds primitive shapes as plain arrays and turns them into raylib meshes. Shapes.For produces
 * the data, with triangles counter-clockwise seen from outside, and Merge offers three routes to
 * the GPU: NonIndexed bakes many placed shapes into one mesh, Upload sends a single shape as it
 * is, and Dynamic refills preallocated meshes. Dynamic expects Begin, then Add for each object,
 * then Draw. All uploads need a live GL context, and the buffers come from raylib's MemAlloc
 * because raylib frees them itself when a mesh is unloaded.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Reference;

/// <summary>The unit primitives the game draws (box 1x1x1, sphere of diameter 1, capsule and cylinder 1 wide and 2 tall, 10x10 plane).</summary>
internal static class Shapes
{
    /// <summary>
    /// Positions and Normals run in parallel, one entry per vertex, and each three Indices form a
    /// triangle.
    /// </summary>
    public sealed record Data(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

    public static Data For(int shape, int segments)
    {
        // Bounds the detail: 100 segments become 32 with 16 rings, and 2 become 6 with 3 rings.
        int s = Math.Clamp(segments, 6, 32), rings = Math.Max(2, s / 2);
        // The capsule needs an even ring count to split at its equator, so 3 rings become 4. Any
        // number without its own case gives a box.
        return shape switch
        {
            1 => Round(s, rings, 0f, false),
            2 => Round(s, Math.Max(2, rings / 2) * 2, 0.5f, true),
            3 => Cylinder(s),
            4 => Plane(),
            _ => Box(),
        };
    }

    private static Data Box()
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<ushort>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var nn in normals)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero; the Y faces therefore take X.
            var u = MathF.Abs(nn.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(nn, u);
            // Each face adds four vertices of its own, since a corner needs a different normal on
            // each of its three faces. b shifts the face's indices to them.
            int b = p.Count;
            foreach (var (a, c) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                p.Add(nn * 0.5f + u * (a * 0.5f) + v * (c * 0.5f));
                n.Add(nn);
            }
            // Counter-clockwise seen from outside.
            bool ccw = Vector3.Dot(Vector3.Cross(u, v), nn) > 0;
            ushort[] q = ccw ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
            foreach (var k in q) idx.Add((ushort)(b + k));
        }
        return new([.. p], [.. n], [.. idx]);
    }

    private static Data Plane() => new(
        [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [0, 1, 2, 0, 2, 3]);

    // A sphere, or a capsule when split: its equator row comes twice, pushed half a unit up and down.
    private static Data Round(int slices, int rings, float half, bool split)
    {
        // rows holds the index of each row's first vertex, from the top pole down.
        var p = new List<Vector3>(); var n = new List<Vector3>(); var rows = new List<int>();
        void Row(float theta, float y)
        {
            rows.Add(p.Count);
            // Goes one past the last slice, so the first column is repeated at the end and the
            // index loop needs no wrap-around.
            for (int s = 0; s <= slices; s++)
            {
                float phi = 2f * MathF.PI * s / slices;
                var d = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                p.Add(d * 0.5f + new Vector3(0, y, 0));
                n.Add(d);
            }
        }
        if (!split) for (int r = 0; r <= rings; r++) Row(MathF.PI * r / rings, 0f);
        else
        {
            // With 4 rings h is 2: rows 0 to 2 form the upper cap and rows 2 to 4 the lower. The
            // two equator rows lie at y = 0.5 and -0.5, and the band between them becomes the
            // straight side.
            int h = rings / 2;
            for (int r = 0; r <= h; r++) Row(MathF.PI * 0.5f * r / h, half);
            for (int r = h; r <= 2 * h; r++) Row(MathF.PI * 0.5f * r / h, -half);
        }
        var idx = new List<ushort>();
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = rows[r] + s, b = a + 1, d = rows[r + 1] + s, c = d + 1;
                // At a pole all points of a row coincide, so the triangle with two corners there
                // would have no area. The first band leaves out its upper triangle and the last
                // band its lower one.
                if (r != 0) { idx.Add((ushort)a); idx.Add((ushort)d); idx.Add((ushort)b); }
                if (r + 2 != rows.Count) { idx.Add((ushort)b); idx.Add((ushort)d); idx.Add((ushort)c); }
            }
        return new([.. p], [.. n], [.. idx]);
    }

    private static Data Cylinder(int slices)
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<ushort>();
        for (int s = 0; s <= slices; s++)
        {
            float phi = 2f * MathF.PI * s / slices;
            var d = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            // Top and bottom vertices alternate, so column s starts at index 2s and its right-hand
            // neighbour two further on.
            p.Add(d * 0.5f + Vector3.UnitY); n.Add(d);
            p.Add(d * 0.5f - Vector3.UnitY); n.Add(d);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            idx.AddRange([(ushort)a, (ushort)(a + 1), (ushort)(a + 3), (ushort)a, (ushort)(a + 3), (ushort)(a + 2)]);
        }
        // The caps get their own rim vertices because their normals point along Y, not outwards
        // like the side's.
        foreach (float y in new[] { 1f, -1f })
        {
            int centre = p.Count;
            var nn = new Vector3(0, y, 0);
            p.Add(nn); n.Add(nn);
            for (int s = 0; s <= slices; s++)
            {
                float phi = 2f * MathF.PI * s / slices;
                p.Add(new Vector3(MathF.Sin(phi) * 0.5f, y, MathF.Cos(phi) * 0.5f)); n.Add(nn);
            }
            for (int s = 0; s < slices; s++)
            {
                // Seen from below the rim runs the other way round, so the lower cap swaps two
                // corners to keep facing outwards.
                if (y > 0) idx.AddRange([(ushort)centre, (ushort)(centre + 1 + s), (ushort)(centre + 2 + s)]);
                else idx.AddRange([(ushort)centre, (ushort)(centre + 2 + s), (ushort)(centre + 1 + s)]);
            }
        }
        return new([.. p], [.. n], [.. idx]);
    }
}

/// <summary>Merged meshes: the static one (non-indexed, built once) and the per-frame one of the moving objects.</summary>
internal static unsafe class Merge
{
    /// <summary>
    /// Writes one vertex per index, so the total isn't held to what a 16-bit index can reach. A box
    /// has 36 indices and gives 36 vertices and 12 triangles. An empty list returns a mesh with no
    /// buffers and nothing uploaded.
    /// </summary>
    public static Mesh NonIndexed(List<(Shapes.Data Shape, Matrix4x4 World, Color Color)> items)
    {
        int total = 0;
        foreach (var i in items) total += i.Shape.Indices.Length;
        var mesh = new Mesh(total, total / 3);
        if (total == 0) return mesh;
        mesh.Vertices = (float*)MemAlloc((uint)(total * 12));
        mesh.Normals = (float*)MemAlloc((uint)(total * 12));
        mesh.Colors = (byte*)MemAlloc((uint)(total * 4));
        int v = 0;
        foreach (var (shape, m, c) in items)
        {
            // Normals need the inverse transpose to stay perpendicular under uneven scaling: with
            // X doubled, (1, 1, 0) becomes (0.5, 1, 0) before normalizing. The world matrix must
            // therefore be invertible.
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            foreach (var k in shape.Indices)
            {
                var p = Vector3.Transform(shape.Positions[k], m);
                var n = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[k], nm));
                Put(mesh.Vertices, v, p); Put(mesh.Normals, v, n);
                mesh.Colors[v * 4] = c.R; mesh.Colors[v * 4 + 1] = c.G; mesh.Colors[v * 4 + 2] = c.B; mesh.Colors[v * 4 + 3] = c.A;
                v++;
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Keeps the shape's shared vertices and indices in local space and sets no colours, so
    /// placement and tint are left to the draw call.
    /// </summary>
    public static Mesh Upload(Shapes.Data d)
    {
        var mesh = new Mesh(d.Positions.Length, d.Indices.Length / 3);
        mesh.Vertices = (float*)MemAlloc((uint)(d.Positions.Length * 12));
        mesh.Normals = (float*)MemAlloc((uint)(d.Positions.Length * 12));
        mesh.Indices = (ushort*)MemAlloc((uint)(d.Indices.Length * 2));
        for (int i = 0; i < d.Positions.Length; i++) { Put(mesh.Vertices, i, d.Positions[i]); Put(mesh.Normals, i, d.Normals[i]); }
        for (int i = 0; i < d.Indices.Length; i++) mesh.Indices[i] = d.Indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Put(float* a, int i, Vector3 v) { a[i * 3] = v.X; a[i * 3 + 1] = v.Y; a[i * 3 + 2] = v.Z; }

    /// <summary>One pass's moving objects, transformed on the CPU into meshes of up to 65,535 vertices each frame.</summary>
    public sealed class Dynamic
    {
        /// <summary>
        /// Keeps every vertex number, at most 65534, within the 16-bit indices.
        /// </summary>
        private const int MaxVertices = 65535;
        /// <summary>
        /// Each mesh with the vertices and indices filled so far. The entries are value tuples, so
        /// a changed count has to be stored back into the list.
        /// </summary>
        private readonly List<(Mesh Mesh, int V, int I)> chunks = new();
        /// <summary>
        /// No chunk is selected until Begin sets this to 0; Add would otherwise index the list with
        /// -1.
        /// </summary>
        private int current = -1;

        public Dynamic(int vertices, int indices)
        {
            // Rounds up: 70,000 vertices need 2 chunks. The loop below makes one more, as shapes
            // are never split and a chunk can close with room left.
            int n = Math.Max(1, (vertices + MaxVertices - 1) / MaxVertices);
            // An even share of the indices plus headroom. The largest shape from Shapes.For, a
            // 32-slice capsule, has 3072 indices, so it fits an empty chunk even when the share is
            // tiny.
            int perIndices = Math.Max(3, indices / n + 4096);
            for (int c = 0; c < n + 1; c++)
            {
                var mesh = new Mesh(MaxVertices, perIndices / 3 + 1);
                mesh.Vertices = (float*)MemAlloc(MaxVertices * 12);
                mesh.Normals = (float*)MemAlloc(MaxVertices * 12);
                mesh.Colors = (byte*)MemAlloc(MaxVertices * 4);
                mesh.Indices = (ushort*)MemAlloc((uint)((perIndices / 3 + 1) * 6));
                // Uploaded as dynamic because Draw rewrites the buffers.
                UploadMesh(ref mesh, true);
                chunks.Add((mesh, 0, 0));
            }
        }

        public void Begin()
        {
            for (int i = 0; i < chunks.Count; i++) chunks[i] = (chunks[i].Mesh, 0, 0);
            current = 0;
        }

        public void Add(Shapes.Data shape, in Matrix4x4 m, Color c)
        {
            var (mesh, v, ix) = chunks[current];
            // TriangleCount is the chunk's capacity here. A box of 24 vertices still fits at
            // 65,500 but not at 65,524, where filling moves on and doesn't come back before the
            // next Begin.
            if (v + shape.Positions.Length > MaxVertices || (ix + shape.Indices.Length) / 3 > mesh.TriangleCount)
            {
                // With the last chunk full, the shape is left out of this frame and nothing is
                // reported.
                if (current + 1 >= chunks.Count) return;
                current++;
                (mesh, v, ix) = chunks[current];
            }
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            // Red sits in the lowest byte, which on a little-endian machine gives the same R, G,
            // B, A order in memory as NonIndexed writes.
            uint packed = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
            for (int i = 0; i < shape.Positions.Length; i++)
            {
                Put(mesh.Vertices, v + i, Vector3.Transform(shape.Positions[i], m));
                Put(mesh.Normals, v + i, Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], nm)));
                ((uint*)mesh.Colors)[v + i] = packed;
            }
            // The shape's indices start at 0, so they are moved up by the vertices already in the
            // chunk.
            for (int i = 0; i < shape.Indices.Length; i++) mesh.Indices[ix + i] = (ushort)(shape.Indices[i] + v);
            chunks[current] = (mesh, v + shape.Positions.Length, ix + shape.Indices.Length);
        }

        public void Draw(Raylib_cs.Material material)
        {
            foreach (var (mesh, v, ix) in chunks)
            {
                if (ix == 0) continue;
                // Sends only the filled part of each buffer: 12 bytes a position or normal, 4 a
                // colour, 2 an index.
                UpdateMeshBuffer(mesh, 0, mesh.Vertices, v * 12, 0);
                UpdateMeshBuffer(mesh, 2, mesh.Normals, v * 12, 0);
                UpdateMeshBuffer(mesh, 3, mesh.Colors, v * 4, 0);
                UpdateMeshBuffer(mesh, 6, mesh.Indices, ix * 2, 0);
                // Mesh is a struct, so the counts to draw go into a copy. The stored one must keep
                // its TriangleCount, which Add reads as the capacity.
                var m = mesh;
                m.VertexCount = v;
                m.TriangleCount = ix / 3;
                // Add has already put the vertices in world space, so a further transform would
                // move them twice.
                DrawMesh(m, material, Matrix4x4.Identity);
            }
        }
    }
}
