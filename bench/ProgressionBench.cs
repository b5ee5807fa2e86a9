using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Scenes;
using TileArena.Game.Services;

namespace TileArena.Bench;

/// <summary>
/// Frame cost of the progression pages: the menu with the skins page open (the character selector and the buy
/// buttons follow the balance every frame), then with a house advert playing over it.
/// </summary>
public static class ProgressionBench
{
    public static void Run()
    {
        GameStatics.ResetAll();
        var engine = new GameEngine();
        engine.Settings.SetInt("IsFirstRun", 0);
        engine.Protected.SetInt("GoAwayCheater", 400);
        GameScenes.RegisterAll(engine);
        engine.Services.StartPage = "Skins";
        engine.Scenes.LoadNow(SceneNames.Menu);
        engine.Render.ScreenWidth = 1280;
        engine.Render.ScreenHeight = 720;
        engine.Input.MousePosition = new Vector2(640, 360);
        Measure.Run("progression: skins page open, frame", 600, 3000, () => engine.Step(1f / 60f));

        var ads = GameServicesHub.Adverts(engine);
        Measure.Run("progression: house advert over the menu, frame", 60, 300, () =>
        {
            if (ads.IsReady(HouseAdverts.RewardedPlacement)) ads.Show(HouseAdverts.RewardedPlacement);
            engine.Step(1f / 60f);
        });
        engine.Dispose();
        GameStatics.ResetAll();
    }
}
