using System.Numerics;
using TileArena.Engine;

namespace TileArena.Desktop.Rendering;

/// <summary>An indexed triangle mesh with normals, counter-clockwise seen from outside.</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<ushort> Indices = new();

    public int Add(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>
/// The engine's unit primitives: a 1x1x1 box, a sphere of diameter 1, a capsule and a cylinder 1 wide and 2 tall
/// (all centred on the origin), and a 10x10 plane at y = 0 facing up.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>Segments around a round shape at full detail (the static batch and the top quality level).</summary>
    public const int Slices = 24;
    public const int Rings = 12;
    /// <summary>Fewest segments a round shape is built with.</summary>
    public const int MinSegments = 6;
    public const int MaxSegments = 32;

    public static MeshData For(PrimitiveShape shape) => For(shape, Slices);

    /// <summary>
    /// A shape with <paramref name="segments"/> slices around its axis (spheres and capsules get half as many rings);
    /// boxes and planes have no round parts and ignore it.
    /// </summary>
    public static MeshData For(PrimitiveShape shape, int segments)
    {
        int s = Math.Clamp(segments, MinSegments, MaxSegments);
        int rings = Math.Max(2, s / 2);
        return shape switch
        {
            PrimitiveShape.Box => Box(),
            PrimitiveShape.Sphere => Sphere(0.5f, s, rings),
            PrimitiveShape.Capsule => Capsule(0.5f, 2f, s, rings),
            PrimitiveShape.Cylinder => Cylinder(0.5f, 2f, s),
            PrimitiveShape.Plane => Plane(10f),
            _ => Box(),
        };
    }

    /// <summary>Whether the shape's mesh depends on the segment count.</summary>
    public static bool IsRound(PrimitiveShape shape) =>
        shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder;

    /// <summary>
    /// Segments for a round part no bigger than a few pixels on screen (eyes, enemy bullets, small particles):
    /// two thirds of the level's count, never under <see cref="MinSegments"/>.
    /// </summary>
    public static int SmallSegments(int roundSegments) => Math.Max(MinSegments, roundSegments * 2 / 3);

    /// <summary>
    /// Segments for a round part of a few pixels (eyes, sparks, spikes): the fewest, where a hexagon and an octagon
    /// cover the same pixels; the small parts' count where the picture is multisampled, since its edges show finer.
    /// </summary>
    public static int TinySegments(int smallSegments, int msaa) => msaa > 0 ? smallSegments : MinSegments;

    /// <summary>
    /// Whether every corner of a shape at <paramref name="coarse"/> segments is also one of its corners at
    /// <paramref name="full"/> (the slices and the rings of the coarse mesh are among the full one's), so the coarse
    /// mesh lies inside the full one.
    /// </summary>
    public static bool Nests(PrimitiveShape shape, int coarse, int full)
    {
        if (coarse < MinSegments || full > MaxSegments || full % coarse != 0) return false;
        int ringsCoarse = Math.Max(2, coarse / 2), ringsFull = Math.Max(2, full / 2);
        return shape switch
        {
            PrimitiveShape.Sphere => ringsFull % ringsCoarse == 0,
            PrimitiveShape.Capsule => Math.Max(2, ringsFull / 2) % Math.Max(2, ringsCoarse / 2) == 0,
            _ => true,
        };
    }

    public static MeshData Box()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(m, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(m, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX);
        Face(m, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(m, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(m, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        return m;
    }

    // One face of the unit box: normal n, with u and v spanning it so that u x v = n.
    private static void Face(MeshData m, Vector3 n, Vector3 v, Vector3 u)
    {
        var c = n * 0.5f;
        int a = m.Add(c - u * 0.5f - v * 0.5f, n);
        int b = m.Add(c + u * 0.5f - v * 0.5f, n);
        int d = m.Add(c + u * 0.5f + v * 0.5f, n);
        int e = m.Add(c - u * 0.5f + v * 0.5f, n);
        if (Vector3.Dot(Vector3.Cross(u, v), n) > 0) m.Quad(a, b, d, e);
        else m.Quad(a, e, d, b);
    }

    public static MeshData Plane(float size)
    {
        var m = new MeshData();
        float h = size * 0.5f;
        int a = m.Add(new Vector3(-h, 0, -h), Vector3.UnitY);
        int b = m.Add(new Vector3(-h, 0, h), Vector3.UnitY);
        int c = m.Add(new Vector3(h, 0, h), Vector3.UnitY);
        int d = m.Add(new Vector3(h, 0, -h), Vector3.UnitY);
        m.Quad(a, b, c, d);
        return m;
    }

    public static MeshData Sphere(float radius, int slices, int rings)
    {
        var m = new MeshData();
        var rows = new List<int>(rings + 1);
        for (int row = 0; row <= rings; row++) AddRow(m, radius, slices, MathF.PI * row / rings, 0f, rows);
        StitchRows(m, slices, rows);
        return m;
    }

    /// <summary>Two hemispheres joined by a straight band; <paramref name="height"/> is the total height.</summary>
    public static MeshData Capsule(float radius, float height, int slices, int rings)
    {
        var m = new MeshData();
        float half = Math.Max(0f, height * 0.5f - radius);
        int halfRings = Math.Max(2, rings / 2);
        var rows = new List<int>(halfRings * 2 + 2);
        // The equator row comes twice, once per hemisphere: the band between the two copies is the straight part.
        for (int row = 0; row <= halfRings; row++) AddRow(m, radius, slices, MathF.PI * 0.5f * row / halfRings, half, rows);
        for (int row = halfRings; row <= halfRings * 2; row++) AddRow(m, radius, slices, MathF.PI * 0.5f * row / halfRings, -half, rows);
        StitchRows(m, slices, rows);
        return m;
    }

    // A latitude row at polar angle theta (0 = north pole) with slices + 1 vertices (the seam is doubled).
    private static void AddRow(MeshData m, float radius, int slices, float theta, float yShift, List<int> rows)
    {
        rows.Add(m.Positions.Count);
        float st = MathF.Sin(theta), ct = MathF.Cos(theta);
        for (int s = 0; s <= slices; s++)
        {
            float phi = 2f * MathF.PI * s / slices;
            var n = new Vector3(st * MathF.Sin(phi), ct, st * MathF.Cos(phi));
            m.Add(n * radius + new Vector3(0, yShift, 0), n);
        }
    }

    // Joins each row to the next; the first and last rows are the poles, so their bands are triangles.
    private static void StitchRows(MeshData m, int slices, List<int> rows)
    {
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            int top = rows[r], bottom = rows[r + 1];
            for (int s = 0; s < slices; s++)
            {
                int a = top + s, b = top + s + 1, c = bottom + s + 1, d = bottom + s;
                if (r == 0) m.Triangle(a, d, c);
                else if (r + 2 == rows.Count) m.Triangle(a, d, b);
                else m.Quad(a, d, c, b);
            }
        }
    }

    public static MeshData Cylinder(float radius, float height, int slices)
    {
        var m = new MeshData();
        float h = height * 0.5f;
        int side = m.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float phi = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            m.Add(n * radius + new Vector3(0, h, 0), n);
            m.Add(n * radius - new Vector3(0, h, 0), n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = side + s * 2, b = a + 2, c = a + 3, d = a + 1;
            m.Quad(a, d, c, b);
        }
        Cap(m, radius, h, slices, Vector3.UnitY);
        Cap(m, radius, -h, slices, -Vector3.UnitY);
        return m;
    }

    private static void Cap(MeshData m, float radius, float y, int slices, Vector3 n)
    {
        int centre = m.Add(new Vector3(0, y, 0), n);
        int first = m.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float phi = 2f * MathF.PI * s / slices;
            m.Add(new Vector3(MathF.Sin(phi) * radius, y, MathF.Cos(phi) * radius), n);
        }
        for (int s = 0; s < slices; s++)
        {
            if (n.Y > 0) m.Triangle(centre, first + s, first + s + 1);
            else m.Triangle(centre, first + s + 1, first + s);
        }
    }
}
