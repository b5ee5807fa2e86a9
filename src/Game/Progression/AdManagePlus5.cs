using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>
/// The coin advert: a rewarded advert that pays 4 to 8 coins when watched to the end. Like every advert listener it
/// does not look at the placement: any advert that finishes while it listens pays.
/// </summary>
public sealed class AdManagePlus5 : Component, IVideoAdsListener
{
    public const string ReloadMethod = nameof(ReloadNow);

    public string gameId = "tilearena-house";
    public string rewardedVideo = HouseAdverts.RewardedPlacement;
    public bool testMode;
    public static SafeInt Coin;
    public string sceneName = "";

    private IVideoAds? ads;

    /// <summary>Raised after an advert paid, with the coins paid.</summary>
    public event Action<int>? Paid;

    protected override void Start()
    {
        Coin = CoinWallet.Balance(Protected);
        ads = GameServicesHub.Adverts(Engine);
        ads.AddListener(this);
        ads.Initialize(gameId, testMode);
    }

    public void ShowRewardedVideoPlus()
    {
        if (ads != null && ads.IsReady(rewardedVideo)) ads.Show(rewardedVideo);
        else Log.Info("Реклама не готова! Попробуйте позже!");
    }

    public void SceneReload() => Invoke(ReloadMethod, 1f);

    private void ReloadNow()
    {
        if (!string.IsNullOrEmpty(sceneName)) Engine.Scenes.Load(sceneName);
    }

    public void OnAdsReady(string placementId) { }
    public void OnAdsDidStart(string placementId) { }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (IsDestroyed) return;
        switch (result)
        {
            case ShowResult.Failed: Log.Info("Ошибка!"); break;
            case ShowResult.Skipped: Log.Info("Вы скипнули рекламу!"); break;
            case ShowResult.Finished:
                int coins = Engine.Random.Next(4, 9);
                Coin = CoinWallet.Add(Protected, coins);
                Coins.Coin = Coin;
                try { Paid?.Invoke(coins); }
                catch (Exception e) { Log.Exception(e, "advert reward listener"); }
                break;
        }
    }

    public void OnAdsDidError(string message) => Log.Info("Ошибка!" + message);

    protected override void OnDestroy() => ads?.RemoveListener(this);
}
