using System.Diagnostics;
using Raylib_cs;
using TileArena.Engine;
using TileArena.Game.Progression;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop;

/// <summary>
/// Full screen (borderless, the monitor's size) or a window of the size the game asks for. A window size larger
/// than the monitor is refused with one log line and the window keeps its default size. F11 switches full screen
/// and keeps the choice with the other settings.
/// </summary>
internal sealed class WindowModes
{
    private readonly Log log;
    private readonly int defaultWidth, defaultHeight;
    private int requestedWidth, requestedHeight;
    private bool refusedLogged;
    private readonly MonitorSize monitor = new(() =>
    {
        int current = GetCurrentMonitor();
        return (GetMonitorWidth(current), GetMonitorHeight(current));
    });

    public WindowModes(Log log, int defaultWidth, int defaultHeight)
    {
        this.log = log;
        this.defaultWidth = defaultWidth;
        this.defaultHeight = defaultHeight;
    }

    public void Apply(GameEngine engine)
    {
        var render = engine.Render;
        if (IsKeyPressed(KeyboardKey.F11))
        {
            render.Fullscreen = !render.Fullscreen;
            engine.Settings.SetInt(StoreKeys.Fullscreen, render.Fullscreen ? 1 : 0);
        }
        bool borderless = IsWindowState(ConfigFlags.BorderlessWindowMode);
        int w = render.WindowWidth, h = render.WindowHeight;
        bool modeChange = render.Fullscreen != borderless;
        bool sizeChange = !render.Fullscreen && w > 0 && h > 0 && (w != requestedWidth || h != requestedHeight);
        // A change is checked against the monitor as it is now, not as it was up to a second ago.
        monitor.Refresh(Stopwatch.GetTimestamp(), modeChange || sizeChange);
        render.MonitorWidth = monitor.Width;
        render.MonitorHeight = monitor.Height;
        if (modeChange)
        {
            ToggleBorderlessWindowed();
            if (!render.Fullscreen) requestedWidth = requestedHeight = 0; // the size is asked for again below
            return;
        }
        if (!sizeChange) return;

        requestedWidth = w;
        requestedHeight = h;
        if (!TileArena.Game.Settings.DisplaySettings.Fits(w, h, render.MonitorWidth, render.MonitorHeight))
        {
            if (!refusedLogged) log.Warning($"Window size {w}x{h} is larger than the screen ({render.MonitorWidth}x{render.MonitorHeight}); using {defaultWidth}x{defaultHeight}.");
            refusedLogged = true;
            render.WindowWidth = requestedWidth = defaultWidth;
            render.WindowHeight = requestedHeight = defaultHeight;
            w = defaultWidth;
            h = defaultHeight;
        }
        if (GetScreenWidth() != w || GetScreenHeight() != h) SetWindowSize(w, h);
    }
}
