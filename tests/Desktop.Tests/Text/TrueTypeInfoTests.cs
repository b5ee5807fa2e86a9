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
        var info = TrueTypeInfo.Read(FakeFont.Build(FakeFont.Format4Sample(), 1000, 800, -200, encoding: 1));
        Assert.NotNull(info);
        Assert.Equal(expected, info.Has(codepoint));
    }

    [Fact]
    public void A_format_12_map_covers_codepoints_beyond_the_basic_plane()
    {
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
        Assert.Equal(2048f / 2384f, info.EmFraction, 5);
        Assert.Equal(38, info.AscentPixels(48)); // 1901 * 48 / 2384 = 38.27, truncated
    }

    [Fact]
    public void Damaged_files_read_as_null_and_never_throw()
    {
        var good = FakeFont.Build(FakeFont.Format4Sample(), 1000, 800, -200, encoding: 1);
        // The last table is hhea, of which only the first 8 of 36 bytes are read: any shorter cut loses data.
        for (int len = 0; len < good.Length - 28; len++)
            Assert.Null(TrueTypeInfo.Read(good.AsSpan(0, len)));
        Assert.NotNull(TrueTypeInfo.Read(good));
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var junk = (byte[])good.Clone();
            for (int k = 0; k < 6; k++) junk[rng.Next(junk.Length)] = (byte)rng.Next(256);
            _ = TrueTypeInfo.Read(junk); // any answer but an exception
        }
        Assert.Null(TrueTypeInfo.Read(FakeFont.Build(FakeFont.Format4Sample(), 1000, 0, 0, encoding: 1))); // no height
        Assert.Null(TrueTypeInfo.ReadFile("/nonexistent/font.ttf"));
    }
}
