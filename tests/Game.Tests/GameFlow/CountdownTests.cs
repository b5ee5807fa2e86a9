/*
 * Checks the start countdown on a bare scene holding only a pause manager, the countdown and, if
 * wanted, a label. Make builds it with frames of 0.01 s, and the tests step those frames while
 * watching the label and the time scale. Pause state is static, so it is reset before and after
 * each test.
 */
using TileArena.Engine;
using TileArena.Game.Flow;

namespace TileArena.Game.Tests.GameFlow;

public class CountdownTests : IDisposable
{
    public CountdownTests() => PauseManager.ResetStatics();
    public void Dispose() => PauseManager.ResetStatics();

    private static (TestEngine t, StartGameIndicate c, UIText? text) Make(int seconds, bool withText = true, string? language = null)
    {
        var t = new TestEngine { FrameTime = 0.01f };
        var e = t.Engine;
        if (language != null) e.Settings.SetString("Language", language);
        // The references are filled in before EndBuild, so the countdown has its label and pause
        // manager when the first frame runs.
        e.BeginBuild();
        var obj = e.CreateObject("Flow");
        var pause = obj.AddComponent<PauseManager>();
        UIText? text = null;
        if (withText)
        {
            var label = e.CreateObject("Count");
            label.AddComponent<RectTransform>();
            text = label.AddComponent<UIText>();
        }
        var c = obj.AddComponent<StartGameIndicate>();
        c.pauseManager = pause;
        c.countDownText = text;
        c.seconds = seconds;
        e.EndBuild();
        return (t, c, text);
    }

    /// <summary>
    /// Each number stays for 0.65 s and "Start" for 0.5 s: 1 x 0.65 + 0.5 = 1.15 and 3 x 0.65 + 0.5
    /// = 2.45.
    /// </summary>
    [Theory]
    [InlineData(1, 1.15f)]
    [InlineData(3, 2.45f)]
    public void The_countdown_holds_time_still_in_real_time_and_releases_it_half_a_second_after_Start(int seconds, float releaseAt)
    {
        var (t, _, text) = Make(seconds);
        var e = t.Engine;
        Assert.Equal(0f, e.Time.TimeScale); // from creation on
        var shown = new List<string>();
        float released = -1f;
        // Gives up after 400 frames, about 4 s; released then stays at -1 and fails the range
        // check.
        for (int i = 0; i < 400 && released < 0f; i++)
        {
            t.Frames(1);
            // Adds a text only when it changes, so many frames of "3" leave a single entry.
            if (text!.Enabled && (shown.Count == 0 || shown[^1] != text.Text)) shown.Add(text.Text);
            if (e.Time.TimeScale == 1f) released = e.Time.UnscaledTime;
        }
        var expected = new List<string>();
        for (int s = seconds; s >= 1; s--) expected.Add(s.ToString());
        expected.Add("Start");
        Assert.Equal(expected, shown);
        // Counted from the scene's build; each real-time wait ends on the first frame past it (frames of 0.01 s).
        Assert.InRange(released, releaseAt - 0.001f, releaseAt + 0.01f * (seconds + 2));
        Assert.False(text!.Enabled);
    }

    [Fact]
    public void Without_a_text_nothing_counts_and_time_stays_still_and_Russian_says_Start_in_Russian()
    {
        var (t, _, _) = Make(3, withText: false);
        t.Seconds(5f);
        Assert.Equal(0f, t.Engine.Time.TimeScale);

        var (r, _, text) = Make(1, language: "Rus");
        // 0.8 s lies after the only number ends at 0.65 s and before the release at 1.15 s, so the
        // start word is still showing.
        r.Seconds(0.8f);
        Assert.Equal("Старт", text!.Text);
    }
}
