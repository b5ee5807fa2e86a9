using TileArena.Engine;
using TileArena.Game.Scenes.MenuPages;

namespace TileArena.Game.Services;

/// <summary>On a menu page: rebuilds its services page every time the page is shown, so it shows the platform as it is now.</summary>
public sealed class RebuildOnOpen : Component
{
    public ServicesPage? page;
    /// <summary>The menu page's entrance, told which control takes the focus after each rebuild.</summary>
    public Flow.PageTransition? transition;
    protected override void OnEnable()
    {
        if (page == null) return;
        page.Rebuild();
        if (transition != null && page.FirstButton != null) transition.firstSelected = page.FirstButton;
        page.FirstButton?.Select();
    }
}
