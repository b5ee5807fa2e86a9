using System.Runtime.CompilerServices;
using TileArena.Engine;

namespace TileArena.Game.Progression;

/// <summary>
/// The coin-balance rule: every change is made against the balance currently in the store and written back at once,
/// so several components changing it on one screen all count, whatever each of them read at start. Coins earned
/// reach the disk within a second like any other value; coins taken away are on disk before the next frame is
/// drawn, so a purchase is never undone by a crash right after it.
/// </summary>
public static class CoinWallet
{
    private sealed class Mirror { public SafeInt Balance; }

    // The balance each store was last given by this rule, kept masked: the coin check compares it with the store.
    private static readonly ConditionalWeakTable<ProtectedStore, Mirror> Written = new();

    /// <summary>
    /// False when the stored balance differs from the one this rule last wrote to that store in this run (changed
    /// around the rule), or the kept copy was edited in memory. A store this rule has not written yet matches.
    /// </summary>
    public static bool MatchesLastWrite(ProtectedStore store)
    {
        if (!Written.TryGetValue(store, out var m)) return true;
        return m.Balance.IsIntact && m.Balance == Balance(store);
    }

    /// <summary>Starts watching a store's balance as it stands (the coin check does this when the game starts).</summary>
    public static void Watch(ProtectedStore store)
    {
        if (!Written.TryGetValue(store, out _)) Remember(store, Balance(store));
    }

    private static void Remember(ProtectedStore store, int balance) => Written.GetOrCreateValue(store).Balance = balance;

    /// <summary>The stored balance (0 on a fresh install).</summary>
    public static int Balance(ProtectedStore store) => store.GetInt(StoreKeys.GoAwayCheater);

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to take coins away) to the stored balance, writes it back and returns
    /// the new balance. The sum stops at the ends of the int range instead of wrapping round.
    /// </summary>
    public static int Add(ProtectedStore store, int amount)
    {
        long sum = (long)Balance(store) + amount;
        int balance = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        store.SetInt(StoreKeys.GoAwayCheater, balance);
        Remember(store, balance);
        if (amount < 0) store.SaveBeforeNextFrame();
        return balance;
    }

    /// <summary>
    /// Pays <paramref name="price"/> from the stored balance when it is at least the price; otherwise changes nothing.
    /// <paramref name="balance"/> is the balance after the attempt. A negative price is refused.
    /// </summary>
    public static bool TrySpend(ProtectedStore store, int price, out int balance)
    {
        balance = Balance(store);
        if (!CanAfford(store, price)) return false;
        balance -= price;
        store.SetInt(StoreKeys.GoAwayCheater, balance);
        Remember(store, balance);
        store.SaveBeforeNextFrame();
        return true;
    }

    /// <summary>Whether the stored balance covers <paramref name="price"/> (what <see cref="TrySpend"/> would do).</summary>
    public static bool CanAfford(ProtectedStore store, int price) => price >= 0 && Balance(store) >= price;
}
