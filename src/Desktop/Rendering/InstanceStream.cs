using System.Numerics;
using Raylib_cs;
using RayMaterial = Raylib_cs.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Instanced drawing through vertex buffers kept from frame to frame. Each draw's world matrices go after the last
/// draw's in this frame's buffer, and the mesh's instance attributes point at them; two buffers alternate by frame, so
/// a frame never writes what the one before may still be reading. (Making and deleting a buffer for every instanced
/// draw costs a software GL more than the draw itself, and makes a threaded GL wait for everything queued.) The
/// matrices are as System.Numerics holds them, which is the column-major layout the shader's mat4 attribute reads.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int MatrixBytes = 64;
    private const int FirstCapacity = 4096;
    private readonly uint[] buffers = new uint[2];
    private readonly int[] capacity = new int[2];
    private int current;
    private int used;

    /// <summary>Starts a frame: its draws fill the other buffer from the start.</summary>
    public void BeginFrame()
    {
        current ^= 1;
        used = 0;
    }

    /// <summary>Draws <paramref name="count"/> instances of a mesh with a material whose shader reads the instance
    /// matrix at its model-matrix location (as raylib's instanced shaders do), under rlgl's current matrices.</summary>
    public void Draw(Mesh mesh, RayMaterial material, Matrix4x4[] transforms, int count)
    {
        if (count <= 0 || mesh.VaoId == 0) return;
        var locs = material.Shader.Locs;
        int at = locs[(int)ShaderLocationIndex.MatrixModel];
        if (at < 0) return;
        uint vbo = Reserve(count);
        int offset = used * MatrixBytes;
        fixed (Matrix4x4* p = transforms) Rlgl.UpdateVertexBuffer(vbo, p, count * MatrixBytes, offset);
        used += count;

        Rlgl.EnableShader(material.Shader.Id);
        int colour = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour >= 0)
        {
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colour, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        int viewAt = locs[(int)ShaderLocationIndex.MatrixView];
        if (viewAt >= 0) Rlgl.SetUniformMatrix(viewAt, view);
        int projectionAt = locs[(int)ShaderLocationIndex.MatrixProjection];
        if (projectionAt >= 0) Rlgl.SetUniformMatrix(projectionAt, projection);
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        for (uint i = 0; i < 4; i++)
        {
            uint attribute = (uint)at + i;
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, Rlgl.FLOAT, false, MatrixBytes, offset + (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    // This frame's buffer with room for count more matrices (a larger one replaces it when full; draws already
    // made keep reading the old one, which the GL frees once they are done).
    private uint Reserve(int count)
    {
        int need = used + count;
        if (buffers[current] != 0 && need <= capacity[current]) return buffers[current];
        int size = Math.Max(FirstCapacity, capacity[current]);
        while (size < need) size *= 2;
        if (buffers[current] != 0) Rlgl.UnloadVertexBuffer(buffers[current]);
        buffers[current] = Rlgl.LoadVertexBuffer(null, size * MatrixBytes, true);
        capacity[current] = size;
        used = 0; // the new buffer is empty
        return buffers[current];
    }

    public void Dispose()
    {
        for (int i = 0; i < buffers.Length; i++)
        {
            if (buffers[i] != 0) Rlgl.UnloadVertexBuffer(buffers[i]);
            buffers[i] = 0;
            capacity[i] = 0;
        }
    }
}
