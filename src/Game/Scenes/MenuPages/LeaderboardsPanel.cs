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
        var hub = MenuProgression.Begin(e, menu, name, page, new Vector2(1600f, 980f), coins: false).Hub;
        var playGames = hub.GetComponent<PlayGames>()!;
        var area = UiStyle.Fill(e, page.Content.Transform, "Services");
        var servicesPage = ServicesPage.Build(e, area, achievements);
        servicesPage.menuPage = name;
        var openRect = UiStyle.Slot(e, page.Root.Transform.Find("Panel")!, "Platform Screen", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 32f),
            new Vector2(460f, 84f));
        servicesPage.platformButton = UiStyle.Button(e, openRect, "PLATFORM SCREEN", "ЭКРАН ПЛАТФОРМЫ", () =>
        {
            if (achievements) playGames.ShowAchievements();
            else playGames.ShowLeaderboard();
        }, textSize: 32f);
        servicesPage.platformButton.Interactable = playGames.IsSignedIn;
        // The page is rebuilt each time it opens, so a sign-in made elsewhere (or new posts) show.
        var rebuild = page.Root.AddComponent<RebuildOnOpen>();
        rebuild.page = servicesPage;
        rebuild.transition = page.Transition;
        var menuTo = hub.GetComponent<Progression.MenuStartPage>()!;
        menuTo.extras[achievements ? "AchievementsScreen" : "LeaderboardsScreen"] = () =>
        {
            GameServicesHub.Platform(e);
            ServicesScreen.Open(e, achievements);
        };
    }
}
