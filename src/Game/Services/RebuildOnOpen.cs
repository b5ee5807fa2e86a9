using TileArena.Engine;
using TileArena.Game.Scenes.MenuPages;

namespace TileArena.Game.Services;

/// <summary>On a menu page: rebuilds its services page every time the page is shown, so it shows the platform as it is now.</summary>
public sealed class RebuildOnOpen : Component
{
    public ServicesPage? page;
    protected override void OnEnable()
    {
        page?.Rebuild();
        page?.FirstButton?.Select();
    }
}
