/*
 * Checks that payments and purchases work on the balance in the store, not on a copy that a
 * component read earlier. xUnit builds a new instance of the class for each test, so no coins
 * carry over in the in-memory store. Starting balances are written straight to the GoAwayCheater
 * key; the tests then go through CoinWallet and compare what it returns with what the store holds.
 */
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.Progression;

public sealed class CoinWalletTests
{
    private readonly ProtectedStore store = ProtectedStore.InMemory(new Log());

    [Fact]
    public void A_fresh_install_has_no_coins()
    {
        Assert.Equal(0, CoinWallet.Balance(store));
        Assert.False(CoinWallet.TrySpend(store, 1, out int balance));
        Assert.Equal(0, balance);
        Assert.False(store.HasKey(StoreKeys.GoAwayCheater));
    }

    [Fact]
    public void Two_components_adding_on_one_screen_both_count()
    {
        store.SetInt(StoreKeys.GoAwayCheater, 100);
        // Both read the balance when the screen started...
        SafeInt missionsCopy = CoinWallet.Balance(store);
        SafeInt advertCopy = CoinWallet.Balance(store);
        // ...then a mission reward and a rewarded advert pay out.
        missionsCopy = CoinWallet.Add(store, 50);
        // Add starts from the stored 150, not from the 100 in advertCopy, and so reaches 180.
        // Adding to the copy would give 130 and lose the mission's 50.
        advertCopy = CoinWallet.Add(store, 30);

        Assert.Equal(180, CoinWallet.Balance(store));
        Assert.Equal(150, (int)missionsCopy);
        Assert.Equal(180, (int)advertCopy);
    }

    /// <summary>
    /// The price may equal the balance, and a price of 0 passes with 0 coins. A price of -10 is
    /// refused, as paying it would raise 50 to 60. A refusal still sets the out balance, to the
    /// unchanged amount.
    /// </summary>
    [Theory]
    [InlineData(99, 100, false, 99)]
    [InlineData(100, 100, true, 0)]
    [InlineData(250, 100, true, 150)]
    [InlineData(0, 0, true, 0)]
    [InlineData(50, -10, false, 50)]
    public void A_purchase_is_paid_from_the_stored_balance_only_when_it_covers_the_price(int stored, int price, bool bought, int after)
    {
        store.SetInt(StoreKeys.GoAwayCheater, stored);
        Assert.Equal(bought, CoinWallet.CanAfford(store, price));
        Assert.Equal(bought, CoinWallet.TrySpend(store, price, out int balance));
        Assert.Equal(after, balance);
        Assert.Equal(after, CoinWallet.Balance(store));
    }

    [Fact]
    public void A_purchase_tests_the_current_balance_not_a_stale_copy()
    {
        SafeInt shopCopy = CoinWallet.Balance(store); // 0 when the shop opened
        CoinWallet.Add(store, 300);                     // a reward paid on the same screen
        Assert.True(CoinWallet.TrySpend(store, 200, out int balance));
        Assert.Equal(100, balance);
        Assert.Equal(0, (int)shopCopy);
    }

    /// <summary>
    /// Plain int addition would wrap int.MaxValue - 5 + 10 round to a negative number; Add holds at
    /// the limit instead.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(40, -15, 25)]
    public void Adding_stops_at_the_ends_of_the_range(int stored, int amount, int expected)
    {
        store.SetInt(StoreKeys.GoAwayCheater, stored);
        Assert.Equal(expected, CoinWallet.Add(store, amount));
        Assert.Equal(expected, CoinWallet.Balance(store));
    }
}
