using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>Registers every scene builder with an engine.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens when none is asked for (the menu takes this over when it comes).</summary>
    public const string Default = SceneNames.FScene;

    public static void RegisterAll(GameEngine engine)
    {
        engine.Scenes.Register(SceneNames.Showcase, ShowcaseScene.Build);
        // Every play mode through the one play-scene builder.
        foreach (var mode in FSceneBuilder.Modes)
            engine.Scenes.Register(mode, e => FSceneBuilder.Build(e, mode));
    }
}
