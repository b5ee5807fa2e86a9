using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>Registers every scene builder with an engine.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens when none is asked for.</summary>
    public const string Default = SceneNames.Menu;

    public static void RegisterAll(GameEngine engine)
    {
        MarkTransientKeys(engine);
        engine.Scenes.Register(SceneNames.Showcase, ShowcaseScene.Build);
        engine.Scenes.Register(SceneNames.Menu, MenuBuilder.Build);
        // Every play mode through the one play-scene builder.
        foreach (var mode in FSceneBuilder.Modes)
            engine.Scenes.Register(mode, e => FSceneBuilder.Build(e, mode));
        // The toasts, reminders and cheat checks live beside every scene from the first one on.
        engine.Scenes.SceneLoaded.Add(_ => Services.GameServicesHub.EnsureRoot(engine));
    }

    /// <summary>
    /// The HUD's magazine text changes at every shot and the stopwatch text every second: they go to disk with the
    /// next save of anything else, not a save each of their own. Any engine that plays the game's guns marks them.
    /// </summary>
    public static void MarkTransientKeys(GameEngine engine)
    {
        engine.Settings.MarkTransient(Progression.StoreKeys.HowProjectile);
        engine.Settings.MarkTransient(Progression.StoreKeys.TimeAll);
    }
}
