using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The stored display settings applied when the game starts: quality level, frame-rate cap or vertical sync,
/// full screen and window size (the host fits the size to the monitor). From then on every new quality level is
/// kept in the settings store. A damaged stored value gets one log line and its default.
/// </summary>
public static class DisplaySettings
{
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;

    /// <summary>The window sizes the settings page offers (those that fit the monitor).</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
    {
        (960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    public static void ApplyAtStart(GameEngine engine)
    {
        var settings = engine.Settings;
        var render = engine.Render;
        var log = engine.Log;

        if (settings.HasKey(StoreKeys.QualityLevel))
        {
            int level = settings.GetInt(StoreKeys.QualityLevel);
            if (level is >= 0 and < QualityProfile.Count) render.QualityLevel = level;
            else BadStoredValue.Report(engine, StoreKeys.QualityLevel, $"Settings: stored quality level {level} is not 0 to 5; using {QualityProfile.For(render.QualityLevel).Name}.");
        }
        render.QualityLevelChanged += level => settings.SetInt(StoreKeys.QualityLevel, level);

        int cap = FpsFrameLock.ReadStoredCap(engine);
        if (cap > 0) FpsFrameLock.Apply(engine, cap);
        else render.VSync = ReadSwitch(engine, StoreKeys.VSync, true);

        render.Fullscreen = ReadSwitch(engine, StoreKeys.Fullscreen, false);
        if (settings.HasKey(StoreKeys.WindowWidth) || settings.HasKey(StoreKeys.WindowHeight))
        {
            int w = settings.GetInt(StoreKeys.WindowWidth), h = settings.GetInt(StoreKeys.WindowHeight);
            if (IsSaneSize(w, h))
            {
                render.WindowWidth = w;
                render.WindowHeight = h;
            }
            else BadStoredValue.Report(engine, StoreKeys.WindowWidth, $"Settings: stored window size {w}x{h} is not usable; using the default size.");
        }
    }

    /// <summary>A switch stored as 0 or 1; absent gives the default, anything else one log line and the default.</summary>
    public static bool ReadSwitch(GameEngine engine, string key, bool defaultValue)
    {
        if (!engine.Settings.HasKey(key)) return defaultValue;
        int v = engine.Settings.GetInt(key);
        if (v is 0 or 1) return v == 1;
        BadStoredValue.Report(engine, key, $"Settings: stored {key} {v} is not 0 or 1; using {(defaultValue ? 1 : 0)}.");
        return defaultValue;
    }

    /// <summary>Within the sizes a window can have at all; the monitor check comes when the window exists.</summary>
    public static bool IsSaneSize(int width, int height) =>
        width >= MinWindowWidth && height >= MinWindowHeight && width <= 16384 && height <= 16384;

    /// <summary>True when a window of that size fits a monitor of the given size (an unknown monitor fits all).</summary>
    public static bool Fits(int width, int height, int monitorWidth, int monitorHeight) =>
        monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight);
}
