using System.Buffers.Binary;

namespace TileArena.Desktop.Text;

/// <summary>
/// The little a font fallback needs from a TrueType/OpenType file: vertical metrics (head, hhea) and which
/// codepoints the character map covers (cmap formats 4 and 12). Damaged files read as null.
/// </summary>
internal sealed class TrueTypeInfo
{
    private readonly List<(int First, int Last)> ranges;

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative below the baseline.</summary>
    public int Descender { get; }

    private TrueTypeInfo(int unitsPerEm, int ascender, int descender, List<(int, int)> ranges)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        this.ranges = ranges;
    }

    /// <summary>The em as a fraction of the height the rasteriser maps to the pixel size (ascender - descender).</summary>
    public float EmFraction => (float)UnitsPerEm / (Ascender - Descender);

    /// <summary>Baseline below the top of the line box, in pixels, at a given pixel size (truncated as the rasteriser does).</summary>
    public int AscentPixels(float pixelSize) => (int)(Ascender * (pixelSize / (Ascender - Descender)));

    public bool Has(int codepoint)
    {
        int lo = 0, hi = ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var (first, last) = ranges[mid];
            if (codepoint < first) hi = mid - 1;
            else if (codepoint > last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>
    /// Reads a font file's metrics and character map. Only the three tables are read from disk (a fallback walk may
    /// look at a hundred large files); a file whose tables cannot be picked out that way is read whole, as before.
    /// </summary>
    public static TrueTypeInfo? ReadFile(string path)
    {
        try
        {
            byte[]? tables;
            using (var handle = File.OpenHandle(path))
                tables = ReadTables(handle, RandomAccess.GetLength(handle));
            if (tables != null && Read(tables) is { } info) return info;
            return Read(File.ReadAllBytes(path));
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private const uint TagHead = 0x68656164, TagHhea = 0x68686561, TagCmap = 0x636D6170; // 'head', 'hhea', 'cmap'
    /// <summary>The bytes of head and hhea that are read (units per em at 18; ascender and descender at 4 and 6).</summary>
    private const int HeadBytes = 20, HheaBytes = 8;
    private const int MaxCmapBytes = 16 << 20;

    /// <summary>
    /// A small font of the file's head, hhea and cmap tables alone (the parts of head and hhea that are read, the
    /// whole cmap): every offset the reader follows inside a table means the same there as in the file. Null when
    /// the table directory does not point at three readable tables.
    /// </summary>
    internal static byte[]? ReadTables(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long length)
    {
        Span<byte> start = stackalloc byte[16];
        if (ReadAt(handle, start, 0, length) < 0) return null;
        long fontStart = BinaryPrimitives.ReadUInt32BigEndian(start) == 0x74746366 ? BinaryPrimitives.ReadUInt32BigEndian(start[12..]) : 0; // 'ttcf': first font
        Span<byte> header = stackalloc byte[12];
        if (ReadAt(handle, header, fontStart, length) < 0) return null;
        int numTables = U16(header, 4);
        var directory = new byte[numTables * 16];
        if (ReadAt(handle, directory, fontStart + 12, length) < 0) return null;
        long head = -1, hhea = -1, cmap = -1, cmapLength = 0;
        for (int i = 0; i < numTables; i++)
        {
            int rec = i * 16;
            uint tag = U32(directory, rec);
            long offset = U32(directory, rec + 8);
            if (tag == TagHead) head = offset;
            else if (tag == TagHhea) hhea = offset;
            else if (tag == TagCmap) { cmap = offset; cmapLength = U32(directory, rec + 12); }
        }
        if (head < 0 || hhea < 0 || cmap < 0 || cmapLength < 4 || cmapLength > MaxCmapBytes) return null;

        const int directoryEnd = 12 + 3 * 16, headAt = directoryEnd, hheaAt = headAt + HeadBytes, cmapAt = hheaAt + HheaBytes;
        var font = new byte[cmapAt + cmapLength];
        header[..4].CopyTo(font);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 3);
        (uint Tag, int At)[] records = [(TagHead, headAt), (TagHhea, hheaAt), (TagCmap, cmapAt)];
        for (int i = 0; i < records.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + i * 16), records[i].Tag);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + i * 16 + 8), (uint)records[i].At);
        }
        if (ReadAt(handle, font.AsSpan(headAt, HeadBytes), head, length) < 0) return null;
        if (ReadAt(handle, font.AsSpan(hheaAt, HheaBytes), hhea, length) < 0) return null;
        if (ReadAt(handle, font.AsSpan(cmapAt), cmap, length) < 0) return null;
        return font;
    }

    /// <summary>Fills the span from the offset; -1 when the file ends before it is full.</summary>
    private static int ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> into, long offset, long length)
    {
        if (offset < 0 || offset + into.Length > length) return -1;
        int done = 0;
        while (done < into.Length)
        {
            int n = RandomAccess.Read(handle, into[done..], offset + done);
            if (n <= 0) return -1;
            done += n;
        }
        return done;
    }

    public static TrueTypeInfo? Read(ReadOnlySpan<byte> data)
    {
        try { return ReadUnchecked(data); }
        catch (ArgumentOutOfRangeException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    private static TrueTypeInfo? ReadUnchecked(ReadOnlySpan<byte> data)
    {
        int fontStart = 0;
        if (data.Length >= 16 && U32(data, 0) == 0x74746366) fontStart = (int)U32(data, 12); // 'ttcf': first font
        uint version = U32(data, fontStart);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return null; // 1.0, 'OTTO', 'true'
        int numTables = U16(data, fontStart + 4);
        int head = -1, hhea = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = fontStart + 12 + i * 16;
            uint tag = U32(data, rec);
            int offset = (int)U32(data, rec + 8);
            if (tag == 0x68656164) head = offset;       // 'head'
            else if (tag == 0x68686561) hhea = offset;  // 'hhea'
            else if (tag == 0x636D6170) cmap = offset;  // 'cmap'
        }
        if (head < 0 || hhea < 0 || cmap < 0) return null;
        int upem = U16(data, head + 18);
        int ascender = S16(data, hhea + 4);
        int descender = S16(data, hhea + 6);
        if (upem <= 0 || ascender - descender <= 0) return null;
        var ranges = ReadCmap(data, cmap);
        if (ranges == null) return null;
        ranges.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new TrueTypeInfo(upem, ascender, descender, Merge(ranges));
    }

    private static List<(int, int)>? ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestScore = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap + (int)U32(data, rec + 4);
            int format = U16(data, sub);
            int score = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => 0,
            };
            if (score > bestScore) { best = sub; bestScore = score; }
        }
        if (best < 0) return null;
        var ranges = new List<(int, int)>();
        if (U16(data, best) == 12)
        {
            int groups = (int)U32(data, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + g * 12;
                int first = (int)U32(data, rec), last = (int)U32(data, rec + 4);
                if (first <= last) ranges.Add((first, last));
            }
        }
        else
        {
            int segX2 = U16(data, best + 6);
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
                if (start > end || start == 0xFFFF) continue;
                int delta = U16(data, deltas + s * 2);
                int rangeOffset = U16(data, rangeOffsets + s * 2);
                if (rangeOffset == 0)
                {
                    // Every code maps to (code + delta) mod 65536; only glyph 0 means "missing".
                    int missing = (65536 - delta) & 0xFFFF;
                    AddExcept(ranges, start, end, missing);
                }
                else
                {
                    int runStart = -1;
                    for (int c = start; c <= end; c++)
                    {
                        int at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                        int glyph = U16(data, at);
                        bool present = glyph != 0;
                        if (present && runStart < 0) runStart = c;
                        if (!present && runStart >= 0) { ranges.Add((runStart, c - 1)); runStart = -1; }
                    }
                    if (runStart >= 0) ranges.Add((runStart, end));
                }
            }
        }
        return ranges;
    }

    private static void AddExcept(List<(int, int)> ranges, int start, int end, int missing)
    {
        if (missing < start || missing > end) { ranges.Add((start, end)); return; }
        if (missing > start) ranges.Add((start, missing - 1));
        if (missing < end) ranges.Add((missing + 1, end));
    }

    private static List<(int, int)> Merge(List<(int First, int Last)> sorted)
    {
        var merged = new List<(int, int)>(sorted.Count);
        foreach (var r in sorted)
        {
            if (merged.Count > 0 && r.First <= merged[^1].Item2 + 1)
                merged[^1] = (merged[^1].Item1, Math.Max(merged[^1].Item2, r.Last));
            else merged.Add(r);
        }
        return merged;
    }

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
}
