using System.Numerics;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// The six planes of a view volume taken from a view-projection matrix (row-vector form, GL clip space), for
/// throwing away whole boxes of geometry that cannot reach the picture. The test is conservative: a box is only
/// reported outside when it lies entirely beyond one plane, so anything that touches the volume is kept.
/// </summary>
internal readonly struct Frustum
{
    // Left, right, bottom, top, near, far: a point p is inside a plane when dot(n, p) + d >= 0.
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = w + x; p1 = w - x;
        p2 = w + y; p3 = w - y;
        p4 = w + z; p5 = w - z;
    }

    /// <summary>Whether any part of the axis-aligned box from <paramref name="min"/> to <paramref name="max"/> may be inside.</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(p0, min, max) && Inside(p1, min, max) && Inside(p2, min, max)
        && Inside(p3, min, max) && Inside(p4, min, max) && Inside(p5, min, max);

    /// <summary>Whether any part of the ball around <paramref name="centre"/> may be inside (a NaN keeps it).</summary>
    public bool IntersectsSphere(Vector3 centre, float radius) =>
        Near(p0, centre, radius) && Near(p1, centre, radius) && Near(p2, centre, radius)
        && Near(p3, centre, radius) && Near(p4, centre, radius) && Near(p5, centre, radius);

    private static bool Near(in Vector4 p, Vector3 c, float radius)
    {
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        float s = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        return !(s < -(radius + 1e-4f) * len);
    }

    // The corner of the box furthest along the plane's normal decides.
    private static bool Inside(in Vector4 p, Vector3 min, Vector3 max)
    {
        float x = p.X >= 0f ? max.X : min.X;
        float y = p.Y >= 0f ? max.Y : min.Y;
        float z = p.Z >= 0f ? max.Z : min.Z;
        float s = p.X * x + p.Y * y + p.Z * z + p.W;
        // A hair of slack for rounding (a box touching the plane stays); a broken matrix (NaN) keeps everything.
        float slack = 1e-4f * (MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(p.Z));
        return !(s < -slack);
    }
}
