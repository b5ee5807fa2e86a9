namespace TileArena.Engine;

public sealed partial class GameEngine
{
    private UIEventSystem? uiEvents;

    /// <summary>Pointer input for the canvases: mouse and touches hit-test the UI and reach its handlers.</summary>
    public UIEventSystem UIEvents => uiEvents ??= new UIEventSystem(this);

    private void ProcessUIEvents()
    {
        if (Render.Canvases.Count == 0 && uiEvents == null) return;
        try { UIEvents.Process(); }
        catch (Exception e) { Log.Exception(e, "UI pointer events"); }
    }
}
