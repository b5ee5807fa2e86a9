/*
 * Plays the house adverts through the components that ask for them and checks who is paid, what is
 * logged and where the focus goes. Page sets up the coin advert, the crosshair advert's buttons
 * and two locked buttons; the tests then start an advert and move time past its length or its skip
 * point. The advert player belongs to the engine's services and outlives a scene, while the
 * components listening to it do not.
 */
using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.ServicesTests;

public sealed class AdvertTests
{
    /// <summary>
    /// The buttons start locked so that a test can tell an advert that reopened them from one that
    /// did not.
    /// </summary>
    private static (AdManagePlus5 Coins, AdManager Buttons, Button[] Locked) Page(ServicesWorld w)
    {
        var coins = w.Add<AdManagePlus5>();
        var buttons = w.Add<AdManager>();
        var locked = new[] { w.E.CreateObject("Aim 1").AddComponent<Button>(), w.E.CreateObject("Aim 2").AddComponent<Button>() };
        foreach (var b in locked) b.Interactable = false;
        buttons.SelectedButton = locked;
        w.Frames();
        return (coins, buttons, locked);
    }

    [Fact]
    public void An_advert_watched_to_the_end_pays_4_to_8_coins_and_reenables_the_crosshair_buttons()
    {
        using var w = new ServicesWorld();
        var (coins, _, locked) = Page(w);
        var ads = (HouseAdverts)GameServicesHub.Adverts(w.E);
        coins.ShowRewardedVideoPlus();
        var player = ads.Showing!;
        Assert.NotNull(player);
        Assert.False(ads.IsReady());
        Assert.False(player.SkipButton!.Interactable);
        // The extra tenth of a second carries the clock past the end, so the result does not hang
        // on rounding at the exact length.
        w.T.Seconds(HouseAdverts.RewardedLength + 0.1f);
        Assert.Null(ads.Showing);
        Assert.InRange(w.Coins, 4, 8);
        Assert.All(locked, b => Assert.True(b.Interactable));
        Assert.True(ads.IsReady());
    }

    [Fact]
    public void A_skipped_advert_pays_nothing_and_the_skip_button_comes_only_after_a_few_seconds()
    {
        using var w = new ServicesWorld();
        var (coins, _, locked) = Page(w);
        var ads = (HouseAdverts)GameServicesHub.Adverts(w.E);
        // Selecting a button first gives the advert a focus to return to, which the end of the
        // test checks.
        var watch = w.E.CreateObject("Watch").AddComponent<Button>();
        watch.Select();
        coins.ShowRewardedVideoPlus();
        var player = ads.Showing!;
        // The skip button is still disabled here, and calling Skip directly is held to the same
        // delay.
        player.Skip();
        Assert.Same(player, ads.Showing); // too early: nothing happens
        w.T.Seconds(HouseAdverts.RewardedSkipAfter + 0.1f);
        Assert.True(player.SkipButton!.Interactable);
        Assert.Equal(player.SkipButton.SceneObject, w.E.UIEvents.Selected);
        // The key is held for one run of frames and then released, so that it reads as a single
        // press.
        w.E.Input.SetKey(Key.Escape, true);
        w.Frames();
        w.E.Input.SetKey(Key.Escape, false);
        w.Frames();
        Assert.Null(ads.Showing);
        Assert.Equal(0, w.Coins);
        Assert.Equal(1, w.Count("Вы скипнули рекламу!"));
        Assert.Equal(watch.SceneObject, w.E.UIEvents.Selected); // the focus is back on the button that asked
        Assert.All(locked, b => Assert.False(b.Interactable));
    }

    [Fact]
    public void A_second_advert_asked_for_while_one_plays_fails_and_logs_and_pays_nothing()
    {
        using var w = new ServicesWorld();
        var (coins, _, _) = Page(w);
        coins.ShowRewardedVideoPlus();
        coins.ShowRewardedVideoPlus(); // not ready while one is on screen
        Assert.Equal(1, w.Count("Реклама не готова! Попробуйте позже!"));
        // The coin component checks readiness and stops with its own message. Calling Show
        // directly passes that check by, so the player itself has to refuse, which is logged as a
        // different message.
        GameServicesHub.Adverts(w.E).Show(HouseAdverts.RewardedPlacement);
        Assert.Equal(1, w.Count("Ошибка!"));
        Assert.Equal(0, w.Coins);
    }

    [Fact]
    public void The_advert_runs_on_real_time_survives_a_scene_load_and_its_listeners_leave_with_their_scene()
    {
        using var w = new ServicesWorld();
        w.E.Scenes.Register("Other", _ => { });
        var (coins, _, _) = Page(w);
        var ads = (HouseAdverts)GameServicesHub.Adverts(w.E);
        coins.ShowRewardedVideoPlus();
        // With the time scale at 0 scaled time stands still, so the advert can only end if it
        // counts real time.
        w.E.Time.TimeScale = 0f;
        w.E.Scenes.Load("Other");
        w.T.Seconds(HouseAdverts.RewardedLength + 0.1f);
        Assert.Null(ads.Showing);
        Assert.Equal(0, w.Coins); // the coin advert's component went with the menu
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void A_fall_asks_the_same_player_for_the_interstitial()
    {
        using var w = new ServicesWorld();
        var ads = (HouseAdverts)GameServicesHub.Adverts(w.E);
        // The interstitial runs without Page, so no coin or crosshair component is present; only
        // the placement and its own length matter.
        ads.Initialize("game", false);
        ads.Show(HouseAdverts.InterstitialPlacement);
        Assert.Equal(HouseAdverts.InterstitialPlacement, ads.Showing!.Placement);
        w.T.Seconds(HouseAdverts.InterstitialLength + 0.1f);
        Assert.Null(ads.Showing);
    }
}
