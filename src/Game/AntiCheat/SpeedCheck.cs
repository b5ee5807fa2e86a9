using TileArena.Engine;

namespace TileArena.Game.AntiCheat;

/// <summary>
/// The game-speed check: compares how far the engine's clock advanced with a steady wall clock, window by window. The
/// engine's real time never runs ahead of the wall clock in a normal run (a long frame is cut short, slow motion and
/// pause only slow game time down, a frame cap only makes frames longer), so a clock that runs ahead by more than a
/// quarter for three windows in a row has been sped up. The steady clock does not jump with the date, a time zone
/// change or suspend, so neither of those is ever taken for cheating. Runs stepped at a fixed frame length (tests,
/// recordings) are not checked.
/// </summary>
public sealed class SpeedCheck : Component
{
    /// <summary>Wall seconds per window, allowed ratio, and windows in a row that count as a detection.</summary>
    public const double Window = 5.0, AllowedRatio = 1.25;
    public const int WindowsInARow = 3;

    private double windowStartWall = double.NaN;
    private float windowStartGame, windowStartReal;
    private int fastWindows;

    public bool Detected { get; private set; }
    public int FastWindows => fastWindows;

    protected override void Update()
    {
        if (Detected || !Engine.Services.FramesFollowWallClock) return;
        double wall = Engine.Services.SteadySeconds();
        if (double.IsNaN(windowStartWall)) { Begin(wall); return; }
        double span = wall - windowStartWall;
        if (span < 0) { Begin(wall); return; } // a clock that went back is not ours to judge
        if (span < Window) return;
        double real = Time.UnscaledTime - windowStartReal;
        double game = Time.Time - windowStartGame;
        // One frame's worth of slack: the window ends on a frame boundary.
        double limit = span * AllowedRatio + Time.MaximumDeltaTime;
        if (real > limit || game > limit) fastWindows++;
        else fastWindows = 0;
        Begin(wall);
        if (fastWindows < WindowsInARow) return;
        Detected = true;
        CheatReport.Detected(Engine, $"the game clock ran {real / span:0.00}x as fast as the wall clock for {WindowsInARow} windows of {Window:0} s");
    }

    private void Begin(double wall)
    {
        windowStartWall = wall;
        windowStartGame = Time.Time;
        windowStartReal = Time.UnscaledTime;
    }
}
