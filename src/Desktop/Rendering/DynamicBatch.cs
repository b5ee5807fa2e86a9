using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayMaterial = Raylib_cs.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Small moving objects merged on the CPU into a few vertex-coloured meshes every frame, drawn in one call per
/// mesh. On a software rasteriser every instance of an instanced draw costs about as much as a separate small
/// draw, so hundreds of bullets, eyes and particles are far cheaper as one mesh. The meshes are allocated once
/// (more only when a frame holds more than ever before) and refilled in place: a frame allocates nothing.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>Vertices per mesh (16-bit indices).</summary>
    public const int ChunkVertices = 32768;
    public const int ChunkIndices = 3 * 65536;

    private sealed class Chunk
    {
        public Mesh Mesh;
        public int Vertices;
        public int Indices;
    }

    private readonly List<Chunk> chunks = new(4);
    private readonly bool normals;
    private int used;

    /// <param name="normals">False for a batch drawn unlit: its normals are never read, so they are neither worked
    /// out nor uploaded.</param>
    public DynamicBatch(bool normals = true) { this.normals = normals; }

    /// <summary>Objects added since <see cref="Begin"/>.</summary>
    public int Count { get; private set; }
    public int VertexCount { get; private set; }

    public void Begin()
    {
        for (int i = 0; i < used; i++) { chunks[i].Vertices = 0; chunks[i].Indices = 0; }
        used = 0;
        Count = 0;
        VertexCount = 0;
    }

    /// <summary>Adds one object: <paramref name="shape"/> placed by <paramref name="world"/> (row-vector convention).</summary>
    public void Add(MeshData shape, in Matrix4x4 world, Color color)
    {
        if (RoomFor(shape) is not { } chunk) return;
        var positions = CollectionsMarshal.AsSpan(shape.Positions);
        var normals = CollectionsMarshal.AsSpan(shape.Normals);
        var indices = CollectionsMarshal.AsSpan(shape.Indices);
        int n = positions.Length;

        var m = world;
        // A mirrored transform turns the triangles inside out; swap two corners to keep them facing out.
        bool mirrored = m.GetDeterminant() < 0f;

        int first = chunk.Vertices;
        float* v = chunk.Mesh.Vertices + first * 3;
        float* nn = chunk.Mesh.Normals + first * 3;
        uint* c = (uint*)(chunk.Mesh.Colors + first * 4);
        uint packed = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        if (this.normals)
        {
            if (UniformScale(m, out float scale))
            {
                // Turned and evenly scaled: the matrix itself turns the normals, and one factor brings them back
                // to unit length (no inverse, no root per vertex).
                float back = 1f / scale;
                for (int i = 0; i < n; i++)
                {
                    var p = Vector3.Transform(positions[i], m);
                    var q = Vector3.TransformNormal(normals[i], m) * back;
                    v[0] = p.X; v[1] = p.Y; v[2] = p.Z; v += 3;
                    nn[0] = q.X; nn[1] = q.Y; nn[2] = q.Z; nn += 3;
                    c[i] = packed;
                }
            }
            else
            {
                // Normals go through the inverse transpose, so squashed shapes keep their shading.
                var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
                for (int i = 0; i < n; i++)
                {
                    var p = Vector3.Transform(positions[i], m);
                    var q = Vector3.TransformNormal(normals[i], normalMatrix);
                    float len = q.LengthSquared();
                    q = len > 1e-12f ? q * (1f / MathF.Sqrt(len)) : Vector3.UnitY;
                    v[0] = p.X; v[1] = p.Y; v[2] = p.Z; v += 3;
                    nn[0] = q.X; nn[1] = q.Y; nn[2] = q.Z; nn += 3;
                    c[i] = packed;
                }
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(positions[i], m);
                v[0] = p.X; v[1] = p.Y; v[2] = p.Z; v += 3;
                c[i] = packed;
            }
        }
        Close(chunk, indices, n, mirrored);
    }

    /// <summary>
    /// Adds an outline shell: the shape pushed out along its normals by <paramref name="width"/> world units, all in
    /// one colour. The normals are turned by the world matrix itself, as the instanced shell shader turns them, so a
    /// merged shell and an instanced one are the same surface.
    /// </summary>
    public void AddShell(MeshData shape, in Matrix4x4 world, float width, Color color)
    {
        if (RoomFor(shape) is not { } chunk) return;
        var positions = CollectionsMarshal.AsSpan(shape.Positions);
        var normals = CollectionsMarshal.AsSpan(shape.Normals);
        var indices = CollectionsMarshal.AsSpan(shape.Indices);
        int n = positions.Length;
        var m = world;
        float* v = chunk.Mesh.Vertices + chunk.Vertices * 3;
        uint* c = (uint*)(chunk.Mesh.Colors + chunk.Vertices * 4);
        uint packed = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        if (UniformScale(m, out float scale) && scale > 1e-6f)
        {
            // Turned and evenly scaled: every unit normal comes out the scale long, so one factor pushes each corner
            // out by the width (no root per corner).
            float push = width / scale;
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(positions[i], m) + Vector3.TransformNormal(normals[i], m) * push;
                v[0] = p.X; v[1] = p.Y; v[2] = p.Z; v += 3;
                c[i] = packed;
            }
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(positions[i], m);
                var q = Vector3.TransformNormal(normals[i], m);
                float len = q.LengthSquared();
                if (len > 1e-12f) p += q * (width / MathF.Sqrt(len));
                v[0] = p.X; v[1] = p.Y; v[2] = p.Z; v += 3;
                c[i] = packed;
            }
        }
        Close(chunk, indices, n, m.GetDeterminant() < 0f);
    }

    // Writes an added object's triangles after the chunk's (two corners swapped when mirrored, so they keep facing
    // out) and counts it in.
    private void Close(Chunk chunk, ReadOnlySpan<ushort> indices, int n, bool mirrored)
    {
        int first = chunk.Vertices, k = indices.Length;
        ushort* dst = chunk.Mesh.Indices + chunk.Indices;
        if (!mirrored)
        {
            for (int i = 0; i < k; i++) dst[i] = (ushort)(indices[i] + first);
        }
        else
        {
            for (int i = 0; i + 2 < k; i += 3)
            {
                dst[i] = (ushort)(indices[i] + first);
                dst[i + 1] = (ushort)(indices[i + 2] + first);
                dst[i + 2] = (ushort)(indices[i + 1] + first);
            }
        }
        chunk.Vertices += n;
        chunk.Indices += k;
        Count++;
        VertexCount += n;
    }

    /// <summary>
    /// Whether a world matrix turns and scales evenly (its three axes equally long and at right angles), and by how
    /// much. Such a matrix turns normals as it turns the shape, so they need no inverse transpose.
    /// </summary>
    public static bool UniformScale(in Matrix4x4 m, out float scale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float xx = x.LengthSquared(), yy = y.LengthSquared(), zz = z.LengthSquared();
        scale = MathF.Sqrt(xx);
        const float Tolerance = 1e-4f;
        if (xx < 1e-12f || MathF.Abs(yy - xx) > Tolerance * xx || MathF.Abs(zz - xx) > Tolerance * xx) return false;
        return MathF.Abs(Vector3.Dot(x, y)) <= Tolerance * xx && MathF.Abs(Vector3.Dot(y, z)) <= Tolerance * xx
            && MathF.Abs(Vector3.Dot(x, z)) <= Tolerance * xx;
    }

    // The chunk a shape's vertices and triangles go into; null for a shape empty or too big for any chunk.
    private Chunk? RoomFor(MeshData shape)
    {
        int n = shape.Positions.Count, k = shape.Indices.Count;
        return n == 0 || n > ChunkVertices || k > ChunkIndices ? null : Room(n, k);
    }

    private Chunk Room(int vertices, int indices)
    {
        if (used > 0)
        {
            var last = chunks[used - 1];
            if (last.Vertices + vertices <= ChunkVertices && last.Indices + indices <= ChunkIndices) return last;
        }
        if (used == chunks.Count) chunks.Add(NewChunk());
        return chunks[used++];
    }

    private Chunk NewChunk()
    {
        var mesh = new Mesh(ChunkVertices, ChunkIndices / 3);
        mesh.Vertices = (float*)MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        mesh.Normals = (float*)MemAlloc((uint)(ChunkVertices * 3 * sizeof(float)));
        // A batch without normals uploads them once, all pointing up, and never again.
        if (!normals)
            for (int i = 0; i < ChunkVertices; i++) mesh.Normals[i * 3 + 1] = 1f;
        mesh.Colors = (byte*)MemAlloc((uint)(ChunkVertices * 4));
        mesh.Indices = (ushort*)MemAlloc((uint)(ChunkIndices * sizeof(ushort)));
        UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh };
    }

    // Buffer slots of a raylib mesh: positions, normals, colours, indices.
    private const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    /// <summary>Sends what was added this frame to the GPU (once; it may then be drawn several times).</summary>
    public void Upload()
    {
        for (int i = 0; i < used; i++)
        {
            var chunk = chunks[i];
            if (chunk.Indices == 0) continue;
            var mesh = chunk.Mesh;
            UpdateMeshBuffer(mesh, PositionBuffer, mesh.Vertices, chunk.Vertices * 3 * sizeof(float), 0);
            if (normals) UpdateMeshBuffer(mesh, NormalBuffer, mesh.Normals, chunk.Vertices * 3 * sizeof(float), 0);
            UpdateMeshBuffer(mesh, ColorBuffer, mesh.Colors, chunk.Vertices * 4, 0);
            UpdateMeshBuffer(mesh, IndexBuffer, mesh.Indices, chunk.Indices * sizeof(ushort), 0);
        }
    }

    /// <summary>Draws what was uploaded this frame with <paramref name="material"/> (vertex colours, no tint).</summary>
    public void Draw(RayMaterial material)
    {
        for (int i = 0; i < used; i++)
        {
            var chunk = chunks[i];
            if (chunk.Indices == 0) continue;
            var mesh = chunk.Mesh;
            mesh.VertexCount = chunk.Vertices;
            mesh.TriangleCount = chunk.Indices / 3;
            DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < chunks.Count; i++) UnloadMesh(chunks[i].Mesh);
        chunks.Clear();
        used = 0;
    }
}
