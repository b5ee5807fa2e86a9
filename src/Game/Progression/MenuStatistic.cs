/*
 * Copies the records out of the protected store into static fields, writes each to its text line
 * and passes some on to the leaderboards, all in one pass at start. Whole numbers go through Read,
 * which replaces negatives, and then Line, which builds the text; the survival time has its own
 * check and format. Nothing here listens for changes, so a record that changes later is not shown
 * until a new instance starts. Opening the page only toggles its object.
 */
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Services;

namespace TileArena.Game.Progression;

/// <summary>
/// The statistics page: the seven records, one line each in English or Russian, filled once when it starts; at the
/// same start four of them are posted to the leaderboards (the only place scores are posted).
/// </summary>
public sealed class MenuStatistic : Component
{
    public UIText? BestWave, BestScore, TotalEnemyKill, TotalEnemyKillInfinity, BestTime, BestWaveLevel, BestWaveHard;
    public SceneObject? StatisticPage;
    public PlayGames? playGames;

    /// <summary>
    /// Static, so the values outlive the component and are shared by its instances; each start
    /// overwrites them.
    /// </summary>
    public static SafeInt BestCurrentWaveNumber, bestScore, totalMurders, totalMurdersInfinity, BestCurrentWaveNumberLevel, BestCurrentWaveNumberHard;
    public static float bestGameMinutes;
    public string language = "";

    protected override void Start()
    {
        language = Settings.GetString(StoreKeys.Language);
        bool ru = Lang.IsRussian(language);

        BestCurrentWaveNumber = Read(StoreKeys.BestWave);
        Line(BestWave, ru, "maximum reached wave: ", "Максимально достигнутая волна: ", BestCurrentWaveNumber);
        // Posts the value Read cleaned, so a stored -3 goes out as 0. Without playGames the post
        // is skipped and the text line still fills.
        playGames?.AddScoreToLeaderboard(ServiceIds.leaderboard_maximum_reached_wave, BestCurrentWaveNumber);

        bestScore = Read(StoreKeys.BestScore);
        Line(BestScore, ru, "Best Score: ", "Лучший счёт: ", bestScore);
        playGames?.AddScoreToLeaderboard(ServiceIds.leaderboard_best_score, bestScore);

        totalMurders = Read(StoreKeys.TotalEnemyDie);
        Line(TotalEnemyKill, ru, "Total enemies killed: ", "Всего убитых врагов: ", totalMurders);
        playGames?.AddScoreToLeaderboard(ServiceIds.leaderboard_total_enemy_killed, totalMurders);

        totalMurdersInfinity = Read(StoreKeys.TotalEnemyDieInfinity1);
        Line(TotalEnemyKillInfinity, ru, "Total enemies killed (Infinity Mode): ", "Всего убитых врагов (бесконечный режим): ", totalMurdersInfinity);

        float minutes = Protected.GetFloat(StoreKeys.BestGameMinutes);
        // NaN needs the finite test, because NaN < 0f is false and would pass the second check.
        // This comes before the value is kept, formatted or posted, so all three uses see the
        // cleaned number.
        if (!float.IsFinite(minutes) || minutes < 0f)
        {
            Log.Warning($"Statistics: the stored best time {minutes} is not a time; showing 0.");
            minutes = 0f;
        }
        bestGameMinutes = minutes;
        if (BestTime != null) BestTime.Text = Lang.Pick(ru, "Best time (Infinity Mode): ", "Лучшее время (Бесконечный режим): ") + SurvivalTime.Format(minutes, System.Globalization.CultureInfo.CurrentCulture);
        playGames?.AddFloatScoreToLeaderboard(ServiceIds.leaderboard_best_time_in_infinity_mode, bestGameMinutes);

        BestCurrentWaveNumberLevel = Read(StoreKeys.BestWaveLevel);
        Line(BestWaveLevel, ru, "maximum reached wave (Levels): ", "Максимально достигнутая волна (Уровни): ", BestCurrentWaveNumberLevel);

        BestCurrentWaveNumberHard = Read(StoreKeys.BestWaveHard);
        Line(BestWaveHard, ru, "maximum reached wave (Survival): ", "Максимально достигнутая волна (Выживание): ", BestCurrentWaveNumberHard);
    }

    public void OpenStatistic()
    {
        // Flips the object's own active flag, so a second call undoes the first.
        if (StatisticPage != null) StatisticPage.SetActive(!StatisticPage.ActiveSelf);
    }

    /// <summary>A record from the store; a negative one (a damaged store) reads 0 with one log line.</summary>
    private int Read(string key)
    {
        // The store is not corrected, so a damaged record is logged again at the next start.
        int v = Protected.GetInt(key);
        if (v >= 0) return v;
        Log.Warning($"Statistics: '{key}' holds {v}; showing 0.");
        return 0;
    }

    private static void Line(UIText? text, bool ru, string en, string russian, int value)
    {
        // Only the label depends on the language; digits are culture-invariant, unlike the time
        // line, which uses the current culture. A best score of 120 in English gives "Best Score:
        // 120".
        if (text != null) text.Text = Lang.Pick(ru, en, russian) + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
