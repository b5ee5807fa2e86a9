namespace TileArena.Game.Scenes;

/// <summary>The game's scene names; behaviour that differs by mode compares the active scene's name with these.</summary>
public static class SceneNames
{
    public const string Menu = "Menu";
    public const string FScene = "FScene";
    public const string FSceneHard = "FSceneHard";
    public const string FSceneInfinity = "FSceneInfinity";
    public const string FSceneTutorial = "FSceneTutorial";
    public const string CreativeMode = "CreativeMode";
    /// <summary>The engine showcase shown until the play scenes exist.</summary>
    public const string Showcase = "Showcase";
}
