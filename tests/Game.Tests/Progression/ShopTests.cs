/*
 * Tests buying weapon slots in BuyWeapon and picking the carried gun in WeaponChoice. The Shop
 * helper builds a world with a given number of coins, six buy buttons and a "Menu" scene to move
 * to. A purchase touches several places at once, so the tests compare coins, the BuyWeapons flag
 * in the settings, the button and the achievement steps. WeaponChoice reads the same flags to
 * decide which guns may be carried.
 */
using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.Progression;

public sealed class ShopTests
{
    private static (ServicesWorld W, BuyWeapon Shop, SceneObject[] Buttons) Shop(int coins, bool signedIn = true)
    {
        var w = new ServicesWorld(signedIn);
        w.Coins = coins;
        var shop = w.Add<BuyWeapon>();
        shop.playGames = w.PlayGames();
        // Seven elements, so that a slot number is also its index; element 0 stays null.
        var buttons = new SceneObject[7];
        for (int n = 1; n <= 6; n++) buttons[n] = w.E.CreateObject("Buy " + n);
        shop.BuyButton1 = buttons[1]; shop.BuyButton2 = buttons[2]; shop.BuyButton3 = buttons[3];
        shop.BuyButton4 = buttons[4]; shop.BuyButton5 = buttons[5]; shop.BuyButton6 = buttons[6];
        // A purchase moves on to a scene by name, so "Menu" has to be registered, even though it
        // builds nothing.
        w.E.Scenes.Register("Menu", _ => { });
        w.Frames();
        return (w, shop, buttons);
    }

    [Theory]
    [InlineData(50, true, 0)]
    [InlineData(49, false, 49)]
    public void Slot_one_is_bought_with_exactly_its_price_and_nothing_changes_one_coin_short(int coins, bool bought, int after)
    {
        var (w, shop, buttons) = Shop(coins);
        using var _ = w;
        // Despite its number, Buy2 buys slot one, as the BuyWeapons1 flag below shows. The price
        // is 50: 50 coins end at 0, and 49 stay untouched along with the flag, the button and the
        // steps.
        shop.Buy2("Menu");
        Assert.Equal(after, w.Coins);
        Assert.Equal(bought, w.E.Settings.HasKey("BuyWeapons1"));
        Assert.Equal(bought ? 1 : 0, w.E.Settings.GetInt("BuyWeapons1"));
        Assert.Equal(!bought, buttons[1].ActiveSelf);
        Assert.Equal(bought ? 10 : 0, w.Platform.Steps(ServiceIds.achievement_arms_tycoon));
        // The scene changes only when frames run, so the button and steps are checked before this.
        w.Frames();
        Assert.Equal(bought ? "Menu" : "", w.E.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_flag_holding_another_slots_number_leaves_the_slot_unbought()
    {
        var w = new ServicesWorld();
        using var _ = w;
        // A slot counts as bought when its flag holds its own number, so BuyWeapons2 needs a 2.
        // The 1 is logged and the slot stays for sale.
        w.E.Settings.SetInt("BuyWeapons2", 1);
        var shop = w.Add<BuyWeapon>();
        var button = w.E.CreateObject("Buy 2");
        shop.BuyButton2 = button;
        w.Frames();
        Assert.True(button.ActiveSelf);
        Assert.False(BuyWeapon.IsBought(w.E.Settings, 2));
        Assert.False(BuyWeapon.OwnsGun(w.E.Settings, 2));
        Assert.True(w.Logged("'BuyWeapons2' holds 1"));
    }

    [Fact]
    public void All_six_slots_cost_1220_coins_and_send_100_steps_and_a_bought_slot_is_never_sold_twice()
    {
        var (w, shop, buttons) = Shop(1300);
        using var _ = w;
        // The empty scene name keeps the test in one scene, so the same shop can sell all six
        // slots.
        for (int n = 1; n <= 6; n++) Assert.True(shop.Buy(n, ""));
        // 1300 - 1220 = 80. Together the six purchases add exactly the 100 steps that unlock the
        // achievement.
        Assert.Equal(80, w.Coins);
        Assert.Equal(100, w.Platform.Steps(ServiceIds.achievement_arms_tycoon));
        Assert.True(w.Platform.IsUnlocked(ServiceIds.achievement_arms_tycoon));
        for (int n = 1; n <= 6; n++) Assert.False(buttons[n].ActiveSelf);
        // 80 coins would cover slot one's price of 50, so it is the flag that stops this sale and
        // not a lack of money.
        Assert.False(shop.Buy(1, ""));
        Assert.Equal(80, w.Coins);
    }

    [Fact]
    public void Signed_out_a_purchase_still_goes_through_and_its_steps_only_log()
    {
        var (w, shop, _) = Shop(100, signedIn: false);
        using var __ = w;
        Assert.True(shop.Buy(1, ""));
        Assert.Equal(50, w.Coins);
        // The steps that cannot be sent leave a single error in the log, and neither the coins nor
        // the sale are rolled back.
        Assert.Equal(1, w.Count("Error"));
    }

    [Fact]
    public void The_carried_gun_is_any_owned_gun_and_never_one_not_bought()
    {
        var w = new ServicesWorld();
        using var _ = w;
        var choice = w.Add<WeaponChoice>();
        w.Frames();
        Assert.False(choice.Choose(1));
        // A refused choice must write nothing, not even a default.
        Assert.False(w.E.Protected.HasKey("WeaponSelected"));
        w.E.Settings.SetInt("BuyWeapons1", 1);
        Assert.True(choice.Choose(1));
        Assert.Equal(1, w.E.Protected.GetInt("WeaponSelected"));
        // Gun 0 can be carried although no flag was set for it, so the player can go back to it.
        Assert.True(choice.Choose(0));
        Assert.Equal(0, w.E.Protected.GetInt("WeaponSelected"));
        Assert.False(choice.Choose(7));
    }
}
