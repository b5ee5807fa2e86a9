/*
 * Covers the services at two levels: the PlayGames component that game code calls, and the local
 * platform behind it that keeps profiles, boards and achievements. The component tests make a call
 * and count the words logged, while the platform tests report straight to the platform and read
 * its records back. The tests on menu loading build the component anew with each scene, which
 * shows what is remembered between scenes and what is done again. Signing in is attempted as
 * frames run, so tests run frames before they judge its outcome.
 */
using TileArena.Engine;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.ServicesTests;

public sealed class PlayGamesTests
{
    /// <summary>
    /// These names choose the branch in Call and also label the test cases. Call sends an unknown
    /// name to the achievement screen, so a misspelt entry would repeat that case without failing.
    /// </summary>
    public static TheoryData<string> Reports => new()
    {
        "unlock", "increment", "score", "float", "leaderboard screen", "achievement screen",
    };

    private static void Call(PlayGames p, string what)
    {
        switch (what)
        {
            case "unlock": p.UnlockAchievement(ServiceIds.achievement_thousand_kills); break;
            case "increment": p.UnlockIncrementAchievement(ServiceIds.achievement_arms_tycoon, 10); break;
            case "score": p.AddScoreToLeaderboard(ServiceIds.leaderboard_best_score, 42); break;
            case "float": p.AddFloatScoreToLeaderboard(ServiceIds.leaderboard_best_time_in_infinity_mode, 2.5f); break;
            case "leaderboard screen": p.ShowLeaderboard(); break;
            default: p.ShowAchievements(); break;
        }
    }

    /// <summary>
    /// Beyond the log, the test looks for side effects: no screen opened, no achievement steps
    /// counted and no score posted. Those checks run for every case, though a given call could
    /// cause only one of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public void Signed_out_every_report_and_screen_logs_Error_and_changes_nothing(string what)
    {
        using var w = new ServicesWorld(signedIn: false);
        var p = w.PlayGames();
        w.Frames();
        Call(p, what);
        Assert.Equal(1, w.Count("Error"));
        Assert.Equal(0, w.Count("Success"));
        Assert.Null(w.E.FindObjectOfType<ServicesScreen>());
        Assert.Equal(0, w.Platform.Steps(ServiceIds.achievement_arms_tycoon));
        var posts = new List<BoardPost>();
        w.Platform.ReadPosts(ServiceIds.leaderboard_best_score, posts);
        Assert.Empty(posts);
    }

    [Theory]
    [MemberData(nameof(Reports))]
    public void Signed_in_every_report_reaches_the_platform_and_logs_Success(string what)
    {
        using var w = new ServicesWorld();
        var p = w.PlayGames();
        w.Frames();
        Call(p, what);
        Assert.Equal(1, w.Count("Success"));
    }

    /// <summary>
    /// The value is multiplied by 1000 and the fraction dropped: 2.5 gives 2500, and 0.0009 gives
    /// 0.9, which becomes 0. NaN has no integer value and is posted as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 500)]
    [InlineData(2.5f, 2500)]
    [InlineData(0.0009f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_fractional_score_posts_thousandths_rounded_down(float value, long posted) =>
        Assert.Equal(posted, PlayGames.Thousandths(value));

    /// <summary>
    /// The second load creates a new component, so activating only once depends on state that
    /// outlives the scene. The sign-in request belongs to each load and is repeated, failing both
    /// times here.
    /// </summary>
    [Fact]
    public void Opening_the_menu_twice_activates_the_platform_once_and_asks_for_sign_in_twice()
    {
        using var w = new ServicesWorld(signedIn: false);
        w.E.Scenes.Register("Menu", e => e.CreateObject("Services").AddComponent<PlayGames>());
        w.E.Scenes.LoadNow("Menu");
        w.Frames();
        w.E.Scenes.LoadNow("Menu");
        w.Frames();
        Assert.Equal(1, w.Platform.Activations);
        Assert.Equal(2, w.Platform.SignInRequests);
        Assert.Equal(2, w.Count("Login Failed"));
    }

    [Fact]
    public void A_player_who_signed_in_is_signed_in_again_at_the_next_menu_until_signing_out()
    {
        using var w = new ServicesWorld();
        w.E.Scenes.Register("Menu", e => e.CreateObject("Services").AddComponent<PlayGames>());
        // Static state outlives scenes and worlds, so it is cleared to make the following menu
        // load count as the first.
        PlayGames.ResetStatics();
        w.E.Scenes.LoadNow("Menu");
        w.Frames();
        Assert.Equal(1, w.Count("Logged in successfully"));
        // Signing out has to be remembered past the scene: the next menu load must fail to sign
        // in, although the same profile got in a moment ago.
        w.E.FindObjectOfType<PlayGames>()!.ExitPlayGamesPlatform();
        w.E.Scenes.LoadNow("Menu");
        w.Frames();
        Assert.Equal(1, w.Count("Login Failed"));
        Assert.False(w.Platform.IsAuthenticated);
    }

    [Fact]
    public void The_local_leaderboards_keep_the_ten_best_posts_once_each_with_their_dates()
    {
        using var w = new ServicesWorld();
        var board = ServiceIds.leaderboard_best_score;
        // Twelve posts of 10, 20 and so on to 120 arrive a day apart. Ten are kept, so 10 and 20
        // drop out and 30 is the lowest left.
        for (int i = 1; i <= 12; i++)
        {
            w.Now = w.Now.AddDays(1);
            w.Platform.ReportScore(i * 10, board, null);
        }
        // A repeat of the top score must not take a second place; if it did, 30 would be pushed
        // out and the last entry would be 40.
        w.Platform.ReportScore(120, board, null);
        var posts = new List<BoardPost>();
        w.Platform.ReadPosts(board, posts);
        Assert.Equal(10, posts.Count);
        Assert.Equal(120, posts[0].Score);
        Assert.Equal(30, posts[^1].Score);
        Assert.Equal(w.Now.ToUniversalTime().Date, posts[0].WhenUtc.Date);
    }

    [Fact]
    public void Achievements_unlock_at_their_totals_with_a_toast_and_only_once()
    {
        using var w = new ServicesWorld();
        var unlocked = new List<string>();
        w.Platform.Unlocked += a => unlocked.Add(a.Id);
        // The achievement needs 14 steps: 13 leave it locked, the next unlocks it, and the one
        // after that neither raises the count above 14 nor raises the event again.
        for (int i = 0; i < 13; i++) w.Platform.IncrementAchievement(ServiceIds.achievement_skin_collector, 1, null);
        Assert.False(w.Platform.IsUnlocked(ServiceIds.achievement_skin_collector));
        w.Platform.IncrementAchievement(ServiceIds.achievement_skin_collector, 1, null);
        w.Platform.IncrementAchievement(ServiceIds.achievement_skin_collector, 1, null);
        Assert.Equal(14, w.Platform.Steps(ServiceIds.achievement_skin_collector));
        w.Platform.ReportProgress(ServiceIds.achievement_the_killer, 100, null);
        w.Platform.ReportProgress(ServiceIds.achievement_the_killer, 100, null);
        Assert.Equal(new[] { ServiceIds.achievement_skin_collector, ServiceIds.achievement_the_killer }, unlocked);
        w.Frames();
        // The second achievement was unlocked before the frames ran, yet the first one is the
        // toast on show, so toasts appear in order of unlocking.
        Assert.Equal("Achievement unlocked: Skin collector", w.E.FindObjectOfType<Toasts>()!.Current);
    }

    [Fact]
    public void A_damaged_profile_reads_as_no_profile_with_one_log_line_and_keeps_everything_else()
    {
        using var w = new ServicesWorld(signedIn: false);
        // Three kinds of damage are checked together: a name number outside the call signs, a
        // signed-in flag with no usable profile behind it, and a post count far above the ten a
        // board holds. The coins, stored beside them, must come through unchanged.
        w.E.Protected.SetInt("ServicesProfileName", 99);
        w.E.Protected.SetInt("ServicesSignedIn", 1);
        w.E.Protected.SetInt("ServicesBoard.leaderboard_best_score.Count", 500);
        w.E.Protected.SetInt("GoAwayCheater", 33);
        w.Platform.Activate(false);
        Assert.False(w.Platform.IsAuthenticated);
        // Asked twice on purpose: the second read must not add another log line, as the count
        // below shows.
        Assert.False(w.Platform.IsAuthenticated);
        Assert.Equal(1, w.T.LogSink.Lines.Count(l => l.Message.Contains("not one of the call signs")));
        var posts = new List<BoardPost>();
        w.Platform.ReadPosts(ServiceIds.leaderboard_best_score, posts);
        // The stored count of 500 is limited to ten on reading, which keeps a damaged number from
        // producing hundreds of entries.
        Assert.Equal(10, posts.Count);
        Assert.Equal(33, w.Coins);
    }

    [Fact]
    public void The_platform_screens_open_over_the_game_and_close_with_Escape()
    {
        using var w = new ServicesWorld();
        var p = w.PlayGames();
        w.Frames();
        p.ShowAchievements();
        var screen = w.E.FindObjectOfType<ServicesScreen>()!;
        Assert.True(screen.achievements);
        // The screen gets frames of its own before the key goes down, so the press falls on a
        // screen that is already running.
        w.Frames();
        w.E.Input.SetKey(Key.Escape, true);
        w.Frames();
        w.E.Input.SetKey(Key.Escape, false);
        w.Frames();
        Assert.Null(w.E.FindObjectOfType<ServicesScreen>());
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void The_real_menu_signs_a_returning_player_in_and_unlocks_the_mode_achievements_of_the_best_wave()
    {
        using var w = new ServicesWorld();
        PlayGames.ResetStatics();
        w.E.Settings.SetInt("IsFirstRun", 0);
        w.E.Protected.SetInt("BestWave", 12);
        Scenes.GameScenes.RegisterAll(w.E);
        w.E.Scenes.LoadNow("Menu");
        w.Frames(3);
        Assert.Equal(1, w.Count("Logged in successfully"));
        Assert.True(w.Platform.IsUnlocked(ServiceIds.achievement_unlock_infinitymode));
        Assert.True(w.Platform.IsUnlocked(ServiceIds.achievement_unlock_hard_mode));
        Assert.True(w.T.NoExceptionsLogged);
    }
}
