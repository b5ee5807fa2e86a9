using System.Diagnostics;

namespace TileArena.Desktop;

/// <summary>
/// The size of the monitor the window is on, asked of the window system at most once per
/// <see cref="CheckSeconds"/>, and at once when the window changes mode or size. Under X each question is a round trip
/// to the server (the monitor, then its video mode): about a millisecond of the main thread, which asked every
/// frame was a seventh of a light frame. A window dragged onto another monitor is seen within the period.
/// </summary>
internal sealed class MonitorSize
{
    public const double CheckSeconds = 1.0;

    private readonly Func<(int Width, int Height)> query;
    private readonly long period;
    private long nextCheck;
    private bool known;

    /// <param name="query">Asks the window system for the current monitor's size.</param>
    /// <param name="ticksPerSecond">The clock of the timestamps given to <see cref="Refresh"/>.</param>
    public MonitorSize(Func<(int Width, int Height)> query, long ticksPerSecond)
    {
        this.query = query;
        period = (long)(ticksPerSecond * CheckSeconds);
    }

    public MonitorSize(Func<(int Width, int Height)> query) : this(query, Stopwatch.Frequency) { }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Asks again when the period is over since the last question, or at once when <paramref name="now"/> is
    /// wanted (the window just changed); returns whether it asked.</summary>
    public bool Refresh(long timestamp, bool now = false)
    {
        if (known && !now && timestamp < nextCheck) return false;
        (Width, Height) = query();
        known = true;
        nextCheck = timestamp + period;
        return true;
    }
}
