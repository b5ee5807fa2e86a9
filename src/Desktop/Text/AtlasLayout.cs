namespace TileArena.Desktop.Text;

/// <summary>
/// Places the per-size glyph atlases and the white block for shapes side by side in one texture, so text and
/// rectangles draw from one bound texture (one draw call for a run of them). Shelves: the tallest first, each
/// shelf filled left to right as far as the widest item reaches. Items never overlap.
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
        int shelfY = 0, shelfHeight = 0, x = 0;
        foreach (int i in order)
        {
            var (w, h) = items[i];
            if (x > 0 && x + w > width)
            {
                shelfY += shelfHeight;
                shelfHeight = 0;
                x = 0;
            }
            at[i] = (x, shelfY);
            x += w;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        height = shelfY + shelfHeight;
        return at;
    }
}
