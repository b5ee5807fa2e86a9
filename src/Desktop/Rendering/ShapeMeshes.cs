using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// The primitive meshes at each level of detail, built and uploaded the first time a detail is asked for. Boxes
/// and planes exist once; round shapes once per segment count.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    public const int ShapeCount = 5;
    private const int Details = PrimitiveMeshes.MaxSegments + 1;

    private readonly MeshData?[] data = new MeshData?[ShapeCount * Details];
    private readonly Mesh[] gpu = new Mesh[ShapeCount * Details];
    private readonly bool[] uploaded = new bool[ShapeCount * Details];

    private static int Slot(PrimitiveShape shape, int segments)
    {
        int s = (int)shape;
        if ((uint)s >= ShapeCount) s = (int)PrimitiveShape.Box;
        int d = PrimitiveMeshes.IsRound((PrimitiveShape)s) ? Math.Clamp(segments, PrimitiveMeshes.MinSegments, PrimitiveMeshes.MaxSegments) : 0;
        return s * Details + d;
    }

    /// <summary>The mesh data of a shape at a detail (CPU side only: nothing is uploaded).</summary>
    public MeshData Data(PrimitiveShape shape, int segments)
    {
        int i = Slot(shape, segments);
        return data[i] ??= PrimitiveMeshes.For((PrimitiveShape)(i / Details), segments);
    }

    /// <summary>The uploaded mesh of a shape at a detail.</summary>
    public Mesh Gpu(PrimitiveShape shape, int segments)
    {
        int i = Slot(shape, segments);
        if (!uploaded[i])
        {
            gpu[i] = GpuMesh.Upload(Data(shape, segments));
            uploaded[i] = true;
        }
        return gpu[i];
    }

    public void Dispose()
    {
        for (int i = 0; i < gpu.Length; i++)
        {
            if (!uploaded[i]) continue;
            UnloadMesh(gpu[i]);
            uploaded[i] = false;
        }
    }
}
