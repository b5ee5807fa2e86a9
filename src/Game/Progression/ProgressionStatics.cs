namespace TileArena.Game.Progression;

/// <summary>The class-wide copies the progression components keep (balances and records as last read), reset together.</summary>
internal static class ProgressionStatics
{
    public static void ResetAll()
    {
        BuyWeapon.Coin = 0;
        RandomBuyScins.Coin = 0;
        AdManagePlus5.Coin = 0;
        MenuStatistic.BestCurrentWaveNumber = 0;
        MenuStatistic.bestScore = 0;
        MenuStatistic.totalMurders = 0;
        MenuStatistic.totalMurdersInfinity = 0;
        MenuStatistic.BestCurrentWaveNumberLevel = 0;
        MenuStatistic.BestCurrentWaveNumberHard = 0;
        MenuStatistic.bestGameMinutes = 0f;
    }
}
