/*
 * Checks how fallback fonts are ranked and how wanted codepoints are shared out among them. Order
 * is tested on plain path strings. Plan is tested through a helper that swaps file reading for a
 * dictionary of fake fonts and records which names were opened, so the tests can see both the
 * result and how far the walk went. The last test checks the set of codepoints the game asks for.
 */
using TileArena.Desktop.Text;

namespace TileArena.Desktop.Tests.Text;

public class FontFallbackTests
{
    [Fact]
    public void The_chain_starts_with_DejaVu_Sans_then_Noto_then_FreeSans_and_styled_faces_come_last()
    {
        var files = new[]
        {
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
            "/usr/share/fonts/truetype/noto/NotoSerifTibetan-Regular.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansGurmukhi-Regular.ttf",
            "/home/u/.fonts/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", // same name again: the first one found wins
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansMono-Regular.ttf",
            "/usr/share/fonts/truetype/tibetan-machine/TibetanMachineUni.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Italic.ttf",
            "/usr/share/fonts/X11/misc/fonts.dir",
        };
        // The input is deliberately out of order. Duplicates are judged by file name and not by
        // path, so the copy in the home folder displaces the system one. fonts.dir is dropped
        // because it isn't a font, and NotoSansMono-Regular ranks with the styled faces despite
        // its ending.
        var ordered = FontFallback.Order(files);
        Assert.Equal(new[]
        {
            "/home/u/.fonts/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansGurmukhi-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSerifTibetan-Regular.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
            "/usr/share/fonts/truetype/tibetan-machine/TibetanMachineUni.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Italic.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansMono-Regular.ttf",
        }, ordered);
    }

    /// <summary>
    /// The ranges overlap on purpose: tibetan.ttf repeats the Latin letters and gurmukhi.ttf
    /// repeats the Tibetan block, so the order of the files decides who supplies a codepoint.
    /// never.ttf has all the codepoints wanted in the first plan test, so opening it would mean
    /// that the walk went on too long.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Fonts = new()
    {
        ["latin.ttf"] = FakeFont.WithRanges((0x20, 0x7E), (0x400, 0x45F), (0x2713, 0x2713)),
        ["tibetan.ttf"] = FakeFont.WithRanges((0x20, 0x7E), (0x0F00, 0x0FFF)),
        ["gurmukhi.ttf"] = FakeFont.WithRanges((0x0A00, 0x0A7F), (0x0F00, 0x0FFF)),
        ["never.ttf"] = FakeFont.WithRanges((0x20, 0xFFFF)),
    };

    /// <summary>
    /// The name is recorded before the lookup, so files that fail to read are listed too. A name
    /// missing from the dictionary gives null, which is how an unreadable font is reported.
    /// </summary>
    private static FontPlan Plan(string[] files, int[] codepoints, List<string> opened) =>
        FontFallback.Plan(files, codepoints, f =>
        {
            opened.Add(f);
            return Fonts.TryGetValue(f, out var bytes) ? TrueTypeInfo.Read(bytes) : null;
        });

    [Fact]
    public void Each_codepoint_comes_from_the_first_font_that_has_it_and_the_walk_stops_when_all_are_covered()
    {
        var opened = new List<string>();
        int[] wanted = ['A', 0x416, 0x2713, 0x0F36, 0x0A3E, 0x0F13];
        var plan = Plan(["latin.ttf", "tibetan.ttf", "gurmukhi.ttf", "never.ttf"], wanted, opened);

        Assert.Equal(["latin.ttf", "tibetan.ttf", "gurmukhi.ttf"], opened);
        Assert.Equal(3, plan.Sources.Count);
        Assert.Equal(['A', 0x416, 0x2713], plan.Sources[0].Codepoints);
        // Codepoints keep the order in which they were asked for, so 0x0F36 stays ahead of 0x0F13
        // and isn't sorted behind it.
        Assert.Equal([0x0F36, 0x0F13], plan.Sources[1].Codepoints);
        Assert.Equal([0x0A3E], plan.Sources[2].Codepoints);
        Assert.Empty(plan.Missing);
    }

    [Fact]
    public void Unreadable_files_are_passed_over_and_fonts_adding_nothing_are_left_out()
    {
        var opened = new List<string>();
        // No font here has 0x1F600, so the walk runs to the end of the list. tibetan.ttf is
        // opened, but its only match, 'A', was already taken from latin.ttf, so it gets no place
        // among the sources.
        var plan = Plan(["broken.ttf", "latin.ttf", "tibetan.ttf", "gurmukhi.ttf"], ['A', 0x0A3E, 0x1F600], opened);

        Assert.Equal(["broken.ttf", "latin.ttf", "tibetan.ttf", "gurmukhi.ttf"], opened);
        Assert.Equal(["latin.ttf", "gurmukhi.ttf"], plan.Sources.ConvertAll(s => s.Path));
        Assert.Equal([0x1F600], plan.Missing);
    }

    [Fact]
    public void With_no_readable_font_the_plan_is_empty_and_everything_is_missing()
    {
        var plan = Plan(["broken.ttf"], ['A', 'B'], new List<string>());
        Assert.Empty(plan.Sources);
        Assert.Equal(['A', 'B'], plan.Missing);
    }

    [Fact]
    public void The_glyph_set_holds_every_crosshair_glyph_and_both_alphabets()
    {
        var set = GlyphSet.Codepoints();
        // Each of these characters fits in one UTF-16 unit, so looping over chars gives whole
        // codepoints.
        foreach (char c in "✓✟☭☥✠⁐☮•♪☠\u0F36\u0F13\u0F1D\u0F0D\u0A3E\u0336AzЖжЁё—") Assert.Contains(c, set);
        // A repeated codepoint would make the HashSet smaller than the list.
        Assert.Equal(set.Count, new HashSet<int>(set).Count);
        Assert.True(GlyphSet.IsOverlayMark(0x0336));
        Assert.False(GlyphSet.IsOverlayMark(0x0A3E)); // a spacing vowel sign: it advances
        Assert.False(GlyphSet.IsOverlayMark('o'));
    }
}
