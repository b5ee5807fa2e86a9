using TileArena.Engine;
using TileArena.Game.Scenes;

namespace TileArena.Game.Services;

/// <summary>
/// The game's one wrapper around the game-services platform. The menu activates the platform once per run and asks
/// for sign-in every time it starts; every report first checks that the player is signed in and otherwise only logs
/// "Error", so the game plays the same signed out. Every report is fire-and-forget: "Success" means sent.
/// </summary>
public sealed class PlayGames : Component
{
    /// <summary>The activated platform, kept for the rest of the run; empty until the menu first starts.</summary>
    public static IGameServicesPlatform? platform;

    /// <summary>Forgets the activated platform (app start and tests).</summary>
    public static void ResetStatics() => platform = null;

    /// <summary>The panel the manual sign-in button shows and hides (the profile panel).</summary>
    public SceneObject? _slidePanel;
    public string sceneName = "";

    protected override void Start()
    {
        sceneName = Engine.Scenes.ActiveSceneName;
        if (sceneName != SceneNames.Menu) return;
        ActivateOnce();
        platform!.Authenticate(LogSignIn);
    }

    /// <summary>The menu's first start in a run activates the platform (a report made earlier in that start does it too).</summary>
    private void ActivateOnce()
    {
        if (platform != null) return;
        var p = GameServicesHub.Platform(Engine);
        p.Activate(true);
        platform = p;
    }

    private void LogSignIn(bool ok) => Log.Info(ok ? "Logged in successfully" : "Login Failed");

    /// <summary>Manual sign-in: activates the platform, asks for sign-in and shows or hides the profile panel.</summary>
    public void StartGoogleServises()
    {
        var p = GameServicesHub.Platform(Engine);
        p.Activate(true);
        platform ??= p;
        p.Authenticate(LogSignIn);
        if (_slidePanel != null) _slidePanel.SetActive(!_slidePanel.ActiveSelf);
    }

    public void ExitPlayGamesPlatform() => Current?.SignOut();

    public void UnlockAchievement(string achievementID)
    {
        if (!Guard(out var p)) return;
        p.ReportProgress(achievementID, 100.0, null);
        Log.Info("Success");
    }

    /// <summary>Adds <paramref name="percent"/> steps (steps, not per cent) to an incremental achievement.</summary>
    public void UnlockIncrementAchievement(string achievementID, int percent)
    {
        if (!Guard(out var p)) return;
        p.IncrementAchievement(achievementID, percent, null);
        Log.Info("Success");
    }

    public void AddScoreToLeaderboard(string leaderboardID, int value)
    {
        if (!Guard(out var p)) return;
        p.ReportScore(value, leaderboardID, null);
        Log.Info("Success");
    }

    /// <summary>Posts a fractional value in thousandths (2.5 posts 2500).</summary>
    public void AddFloatScoreToLeaderboard(string leaderboardID, float flValue)
    {
        if (!Guard(out var p)) return;
        p.ReportScore(Thousandths(flValue), leaderboardID, null);
        Log.Info("Success");
    }

    /// <summary>The value × 1000 in single precision, rounded down; NaN posts 0 and the ends of the range stay there.</summary>
    public static long Thousandths(float value)
    {
        float scaled = value * 1000f;
        if (float.IsNaN(scaled)) return 0;
        return (long)Math.Clamp(MathF.Floor(scaled), long.MinValue, long.MaxValue);
    }

    public void ShowLeaderboard()
    {
        if (!Guard(out var p)) return;
        p.ShowLeaderboardUI();
        Log.Info("Success");
    }

    public void ShowAchievements()
    {
        if (!Guard(out var p)) return;
        p.ShowAchievementsUI();
        Log.Info("Success");
    }

    /// <summary>Whether the local player is signed in now.</summary>
    public bool IsSignedIn => Current is { IsAuthenticated: true };

    private IGameServicesPlatform? Current => platform ?? Engine.Services.GameServices;

    private bool Guard(out IGameServicesPlatform p)
    {
        // Components of the menu that report in their own start may come before this one's start.
        if (platform == null && Engine.Scenes.ActiveSceneName == SceneNames.Menu) ActivateOnce();
        p = Current!;
        if (p != null && p.IsAuthenticated) return true;
        Log.Info("Error");
        return false;
    }
}
