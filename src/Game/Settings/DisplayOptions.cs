using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The desktop options of the graphics page: full screen or windowed, the window size, vertical sync, and mouse
/// aim. Each is stored the moment it changes; the display ones apply at once, mouse aim from the next game.
/// Turning vertical sync on drops the frame-rate cap; choosing a cap turns vertical sync off (the check follows).
/// </summary>
public sealed class DisplayOptions : Component
{
    public SceneObject? fullscreenCheck;
    public SceneObject? vsyncCheck;
    public SceneObject? mouseAimCheck;
    public UIText? windowSizeText;
    /// <summary>The frame-rate cap of the same page, cleared when vertical sync is turned on.</summary>
    public FpsFrameLock? frameLock;

    private bool russian;

    protected override void Start()
    {
        russian = Lang.IsRussian(Settings);
        fullscreenCheck?.SetActive(Engine.Render.Fullscreen);
        mouseAimCheck?.SetActive(IsMouseAimOn(Engine));
        ShowSize();
    }

    protected override void LateUpdate() => vsyncCheck?.SetActive(Engine.Render.VSync);

    public static bool IsMouseAimOn(GameEngine engine) => DisplaySettings.ReadSwitch(engine, StoreKeys.MouseAim, false);

    public void ToggleFullscreen()
    {
        var render = Engine.Render;
        render.Fullscreen = !render.Fullscreen;
        Settings.SetInt(StoreKeys.Fullscreen, render.Fullscreen ? 1 : 0);
        fullscreenCheck?.SetActive(render.Fullscreen);
    }

    public void ToggleVSync()
    {
        var render = Engine.Render;
        bool on = !render.VSync;
        render.VSync = on;
        Settings.SetInt(StoreKeys.VSync, on ? 1 : 0);
        if (on)
        {
            if (frameLock != null) frameLock.ClearCap();
            else
            {
                Settings.SetInt(StoreKeys.SaveFrameRate, 0);
                render.TargetFrameRate = -1;
            }
        }
        vsyncCheck?.SetActive(on);
    }

    public void ToggleMouseAim()
    {
        bool on = !IsMouseAimOn(Engine);
        Settings.SetInt(StoreKeys.MouseAim, on ? 1 : 0);
        mouseAimCheck?.SetActive(on);
    }

    /// <summary>The next window size that fits the monitor, after the current one; windowed mode follows.</summary>
    public void NextWindowSize()
    {
        var render = Engine.Render;
        int w = render.WindowWidth > 0 ? render.WindowWidth : render.ScreenWidth;
        int current = -1;
        for (int i = 0; i < DisplaySettings.WindowSizes.Length; i++)
            if (DisplaySettings.WindowSizes[i].Width == w) current = i;
        for (int k = 1; k <= DisplaySettings.WindowSizes.Length; k++)
        {
            var (nw, nh) = DisplaySettings.WindowSizes[(current + k + DisplaySettings.WindowSizes.Length) % DisplaySettings.WindowSizes.Length];
            if (!DisplaySettings.Fits(nw, nh, render.MonitorWidth, render.MonitorHeight)) continue;
            render.WindowWidth = nw;
            render.WindowHeight = nh;
            Settings.SetInt(StoreKeys.WindowWidth, nw);
            Settings.SetInt(StoreKeys.WindowHeight, nh);
            if (render.Fullscreen) ToggleFullscreen();
            break;
        }
        ShowSize();
    }

    private void ShowSize()
    {
        if (windowSizeText == null) return;
        var render = Engine.Render;
        int w = render.WindowWidth > 0 ? render.WindowWidth : render.ScreenWidth;
        int h = render.WindowHeight > 0 ? render.WindowHeight : render.ScreenHeight;
        string size = w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture);
        windowSizeText.Text = Lang.Pick(russian, "Window ", "Окно ") + size;
    }
}
