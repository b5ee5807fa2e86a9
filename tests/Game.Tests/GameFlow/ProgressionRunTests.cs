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

        // The focus waits on the bought gun's carry button (it once went back to the pistol's, a card away).
        var carry = ButtonAt(w.Menu, "Shop", "Gun 1/Carry");
        Assert.Same(carry.SceneObject, w.E.UIEvents.Selected);
        Assert.Equal("", w.E.Services.StartFocus);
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

/// <summary>The skins page's random skin, bought by keyboard.</summary>
public sealed class SkinsRunTests
{
    [Fact]
    public void A_drawn_skin_shows_at_once_without_its_locked_tile_under_it_and_stays_after_the_reload()
    {
        Game.Core.GameStatics.ResetAll();
        using var w = new MenuWorld();
        CoinWallet.Add(w.E.Protected, 50);
        w.Open();
        w.Menu.EntryButtons["Skins"].Select();
        w.Key(Key.Enter);
        var content = w.Menu.Pages["Skins"].Content.Transform;
        content.Find("Side/Random Skin/Buy")!.SceneObject.GetComponent<Button>()!.Select();
        w.Key(Key.Enter);
        Assert.Equal(0, CoinWallet.Balance(w.E.Protected));

        // Before the reload: exactly one skin button has come up, and nothing is drawn under it.
        int shown = 0;
        for (int pos = 0; pos < GunSkins.GunCount; pos++)
            for (int skin = 1; skin <= GunSkins.SkinsPerGun; skin++)
            {
                if (GunSkins.ButtonOf(pos, skin) < 0) continue;
                var row = content.Find("Gun Skins/Gun " + pos)!;
                if (!row.Find("Skin " + skin)!.SceneObject.ActiveSelf) continue;
                shown++;
                Assert.False(row.Find("Locked " + skin)!.SceneObject.ActiveSelf, $"gun {pos} skin {skin}: its locked tile is still under it");
            }
        Assert.Equal(1, shown);

        w.T.Seconds(1.1f);
        Assert.Equal(2, w.Loaded.Count(n => n == SceneNames.Menu));
        Assert.True(w.Menu.Pages["Skins"].Root.ActiveSelf);
        Assert.True(w.T.NoExceptionsLogged);
    }
}

/// <summary>The widest menu pages in a window narrower than 16:9.</summary>
public sealed class NarrowWindowTests
{
    [Theory]
    [InlineData("Shop", 800f, 600f)]
    [InlineData("Skins", 800f, 600f)]
    [InlineData("Shop", 1280f, 1024f)]
    public void The_wide_pages_stay_whole_in_a_4_3_or_5_4_window(string page, float w, float h)
    {
        Game.Core.GameStatics.ResetAll();
        using var world = new MenuWorld();
        world.Open();
        world.Menu.EntryButtons[page].Select();
        world.Key(Key.Enter);
        var panel = world.Menu.Pages[page].Root.Transform.Find("Panel")!.SceneObject.GetComponent<RectTransform>()!;
        var canvas = panel.GetComponentInParent<Canvas>()!;
        var size = canvas.SizeFor(w, h);
        var r = panel.GetCanvasRect(size);
        Assert.InRange(r.X, 0f, size.X);
        Assert.InRange(r.X + r.Width, 0f, size.X); // once 1780 units wide in a 1663-unit canvas: both sides cut
        Assert.InRange(r.Y, 0f, size.Y);
        Assert.InRange(r.Y + r.Height, 0f, size.Y);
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
