using TileArena.Game.Hud;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Hud;

/// <summary>Streak scoring, the streak's end, the best score and the keeper's listening life.</summary>
public class ScoreKeeperTests
{
    // Frames of 0.1 s; the gaps between kills are given in frames.
    [Theory]
    [InlineData(new[] { 5, 5 }, 9)]        // 0.5 s apart: 1 + 3 + 5
    [InlineData(new[] { 6, 6 }, 3)]        // 0.6 s apart: three first kills
    [InlineData(new[] { 0, 0, 0 }, 16)]    // four in one frame: 1 + 3 + 5 + 7
    [InlineData(new[] { 5, 6, 5 }, 1 + 3 + 1 + 3)]
    public void Each_kill_scores_two_per_streak_step_plus_one(int[] gaps, int expected)
    {
        using var w = new HudWorld(frameTime: 0.1f);
        w.Seconds(2f);
        w.Kill();
        foreach (var gap in gaps)
        {
            w.Frames(gap);
            w.Kill();
        }
        Assert.Equal(expected, ScoreKeeper.score);
    }

    // Frames of 1/8 s are exact in binary, so a gap can equal the expiry time to the last bit.
    [Theory]
    [InlineData(3, 1, 4)]  // 0.375 s < 0.5 s: the streak goes on
    [InlineData(4, 0, 2)]  // exactly 0.5 s: the streak breaks
    [InlineData(5, 0, 2)]
    public void A_gap_of_exactly_the_expiry_time_breaks_the_streak(int gapFrames, int streak, int score)
    {
        using var w = new HudWorld(frameTime: 0.125f);
        w.Keeper.streakExpiryTime = 0.5f;
        w.Seconds(2f);
        w.Kill();
        w.Frames(gapFrames);
        w.Kill();
        Assert.Equal(streak, w.Keeper.streakCount);
        Assert.Equal(score, ScoreKeeper.score);
        Assert.Equal(w.Engine.Time.Time, w.Keeper.lastEnemyKillTime);
    }

    [Fact]
    public void The_streak_expiry_is_0_55_seconds()
    {
        using var w = new HudWorld();
        Assert.Equal(0.55f, w.Keeper.streakExpiryTime);
    }

    // Three kills a second apart score 3; the record is written when reached or passed, never lowered.
    [Theory]
    [InlineData(null, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    public void The_best_score_is_only_raised(int? stored, int expected)
    {
        using var w = new HudWorld(before: e => { if (stored != null) e.Protected.SetInt("BestScore", stored.Value); });
        w.Seconds(1f);
        for (int i = 0; i < 3; i++) { w.Kill(); w.Seconds(1f); }
        Assert.Equal(3, ScoreKeeper.score);
        Assert.Equal(expected, w.Engine.Protected.GetInt("BestScore"));
        Assert.Equal(expected, (int)ScoreKeeper.bestScore);
    }

    [Fact]
    public void The_best_score_is_written_with_each_kill_that_reaches_it()
    {
        using var w = new HudWorld(before: e => e.Protected.SetInt("BestScore", 1));
        w.Seconds(1f);
        w.Kill();
        Assert.Equal(1, w.Engine.Protected.GetInt("BestScore"));
        w.Kill();
        Assert.Equal(4, w.Engine.Protected.GetInt("BestScore"));
    }

    [Fact]
    public void Creative_mode_scores_but_never_touches_the_best_score()
    {
        using var w = new HudWorld(SceneNames.CreativeMode);
        w.Seconds(1f);
        w.Kill(); w.Kill();
        Assert.Equal(4, ScoreKeeper.score);
        Assert.False(w.Engine.Protected.HasKey("BestScore"));
    }

    [Theory]
    [InlineData(null, "Best Score: 7")]
    [InlineData("Rus", "Лучший счёт: 7")]
    public void The_best_score_text_is_written_at_start(string? language, string text)
    {
        using var w = new HudWorld(language: language, before: e => e.Protected.SetInt("BestScore", 7));
        Assert.Equal(text, w.Keeper.BestScore!.Text);
    }

    [Fact]
    public void The_keeper_sets_the_fixed_step_and_starts_every_game_at_zero()
    {
        using var w = new HudWorld(before: e => e.Time.FixedDeltaTime = 0.02f);
        Assert.Equal(ScoreKeeper.FixedStep, w.Engine.Time.FixedDeltaTime);
        w.Seconds(1f);
        w.Kill();
        Assert.Equal(1, ScoreKeeper.score);

        // The scene is reloaded (through a menu, or restarted): the new keeper alone counts.
        w.Engine.Scenes.LoadNow(w.Scene);
        Assert.Equal(0, ScoreKeeper.score);
        w.Seconds(1f);
        int before = w.Engine.Protected.GetInt("TotalEnemyDie");
        w.Kill();
        Assert.Equal(1, ScoreKeeper.score);
        Assert.Equal(before + 1, w.Engine.Protected.GetInt("TotalEnemyDie"));
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void The_players_death_ends_counting()
    {
        using var w = new HudWorld();
        w.Seconds(1f);
        w.Kill();
        w.KillPlayer();
        Assert.Equal(0, ScoreKeeper.score);
        w.Seconds(1f);
        w.Kill();
        Assert.Equal(0, ScoreKeeper.score);
        Assert.Equal(0, w.Keeper.streakCount);
    }
}
