using TileArena.Desktop.Audio;

namespace TileArena.Desktop.Tests.Audio;

public class AudioStallWatchTests
{
    // Looks once a frame at 60 fps from t = 0; the count moves at each look until `stopsAt` (seconds), and a gap of
    // `gap` seconds without looks starts at `gapAt`. The second at which the device is found gone, or -1.
    private static double Run(double seconds, double stopsAt, double gapAt = -1, double gap = 0)
    {
        var watch = new AudioStallWatch();
        long count = 0;
        double found = -1;
        for (double t = 0; t < seconds; t += 1 / 60.0)
        {
            if (gapAt >= 0 && t >= gapAt && t < gapAt + gap) continue;
            if (t < stopsAt) count++;
            if (watch.Look(count, t))
            {
                Assert.Equal(-1, found); // told once
                found = t;
            }
        }
        return found;
    }

    [Theory]
    [InlineData(10.0, 1000.0, -1.0, 0.0, -1.0)] // a device that keeps mixing
    [InlineData(10.0, 3.0, -1.0, 0.0, 6.0)]     // it stops at 3 s: gone three seconds of frames later
    [InlineData(12.0, 1000.0, 4.0, 5.0, -1.0)]  // the game away for 5 s (a load, the machine asleep) while it mixes
    [InlineData(12.0, 3.0, 3.5, 3.0, 9.5)]      // stopped, then the game away: the wait starts again after the gap
    public void A_device_counts_as_gone_after_three_seconds_of_frames_without_a_mix(double seconds, double stopsAt,
        double gapAt, double gap, double goneAt)
    {
        double found = Run(seconds, stopsAt, gapAt, gap);
        if (goneAt < 0) Assert.Equal(-1, found);
        else Assert.InRange(found, goneAt - 0.05, goneAt + 0.05);
    }
}
