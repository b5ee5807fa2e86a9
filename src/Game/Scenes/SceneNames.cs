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
    /// <summary>The scenes played on an arena: the ones the content files (maps, waves) have sections for.</summary>
    public static readonly IReadOnlyList<string> Play = [FScene, FSceneHard, FSceneInfinity, FSceneTutorial, CreativeMode];

    public static bool IsPlay(string name)
    {
        for (int i = 0; i < Play.Count; i++)
            if (string.Equals(Play[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The engine showcase shown until the play scenes exist.</summary>
    public const string Showcase = "Showcase";
}
