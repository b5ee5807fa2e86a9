using TileArena.Engine;

namespace TileArena.Game.Settings;

/// <summary>
/// Holds the keyboard and pad focus while the controls page waits for a key: directions and "Cancel" stop here
/// (so the arrows and Escape reach the capture, not the menu), and its clear full-page image keeps the mouse's
/// press away from the buttons behind it.
/// </summary>
public sealed class CaptureFocus : Selectable
{
    protected override bool OnNavigate(NavDirection direction) => true;

    protected override bool OnCancel() => true;
}
