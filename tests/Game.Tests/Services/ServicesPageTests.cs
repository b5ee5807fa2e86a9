/*
 * Builds the services page on a bare canvas and reads it as a player would, through its texts and
 * buttons. Page builds it and runs frames; Texts then gathers what is written under the page's
 * area. Platform progress is reported before the page is built, while signing in is done by
 * pressing the page's own buttons.
 */
using TileArena.Engine;
using TileArena.Game.Scenes;
using TileArena.Game.Scenes.MenuPages;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.ServicesTests;

public sealed class ServicesPageTests
{
    private static ServicesPage Page(ServicesWorld w, bool achievements)
    {
        var canvas = UiParts.Overlay(w.E, "Canvas", 0);
        var area = UiParts.Fill(w.E, canvas.Transform, "Area");
        var page = ServicesPage.Build(w.E, area, achievements);
        w.Frames();
        return page;
    }

    /// <summary>
    /// The texts are gathered afresh at each call, because signing in changes what the page holds
    /// and an earlier list would describe the old state.
    /// </summary>
    private static List<string> Texts(ServicesPage page)
    {
        var texts = new List<UIText>();
        page.area!.SceneObject.GetComponentsInChildren(texts);
        return texts.Select(t => t.Text).ToList();
    }

    [Fact]
    public void Signed_out_the_page_offers_a_call_sign_and_signing_in_by_keys_shows_the_boards()
    {
        using var w = new ServicesWorld(signedIn: false);
        var page = Page(w, achievements: false);
        Assert.Contains(Texts(page), t => t.StartsWith("Sign in to your local profile", StringComparison.Ordinal));
        Assert.Contains("Falcon", Texts(page));

        // ▶ picks the next call sign; then the sign-in button.
        var next = page.area!.Transform.Find("Profile/Next Name")!.SceneObject.GetComponent<Button>()!;
        // One press moves from Falcon to Viper. The number after the # is not fixed, so only the
        // start of the player name is compared.
        next.Press();
        page.area.Transform.Find("Profile/Sign In")!.SceneObject.GetComponent<Button>()!.Press();
        w.Frames();
        Assert.True(w.Platform.IsAuthenticated);
        Assert.StartsWith("Viper#", w.Platform.PlayerName);
        Assert.Contains(Texts(page), t => t == "Signed in as " + w.Platform.PlayerName);
        Assert.Contains("Best score", Texts(page));
        // The sign-in button has served its purpose by now, so the selection must land on Sign Out
        // or a player using keys would be left without a focus.
        Assert.Equal("Sign Out", w.E.UIEvents.Selected!.Name);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void The_achievements_page_shows_unlocks_with_their_date_and_the_steps_of_the_others()
    {
        using var w = new ServicesWorld();
        // Thirty of 100 steps leaves this one locked and shown as 30 / 100, and an untouched one
        // shows 0 / 14. The unlocked one shows the world's own date, formatted with the invariant
        // culture so the result does not vary by machine.
        w.Platform.IncrementAchievement(ServiceIds.achievement_arms_tycoon, 30, null);
        w.Platform.ReportProgress(ServiceIds.achievement_the_killer, 100, null);
        var page = Page(w, achievements: true);
        var texts = Texts(page);
        Assert.Contains("30 / 100", texts);
        Assert.Contains("0 / 14", texts);
        Assert.Contains("✓ " + w.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), texts);
    }
}
