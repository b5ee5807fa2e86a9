namespace TileArena.Engine;

public sealed partial class GameEngine
{
    private InputActionSystem? inputActions;
    private readonly List<PlayerInput> playerInputs = new(2);

    /// <summary>The input-action facility: loads action collections and evaluates the enabled actions each frame.</summary>
    public InputActionSystem InputActions => inputActions ??= new InputActionSystem(this);

    internal void RegisterPlayerInput(PlayerInput p)
    {
        if (!playerInputs.Contains(p)) playerInputs.Add(p);
    }

    internal void UnregisterPlayerInput(PlayerInput p) => playerInputs.Remove(p);

    /// <summary>
    /// The input work at the start of a frame, after the host sampled the devices and before any fixed or
    /// per-frame callback: device bookkeeping, components' first-frame starts, UI pointer events, input
    /// actions, then the player-input components' control schemes.
    /// </summary>
    private void BeginFrameInput()
    {
        Input.BeginFrame();
        RunStarts();
        ProcessUIEvents();
        inputActions?.Update();
        for (int i = playerInputs.Count - 1; i >= 0; i--)
        {
            if (i >= playerInputs.Count) continue;
            var p = playerInputs[i];
            try { p.Refresh(); }
            catch (Exception e) { Log.Exception(e, $"control scheme check of {p}"); }
        }
    }
}
