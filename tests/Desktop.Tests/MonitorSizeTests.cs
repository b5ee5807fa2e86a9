namespace TileArena.Desktop.Tests;

public class MonitorSizeTests
{
    // A clock of 1,000 ticks a second; the monitor grows when the window is dragged to a bigger one.
    private sealed class Screen
    {
        public int Questions;
        public (int, int) Size = (1920, 1080);
        public (int, int) Ask() { Questions++; return Size; }
    }

    [Fact]
    public void Asks_at_the_first_frame_then_once_a_period_and_at_once_when_the_window_changes()
    {
        var screen = new Screen();
        var monitor = new MonitorSize(screen.Ask, ticksPerSecond: 1000);

        // A second of frames at 60 per second: one question, at the first.
        for (int frame = 0; frame < 60; frame++) monitor.Refresh(frame * 16);
        Assert.Equal(1, screen.Questions);
        Assert.Equal((1920, 1080), (monitor.Width, monitor.Height));

        // Moved to a bigger monitor: seen once the period is over.
        screen.Size = (2560, 1440);
        Assert.False(monitor.Refresh(990));
        Assert.True(monitor.Refresh(1000));
        Assert.Equal((2560, 1440), (monitor.Width, monitor.Height));

        // A mode or size change asks at once, and the period starts again from there.
        screen.Size = (3840, 2160);
        Assert.True(monitor.Refresh(1100, now: true));
        Assert.Equal(3840, monitor.Width);
        Assert.False(monitor.Refresh(2000));
        Assert.Equal(3, screen.Questions);
    }
}
