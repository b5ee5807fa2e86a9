/*
 * Flattens a MeshData's lists into unmanaged arrays, three floats per vector, and sends them to
 * the GPU as one static mesh, which the caller then owns.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Rendering;

/// <summary>Uploads mesh data to raylib meshes (memory from raylib's allocator, so UnloadMesh frees it).</summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.Vertices = (float*)MemAlloc((uint)(data.Positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)MemAlloc((uint)(data.Positions.Count * 3 * sizeof(float)));
        mesh.Indices = (ushort*)MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < data.Positions.Count; i++)
        {
            Write(mesh.Vertices, i, data.Positions[i]);
            // Normals are read by position index, so a list shorter than Positions throws here.
            Write(mesh.Normals, i, data.Normals[i]);
        }
        for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        // Passed by ref because raylib writes the vertex array and buffer ids into the struct.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public static void Write(float* array, int vertex, Vector3 v)
    {
        // Vertex 2, for example, fills floats 6, 7 and 8.
        array[vertex * 3] = v.X;
        array[vertex * 3 + 1] = v.Y;
        array[vertex * 3 + 2] = v.Z;
    }
}
