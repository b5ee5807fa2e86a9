using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>Shows the images behind a group of notices (a dim layer, a panel) while any of the notices is shown.</summary>
public sealed class NoticeBackdrop : Component
{
    public SceneObject[] notices = [];
    public UIImage[] images = [];

    protected override void LateUpdate()
    {
        bool any = false;
        for (int i = 0; i < notices.Length; i++) any |= notices[i] != null && notices[i].ActiveSelf;
        for (int i = 0; i < images.Length; i++)
            if (images[i] != null && images[i].Enabled != any) images[i].Enabled = any;
    }
}
