using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>Opens and closes the creative page's information panel.</summary>
public sealed class CreativeInfoOnOff : Component
{
    public SceneObject? _infoPanel;

    /// <summary>Bound to the info button.</summary>
    public void OnOffInfoPanel()
    {
        if (_infoPanel != null) _infoPanel.SetActive(!_infoPanel.ActiveSelf);
    }
}
