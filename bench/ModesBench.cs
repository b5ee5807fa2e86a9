using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Flow;
using TileArena.Game.Scenes;

namespace TileArena.Bench;

/// <summary>
/// Frame cost of the play modes' own scenes: Infinity in play (infinite waves, survival clock, the player kept
/// alive), the creative page over frozen time, and creative play with the stopwatch counting.
/// </summary>
public static class ModesBench
{
    public static void Run()
    {
        Infinity();
        Creative();
    }

    private static GameEngine Open(string scene)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine();
        engine.Device.SystemLanguage = SystemLanguage.English;
        engine.Render.ScreenWidth = 1280;
        engine.Render.ScreenHeight = 720;
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(scene);
        return engine;
    }

    private static void KeepAlive(GameEngine engine)
    {
        var player = engine.FindWithTag(Tags.Player)?.GetComponent<LivingEntity>();
        if (player != null && player.health < player.startingHealth) player.TakeDamage(player.health - player.startingHealth);
    }

    private static void Infinity()
    {
        var engine = Open(SceneNames.FSceneInfinity);
        for (int i = 0; i < 60 * 10; i++) { KeepAlive(engine); engine.Step(1f / 60f); } // past the countdown, enemies about
        Measure.Run("modes: Infinity in play, frame", 600, 3000, () =>
        {
            KeepAlive(engine);
            engine.Step(1f / 60f);
        });
        GameStatics.ResetAll();
    }

    private static void Creative()
    {
        var engine = Open(SceneNames.CreativeMode);
        Measure.Run("modes: creative page over frozen time, frame", 300, 3000, () => engine.Step(1f / 60f));
        var start = engine.FindObjectOfType<CreativeMode>()!;
        engine.UIEvents.Selected!.GetComponent<Button>()!.Press(); // the page's start button has the focus
        var watch = engine.FindObjectOfType<Game.Hud.TIMER2>();
        for (int i = 0; i < 60 * 4; i++) { KeepAlive(engine); engine.Step(1f / 60f); }
        watch?.ClickStart();
        Measure.Run("modes: creative play with the stopwatch, frame", 600, 3000, () =>
        {
            KeepAlive(engine);
            engine.Step(1f / 60f);
        });
        GC.KeepAlive(start);
        GameStatics.ResetAll();
    }
}
