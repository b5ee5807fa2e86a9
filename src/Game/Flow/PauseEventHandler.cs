using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>Turns <see cref="PauseManager.PauseAction"/> into two callback lists made in the scene; it listens while enabled.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The game's own name for this component.")]
public sealed class PauseEventHandler : Component
{
    public UIEvent pauseEvents { get; } = new();
    public UIEvent resumeEvents { get; } = new();

    protected override void OnEnable() => PauseManager.PauseAction.Add(OnPause);

    protected override void OnDisable() => PauseManager.PauseAction.Remove(OnPause);

    private void OnPause(bool paused)
    {
        if (paused) pauseEvents.Invoke(Log);
        else resumeEvents.Invoke(Log);
    }
}
