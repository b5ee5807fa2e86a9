using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>
/// The weapon shop: six slots with rising prices; slot N sells gun N (1 Magnum 357 … 6 RPD; gun 0, the pistol, is
/// always owned). A bought slot stays bought and its buy button is hidden. A purchase pays through the coin-balance
/// rule, stores the slot's flag, adds its steps to the arms-tycoon achievement and reloads the menu.
/// </summary>
public sealed class BuyWeapon : Component
{
    public const int SlotCount = 6;
    /// <summary>Price and achievement steps of slots 1 to 6 (index 0 unused): 1220 coins and 100 steps in all.</summary>
    public static readonly int[] Prices = [0, 50, 70, 100, 200, 300, 500];
    public static readonly int[] Steps = [0, 10, 10, 10, 20, 25, 25];

    /// <summary>The balance as the shop last read or wrote it.</summary>
    public static SafeInt Coin;

    public SceneObject? BuyButton1, BuyButton2, BuyButton3, BuyButton4, BuyButton5, BuyButton6;
    public PlayGames? playGames;
    public int BuyWeapons1, BuyWeapons2, BuyWeapons3, BuyWeapons4, BuyWeapons5, BuyWeapons6;

    /// <summary>Raised after a purchase, before the reload (the shop page refreshes its cards).</summary>
    public event Action<int>? Bought;

    protected override void Start()
    {
        Coin = CoinWallet.Balance(Protected);
        for (int n = 1; n <= SlotCount; n++)
        {
            int flag = Settings.GetInt(StoreKeys.BuyWeapons(n));
            SetFlag(n, flag);
            if (flag == n) Button(n)?.SetActive(false);
            else if (flag != 0) Log.Warning($"Shop: '{StoreKeys.BuyWeapons(n)}' holds {flag}, not {n}; the slot counts as not bought.");
        }
    }

    public void Buy2(string sceneName) => Buy(1, sceneName);
    public void Buy3(string sceneName) => Buy(2, sceneName);
    public void Buy4(string sceneName) => Buy(3, sceneName);
    public void Buy5(string sceneName) => Buy(4, sceneName);
    public void Buy6(string sceneName) => Buy(5, sceneName);
    public void Buy7(string sceneName) => Buy(6, sceneName);

    /// <summary>
    /// Buys slot <paramref name="slot"/> (1 to 6) when the stored balance covers its price; otherwise nothing changes.
    /// A slot already bought is not sold twice. True when bought.
    /// </summary>
    public bool Buy(int slot, string sceneName)
    {
        if (slot < 1 || slot > SlotCount || IsBought(Settings, slot)) return false;
        if (!CoinWallet.TrySpend(Protected, Prices[slot], out int balance)) return false;
        Coin = balance;
        Coins.Coin = balance;
        SetFlag(slot, slot);
        Settings.SetInt(StoreKeys.BuyWeapons(slot), slot);
        Button(slot)?.SetActive(false);
        playGames?.UnlockIncrementAchievement(ServiceIds.achievement_arms_tycoon, Steps[slot]);
        try { Bought?.Invoke(slot); }
        catch (Exception e) { Log.Exception(e, "shop purchase listener"); }
        if (!string.IsNullOrEmpty(sceneName)) Engine.Scenes.Load(sceneName);
        return true;
    }

    /// <summary>Whether shop slot <paramref name="slot"/> is bought: its flag holds the slot's own number.</summary>
    public static bool IsBought(SettingsStore settings, int slot) =>
        slot >= 1 && slot <= SlotCount && settings.GetInt(StoreKeys.BuyWeapons(slot)) == slot;

    /// <summary>Whether the player owns gun <paramref name="gunIndex"/> (0 Pistol … 6 RPD): the pistol always, gun N once slot N is bought.</summary>
    public static bool OwnsGun(SettingsStore settings, int gunIndex) => gunIndex == 0 || IsBought(settings, gunIndex);

    public SceneObject? Button(int slot) => slot switch
    {
        1 => BuyButton1, 2 => BuyButton2, 3 => BuyButton3, 4 => BuyButton4, 5 => BuyButton5, 6 => BuyButton6, _ => null,
    };

    public int Flag(int slot) => slot switch
    {
        1 => BuyWeapons1, 2 => BuyWeapons2, 3 => BuyWeapons3, 4 => BuyWeapons4, 5 => BuyWeapons5, 6 => BuyWeapons6, _ => 0,
    };

    private void SetFlag(int slot, int value)
    {
        switch (slot)
        {
            case 1: BuyWeapons1 = value; break;
            case 2: BuyWeapons2 = value; break;
            case 3: BuyWeapons3 = value; break;
            case 4: BuyWeapons4 = value; break;
            case 5: BuyWeapons5 = value; break;
            case 6: BuyWeapons6 = value; break;
        }
    }
}
