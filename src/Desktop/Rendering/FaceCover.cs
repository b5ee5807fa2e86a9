using System.Numerics;
using System.Runtime.CompilerServices;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Finds the triangles of the static set that lie inside another solid, opaque box (the top of a floor tile
/// under a block standing on it, the bottom of that block sunk into the tile): every point of such a triangle but
/// its rim is inside the box, so from any eye outside the box its surface is nearer and the triangle never shows.
/// A triangle lying in one of the box's own face planes is kept (the two would fight over the same depths).
/// The boxes are filed in a coarse grid over the set so a question looks at a few of them.
/// </summary>
internal sealed class FaceCover
{
    /// <summary>How far a triangle may reach past a box's side (rounding of the two transforms) and still be inside.</summary>
    public const float Reach = 1e-4f;
    /// <summary>How far off a box's face plane a triangle must be, at least at one corner, to count as inside.</summary>
    public const float Depth = 1e-4f;
    private const int MaxCellsPerSide = 64;

    private readonly List<Vector3> mins = new(1024);
    private readonly List<Vector3> maxs = new(1024);
    private int[] cellStart = new int[1];
    private int[] cellItems = new int[1024];
    private Vector2 origin;
    private float cellSize = 1f;
    private int columns, rows;

    public int Count => mins.Count;

    public void Clear()
    {
        mins.Clear();
        maxs.Clear();
        columns = rows = 0;
    }

    /// <summary>Files a solid box from <paramref name="min"/> to <paramref name="max"/>; returns its number.</summary>
    public int Add(Vector3 min, Vector3 max)
    {
        mins.Add(min);
        maxs.Add(max);
        return mins.Count - 1;
    }

    /// <summary>Builds the grid once every box is filed (before the first question).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Seal()
    {
        columns = rows = 0;
        int n = mins.Count;
        if (n == 0) return;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            lo = Vector2.Min(lo, new Vector2(mins[i].X, mins[i].Z));
            hi = Vector2.Max(hi, new Vector2(maxs[i].X, maxs[i].Z));
        }
        if (!float.IsFinite(lo.X) || !float.IsFinite(lo.Y) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Y)) return;
        origin = lo;
        float span = MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
        cellSize = MathF.Max(span / MaxCellsPerSide, 0.5f);
        columns = Math.Min(MaxCellsPerSide, (int)((hi.X - lo.X) / cellSize) + 1);
        rows = Math.Min(MaxCellsPerSide, (int)((hi.Y - lo.Y) / cellSize) + 1);
        int cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        Array.Clear(cellStart, 0, cells + 1);
        // Count per cell, then turn the counts into starts and file every box in each cell it covers.
        for (int i = 0; i < n; i++)
        {
            Range(i, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                cellStart[z * columns + x + 1]++;
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        if (cellItems.Length < cellStart[cells]) cellItems = new int[cellStart[cells]];
        Span<int> fill = stackalloc int[cells]; // at most 64 x 64
        for (int c = 0; c < cells; c++) fill[c] = cellStart[c];
        for (int i = 0; i < n; i++)
        {
            Range(i, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                cellItems[fill[z * columns + x]++] = i;
        }
    }

    private void Range(int i, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Cell(mins[i].X - origin.X, columns);
        x1 = Cell(maxs[i].X - origin.X, columns);
        z0 = Cell(mins[i].Z - origin.Y, rows);
        z1 = Cell(maxs[i].Z - origin.Y, rows);
    }

    private int Cell(float offset, int count) => Math.Clamp((int)MathF.Floor(offset / cellSize), 0, count - 1);

    /// <summary>
    /// Whether a filed box other than box <paramref name="self"/> touches the box from <paramref name="min"/> to
    /// <paramref name="max"/>: only then can a triangle within it be covered (most floor tiles touch nothing).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool AnyTouching(Vector3 min, Vector3 max, int self)
    {
        if (columns == 0) return false;
        int x0 = Cell(min.X - origin.X, columns), x1 = Cell(max.X - origin.X, columns);
        int z0 = Cell(min.Z - origin.Y, rows), z1 = Cell(max.Z - origin.Y, rows);
        var lo = min - new Vector3(Reach);
        var hi = max + new Vector3(Reach);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = z * columns + x;
            for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
            {
                int i = cellItems[k];
                if (i == self) continue;
                var bmin = mins[i];
                var bmax = maxs[i];
                if (lo.X <= bmax.X && hi.X >= bmin.X && lo.Y <= bmax.Y && hi.Y >= bmin.Y && lo.Z <= bmax.Z && hi.Z >= bmin.Z)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Whether the triangle a-b-c lies inside a filed box other than box <paramref name="self"/> (-1 for none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Covers(Vector3 a, Vector3 b, Vector3 c, int self)
    {
        if (columns == 0) return false;
        var centre = (a + b + c) / 3f;
        float cx = centre.X - origin.X, cz = centre.Z - origin.Y;
        if (!(cx >= -Reach && cz >= -Reach)) return false;
        int x = (int)MathF.Floor(cx / cellSize), z = (int)MathF.Floor(cz / cellSize);
        if (x >= columns || z >= rows) return false;
        int cell = Math.Max(0, z) * columns + Math.Max(0, x);
        for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
        {
            int i = cellItems[k];
            if (i != self && Inside(mins[i], maxs[i], a, b, c)) return true;
        }
        return false;
    }

    /// <summary>Whether the triangle a-b-c lies in the closed box and not flat on one of its faces.</summary>
    public static bool Inside(Vector3 min, Vector3 max, Vector3 a, Vector3 b, Vector3 c)
    {
        var lo = min - new Vector3(Reach);
        var hi = max + new Vector3(Reach);
        if (!Within(lo, hi, a) || !Within(lo, hi, b) || !Within(lo, hi, c)) return false;
        for (int axis = 0; axis < 3; axis++)
        {
            float l = min[axis], h = max[axis];
            if (OnPlane(a[axis], b[axis], c[axis], l) || OnPlane(a[axis], b[axis], c[axis], h)) return false;
        }
        return true;
    }

    private static bool Within(Vector3 lo, Vector3 hi, Vector3 p) =>
        p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;

    private static bool OnPlane(float a, float b, float c, float plane) =>
        MathF.Abs(a - plane) < Depth && MathF.Abs(b - plane) < Depth && MathF.Abs(c - plane) < Depth;
}
