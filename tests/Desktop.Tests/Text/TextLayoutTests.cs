/*
 * Checks text measuring, line breaking and codepoint reading with made-up glyph widths, so that
 * expected values can be added up by hand. Lines runs BreakLines and cuts the source string at the
 * returned positions, which lets tests compare text as well as widths.
 */
using TileArena.Desktop.Text;

namespace TileArena.Desktop.Tests.Text;

public class TextLayoutTests
{
    /// <summary>Every glyph 10 px wide, a space 5 px, combining marks 0.</summary>
    private sealed class Metrics : IGlyphMetrics
    {
        public float Advance(int cp) => cp == ' ' ? 5f : GlyphSet.IsOverlayMark(cp) ? 0f : 10f;
    }

    private static readonly Metrics M = new();

    private static string[] Lines(string s, float maxWidth, out List<TextLine> lines)
    {
        lines = new List<TextLine>();
        TextLayout.BreakLines(s, maxWidth, M, lines);
        // A line stores positions in the source string, with End exclusive, so an empty line has
        // Start equal to End.
        var result = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++) result[i] = s[lines[i].Start..lines[i].End];
        return result;
    }

    /// <summary>
    /// Widths are small whole numbers, which floats hold exactly, so they can be compared without a
    /// tolerance: "a b" is 10 + 5 + 10 = 25.
    /// </summary>
    [Theory]
    [InlineData("ab", 20f)]
    [InlineData("o\u0336k", 20f)]       // the stroke sits on the o
    [InlineData("e\u0301\u0301", 10f)]  // stacked marks
    [InlineData("a b", 25f)]
    [InlineData("\U0001F600", 10f)]     // one codepoint, two UTF-16 units
    [InlineData("", 0f)]
    public void Marks_take_no_width(string s, float width) =>
        Assert.Equal(width, TextLayout.Measure(s, 0, s.Length, M));

    /// <summary>
    /// "aaa bbb" takes 65 of 75, and adding " ccc" would make 100, so the break falls at the second
    /// space. A line may fill its width exactly: "aa" fits in 20, and the space after it isn't
    /// counted.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 0f, new[] { "aaa bbb ccc" })]        // no wrapping
    [InlineData("ab\ncd", 0f, new[] { "ab", "cd" })]
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })] // a word longer than the line is cut
    [InlineData("abc\u0336d", 30f, new[] { "abc\u0336", "d" })]       // a mark stays with its glyph
    [InlineData("a\U0001F600\U0001F600", 20f, new[] { "a\U0001F600", "\U0001F600" })] // pairs are never split
    [InlineData("aa bb", 20f, new[] { "aa", "bb" })]
    public void Lines_break_at_newlines_and_spaces(string s, float maxWidth, string[] expected) =>
        Assert.Equal(expected, Lines(s, maxWidth, out _));

    [Fact]
    public void Line_widths_leave_out_the_space_broken_at_and_trailing_spaces()
    {
        Lines("aaa bbb ccc", 75f, out var lines);
        Assert.Equal(65f, lines[0].Width);
        Assert.Equal(30f, lines[1].Width);
        // The two spaces before the newline would bring the width to 30 if they were counted.
        Lines("ab  \ncd", 0f, out lines);
        Assert.Equal(20f, lines[0].Width);
    }

    [Fact]
    public void Next_reads_surrogate_pairs_as_one_codepoint_and_lone_halves_as_themselves()
    {
        // The high half 0xD800 is followed by 'b' and not by a low half, so it must be returned
        // alone without swallowing the 'b'. The index goes 0, 1, 3, 4, 5.
        string s = "a\U0001F600\uD800b";
        int i = 0;
        Assert.Equal('a', TextLayout.Next(s, ref i));
        Assert.Equal(0x1F600, TextLayout.Next(s, ref i));
        Assert.Equal(0xD800, TextLayout.Next(s, ref i));
        Assert.Equal('b', TextLayout.Next(s, ref i));
        Assert.Equal(s.Length, i);
    }
}
