namespace TileArena.Engine;

/// <summary>
/// A game-services platform: local player sign-in, leaderboard scores, achievement progress and steps, and the
/// platform's own leaderboard and achievement screens. Requests complete on the main thread through their
/// callbacks (which may be null); nothing in the game waits for them.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>Whether the local player is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's display name, empty while signed out.</summary>
    string PlayerName { get; }

    /// <summary>Makes this platform the app's provider; <paramref name="debugLog"/> turns its own log lines on.</summary>
    void Activate(bool debugLog);

    /// <summary>Asks to sign the local player in; the callback says whether it worked.</summary>
    void Authenticate(Action<bool>? callback);

    void SignOut();

    /// <summary>Reports progress in per cent for an achievement; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool>? callback);

    /// <summary>Adds steps to an incremental achievement.</summary>
    void IncrementAchievement(string achievementId, int steps, Action<bool>? callback);

    void ReportScore(long score, string leaderboardId, Action<bool>? callback);

    /// <summary>Opens the platform's screen listing every leaderboard.</summary>
    void ShowLeaderboardUI();

    /// <summary>Opens the platform's achievements screen.</summary>
    void ShowAchievementsUI();
}
