using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>Registers every scene builder with an engine.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens when none is asked for.</summary>
    public const string Default = SceneNames.Menu;

    public static void RegisterAll(GameEngine engine)
    {
        engine.Scenes.Register(SceneNames.Showcase, ShowcaseScene.Build);
        engine.Scenes.Register(SceneNames.Menu, MenuBuilder.Build);
        engine.Scenes.Register(SceneNames.FScene, FSceneBuilder.Build);
    }
}
