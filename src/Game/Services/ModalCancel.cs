using TileArena.Engine;

namespace TileArena.Game.Services;

/// <summary>
/// Holds the keyboard and pad focus inside a window drawn over the game (an advert, a platform screen) while it is
/// open, and takes "Cancel" (Escape, the pad's east button) for it, so the page underneath does not go back as well.
/// It is never focused itself.
/// </summary>
public sealed class ModalCancel : Selectable
{
    /// <summary>What "Cancel" does in the window.</summary>
    public Action? onCancel;

    /// <summary>Makes <paramref name="root"/> modal with a cancel action; the focus stays inside it until it closes.</summary>
    public static ModalCancel Hold(SceneObject root, Action onCancel)
    {
        var m = root.AddComponent<ModalCancel>();
        m.Interactable = false;
        m.onCancel = onCancel;
        m.Engine.UIEvents.BeginModal(m, root);
        return m;
    }

    protected override bool OnCancel()
    {
        try { onCancel?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "window cancel"); }
        return true;
    }
}
