using TileArena.Engine;

namespace TileArena.Game.Hud;

/// <summary>
/// The game-over panel's own behaviour: its restart button plays the same scene again. When the panel shows,
/// the button takes the focus, so Enter or the gamepad's south button restarts too.
/// </summary>
public sealed class GameOverPanel : Component
{
    /// <summary>The button that restarts the scene.</summary>
    public Button? restartButton;

    protected override void Awake() => restartButton?.OnClick.AddListener(Restart);

    protected override void OnEnable()
    {
        if (restartButton != null) Engine.UIEvents.Selected = restartButton.SceneObject;
    }

    protected override void OnDisable()
    {
        if (restartButton != null && Engine.UIEvents.Selected == restartButton.SceneObject) Engine.UIEvents.Selected = null;
    }

    protected override void OnDestroy()
    {
        restartButton?.OnClick.RemoveListener(Restart);
    }

    /// <summary>Loads the active scene again, at normal speed whatever the time scale was at the end.</summary>
    public void Restart()
    {
        Time.TimeScale = 1f;
        Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
    }
}
