using TileArena.Engine;
using TileArena.Game.Flow;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;
using TileArena.Game.Services;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.GameFlow;

/// <summary>
/// The local game services in the real scenes: the menu's mode unlocks and the tutorial's achievement reach them, and
/// the services pages' platform-screen button works only signed in.
/// </summary>
public sealed class ServicesRunTests
{
    private static MenuWorld SignedIn(int bestWave, bool signedIn = true)
    {
        var w = new MenuWorld(bestWave: bestWave, services: true);
        // A profile the player made earlier: Falcon#0421, signed in unless the player signed out.
        w.E.Protected.SetInt(StoreKeys.ServicesProfileName, 1);
        w.E.Protected.SetInt(StoreKeys.ServicesProfileTag, 421);
        w.E.Protected.SetInt(StoreKeys.ServicesSignedIn, signedIn ? 1 : 0);
        w.E.Device.SystemLanguage = SystemLanguage.English;
        return w;
    }

    private static LocalGamesPlatform Platform(MenuWorld w) => GameServicesHub.Local(w.E)!;

    private static Toasts Toasts(MenuWorld w) => w.E.FindObjectOfType<Toasts>()!;

    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(12, true, true)]
    public void Opening_the_menu_with_the_record_unlocks_the_mode_achievements_with_a_toast(int best, bool infinity, bool hard)
    {
        using var w = SignedIn(best);
        w.Open();
        w.T.Frames(2);
        var platform = Platform(w);
        Assert.Equal(infinity, platform.IsUnlocked(ServiceIds.achievement_unlock_infinitymode));
        Assert.Equal(hard, platform.IsUnlocked(ServiceIds.achievement_unlock_hard_mode));
        int expected = (infinity ? 1 : 0) + (hard ? 1 : 0);
        Assert.Equal(infinity ? "Achievement unlocked: Endless" : null, Toasts(w).Current);
        w.T.Seconds(8f); // one toast after the other
        Assert.Equal(expected, Toasts(w).ShownCount);

        // The next visit sends them again; an unlocked achievement shows no second toast.
        w.Open();
        w.T.Seconds(4f);
        Assert.Equal(expected, Toasts(w).ShownCount);
    }

    [Fact]
    public void Signed_out_the_menu_unlocks_nothing()
    {
        using var w = SignedIn(12, signedIn: false);
        w.Open();
        w.T.Frames(2);
        Assert.False(Platform(w).IsUnlocked(ServiceIds.achievement_unlock_infinitymode));
        Assert.Equal(0, Toasts(w).ShownCount);
        Assert.Contains(w.T.LogSink.Lines, l => l.Message == "Error");
    }

    [Fact]
    public void Clearing_the_tutorial_after_the_menu_unlocks_its_achievement_with_a_toast()
    {
        using var w = SignedIn(0);
        w.Open();
        Assert.True(w.E.Scenes.LoadNow(SceneNames.FSceneTutorial));
        w.T.Frames(1);
        var tutorial = w.E.FindObjectOfType<TutorialScene>()!;
        // Through the three pictures by keyboard, then the start countdown.
        for (int i = 0; i < 3; i++) w.Key(Key.Enter);
        Assert.False(tutorial.AllTotorImage1!.ActiveSelf);
        w.T.Seconds(2.6f);
        Assert.False(Platform(w).IsUnlocked(ServiceIds.achievement_great_learning_is_behind));

        var spawner = w.E.FindObjectOfType<Spawner>()!;
        var enemies = new List<Enemy>();
        for (int s = 0; s < 60 && !tutorial.objectiveDone; s++)
        {
            w.T.Seconds(1f);
            Fixtures.PlaySceneTests.KillEnemies(w.E, enemies);
        }
        Assert.True(tutorial.objectiveDone, $"{spawner.enemyRemainingAlive} enemies left");
        w.T.Frames(2);
        Assert.True(Platform(w).IsUnlocked(ServiceIds.achievement_great_learning_is_behind));
        Assert.Equal("Achievement unlocked: Great learning is behind", Toasts(w).Current);
    }

    [Theory]
    [InlineData("Leaderboards", false)]
    [InlineData("Achievements", true)]
    public void Signing_in_on_a_services_page_sends_what_the_menu_reports_and_makes_the_platform_screen_live(string pageName, bool achievements)
    {
        using var w = new MenuWorld(bestWave: 5, services: true);
        w.Open();
        w.T.Frames(2);
        Assert.False(Platform(w).IsUnlocked(ServiceIds.achievement_unlock_infinitymode)); // no profile yet
        w.Menu.EntryButtons[pageName].Select();
        w.Key(Key.Enter);
        Button Screen() => w.Menu.Pages[pageName].Root.Transform.Find("Panel/Platform Screen")!.SceneObject.GetComponent<Button>()!;
        Assert.False(Screen().Interactable);

        // Sign in by keys: the menu comes back on this page with the record's achievement sent and its toast.
        var signIn = w.Menu.Pages[pageName].Content.Transform.Find("Services/Profile/Sign In")!.SceneObject.GetComponent<Button>()!;
        signIn.Select();
        w.Key(Key.Enter);
        w.T.Frames(2);
        Assert.True(Platform(w).IsAuthenticated);
        Assert.Equal(2, w.Loaded.Count(n => n == SceneNames.Menu));
        Assert.True(w.Menu.Pages[pageName].Root.ActiveSelf);
        Assert.True(Platform(w).IsUnlocked(ServiceIds.achievement_unlock_infinitymode));
        Assert.Equal("Achievement unlocked: Endless", Toasts(w).Current);
        Assert.Equal("Sign Out", w.Focused);

        Assert.True(Screen().Interactable);
        Screen().Select();
        w.Key(Key.Enter);
        var opened = w.E.FindObjectOfType<ServicesScreen>();
        Assert.NotNull(opened);
        Assert.Equal(achievements, opened!.achievements);

        // Signed out on the platform's screen: closing it shows the page under it signed out, its button greyed.
        Assert.Equal("Sign Out", w.Focused);
        w.Key(Key.Enter);
        Assert.False(Platform(w).IsAuthenticated);
        w.Key(Key.Escape);
        Assert.Null(w.E.FindObjectOfType<ServicesScreen>());
        Assert.True(w.Menu.Pages[pageName].Root.ActiveSelf);
        Assert.False(Screen().Interactable);
        Assert.NotNull(w.Menu.Pages[pageName].Content.Transform.Find("Services/Profile/Sign In"));
        Assert.True(w.E.UIEvents.Selected!.GetComponent<Selectable>()!.IsNavigable);
        Assert.True(w.T.NoExceptionsLogged);
    }
}
