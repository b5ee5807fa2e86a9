using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Scenes;

namespace TileArena.Bench;

/// <summary>
/// Frame cost of the "Menu" scene: the whole menu over its living arena (seven wanderers on the navigation surface),
/// first idle on the main page, then with the keyboard moving the focus over the options page and a slider.
/// </summary>
public static class MenuBench
{
    public static void Run()
    {
        var engine = new GameEngine();
        GameStatics.ResetAll();
        engine.Settings.SetInt("IsFirstRun", 0);
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(SceneNames.Menu);
        engine.Render.ScreenWidth = 1280;
        engine.Render.ScreenHeight = 720;
        engine.Input.MousePosition = new Vector2(640, 360);

        Measure.Run("menu: main page over the living arena, frame", 600, 3000, () => engine.Step(1f / 60f));

        var options = engine.Find("Options")!.GetComponent<Button>()!;
        options.Press();
        int frame = 0;
        Key[] keys = { Key.Down, Key.Down, Key.Right, Key.Right, Key.Left, Key.Up, Key.Up };
        Measure.Run("menu: options page, keys moving focus and a slider", 600, 3000, () =>
        {
            frame++;
            var key = keys[(frame / 10) % keys.Length];
            engine.Input.SetKey(key, frame % 10 == 0);
            engine.Step(1f / 60f);
            if (frame % 10 == 1) engine.Input.SetKey(key, false);
        });
        GameStatics.ResetAll();
    }
}
