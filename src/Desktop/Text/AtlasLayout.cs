namespace TileArena.Desktop.Text;

/// <summary>
/// Places the per-size glyph atlases and the white block for shapes side by side in one texture, so text and
/// rectangles draw from one bound texture (one draw call for a run of them). The texture is as wide as the widest
/// item; the tallest items go first, each at the lowest place it fits (above everything already in its columns,
/// left-most on a tie). Items never overlap.
/// </summary>
internal static class AtlasLayout
{
    /// <summary>Positions of the items (same order as given) and the size of the texture holding them.</summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> items, out int width, out int height)
    {
        var at = new (int X, int Y)[items.Count];
        width = 0;
        for (int i = 0; i < items.Count; i++) width = Math.Max(width, items[i].Width);
        var order = new int[items.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Tallest first; equal heights keep their order.
        Array.Sort(order, (a, b) => items[a].Height != items[b].Height ? items[b].Height.CompareTo(items[a].Height) : a.CompareTo(b));
        var placed = new List<int>(items.Count);
        height = 0;
        foreach (int i in order)
        {
            var (w, h) = items[i];
            int bestX = 0, bestY = int.MaxValue;
            // Candidate columns: the left edge and the right edge of every placed item.
            for (int c = -1; c < placed.Count; c++)
            {
                int x = c < 0 ? 0 : at[placed[c]].X + items[placed[c]].Width;
                if (x + w > width) continue;
                int y = 0;
                foreach (int p in placed)
                    if (at[p].X < x + w && x < at[p].X + items[p].Width) y = Math.Max(y, at[p].Y + items[p].Height);
                if (y < bestY || (y == bestY && x < bestX)) { bestX = x; bestY = y; }
            }
            at[i] = (bestX, bestY);
            placed.Add(i);
            height = Math.Max(height, bestY + h);
        }
        return at;
    }
}
