/*
 * Fixed tables pair the identifiers of ServiceIds with English and Russian texts, step totals and
 * a time flag. Four lookups scan them from the front and return either the record or its position.
 * String comparison is exact and case-sensitive, and an unknown identifier gives null or -1
 * instead of an exception.
 */
namespace TileArena.Game.Services;

/// <summary>What the local platform knows of one achievement: its texts in both languages and its step total.</summary>
public sealed record AchievementInfo(string Id, string TitleEn, string TitleRu, string DescriptionEn, string DescriptionRu, int TotalSteps = 1)
{
    /// <summary>
    /// TotalSteps defaults to 1, so an entry that leaves it out is not incremental.
    /// </summary>
    public bool IsIncremental => TotalSteps > 1;
}

/// <summary>One leaderboard: its identifier, its texts, and whether its scores are thousandths of a minute.</summary>
public sealed record LeaderboardInfo(string Id, string TitleEn, string TitleRu, bool IsTime = false);

/// <summary>The game's achievements and leaderboards as the local platform configures them.</summary>
public static class ServiceCatalog
{
    public const int ArmsTycoonSteps = 100;
    /// <summary>
    /// Both descriptions of the skin collector entry spell out 14 as well, so a change here has to
    /// be made in those texts too.
    /// </summary>
    public const int SkinCollectorSteps = 14;

    /// <summary>
    /// The order matters to users of IndexOfAchievement, since moving an entry changes the index it
    /// returns.
    /// </summary>
    public static readonly AchievementInfo[] Achievements =
    [
        new(ServiceIds.achievement_great_learning_is_behind, "Great learning is behind", "Обучение позади",
            "Finish the tutorial.", "Пройдите обучение."),
        new(ServiceIds.achievement_unlock_infinitymode, "Endless", "Бесконечность",
            "Reach wave 5 and open Infinity mode.", "Дойдите до 5-й волны и откройте бесконечный режим."),
        new(ServiceIds.achievement_unlock_hard_mode, "Survivor", "Выживший",
            "Reach wave 10 and open Survival mode.", "Дойдите до 10-й волны и откройте режим выживания."),
        new(ServiceIds.achievement_thousand_kills, "Thousand kills", "Тысяча убийств",
            "Defeat 1000 enemies.", "Победите 1000 врагов."),
        new(ServiceIds.achievement_the_killer, "The killer", "Убийца",
            "Defeat 5000 enemies.", "Победите 5000 врагов."),
        new(ServiceIds.achievement_the_monster, "The monster", "Монстр",
            "Defeat 10000 enemies.", "Победите 10000 врагов."),
        new(ServiceIds.achievement_arms_tycoon, "Arms tycoon", "Оружейный магнат",
            "Buy every gun in the shop.", "Купите всё оружие в магазине.", ArmsTycoonSteps),
        new(ServiceIds.achievement_different_from_others, "Different from others", "Не такой, как все",
            "Buy a random skin.", "Купите случайный скин."),
        new(ServiceIds.achievement_skin_collector, "Skin collector", "Коллекционер скинов",
            "Collect all 14 skins.", "Соберите все 14 скинов.", SkinCollectorSteps),
        new(ServiceIds.achievement_cheater, "Cheater", "Читер",
            "The game noticed something odd.", "Игра заметила что-то странное."),
    ];

    /// <summary>
    /// A time score counts thousandths of a minute: 90 seconds is 1.5 minutes, or 1500.
    /// </summary>
    public static readonly LeaderboardInfo[] Leaderboards =
    [
        new(ServiceIds.leaderboard_maximum_reached_wave, "Maximum reached wave", "Максимально достигнутая волна"),
        new(ServiceIds.leaderboard_best_score, "Best score", "Лучший счёт"),
        new(ServiceIds.leaderboard_total_enemy_killed, "Total enemies killed", "Всего убитых врагов"),
        new(ServiceIds.leaderboard_best_time_in_infinity_mode, "Best time (Infinity Mode)", "Лучшее время (Бесконечный режим)", IsTime: true),
    ];

    /// <summary>
    /// Callers must handle null, the result for an identifier that no entry carries.
    /// </summary>
    public static AchievementInfo? Achievement(string id)
    {
        foreach (var a in Achievements) if (a.Id == id) return a;
        return null;
    }

    public static LeaderboardInfo? Leaderboard(string id)
    {
        foreach (var l in Leaderboards) if (l.Id == id) return l;
        return null;
    }

    /// <summary>
    /// Gives the position in Achievements: 0 for the tutorial entry, 9 for the cheater entry. Test
    /// for -1 before using it as an array index.
    /// </summary>
    public static int IndexOfAchievement(string id)
    {
        for (int i = 0; i < Achievements.Length; i++) if (Achievements[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Positions follow Leaderboards, so the best time board gives 3; -1 means no such board.
    /// </summary>
    public static int IndexOfLeaderboard(string id)
    {
        for (int i = 0; i < Leaderboards.Length; i++) if (Leaderboards[i].Id == id) return i;
        return -1;
    }
}
