/*
 * Turns each collider into a flat XZ footprint with a lowest and highest point, then writes that
 * footprint into the grid as supporting ground or as an obstacle. Add picks the Prepare method for
 * the collider type, which leaves the footprint in fields that GetBounds, RowSpan and Distance
 * then read, so one instance handles one collider at a time. Mark goes row by row, filling a
 * computed span where it can and testing single cells elsewhere. The four public settings must be
 * set before Add, and NavGrid.Finish must run after the last collider, because walkability is
 * derived there from the flags set here. Colliders may come in any order.
 */
using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// Draws colliders into a <see cref="NavGrid"/>. Each collider is taken in world space (its object's full
/// transform, rotations included) and sorted by its vertical extent:
/// ground when its top lies within the step height of the floor (the cells under its footprint become
/// supported at its top height); an obstacle when it rises above the step height and reaches below the
/// agent's head (cells whose centre lies within the agent radius of its footprint become blocked);
/// otherwise (far below the floor, or wholly overhead) it is left out. Colliders count as flat-topped.
/// </summary>
internal sealed class NavRasterizer
{
    private enum Shape : byte { Polygon, Disc, Stadium }

    /// <summary>
    /// World XZ positions of a box's eight corners; Vector2.Y holds world Z here and in all the
    /// footprint fields.
    /// </summary>
    private readonly Vector2[] corners = new Vector2[8];
    private readonly Vector2[] hull = new Vector2[17];
    /// <summary>
    /// Two means the box projects to a line or a point, which has no interior; three or more is a
    /// real polygon.
    /// </summary>
    private int hullCount;

    /// <summary>
    /// Decides which footprint fields count: the hull for Polygon, discCenter and discRadius for
    /// Disc, segA, segB and discRadius for Stadium. The others may still hold values from an
    /// earlier collider.
    /// </summary>
    private Shape shape;
    private Vector2 discCenter, segA, segB;
    private float discRadius;

    public float FloorHeight;
    public float MaxStepHeight;
    public float AgentHeight;
    public float AgentRadius;

    /// <summary>Draws one collider. Unknown collider types are skipped.</summary>
    public void Add(Collider collider, NavGrid grid)
    {
        var m = collider.Transform.LocalToWorld;
        float minY, maxY;
        switch (collider)
        {
            case BoxCollider box: PrepareBox(box, m, out minY, out maxY); break;
            case SphereCollider sphere: PrepareSphere(sphere, m, out minY, out maxY); break;
            case CapsuleCollider capsule: PrepareCapsule(capsule, m, out minY, out maxY); break;
            default: return;
        }
        // NaN fails all the comparisons below and would fall through to the obstacle case.
        if (!float.IsFinite(minY) || !float.IsFinite(maxY)) return;

        // With floor 0, step 0.4 and agent height 1.8, a box from −1 to 0.3 is ground, one from 0
        // to 2 blocks, and one from 1.8 to 3 is left out. A top exactly 0.4 above or below the
        // floor still counts as ground.
        if (maxY < FloorHeight - MaxStepHeight) return;            // below the floor: never reached
        if (maxY <= FloorHeight + MaxStepHeight) { Mark(grid, 0f, ground: true, maxY); return; }
        if (minY >= FloorHeight + AgentHeight) return;             // overhead: agents pass under
        Mark(grid, AgentRadius, ground: false, maxY);
    }

    private void Mark(NavGrid grid, float margin, bool ground, float top)
    {
        GetBounds(out float minX, out float minZ, out float maxX, out float maxZ);
        minX -= margin; minZ -= margin; maxX += margin; maxZ += margin;
        if (float.IsNaN(minX) || float.IsNaN(minZ) || float.IsNaN(maxX) || float.IsNaN(maxZ)) return;
        // Cells whose centres lie inside the bounds.
        int x0 = Math.Max(0, FirstCentreAtOrAfter(minX, grid.OriginX, grid.CellSize));
        int x1 = Math.Min(grid.Width - 1, LastCentreAtOrBefore(maxX, grid.OriginX, grid.CellSize));
        int z0 = Math.Max(0, FirstCentreAtOrAfter(minZ, grid.OriginZ, grid.CellSize));
        int z1 = Math.Min(grid.Depth - 1, LastCentreAtOrBefore(maxZ, grid.OriginZ, grid.CellSize));
        // Also ends the work for an empty grid, where Width 0 makes x1 −1.
        if (x0 > x1 || z0 > z1) return;

        for (int z = z0; z <= z1; z++)
        {
            float pz = grid.CenterZ(z);
            var span = RowSpan(pz, ground ? 0f : margin, out float a, out float b);
            if (span == Span.None) continue;
            if (span == Span.Unknown)
            {
                // Every cell in the row is tested on its own.
                for (int x = x0; x <= x1; x++)
                    if (Covers(grid.CenterX(x), pz, margin, ground)) Set(grid, z * grid.Width + x, ground, top);
                continue;
            }
            // ia may exceed ib when the shape slips between two centres. With ia 5 and ib 4
            // nothing is filled here, and the side walks below start at cells 4 and 5, so no cell
            // is missed.
            int ia = Math.Max(x0, FirstCentreAtOrAfter(a, grid.OriginX, grid.CellSize));
            int ib = Math.Min(x1, LastCentreAtOrBefore(b, grid.OriginX, grid.CellSize));
            for (int x = ia; x <= ib; x++) Set(grid, z * grid.Width + x, ground, top);
            if (ground || span == Span.Exact) continue;
            // Within the margin beside the shape's own span: the distance only grows moving away from it.
            for (int x = Math.Min(ia, x1 + 1) - 1; x >= x0; x--)
            {
                if (!Covers(grid.CenterX(x), pz, margin, ground)) break;
                Set(grid, z * grid.Width + x, ground, top);
            }
            for (int x = Math.Max(ib, x0 - 1) + 1; x <= x1; x++)
            {
                if (!Covers(grid.CenterX(x), pz, margin, ground)) break;
                Set(grid, z * grid.Width + x, ground, top);
            }
        }
    }

    /// <summary>
    /// Solves origin + (i + 0.5)·cs for i. With origin 0 and cs 0.25, v = 0.3 gives 0.7, so the
    /// first centre at or after it is cell 1 (0.375) and the last at or before it is cell 0
    /// (0.125).
    /// </summary>
    private static int FirstCentreAtOrAfter(float v, float origin, float cs) => ToCell(MathF.Ceiling((v - origin) / cs - 0.5f));
    private static int LastCentreAtOrBefore(float v, float origin, float cs) => ToCell(MathF.Floor((v - origin) / cs - 0.5f));
    /// <summary>
    /// Clamping comes before the cast because converting a float outside the int range gives an
    /// unspecified value; infinite bounds end up at ±1e8 and are then cut to the grid.
    /// </summary>
    private static int ToCell(float v) => (int)Math.Clamp(v, -1e8f, 1e8f);

    private bool Covers(float px, float pz, float margin, bool ground)
    {
        float d = Distance(new Vector2(px, pz));
        // The d <= 0 test keeps the footprint itself blocked when the agent radius is 0, where d <
        // margin could not hold.
        return ground ? d <= 0f : d <= 0f || d < margin;
    }

    private static void Set(NavGrid grid, int i, bool ground, float top)
    {
        if (ground)
        {
            // The flag is tested first because Reset fills Heights with the floor height: ground
            // at −0.2 over a floor at 0 must replace it. After that the highest ground wins.
            if ((grid.State[i] & NavGrid.Supported) == 0 || grid.Heights[i] < top) grid.Heights[i] = top;
            grid.State[i] |= NavGrid.Supported;
        }
        else grid.State[i] |= NavGrid.Blocked;
    }

    private enum Span : byte
    {
        /// <summary>The row misses the shape and its margin.</summary>
        None,
        /// <summary>The span covers the shape and its margin.</summary>
        Exact,
        /// <summary>The span covers the shape; the margin beside it is still to be tested.</summary>
        ShapeOnly,
        /// <summary>No span known: test every cell.</summary>
        Unknown,
    }

    /// <summary>Where the row at <paramref name="z"/> crosses the footprint.</summary>
    private Span RowSpan(float z, float margin, out float a, out float b)
    {
        a = b = 0f;
        switch (shape)
        {
            case Shape.Disc:
            {
                // A disc widened by the margin is still a disc, so its chord is the full answer.
                // Radius 1, margin 0.5 and dz 0.9 give a half-width of √(2.25 − 0.81) = 1.2.
                float r = discRadius + margin, dz = z - discCenter.Y;
                if (dz * dz > r * r) return Span.None;
                float w = MathF.Sqrt(MathF.Max(0f, r * r - dz * dz));
                a = discCenter.X - w; b = discCenter.X + w;
                return Span.Exact;
            }
            case Shape.Stadium:
                return Span.Unknown;
        }
        if (hullCount < 3) return Span.Unknown;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int i = 0; i < hullCount; i++)
        {
            var p = hull[i];
            var q = hull[i + 1 == hullCount ? 0 : i + 1];
            // Both ends on the same side means no crossing, and skipping them keeps the division
            // below away from zero. A corner lying exactly on the row is still taken in, which
            // covers edges that run along the row.
            if ((p.Y > z) == (q.Y > z))
            {
                if (p.Y == z) { lo = MathF.Min(lo, p.X); hi = MathF.Max(hi, p.X); }
                continue;
            }
            float x = p.X + (z - p.Y) / (q.Y - p.Y) * (q.X - p.X);
            lo = MathF.Min(lo, x); hi = MathF.Max(hi, x);
        }
        // No edge met the row, yet it may pass beside the polygon within the margin, so an
        // obstacle's cells still need testing.
        if (lo > hi) return margin > 0f ? Span.Unknown : Span.None;
        a = lo; b = hi;
        return margin > 0f ? Span.ShapeOnly : Span.Exact;
    }

    // ---------------------------------------------------------------- shapes

    private void PrepareBox(BoxCollider box, in Matrix4x4 m, out float minY, out float maxY)
    {
        var size = box.Size;
        var hx = new Vector3(m.M11, m.M12, m.M13) * (MathF.Abs(size.X) * 0.5f);
        var hy = new Vector3(m.M21, m.M22, m.M23) * (MathF.Abs(size.Y) * 0.5f);
        var hz = new Vector3(m.M31, m.M32, m.M33) * (MathF.Abs(size.Z) * 0.5f);
        var c = Vector3.Transform(box.Center, m);
        // The summed vertical parts of the three half-axes are the box's reach above and below its
        // centre. A unit cube turned 45° about Z gives 0.354 + 0.354 ≈ 0.707.
        float ey = MathF.Abs(hx.Y) + MathF.Abs(hy.Y) + MathF.Abs(hz.Y);
        minY = c.Y - ey;
        maxY = c.Y + ey;
        int k = 0;
        // All eight corners are projected, since under a tilt any of them may lie on the outline.
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sy = -1; sy <= 1; sy += 2)
        for (int sz = -1; sz <= 1; sz += 2)
        {
            var p = c + hx * sx + hy * sy + hz * sz;
            corners[k++] = new Vector2(p.X, p.Z);
        }
        BuildHull();
        shape = Shape.Polygon;
    }

    private void PrepareSphere(SphereCollider sphere, in Matrix4x4 m, out float minY, out float maxY)
    {
        var c = Vector3.Transform(sphere.Center, m);
        // The largest axis scale keeps the shape a sphere under uneven scaling: radius 0.5 with
        // scales 1, 3 and 2 becomes 1.5.
        float scale = MathF.Max(AxisLength(m, 0), MathF.Max(AxisLength(m, 1), AxisLength(m, 2)));
        float r = MathF.Abs(sphere.Radius) * scale;
        minY = c.Y - r; maxY = c.Y + r;
        shape = Shape.Disc;
        discCenter = new Vector2(c.X, c.Z);
        discRadius = r;
    }

    private void PrepareCapsule(CapsuleCollider capsule, in Matrix4x4 m, out float minY, out float maxY)
    {
        var c = Vector3.Transform(capsule.Center, m);
        var up = new Vector3(m.M21, m.M22, m.M23);
        float upLength = up.Length();
        // A Y axis scaled to nothing has no direction, and dividing by its length would give NaN.
        var axis = upLength > 1e-8f ? up / upLength : Vector3.UnitY;
        float r = MathF.Abs(capsule.Radius) * MathF.Max(AxisLength(m, 0), AxisLength(m, 2));
        // Height includes both round ends, so this is the distance from the middle to each end's
        // centre: height 2 and radius 0.5 give 0.5. A capsule shorter than its diameter gets 0 and
        // acts as a sphere.
        float half = MathF.Max(0f, MathF.Abs(capsule.Height) * upLength * 0.5f - r);
        var a = c + axis * half;
        var b = c - axis * half;
        minY = MathF.Min(a.Y, b.Y) - r;
        maxY = MathF.Max(a.Y, b.Y) + r;
        shape = Shape.Stadium;
        segA = new Vector2(a.X, a.Z);
        segB = new Vector2(b.X, b.Z);
        discRadius = r;
    }

    private static float AxisLength(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    private void GetBounds(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        switch (shape)
        {
            case Shape.Disc:
                minX = discCenter.X - discRadius; maxX = discCenter.X + discRadius;
                minZ = discCenter.Y - discRadius; maxZ = discCenter.Y + discRadius;
                return;
            case Shape.Stadium:
                minX = MathF.Min(segA.X, segB.X) - discRadius; maxX = MathF.Max(segA.X, segB.X) + discRadius;
                minZ = MathF.Min(segA.Y, segB.Y) - discRadius; maxZ = MathF.Max(segA.Y, segB.Y) + discRadius;
                return;
            default:
                // Starting inverted lets the first corner set all four bounds.
                minX = minZ = float.PositiveInfinity; maxX = maxZ = float.NegativeInfinity;
                for (int i = 0; i < hullCount; i++)
                {
                    var p = hull[i];
                    if (p.X < minX) minX = p.X;
                    if (p.X > maxX) maxX = p.X;
                    if (p.Y < minZ) minZ = p.Y;
                    if (p.Y > maxZ) maxZ = p.Y;
                }
                return;
        }
    }

    /// <summary>Distance in the XZ plane from the point to the footprint; 0 inside it.</summary>
    internal float Distance(Vector2 p)
    {
        switch (shape)
        {
            case Shape.Disc: return MathF.Max(0f, Vector2.Distance(p, discCenter) - discRadius);
            case Shape.Stadium: return MathF.Max(0f, MathF.Sqrt(SegmentDistanceSq(p, segA, segB)) - discRadius);
        }
        if (hullCount == 1) return Vector2.Distance(p, hull[0]);
        bool inside = hullCount >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < hullCount; i++)
        {
            var a = hull[i];
            var b = hull[i + 1 == hullCount ? 0 : i + 1];
            var e = b - a;
            var w = p - a;
            // The hull runs counter-clockwise, so an inside point lies left of every edge; a
            // negative cross product on one edge rules it out. Points on an edge count as inside.
            if (e.X * w.Y - e.Y * w.X < 0f) inside = false;
            float d = SegmentDistanceSq(p, a, b);
            if (d < best) best = d;
        }
        return inside ? 0f : MathF.Sqrt(best);
    }

    private static float SegmentDistanceSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float len = e.LengthSquared();
        // Projects p onto the segment and clamps to its ends; an upright capsule's segment has no
        // length in XZ, so t stays 0 and the result is the distance to a.
        float t = len > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, e) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + e * t);
    }

    /// <summary>Convex hull of the eight projected corners, counter-clockwise (monotone chain).</summary>
    private void BuildHull()
    {
        // Insertion sort by x then z: eight points.
        for (int i = 1; i < 8; i++)
        {
            var v = corners[i];
            int j = i - 1;
            while (j >= 0 && (corners[j].X > v.X || (corners[j].X == v.X && corners[j].Y > v.Y)))
            {
                corners[j + 1] = corners[j];
                j--;
            }
            corners[j + 1] = v;
        }
        int k = 0;
        // The lower chain drops the middle point unless the turn is clearly to the left, which
        // also removes duplicates: an upright box's corners coincide in pairs and leave four
        // points.
        for (int i = 0; i < 8; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], corners[i]) <= 1e-9f) k--;
            hull[k++] = corners[i];
        }
        // The upper chain walks back from the second-last corner, and the lower limit stops it
        // from removing points of the finished lower chain.
        for (int i = 6, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], corners[i]) <= 1e-9f) k--;
            hull[k++] = corners[i];
        }
        // The upper chain ends on the starting corner again, so the last entry is not counted.
        hullCount = Math.Max(1, k - 1);
    }

    /// <summary>
    /// Positive when o, a, b turn left: (0,0), (1,0), (1,1) gives 1. Zero means they lie on one
    /// line.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
