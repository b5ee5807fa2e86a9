using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>Colours a caption by whether its button is open: a locked mode's progress reads in red, an open one in gold.</summary>
public sealed class LockedLook : Component
{
    public Button? button;
    public UIText? caption;
    public ColorRgba lockedColour;
    public ColorRgba openColour;
    private int shown = -1;

    protected override void LateUpdate()
    {
        if (button == null || caption == null) return;
        int open = button.Interactable ? 1 : 0;
        if (open == shown) return;
        shown = open;
        caption.Color = open == 1 ? openColour : lockedColour;
    }
}
