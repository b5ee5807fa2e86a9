/*
 * Checks that a TrueType reader finds the right coverage and vertical metrics, and that bad input
 * gives null instead of an exception. Fonts come from FakeFont as byte arrays. Some go straight to
 * Read, others are written to a temporary file so that ReadFile, which can fetch single tables, is
 * compared with a read of the whole array. Shifted and Collection rearrange a font's layout
 * without changing what it maps.
 */
using TileArena.Desktop.Text;

namespace TileArena.Desktop.Tests.Text;

public class TrueTypeInfoTests
{
    [Theory]
    [InlineData(0x1F, false)]
    [InlineData(0x20, true)]
    [InlineData(0x7E, true)]
    [InlineData(0x7F, false)]
    [InlineData(0x400, true)]
    [InlineData(0x401, false)] // zero in the glyph array
    [InlineData(0x402, true)]
    [InlineData(0x2000, true)]
    [InlineData(0x2001, false)] // the delta sends it to glyph 0
    [InlineData(0x2002, true)]
    [InlineData(0xFFFF, false)]
    public void A_format_4_map_covers_exactly_its_mapped_codes(int codepoint, bool expected)
    {
        // Encoding 1 labels the map as basic plane, which is what format 4 can hold.
        var info = TrueTypeInfo.Read(FakeFont.Build(FakeFont.Format4Sample(), 1000, 800, -200, encoding: 1));
        Assert.NotNull(info);
        Assert.Equal(expected, info.Has(codepoint));
    }

    [Fact]
    public void A_format_12_map_covers_codepoints_beyond_the_basic_plane()
    {
        // The range 0x43-0x44 is given last, after a much higher one, yet it must still join
        // 0x41-0x42.
        var info = TrueTypeInfo.Read(FakeFont.WithRanges((0x41, 0x42), (0x1F600, 0x1F602), (0x43, 0x44)))!;
        Assert.True(info.Has(0x41));
        Assert.True(info.Has(0x44)); // adjacent ranges merge
        Assert.False(info.Has(0x45));
        Assert.True(info.Has(0x1F601));
        Assert.False(info.Has(0x1F603));
    }

    [Fact]
    public void Vertical_metrics_give_the_em_fraction_and_the_baseline()
    {
        var info = TrueTypeInfo.Read(FakeFont.WithRanges((0x20, 0x7E)))!;
        Assert.Equal(2048, info.UnitsPerEm);
        Assert.Equal(1901, info.Ascender);
        Assert.Equal(-483, info.Descender);
        // The em is measured against the full height from descender to ascender, 1901 + 483 =
        // 2384, which gives about 0.859.
        Assert.Equal(2048f / 2384f, info.EmFraction, 5);
        Assert.Equal(38, info.AscentPixels(48)); // 1901 * 48 / 2384 = 38.27, truncated
    }

    [Fact]
    public void Damaged_files_read_as_null_and_never_throw()
    {
        // This font is 220 bytes long and hhea starts at 184, so its first 8 bytes end at 192, the
        // first length the loop leaves out.
        var good = FakeFont.Build(FakeFont.Format4Sample(), 1000, 800, -200, encoding: 1);
        // The last table is hhea, of which only the first 8 of 36 bytes are read: any shorter cut loses data.
        for (int len = 0; len < good.Length - 28; len++)
            Assert.Null(TrueTypeInfo.Read(good.AsSpan(0, len)));
        Assert.NotNull(TrueTypeInfo.Read(good));
        // A fixed seed makes the same damage on each run. Up to six bytes change per round, and
        // they may hit offsets, lengths or counts as well as plain data.
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var junk = (byte[])good.Clone();
            for (int k = 0; k < 6; k++) junk[rng.Next(junk.Length)] = (byte)rng.Next(256);
            _ = TrueTypeInfo.Read(junk); // any answer but an exception
        }
        // Ascender and descender of 0 make a height of 0, by which the em fraction can't be
        // divided.
        Assert.Null(TrueTypeInfo.Read(FakeFont.Build(FakeFont.Format4Sample(), 1000, 0, 0, encoding: 1))); // no height
        Assert.Null(TrueTypeInfo.ReadFile("/nonexistent/font.ttf"));
    }

    /// <summary>The fonts a file read must answer exactly as a read of the whole file does.</summary>
    public static TheoryData<string> FileCases => new() { "format 12", "format 4", "tables far into the file", "collection", "cut in the cmap" };

    /// <summary>
    /// The 300,000-byte gap makes reading the whole file easy to tell from reading its tables. The
    /// 40-byte cut ends within the 60-byte header and table directory, so no table data is left.
    /// </summary>
    private static byte[] FileCase(string name) => name switch
    {
        "format 12" => FakeFont.WithRanges((0x20, 0x7E), (0x1F600, 0x1F602)),
        "format 4" => FakeFont.Build(FakeFont.Format4Sample(), 1000, 800, -200, encoding: 1),
        "tables far into the file" => Shifted(FakeFont.Build(FakeFont.Format4Sample(), 1000, 800, -200, encoding: 1), 0, 300_000),
        "collection" => Collection(FakeFont.WithRanges((0x41, 0x5A), (0x400, 0x45F))),
        "cut in the cmap" => FakeFont.WithRanges((0x20, 0x7E), (0x400, 0x45F))[..40],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(FileCases))]
    public void Reading_a_file_table_by_table_answers_as_reading_it_whole(string name)
    {
        var bytes = FileCase(name);
        AssertSameAnswer(TrueTypeInfo.Read(bytes), ReadViaFile(bytes));
        // Two null answers also count as the same, so this case states outright that null is
        // expected, and stops because there are no tables to collect.
        if (name == "cut in the cmap")
        {
            Assert.Null(TrueTypeInfo.Read(bytes));
            return;
        }
        // The answer came from the tables alone, not from the whole file.
        var tables = WithFile(bytes, path =>
        {
            using var handle = File.OpenHandle(path);
            // ReadTables returns the needed tables as bytes that Read accepts as a font in their
            // own right.
            return TrueTypeInfo.ReadTables(handle, RandomAccess.GetLength(handle));
        });
        Assert.NotNull(tables);
        // The small fonts are about 200 bytes even when whole, so this limit bites on the shifted
        // one, whose file is over 300,000 bytes.
        Assert.True(tables.Length < 400, $"{tables.Length} bytes read");
        AssertSameAnswer(TrueTypeInfo.Read(bytes), TrueTypeInfo.Read(tables));
    }

    /// <summary>
    /// Damage can send a table offset or length anywhere. The two ways of reading must then still
    /// agree, whether on null or on the same coverage and metrics.
    /// </summary>
    [Fact]
    public void A_damaged_file_reads_as_the_whole_file_would()
    {
        var good = FakeFont.Build(FakeFont.Format4Sample(), 1000, 800, -200, encoding: 1);
        var rng = new Random(5);
        for (int i = 0; i < 150; i++)
        {
            var junk = (byte[])good.Clone();
            for (int k = 0; k < 4; k++) junk[rng.Next(junk.Length)] = (byte)rng.Next(256);
            AssertSameAnswer(TrueTypeInfo.Read(junk), ReadViaFile(junk));
        }
    }

    private static TrueTypeInfo? ReadViaFile(byte[] bytes) => WithFile(bytes, TrueTypeInfo.ReadFile);

    /// <summary>
    /// The file is deleted even when the read throws. A callback must close its own handle before
    /// returning, since Windows normally refuses to delete an open file.
    /// </summary>
    private static T WithFile<T>(byte[] bytes, Func<string, T> read)
    {
        string path = Path.Combine(Path.GetTempPath(), $"tilearena-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, bytes);
        try { return read(path); }
        finally { File.Delete(path); }
    }

    private static void AssertSameAnswer(TrueTypeInfo? whole, TrueTypeInfo? byTables)
    {
        // Both must be null or neither; past this line a single null can't occur.
        Assert.Equal(whole == null, byTables == null);
        if (whole == null || byTables == null) return;
        Assert.Equal((whole.UnitsPerEm, whole.Ascender, whole.Descender), (byTables.UnitsPerEm, byTables.Ascender, byTables.Descender));
        // Scanning all of Unicode would be slow, so only two spans are compared: up to 0x20FF,
        // which takes in the format 4 sample, and a margin around the 0x1F600 range.
        for (int cp = 0; cp < 0x2100; cp++) Assert.True(whole.Has(cp) == byTables.Has(cp), $"U+{cp:X4}");
        for (int cp = 0x1F5F0; cp < 0x1F610; cp++) Assert.True(whole.Has(cp) == byTables.Has(cp), $"U+{cp:X4}");
    }

    /// <summary>The font placed <paramref name="prefix"/> bytes into the file with <paramref name="gap"/> bytes between its table directory and its tables; every table offset moved on.</summary>
    private static byte[] Shifted(byte[] font, int prefix, int gap)
    {
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int directoryEnd = 12 + tables * 16;
        var result = new byte[prefix + font.Length + gap];
        font.AsSpan(0, directoryEnd).CopyTo(result.AsSpan(prefix));
        font.AsSpan(directoryEnd).CopyTo(result.AsSpan(prefix + directoryEnd + gap));
        for (int i = 0; i < tables; i++)
        {
            var offset = result.AsSpan(prefix + 12 + i * 16 + 8, 4);
            // Table offsets count from the start of the file and not of the font, so both the
            // prefix and the gap are added. An offset of 60 becomes 76 behind a 16-byte prefix, or
            // 300,060 after the large gap.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(offset, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)(prefix + gap));
        }
        return result;
    }

    /// <summary>A font collection ('ttcf') holding the one font, which starts after the collection's header.</summary>
    private static byte[] Collection(byte[] font)
    {
        // The header is the tag, the version, the font count and one font offset, 4 bytes each.
        // Its size is therefore also where the font starts, and it is written below as that
        // offset.
        const int header = 16;
        var result = Shifted(font, header, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result, 0x74746366);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12), header);
        return result;
    }
}
