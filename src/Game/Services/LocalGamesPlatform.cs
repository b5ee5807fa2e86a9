using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Services;

/// <summary>One post of a leaderboard: the score and when it was made.</summary>
public readonly record struct BoardPost(long Score, DateTime WhenUtc);

/// <summary>
/// The game's own game-services platform, kept on this machine in the protected store: a local profile (a call
/// sign with a four-digit tag) that the player signs in to, leaderboards that keep their ten best posts with dates,
/// and achievements with unlock state and steps towards their totals. Its leaderboard and achievement screens are
/// drawn by the game (<see cref="ScreenRequested"/>). Requests answer at once through their callbacks.
/// </summary>
public sealed class LocalGamesPlatform : IGameServicesPlatform
{
    /// <summary>The call signs a profile can take.</summary>
    public static readonly string[] CallSigns =
        ["Falcon", "Viper", "Ghost", "Raven", "Nomad", "Blaze", "Frost", "Echo", "Hunter", "Maverick", "Shadow", "Comet"];

    private static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly ProtectedStore store;
    private readonly Log log;
    private readonly Func<DateTime> now;
    private bool debugLog;
    private bool warnedProfile;

    public LocalGamesPlatform(ProtectedStore store, Log log, Func<DateTime>? localNow = null)
    {
        this.store = store;
        this.log = log;
        now = localNow ?? (() => DateTime.Now);
    }

    /// <summary>Raised when an achievement becomes unlocked (not when an unlocked one is reported again).</summary>
    public event Action<AchievementInfo>? Unlocked;

    /// <summary>Raised when the platform's leaderboard screen (false) or achievement screen (true) is asked for.</summary>
    public event Action<bool>? ScreenRequested;

    public bool IsActive { get; private set; }
    /// <summary>How many times the platform was made the app's provider (the menu does it once per run).</summary>
    public int Activations { get; private set; }
    /// <summary>How many sign-in requests it received.</summary>
    public int SignInRequests { get; private set; }

    public bool HasProfile => ProfileIndex >= 0;

    /// <summary>The profile's call-sign index, or -1 when there is no (usable) profile.</summary>
    public int ProfileIndex
    {
        get
        {
            int stored = store.GetInt(StoreKeys.ServicesProfileName);
            if (stored == 0) return -1;
            if (stored < 1 || stored > CallSigns.Length)
            {
                if (!warnedProfile) log.Warning($"Game services: stored profile name {stored} is not one of the call signs; the profile is treated as absent.");
                warnedProfile = true;
                return -1;
            }
            return stored - 1;
        }
    }

    public int ProfileTag => Math.Clamp(store.GetInt(StoreKeys.ServicesProfileTag), 0, 9999);

    /// <summary>The profile's display name ("Falcon#0421"), empty without a profile.</summary>
    public string ProfileName
    {
        get
        {
            int i = ProfileIndex;
            return i < 0 ? "" : CallSigns[i] + "#" + ProfileTag.ToString("D4", CultureInfo.InvariantCulture);
        }
    }

    public bool IsAuthenticated => IsActive && HasProfile && store.GetInt(StoreKeys.ServicesSignedIn) == 1;

    public string PlayerName => IsAuthenticated ? ProfileName : "";

    public void Activate(bool debugLog)
    {
        this.debugLog = debugLog;
        IsActive = true;
        Activations++;
        if (debugLog) log.Info("Local game services active.");
    }

    /// <summary>Signs in to the stored profile when there is one and the player did not sign out.</summary>
    public void Authenticate(Action<bool>? callback)
    {
        SignInRequests++;
        bool ok = IsAuthenticated;
        if (!ok && IsActive && HasProfile && !store.HasKey(StoreKeys.ServicesSignedIn))
        {
            store.SetInt(StoreKeys.ServicesSignedIn, 1);
            ok = true;
        }
        Answer(callback, ok);
    }

    /// <summary>
    /// The player's own sign-in from the profile panel: takes call sign <paramref name="callSign"/> (a new profile
    /// gets a random tag; the same call sign keeps its tag) and signs in. False when the index is not a call sign.
    /// </summary>
    public bool SignIn(int callSign, Random random)
    {
        if ((uint)callSign >= (uint)CallSigns.Length) return false;
        if (ProfileIndex != callSign || !store.HasKey(StoreKeys.ServicesProfileTag))
            store.SetInt(StoreKeys.ServicesProfileTag, random.Next(1, 10000));
        store.SetInt(StoreKeys.ServicesProfileName, callSign + 1);
        store.SetInt(StoreKeys.ServicesSignedIn, 1);
        if (!IsActive) Activate(debugLog);
        if (debugLog) log.Info($"Local game services: signed in as {ProfileName}.");
        return true;
    }

    public void SignOut()
    {
        store.SetInt(StoreKeys.ServicesSignedIn, 0);
        if (debugLog) log.Info("Local game services: signed out.");
    }

    // ------------------------------------------------------------------ achievements

    public void ReportProgress(string achievementId, double progress, Action<bool>? callback)
    {
        var info = ServiceCatalog.Achievement(achievementId);
        if (info == null || !IsAuthenticated || double.IsNaN(progress)) { Unknown(achievementId, info); Answer(callback, false); return; }
        int target = (int)Math.Clamp(Math.Floor(progress / 100.0 * info.TotalSteps), 0, info.TotalSteps);
        if (target > Steps(info.Id)) SetSteps(info, target);
        Answer(callback, true);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool>? callback)
    {
        var info = ServiceCatalog.Achievement(achievementId);
        if (info == null || !IsAuthenticated || steps < 0) { Unknown(achievementId, info); Answer(callback, false); return; }
        long sum = (long)Steps(info.Id) + steps;
        SetSteps(info, (int)Math.Min(sum, info.TotalSteps));
        Answer(callback, true);
    }

    /// <summary>Steps made towards the achievement, 0 to its total (a stored value out of range reads clamped).</summary>
    public int Steps(string achievementId)
    {
        var info = ServiceCatalog.Achievement(achievementId);
        if (info == null) return 0;
        return Math.Clamp(store.GetInt(StoreKeys.AchievementSteps(achievementId)), 0, info.TotalSteps);
    }

    public bool IsUnlocked(string achievementId) => store.HasKey(StoreKeys.AchievementUnlocked(achievementId));

    /// <summary>When the achievement was unlocked, or null.</summary>
    public DateTime? UnlockedAt(string achievementId) =>
        IsUnlocked(achievementId) ? FromMinutes(store.GetInt(StoreKeys.AchievementUnlocked(achievementId))) : null;

    private void SetSteps(AchievementInfo info, int steps)
    {
        store.SetInt(StoreKeys.AchievementSteps(info.Id), steps);
        if (steps < info.TotalSteps || IsUnlocked(info.Id)) return;
        store.SetInt(StoreKeys.AchievementUnlocked(info.Id), NowMinutes());
        if (debugLog) log.Info($"Local game services: achievement '{info.Id}' unlocked.");
        try { Unlocked?.Invoke(info); }
        catch (Exception e) { log.Exception(e, "achievement unlocked"); }
    }

    // ------------------------------------------------------------------ leaderboards

    /// <summary>
    /// Posts a score. The board keeps its ten best posts, best first; a score equal to one it keeps is not kept
    /// twice (the earlier post stays). Scores beyond the 32-bit range are kept at its ends.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        if (ServiceCatalog.Leaderboard(leaderboardId) == null || !IsAuthenticated)
        {
            if (ServiceCatalog.Leaderboard(leaderboardId) == null) log.Warning($"Game services: there is no leaderboard '{leaderboardId}'.");
            Answer(callback, false);
            return;
        }
        int value = (int)Math.Clamp(score, int.MinValue, int.MaxValue);
        var posts = new List<BoardPost>(StoreKeys.BoardPlaces + 1);
        ReadPosts(leaderboardId, posts);
        int at = posts.Count;
        for (int i = 0; i < posts.Count; i++)
        {
            if (posts[i].Score == value) { Answer(callback, true); return; }
            if (posts[i].Score < value) { at = i; break; }
        }
        if (at >= StoreKeys.BoardPlaces) { Answer(callback, true); return; }
        posts.Insert(at, new BoardPost(value, FromMinutes(NowMinutes())));
        if (posts.Count > StoreKeys.BoardPlaces) posts.RemoveAt(posts.Count - 1);
        for (int i = 0; i < posts.Count; i++)
        {
            store.SetInt(StoreKeys.BoardScore(leaderboardId, i), (int)posts[i].Score);
            store.SetInt(StoreKeys.BoardDate(leaderboardId, i), ToMinutes(posts[i].WhenUtc));
        }
        store.SetInt(StoreKeys.BoardCount(leaderboardId), posts.Count);
        Answer(callback, true);
    }

    /// <summary>Adds the board's kept posts, best first, to <paramref name="into"/>. A damaged count reads clamped.</summary>
    public void ReadPosts(string leaderboardId, List<BoardPost> into)
    {
        int stored = store.GetInt(StoreKeys.BoardCount(leaderboardId));
        int count = Math.Clamp(stored, 0, StoreKeys.BoardPlaces);
        if (count != stored) log.Warning($"Game services: leaderboard '{leaderboardId}' claims {stored} posts; reading {count}.");
        for (int i = 0; i < count; i++)
            into.Add(new BoardPost(store.GetInt(StoreKeys.BoardScore(leaderboardId, i)), FromMinutes(store.GetInt(StoreKeys.BoardDate(leaderboardId, i)))));
        into.Sort((a, b) => b.Score.CompareTo(a.Score));
    }

    // ------------------------------------------------------------------ screens

    public void ShowLeaderboardUI() => Screen(false);
    public void ShowAchievementsUI() => Screen(true);

    private void Screen(bool achievements)
    {
        if (!IsAuthenticated) return;
        try { ScreenRequested?.Invoke(achievements); }
        catch (Exception e) { log.Exception(e, "game-services screen"); }
    }

    // ------------------------------------------------------------------ helpers

    private void Unknown(string id, AchievementInfo? info)
    {
        if (info == null) log.Warning($"Game services: there is no achievement '{id}'.");
    }

    private void Answer(Action<bool>? callback, bool ok)
    {
        if (callback == null) return;
        try { callback(ok); }
        catch (Exception e) { log.Exception(e, "game-services callback"); }
    }

    private int NowMinutes() => ToMinutes(now().ToUniversalTime());

    private static int ToMinutes(DateTime utc) => (int)Math.Clamp((utc - Epoch).TotalMinutes, 0, int.MaxValue);

    private static DateTime FromMinutes(int minutes) => Epoch.AddMinutes(Math.Max(0, minutes));
}
