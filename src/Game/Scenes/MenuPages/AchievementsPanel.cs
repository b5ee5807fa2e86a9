using TileArena.Engine;
using TileArena.Game.Flow;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>The achievements page: the local platform's page (profile strip, every achievement with its state) and its own screen.</summary>
public static class AchievementsPanel
{
    public const string PageName = "Achievements";

    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu) => LeaderboardsPanel.Build(e, page, menu, true, PageName);
}
