using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.GameFlow;

/// <summary>
/// The real game's scenes in a headless 1280×720 window, with the "Menu" build's parts kept for the test, the
/// stores prepared before the first load, and key and pad presses one frame long.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public readonly TestEngine T = new(fixedStep: 0.03f);
    public MenuBuilder.MenuParts Menu = null!;
    public readonly List<string> Achievements = new();
    public readonly List<string> Loaded = new();
    public GameEngine E => T.Engine;

    /// <param name="services">Keep the menu's own game-services wiring instead of recording the unlocks in <see cref="Achievements"/>.</param>
    public MenuWorld(string? language = null, int? bestWave = null, bool firstRun = false, bool services = false)
    {
        ResetStatics();
        E.Render.ScreenWidth = 1280;
        E.Render.ScreenHeight = 720;
        if (language != null) E.Settings.SetString("Language", language);
        if (bestWave != null) E.Protected.SetInt("BestWave", bestWave.Value);
        if (!firstRun) E.Settings.SetInt("IsFirstRun", 0);
        GameScenes.RegisterAll(E);
        E.Scenes.Register(SceneNames.Menu, en =>
        {
            Menu = MenuBuilder.BuildMenu(en);
            if (!services) Menu.Manager.unlockAchievement = Achievements.Add;
        });
        // Scenes other branches build; a stand-in until they are registered.
        foreach (var name in new[] { SceneNames.FSceneTutorial, SceneNames.FSceneHard, SceneNames.FSceneInfinity, SceneNames.CreativeMode })
            if (!E.Scenes.Has(name)) E.Scenes.Register(name, en => en.CreateObject("Stand-in " + name));
        E.Scenes.SceneLoaded.Add(Loaded.Add);
    }

    public void Open(string scene = SceneNames.Menu)
    {
        Assert.True(E.Scenes.LoadNow(scene));
        T.Frames(1);
    }

    public static void ResetStatics() => GameStatics.ResetAll();

    public void Dispose() => ResetStatics();

    public void Key(Key key)
    {
        E.Input.SetKey(key, true); T.Frames(1);
        E.Input.SetKey(key, false); T.Frames(1);
    }

    public void Pad(GamepadButton button)
    {
        var pad = E.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetButton(button, true); T.Frames(1);
        pad.SetButton(button, false); T.Frames(1);
    }

    public string? Focused => E.UIEvents.Selected?.Name;

    /// <summary>Every label text shown now under <paramref name="root"/> (active objects only).</summary>
    public static List<string> Texts(SceneObject root)
    {
        var list = new List<UIText>();
        var result = new List<string>();
        Collect(root.Transform, list);
        foreach (var t in list) if (t.IsActiveAndEnabled && t.Text.Length > 0) result.Add(t.Text);
        return result;
    }

    private static void Collect(Transform t, List<UIText> into)
    {
        var text = t.SceneObject.GetComponent<UIText>();
        if (text != null) into.Add(text);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Clicks the centre of a UI element with the mouse.</summary>
    public void Click(Component c)
    {
        var rt = c.GetComponent<RectTransform>()!;
        var canvas = c.GetComponentInParent<Canvas>()!;
        float s = canvas.ScaleFor(1280, 720);
        var r = rt.GetCanvasRect(canvas.SizeFor(1280, 720));
        var at = new Vector2(r.Center.X * s, 720 - r.Center.Y * s);
        E.Input.MousePosition = at;
        E.Input.SetMouseButton(MouseButton.Left, true); T.Frames(1);
        E.Input.SetMouseButton(MouseButton.Left, false); T.Frames(1);
    }
}
