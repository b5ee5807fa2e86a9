/*
 * LiveText and SurvivalTime write numbers straight into a label, and these tests compare the
 * result with the text that ordinary string building gives. They cover cultures, awkward values
 * and a prefix too long for the fast path, then measure that repeated writes allocate nothing.
 * Labels are written to several times over, so text left behind by an earlier value would show up
 * as well.
 */
using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;

namespace TileArena.Game.Tests.Hud;

/// <summary>Running labels written into the label's own buffer: the same texts as built strings, and no allocation.</summary>
public class LiveTextTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("Health: ", "")]
    [InlineData("Осталось ", " с")]
    public void Prefix_number_and_suffix_read_as_the_joined_string(string prefix, string suffix)
    {
        using var e = new GameEngine();
        var label = e.CreateObject("Label").AddComponent<UIText>();
        var ru = CultureInfo.GetCultureInfo("ru-RU");
        LiveText.Show(label, prefix, 2.5f, "G7", ru, suffix);
        Assert.Equal(prefix + "2,5" + suffix, label.Text);
        // The same label takes a shorter number, so "42" must fully replace "2,5" with no
        // character left over.
        LiveText.Show(label, prefix, 42, "D1", CultureInfo.InvariantCulture, suffix);
        Assert.Equal(prefix + "42" + suffix, label.Text);

        // Longer than the room on the stack: built as a string instead.
        string longPrefix = new('-', 200);
        LiveText.Show(label, longPrefix, 7, default, CultureInfo.InvariantCulture, suffix);
        Assert.Equal(longPrefix + "7" + suffix, label.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ru-RU")]
    [InlineData("de-DE")]
    public void The_survival_clock_written_in_place_matches_its_string_form(string cultureName)
    {
        var culture = CultureInfo.GetCultureInfo(cultureName);
        using var e = new GameEngine();
        var label = e.CreateObject("Clock").AddComponent<UIText>();
        // Besides ordinary times, the list holds a value just under a full minute, a negative one,
        // NaN, and 3e30, which no integer type could hold.
        foreach (float minutes in new[] { 0f, 0.5f, 2.123456f, 59.99999f, 123456.8f, -1.25f, float.NaN, 3e30f })
        {
            SurvivalTime.Show(label, minutes, culture);
            Assert.Equal(SurvivalTime.Format(minutes, culture), label.Text);
        }
    }

    [Fact]
    public void The_running_clock_and_score_allocate_nothing_per_frame()
    {
        using var e = new GameEngine();
        var clock = e.CreateObject("Clock").AddComponent<UIText>();
        var score = e.CreateObject("Score").AddComponent<UIText>();
        var ru = CultureInfo.GetCultureInfo("ru-RU");
        // Each label is written once before measuring, so that one-time costs of the first call
        // stay out of the count.
        SurvivalTime.Show(clock, 0f, ru);
        LiveText.Show(score, "Score: ", 0, default, ru);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 1; step <= 600; step++)
        {
            SurvivalTime.Show(clock, step * 0.02f / 60f, ru);
            LiveText.Show(score, "Score: ", step * 3, default, ru);
        }
        // Taken before the assertions, since building their strings allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last step gives 600 * 0.02 / 60 = 0.2 minutes on the clock and 600 * 3 = 1800 for
        // the score.
        Assert.Equal(SurvivalTime.Format(0.2f, ru), clock.Chars.ToString());
        Assert.Equal("Score: 1800", score.Text);
    }
}
