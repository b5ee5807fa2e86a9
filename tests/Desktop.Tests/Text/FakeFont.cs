/*
 * Builds small big-endian TrueType files so that font tests need no real fonts. Format12 and
 * Format4Sample produce a character map subtable, and Build wraps it in a cmap table, adds head
 * and hhea, and writes the table directory in front. WithRanges joins these steps for the common
 * case. Fields that aren't set, checksums among them, stay zero, and there are no glyph outlines.
 */
using System.Buffers.Binary;

namespace TileArena.Desktop.Tests.Text;

/// <summary>Builds minimal TrueType files in memory: head, hhea and a cmap of format 4 or 12.</summary>
internal static class FakeFont
{
    public const int UnitsPerEm = 2048, Ascender = 1901, Descender = -483;

    /// <summary>A font whose format-12 cmap maps the given inclusive ranges.</summary>
    public static byte[] WithRanges(params (int First, int Last)[] ranges) =>
        Build(Format12(ranges), UnitsPerEm, Ascender, Descender);

    /// <summary>
    /// The default platform 3 with encoding 10 marks a Windows map of full Unicode, which suits
    /// format 12. Callers with a format 4 subtable pass encoding 1, the basic plane.
    /// </summary>
    public static byte[] Build(byte[] cmapSubtable, int upem, int ascender, int descender, ushort platform = 3, ushort encoding = 10)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)upem);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), (short)ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), (short)descender);
        var cmap = new byte[12 + cmapSubtable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), platform);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), encoding);
        // The subtable starts at byte 12 of cmap, after the 4-byte header and one 8-byte encoding
        // record.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        cmapSubtable.CopyTo(cmap, 12);

        // Tags are in ascending order, as a table directory requires. With hhea last, and its 36
        // bytes needing no padding, the file ends exactly where that table does; the truncation
        // test counts on this.
        var tables = new (string Tag, byte[] Data)[] { ("cmap", cmap), ("head", head), ("hhea", hhea) };
        int offset = 12 + tables.Length * 16;
        // Zeros reserve room for the header, 12 + 3 * 16 = 60 bytes, so file.Count is already the
        // absolute offset of the next table. The real header is copied over them at the end.
        var file = new List<byte>(new byte[offset]);
        var header = new byte[offset];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            int rec = 12 + i * 16;
            for (int c = 0; c < 4; c++) header[rec + c] = (byte)tables[i].Tag[c];
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 8), (uint)file.Count);
            // The length recorded is the one before padding: head says 54 although it takes up 56
            // bytes, which keeps the next table on a 4-byte boundary.
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 12), (uint)tables[i].Data.Length);
            file.AddRange(tables[i].Data);
            while (file.Count % 4 != 0) file.Add(0);
        }
        var bytes = file.ToArray();
        header.CopyTo(bytes, 0);
        return bytes;
    }

    public static byte[] Format12(params (int First, int Last)[] ranges)
    {
        var t = new byte[16 + ranges.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(t, 12);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(4), (uint)t.Length);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(12), (uint)ranges.Length);
        for (int i = 0; i < ranges.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(16 + i * 12), (uint)ranges[i].First);
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(20 + i * 12), (uint)ranges[i].Last);
            // Each range starts at glyph 1, so ranges share glyph numbers. That is enough for
            // coverage tests, where only a glyph other than 0 matters.
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(24 + i * 12), 1);
        }
        return t;
    }

    /// <summary>
    /// A format-4 cmap with four segments: 0x20-0x7E by delta; 0x400-0x402 through the glyph array with 0x401
    /// unmapped; 0x2000-0x2002 by a delta that sends 0x2001 to glyph 0; and the closing 0xFFFF segment.
    /// </summary>
    public static byte[] Format4Sample()
    {
        ushort[] ends = [0x7E, 0x402, 0x2002, 0xFFFF];
        ushort[] starts = [0x20, 0x400, 0x2000, 0xFFFF];
        // Deltas add modulo 65536: 0x20 becomes glyph 1, 0x2000 becomes 0xFFFF, 0x2001 becomes 0
        // and 0x2002 becomes 1. The closing 0xFFFF plus 1 wraps to 0, so it is unmapped.
        ushort[] deltas = [unchecked((ushort)(1 - 0x20)), 0, unchecked((ushort)-0x2001), 1];
        int segs = ends.Length;
        // A range offset counts bytes from its own word. From the second of four entries, the
        // glyph array is three words on, so 6 bytes.
        ushort[] rangeOffsets = [0, (ushort)((segs - 1) * 2), 0, 0];
        ushort[] glyphs = [5, 0, 6];
        var words = new List<ushort> { 4, 0, 0, (ushort)(segs * 2), 0, 0, 0 };
        words.AddRange(ends);
        words.Add(0);
        words.AddRange(starts);
        words.AddRange(deltas);
        words.AddRange(rangeOffsets);
        words.AddRange(glyphs);
        // The length can be filled in only once all words are present: 27 words make 54 bytes.
        words[1] = (ushort)(words.Count * 2);
        var t = new byte[words.Count * 2];
        for (int i = 0; i < words.Count; i++) BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(i * 2), words[i]);
        return t;
    }
}
