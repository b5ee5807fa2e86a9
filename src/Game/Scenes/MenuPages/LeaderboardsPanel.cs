using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Flow;
using TileArena.Game.Services;

namespace TileArena.Game.Scenes.MenuPages;

/// <summary>
/// The leaderboards page: the local platform's page (profile strip, the four boards with their best posts and dates)
/// and a button that opens the platform's own leaderboard screen over the menu.
/// </summary>
public static class LeaderboardsPanel
{
    public const string PageName = "Leaderboards";

    public static void Fill(GameEngine e, UiStyle.PagePanel page, MenuManager menu) => Build(e, page, menu, false, PageName);

    internal static void Build(GameEngine e, UiStyle.PagePanel page, MenuManager menu, bool achievements, string name)
    {
        MenuProgression.Widen(page, new Vector2(1600f, 980f));
        MenuProgression.Register(e, menu, name, page);
        var playGames = MenuProgression.PlayGames(e, menu);
        var area = UiStyle.Fill(e, page.Content.Transform, "Services");
        var servicesPage = ServicesPage.Build(e, area, achievements);
        var openRect = UiStyle.Slot(e, page.Root.Transform.Find("Panel")!, "Platform Screen", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 32f),
            new Vector2(460f, 84f));
        UiStyle.Button(e, openRect, achievements ? "PLATFORM SCREEN" : "PLATFORM SCREEN", achievements ? "ЭКРАН ПЛАТФОРМЫ" : "ЭКРАН ПЛАТФОРМЫ", () =>
        {
            if (achievements) playGames.ShowAchievements();
            else playGames.ShowLeaderboard();
        }, textSize: 32f);
        // The page is rebuilt each time it opens, so a sign-in made elsewhere (or new posts) show.
        var rebuild = page.Root.AddComponent<RebuildOnOpen>();
        rebuild.page = servicesPage;
        rebuild.transition = page.Transition;
        var menuTo = MenuProgression.Hub(e, menu).GetComponent<Progression.MenuStartPage>()!;
        menuTo.extras[achievements ? "AchievementsScreen" : "LeaderboardsScreen"] = () =>
        {
            GameServicesHub.Platform(e);
            ServicesScreen.Open(e, achievements);
        };
    }
}
