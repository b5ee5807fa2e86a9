/*
 * Feeds FrameStats known frame times in milliseconds and checks the figures it derives from them.
 */
namespace TileArena.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Mean_p95_max_and_fps_of_a_known_series()
    {
        var s = new FrameStats();
        for (int i = 1; i <= 100; i++) s.Add(i); // 1..100 ms
        Assert.Equal(100, s.Count);
        Assert.Equal(50.5, s.MeanMs, 6);
        // Of the samples 1 to 100, 95 are no greater than 95.
        Assert.Equal(95f, s.P95Ms);
        Assert.Equal(100f, s.MaxMs);
        Assert.Equal(1000.0 / 50.5, s.Fps, 6);
    }

    [Fact]
    public void The_percentile_follows_the_most_recent_frames_and_bad_samples_are_dropped()
    {
        // Capacity limits only the percentile: the ten 5 ms frames push out the 100 ms ones, while
        // Count (50 + 10) and MaxMs still cover the whole run.
        var s = new FrameStats(capacity: 10);
        for (int i = 0; i < 50; i++) s.Add(100f);
        for (int i = 0; i < 10; i++) s.Add(5f);
        s.Add(float.NaN);
        s.Add(-1f);
        Assert.Equal(60, s.Count);
        Assert.Equal(5f, s.P95Ms);
        Assert.Equal(100f, s.MaxMs);
    }

    [Fact]
    public void An_empty_run_reports_zeros()
    {
        var s = new FrameStats();
        Assert.Equal(0, s.MeanMs);
        Assert.Equal(0f, s.P95Ms);
        Assert.Contains("frames 0", s.Report(0));
    }
}
