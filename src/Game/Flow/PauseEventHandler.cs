using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>Turns <see cref="PauseManager.PauseAction"/> into two callback lists made in the scene; it listens while enabled.</summary>
public sealed class PauseEventHandler : Component
{
    public UIEvent pauseEvents { get; } = new();
    public UIEvent resumeEvents { get; } = new();

    private Action<bool>? handler;

    protected override void OnEnable()
    {
        handler ??= OnPause;
        PauseManager.PauseAction.Add(handler);
    }

    protected override void OnDisable()
    {
        if (handler != null) PauseManager.PauseAction.Remove(handler);
    }

    private void OnPause(bool paused)
    {
        if (paused) pauseEvents.Invoke(Log);
        else resumeEvents.Invoke(Log);
    }
}
