using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Flow;

/// <summary>
/// Sends a player who starts the game for the first time into the tutorial: the menu shows its two notices and loads
/// "FSceneTutorial" one second later. Leaving the menu before then drops the load, so the next start tries again.
/// </summary>
public sealed class FirstRunTotorial : Component
{
    public SceneObject? LoadTutorialText;
    public SceneObject? NewModeText;

    protected override void Awake()
    {
        if (!Settings.HasKey(StoreKeys.IsFirstRun)) Settings.SetInt(StoreKeys.IsFirstRun, 1);
    }

    protected override void Start()
    {
        if (Settings.GetInt(StoreKeys.IsFirstRun) != 1) return;
        LoadTutorialText?.SetActive(true);
        NewModeText?.SetActive(true);
        Invoke(nameof(Tutorial), 1f);
    }

    public void Tutorial()
    {
        Engine.Scenes.Load(SceneNames.FSceneTutorial);
        Settings.SetInt(StoreKeys.IsFirstRun, 0);
    }
}
