using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>
/// The random skin purchase: for 50 coins one of the 14 skin buttons is drawn (a skin already owned can come again),
/// shown at once, and the menu reloads a second later. Short of coins, only the buy button's caption changes.
/// </summary>
public sealed class RandomBuyScins : Component
{
    public const int Price = 50;
    public const string ReloadMethod = nameof(ReloadScene);

    /// <summary>The skin buttons 0 to 13, each carrying the skin component of its number.</summary>
    public readonly SceneObject?[] Scins = new SceneObject?[StoreKeys.SkinCount];
    public UIText? BuyScinButton;
    public string sceneName = "";
    public static SafeInt Coin;
    /// <summary>The skin drawn last, or -1.</summary>
    public int ActiveScins = -1;
    public string language = "";
    public PlayGames? playGames;

    protected override void Start()
    {
        Coin = CoinWallet.Balance(Protected);
        language = Settings.GetString(StoreKeys.Language);
    }

    public void OnBuyScin()
    {
        if (!CoinWallet.TrySpend(Protected, Price, out int balance))
        {
            if (BuyScinButton != null) BuyScinButton.Text = Lang.Pick(Lang.IsRussian(language), "not enough coins", "Не хватает монет");
            return;
        }
        Coin = balance;
        Coins.Coin = balance;
        ActiveScins = Engine.Random.Next(0, StoreKeys.SkinCount);
        Scins[ActiveScins]?.SetActive(true);
        Invoke(ReloadMethod, 1f);
        playGames?.UnlockAchievement(ServiceIds.achievement_different_from_others);
    }

    private void ReloadScene()
    {
        if (!string.IsNullOrEmpty(sceneName)) Engine.Scenes.Load(sceneName);
    }
}
