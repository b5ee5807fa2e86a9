using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Settings;

namespace TileArena.Game.Scenes;

/// <summary>
/// The performance pieces every play scene carries: the frame-rate counter (shown when "fpsState" is 1) and the
/// dynamic-resolution controller with the size it draws at (working when "Resolutionswith" is 1), under the
/// health panel at the top left. Nothing here catches the pointer.
/// </summary>
public static class PerformanceHud
{
    public sealed class Parts
    {
        public required FPS Counter { get; init; }
        public required DynamicResolution Resolution { get; init; }
    }

    public static Parts AddTo(GameEngine engine, Transform hudCanvas)
    {
        var counterObj = engine.CreateObject("FPS Counter", hudCanvas);
        var counterText = Label(counterObj, new Vector2(40f, -160f), 34f);
        var counter = counterObj.AddComponent<FPS>();
        counter.m_Text = counterText;
        counter.refresh = 0.25f;
        counterObj.AddComponent<VeskCacheInstallMachine>();

        var resolutionObj = engine.CreateObject("Dynamic Resolution", hudCanvas);
        var sizeText = Label(resolutionObj, new Vector2(40f, -204f), 26f);
        sizeText.Color = new ColorRgba(0.75f, 0.8f, 0.9f);
        var resolution = resolutionObj.AddComponent<DynamicResolution>();
        resolution.screenText = sizeText;
        resolutionObj.AddComponent<VeskCacheInstallMachine>();

        var switches = engine.CreateObject("Performance Settings", hudCanvas);
        var onOff = switches.AddComponent<FpsOnOff>();
        onOff._fps = counterObj;
        switches.AddComponent<SheckSettingStatus>()._activate = new SceneObject?[] { resolutionObj };
        return new Parts { Counter = counter, Resolution = resolution };
    }

    private static UIText Label(SceneObject obj, Vector2 position, float size)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(360f, size * 1.3f);
        var text = obj.AddComponent<UIText>();
        text.FontSize = size;
        text.Alignment = TextAlign.MiddleLeft;
        return text;
    }
}
