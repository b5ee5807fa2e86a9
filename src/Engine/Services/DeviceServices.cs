using System.Diagnostics;

namespace TileArena.Engine;

/// <summary>
/// What the device and its platform offer the game besides the window: the local clock, a steady wall clock, the
/// game-services platform, the advert and notification services and the desktop's notification bubble. The host
/// and the game fill these in; tests replace the clocks to stay deterministic. Anything left empty is simply absent.
/// </summary>
public sealed class DeviceServices
{
    private static readonly Stopwatch Steady = Stopwatch.StartNew();

    /// <summary>The device's local clock (it may jump: time zones, a clock set by hand).</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>Seconds on a steady clock that never jumps (suspend may pause it).</summary>
    public Func<double> SteadySeconds { get; set; } = () => Steady.Elapsed.TotalSeconds;

    /// <summary>
    /// True when each frame's length fed to the engine is the real time that passed (a normal run); false when frames
    /// are stepped at a fixed length however fast they run (tests, recorded runs), so game time says nothing of the
    /// wall clock.
    /// </summary>
    public bool FramesFollowWallClock { get; set; }

    /// <summary>
    /// A page the next menu opens at once instead of its main page (the host's --page option; the shop sets it before
    /// its reload so the player stays on the page). The menu clears it when it opens the page.
    /// </summary>
    public string StartPage { get; set; } = "";

    /// <summary>
    /// What <see cref="StartPage"/> focuses first when it opens (a name its page understands, such as the card a
    /// purchase was made on), or "" for the page's own first control. Cleared with <see cref="StartPage"/>.
    /// </summary>
    public string StartFocus { get; set; } = "";

    public IGameServicesPlatform? GameServices { get; set; }
    public IVideoAds? VideoAds { get; set; }
    public ILocalNotifications? Notifications { get; set; }
    public IDesktopNotifier? DesktopNotifier { get; set; }
}
