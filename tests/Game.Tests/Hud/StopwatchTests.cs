/*
 * Checks TIMER2 from two sides: its static Format is called directly with a number of seconds, and
 * a watch built by Scene runs on a bare test engine. Scene writes the "timeAll" setting before the
 * component exists. The running tests then compare the label, and after a start that same setting
 * too, as game time passes.
 */
using TileArena.Engine;
using TileArena.Game.Hud;

namespace TileArena.Game.Tests.Hud;

/// <summary>The stopwatch label: its time text, counting on game time, and the text kept between visits.</summary>
public class StopwatchTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 59.9 reads 59. The fifth value is 223261 s, or 62 h 1 min 1
    /// s, and 62 wraps to 02.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(3600f + 120f + 5.4f, "01:02:05")]
    [InlineData(59f * 3600f + 59f * 60f + 59.5f, "59:59:59")]
    [InlineData(216000f + 7200f + 61f, "02:01:01")] // the hours start again after 59
    [InlineData(float.NaN, "00:00:00")]
    public void The_time_reads_hours_minutes_and_seconds_two_digits_each(float seconds, string text)
    {
        Assert.Equal(text, TIMER2.Format(seconds));
    }

    /// <summary>
    /// A null argument leaves the setting unwritten, which differs from storing an empty text.
    /// </summary>
    private static (TestEngine T, TIMER2 Watch, UIText Text) Scene(string? stored)
    {
        var t = new TestEngine();
        if (stored != null) t.Engine.Settings.SetString("timeAll", stored);
        var obj = t.Engine.CreateObject("Stopwatch");
        var text = obj.AddComponent<UIText>();
        var watch = obj.AddComponent<TIMER2>();
        t.Frames(1);
        return (t, watch, text);
    }

    [Fact]
    public void A_visit_shows_the_stored_text_until_started_then_counts_game_time_from_zero_and_keeps_the_text()
    {
        var (t, watch, text) = Scene("00:07:12");
        t.Seconds(2f);
        Assert.Equal("00:07:12", text.Text);

        watch.ClickStart();
        t.Frames(1);
        Assert.Equal("00:00:00", text.Text);
        Assert.Equal("00:00:00", t.Engine.Settings.GetString("timeAll"));
        // The extra half second keeps the expected 61 clear of a second's boundary, whatever
        // single frames add.
        t.Seconds(61.5f);
        Assert.Equal("00:01:01", text.Text);
        Assert.Equal("00:01:01", t.Engine.Settings.GetString("timeAll"));

        // Paused game time stands the watch still; a stop holds it too.
        t.Engine.Time.TimeScale = 0f;
        t.Seconds(5f);
        Assert.Equal("00:01:01", text.Text);
        t.Engine.Time.TimeScale = 1f;
        watch.ClickStop();
        t.Seconds(5f);
        Assert.Equal("00:01:01", text.Text);
        Assert.False(watch.playing);
    }

    [Fact]
    public void Nothing_stored_shows_an_empty_label()
    {
        var (_, _, text) = Scene(null);
        Assert.Equal("", text.Text);
    }
}
