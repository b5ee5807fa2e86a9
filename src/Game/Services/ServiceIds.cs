namespace TileArena.Game.Services;

/// <summary>
/// The identifiers of the game's leaderboards and achievements on the game-services platform. On the local
/// platform each identifier is its own name.
/// </summary>
public static class ServiceIds
{
    public const string leaderboard_best_score = "leaderboard_best_score";
    public const string leaderboard_maximum_reached_wave = "leaderboard_maximum_reached_wave";
    public const string leaderboard_total_enemy_killed = "leaderboard_total_enemy_killed";
    public const string leaderboard_best_time_in_infinity_mode = "leaderboard_best_time_in_infinity_mode";

    public const string achievement_unlock_infinitymode = "achievement_unlock_infinitymode";
    public const string achievement_unlock_hard_mode = "achievement_unlock_hard_mode";
    public const string achievement_great_learning_is_behind = "achievement_great_learning_is_behind";
    public const string achievement_thousand_kills = "achievement_thousand_kills";
    public const string achievement_the_killer = "achievement_the_killer";
    public const string achievement_the_monster = "achievement_the_monster";
    /// <summary>Incremental: 100 steps, sent by the weapon shop.</summary>
    public const string achievement_arms_tycoon = "achievement_arms_tycoon";
    public const string achievement_different_from_others = "achievement_different_from_others";
    /// <summary>Incremental: one step per skin, 14 in all.</summary>
    public const string achievement_skin_collector = "achievement_skin_collector";
    /// <summary>Unlocked only by the cheat checks.</summary>
    public const string achievement_cheater = "achievement_cheater";
}
