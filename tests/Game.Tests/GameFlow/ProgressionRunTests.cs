using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.GameFlow;

/// <summary>A player's way through the real menu by keyboard: the daily reward, the shop, the gun choice, then play.</summary>
public sealed class ProgressionRunTests
{
    private static Button ButtonAt(MenuBuilder.MenuParts menu, string page, string path) =>
        menu.Pages[page].Content.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void Collect_the_reward_buy_the_Magnum_carry_it_into_the_levels_and_fire_it()
    {
        Game.Core.GameStatics.ResetAll();
        using var w = new MenuWorld();
        w.Open();

        // The daily reward: its button has the focus when the page opens.
        w.Menu.EntryButtons["Reward"].Select();
        w.Key(Key.Enter);
        Assert.True(w.Menu.Pages["Reward"].Root.ActiveSelf);
        w.Key(Key.Enter);
        Assert.Equal(60, CoinWallet.Balance(w.E.Protected));
        w.Key(Key.Escape);

        // The shop: the Magnum's buy button is live with 60 coins; buying reloads the menu on the shop page.
        w.Menu.EntryButtons["Shop"].Select();
        w.Key(Key.Enter);
        var buy = ButtonAt(w.Menu, "Shop", "Gun 1/Buy");
        Assert.True(buy.Interactable);
        Assert.False(ButtonAt(w.Menu, "Shop", "Gun 2/Buy").Interactable); // 70 coins: short
        buy.Select();
        w.Key(Key.Enter);
        w.T.Frames(2);
        Assert.Equal(10, CoinWallet.Balance(w.E.Protected));
        Assert.Equal(2, w.Loaded.Count(n => n == SceneNames.Menu));
        Assert.True(w.Menu.Pages["Shop"].Root.ActiveSelf);
        Assert.False(w.Menu.Pages["Shop"].Content.Transform.Find("Gun 1/Buy")!.SceneObject.ActiveSelf);

        var carry = ButtonAt(w.Menu, "Shop", "Gun 1/Carry");
        carry.Select();
        w.Key(Key.Enter);
        Assert.Equal(1, w.E.Protected.GetInt(StoreKeys.WeaponSelected));
        Assert.Equal("✓ CARRIED", carry.Label!.Text);

        // Play: the levels from the mode page.
        w.Key(Key.Escape);
        w.Menu.PlayButton.Select();
        w.Key(Key.Enter);
        w.Menu.ModeButtons[SceneNames.FScene].Select();
        w.Key(Key.Enter);
        Assert.Equal(SceneNames.FScene, w.E.Scenes.ActiveSceneName);
        w.T.Seconds(2.6f); // the start countdown

        var control = w.E.FindObjectOfType<GunControl>()!;
        Assert.Equal("Magnum 357", control.equippedGun!.Name);
        var gun = control.equippedGun;
        control.OnTriggerRelease();
        control.OnTriggerHold();
        w.T.Frames(1);
        Assert.Equal("5/6", gun.HowProjectile);
        Assert.NotNull(w.E.FindObjectOfType<Projectile>());
        Assert.True(w.T.NoExceptionsLogged);
    }
}

/// <summary>Windows over the menu (an advert, a platform screen) take "Cancel" for themselves.</summary>
public sealed class MenuOverlayTests
{
    [Fact]
    public void Escape_skips_the_advert_and_closes_the_platform_screen_without_leaving_their_page()
    {
        Game.Core.GameStatics.ResetAll();
        using var w = new MenuWorld();
        w.Open();
        w.Menu.EntryButtons["Adverts"].Select();
        w.Key(Key.Enter);
        var page = w.Menu.Pages["Adverts"];
        Assert.Equal("Watch", w.Focused);
        w.Key(Key.Enter);
        var ads = (Services.HouseAdverts)Services.GameServicesHub.Adverts(w.E);
        Assert.NotNull(ads.Showing);
        w.Key(Key.Escape); // too early to skip: nothing, and the page stays
        Assert.NotNull(ads.Showing);
        w.T.Seconds(Services.HouseAdverts.RewardedSkipAfter);
        w.Key(Key.Escape);
        Assert.Null(ads.Showing);
        Assert.True(page.Root.ActiveSelf);
        Assert.Equal("Watch", w.Focused);
        Assert.Equal(0, CoinWallet.Balance(w.E.Protected));

        w.Key(Key.Escape);
        w.Menu.EntryButtons["Leaderboards"].Select();
        w.Key(Key.Enter);
        Services.ServicesScreen.Open(w.E, achievements: false);
        w.Key(Key.Escape);
        Assert.Null(w.E.FindObjectOfType<Services.ServicesScreen>());
        Assert.True(w.Menu.Pages["Leaderboards"].Root.ActiveSelf);
        Assert.True(w.T.NoExceptionsLogged);
    }
}
