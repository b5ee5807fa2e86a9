/*
 * Checks how the gun file is read: the shipped text must load silently and agree with the built-in
 * guns, and damaged text must fall back to them with one log line. The damage tests make one edit
 * to the shipped text in memory through ReplaceFirst and hand it to Parse, so no file on disk is
 * changed.
 */
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Player;

namespace TileArena.Game.Tests.ContentTests;

/// <summary>The guns as data: the shipped file, and what a damaged one gives.</summary>
public class GunContentTests
{
    private static (Log, MemoryLogSink) NewLog() => TestLog.New();

    /// <summary>
    /// Starting text for the edits. Strings are immutable, so tests can share it without affecting
    /// each other.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(Path.Combine(GameContent.DefaultDirectory, GunContent.FileName));

    [Fact]
    public void The_shipped_file_reads_without_a_word_and_matches_the_figures_built_into_the_game()
    {
        var (log, sink) = NewLog();
        var guns = GunContent.Load(Path.Combine(GameContent.DefaultDirectory, GunContent.FileName), log);
        Assert.Empty(sink.Lines);
        Assert.Equal(new[] { "Pistol", "Magnum 357", "Kriss Vector", "Remington 870", "M4A1", "Barrett M107", "RPD" }, guns.Select(g => g.Name));
        Assert.Equal(Gun.FireMode.Single, guns[0].Mode);
        Assert.Equal(12, guns[0].Magazine);
        Assert.Equal(5, guns[3].MuzzleYaws.Length);
        Assert.Equal((Gun.FireMode.Burst, 3), (guns[4].Mode, guns[4].BurstCount));
        Assert.Equal("heavy", guns[5].Casing);
        var builtIn = GunContent.BuiltIn();
        for (int i = 0; i < guns.Length; i++)
        {
            Assert.Equal(builtIn[i].Name, guns[i].Name);
            Assert.Equal(builtIn[i].MsBetweenShots, guns[i].MsBetweenShots);
            Assert.Equal(builtIn[i].Muzzle, guns[i].Muzzle);
            // Each gun's Index must equal its place in the array.
            Assert.Equal(i, guns[i].Index);
        }
    }

    /// <summary>
    /// Each row holds text to find, its damaged replacement and the path expected in the log. The
    /// path is always guns[0] because the first match lies in the Pistol's entry. The last row
    /// damages no value but adds an unknown key, "reload", which must be reported too.
    /// </summary>
    [Theory]
    [InlineData("\"magazine\": 12,", "\"magazine\": \"lots\",", "guns[0].magazine")]
    [InlineData("\"mode\": \"Single\"", "\"mode\": \"Semi\"", "guns[0].mode")]
    [InlineData("\"kick\": [0.05, 0.1]", "\"kick\": [0.05]", "guns[0].kick")]
    [InlineData("\"shake\": \"Pistol\"", "\"shake\": \"Pistl\"", "guns[0].shake")]
    [InlineData("\"casing\": \"small\", \"shake\": \"Pistol\"", "\"casing\": \"tiny\", \"shake\": \"Pistol\"", "guns[0].casing")]
    [InlineData("\"reloadTime\": 0.8,", "\"reloadTime\": 0.8, \"reload\": 1,", "guns[0].reload")]
    public void A_bad_field_is_named_in_one_line_and_the_gun_keeps_its_built_in_figure(string from, string to, string field)
    {
        // Fails with a clear message if the shipped file no longer contains the text; ReplaceFirst
        // would otherwise throw on an index of -1.
        Assert.Contains(from, Shipped);
        var (log, sink) = NewLog();
        var guns = GunContent.Parse(GunContent.FileName, ReplaceFirst(Shipped, from, to), log);
        var line = Assert.Single(sink.Lines);
        Assert.Contains("'guns.json'", line.Message);
        Assert.Contains("'" + field + "'", line.Message);
        var pistol = GunContent.BuiltIn()[0];
        // Compares five figures whichever one was damaged, so the fault must not spill over to its
        // neighbours. This also relies on the shipped Pistol matching the built-in one in these
        // fields.
        Assert.Equal((pistol.Magazine, pistol.Mode, pistol.Kick, pistol.Shake, pistol.Casing), (guns[0].Magazine, guns[0].Mode, guns[0].Kick, guns[0].Shake, guns[0].Casing));
    }

    /// <summary>
    /// Three levels of damage: JSON cut short, a root that is an array instead of an object, and a
    /// valid object with no guns in it.
    /// </summary>
    [Theory]
    [InlineData("{ \"guns\": [ ")]
    [InlineData("[]")]
    [InlineData("{ \"guns\": [] }")]
    public void A_file_that_cannot_be_used_gives_the_built_in_guns(string json)
    {
        var (log, sink) = NewLog();
        var guns = GunContent.Parse(GunContent.FileName, json, log);
        Assert.Single(sink.Lines);
        Assert.Equal(GunContent.Count, guns.Length);
        Assert.Equal("RPD", guns[6].Name);
        Assert.Equal(100, guns[6].Magazine);
    }

    [Fact]
    public void A_balance_change_in_the_file_is_what_the_gun_gets()
    {
        var (log, sink) = NewLog();
        // 17 differs from the built-in 12, so the result can only have come from the file.
        var guns = GunContent.Parse(GunContent.FileName, ReplaceFirst(Shipped, "\"magazine\": 12,", "\"magazine\": 17,"), log);
        Assert.Empty(sink.Lines);
        Assert.Equal(17, guns[0].Magazine);
    }

    /// <summary>
    /// Changes the first match only, since string.Replace would alter each gun that shares the
    /// text. The text must be present: a missing one gives index -1 and Substring throws.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        return text.Substring(0, i) + to + text.Substring(i + from.Length);
    }
}
