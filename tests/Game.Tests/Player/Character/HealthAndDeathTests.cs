/*
 * Damages the player or lets time run in a PlayerWorld, then checks health, the death signals, the
 * survival clock and the stored record. The scene matters: of those tried here, the levels scene
 * refills health, while infinity counts time and raises the record. Where a test needs an exact
 * survival time it freezes the game and writes GameMinutes itself, then kills the player to
 * trigger the record check. Expected texts are built with SurvivalTime.Format, and the last test
 * pins that format down with literal strings.
 */
using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.PlayerGTests;

/// <summary>Healing on new waves, pickups' health, death, the survival clock and the best survival time.</summary>
public class HealthAndDeathTests
{
    /// <summary>
    /// With refills, 10 - 4 = 6 goes back to 10, and 10 - 3 = 7 does so again at the wave. Without
    /// them the same hits leave 6 and then 3.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.FScene, true)]
    [InlineData(SceneNames.FSceneHard, false)]
    [InlineData(SceneNames.FSceneInfinity, false)]
    [InlineData(SceneNames.CreativeMode, false)]
    public void Only_the_levels_scene_refills_health_at_each_wave_and_shortly_after_loading(string scene, bool refills)
    {
        using var w = new PlayerWorld(scene);
        w.Frames(1);
        Assert.Equal(10f, w.Player.health);

        w.Player.TakeDamage(4f);
        w.Seconds(0.5f); // the refill 0.4 s after the scene loaded
        Assert.Equal(refills ? 10f : 6f, w.Player.health);

        w.Player.TakeDamage(3f);
        w.Spawner.NextWave();
        // No frame runs after NextWave, so the refill has to happen inside that call.
        Assert.Equal(refills ? 10f : 3f, w.Player.health);
        Assert.False(w.Player.IsDead);
    }

    [Fact]
    public void Plus_health_has_no_upper_limit()
    {
        using var w = new PlayerWorld();
        w.Frames(1);
        w.Player.PlusHealth();
        w.Player.PlusHealth();
        // Health starts at 10 and each call adds 1, so 12 shows that the starting value is no cap.
        Assert.Equal(12f, w.Player.health);
    }

    [Fact]
    public void Death_marks_the_end_plays_its_sound_tells_the_listeners_once_and_removes_the_player()
    {
        using var w = new PlayerWorld();
        w.Frames(2);
        w.Player.TakeDamage(6f);
        // The first hit leaves 4 health, so the death sound must not have played yet.
        Assert.Empty(w.Rec.Played.FindAll(v => v.Clip == w.DeathClip));
        w.Player.TakeDamage(6f);
        // This hit lands on a player who is already dead; the single death and single sound below
        // show that it sets nothing off again.
        w.Player.TakeDamage(6f);
        // These checks run before any frame, so death is handled within TakeDamage; only the
        // removal of the object waits for the next frame.
        Assert.False(w.Player.playing);
        Assert.Equal(1, w.Deaths);
        Assert.Single(w.Rec.Played.FindAll(v => v.Clip == w.DeathClip));
        Assert.True(w.Spawner.isDisabled); // the spawner heard it too
        Assert.Equal(SurvivalTime.Format(0f), w.Links.GameOverTimer!.Text);

        w.Frames(1);
        Assert.True(w.Player.IsDestroyed);
        // The tag "Ground" sits on the player's own root object, so finding nothing means the
        // player is gone.
        Assert.Null(w.Engine.FindWithTag("Ground"));
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void The_survival_clock_counts_fixed_steps_of_game_time_in_infinity_only()
    {
        using var infinity = new PlayerWorld(SceneNames.FSceneInfinity);
        infinity.Seconds(3f);
        // The clock moves in fixed steps of 0.03 s, so three seconds are about 100 steps and the
        // tolerance covers roughly three of them.
        Assert.InRange(infinity.Player.GameSeconds, 2.9f, 3.1f);
        Assert.Equal(infinity.Player.GameSeconds / 60f, infinity.Player.GameMinutes);
        Assert.Equal(SurvivalTime.Format(infinity.Player.GameMinutes), infinity.Links.TextTime!.Text);

        // Time standing still stops the clock; death stops it for good.
        float seconds = infinity.Player.GameSeconds;
        infinity.Freeze();
        infinity.Seconds(1f);
        Assert.Equal(seconds, infinity.Player.GameSeconds);
        infinity.Engine.Time.TimeScale = 1f;
        infinity.Player.TakeDamage(100f);
        // Read again after the death, so the comparison covers only the half second that follows
        // it.
        seconds = infinity.Player.GameSeconds;
        infinity.Seconds(0.5f);
        Assert.Equal(seconds, infinity.Player.GameSeconds);
        // The first world ends before the second is built. The using declaration disposes it once
        // more at the end of the method, so Dispose has to bear a second call.
        infinity.Dispose();

        using var levels = new PlayerWorld(SceneNames.FScene);
        levels.Seconds(2f);
        Assert.Equal(0f, levels.Player.GameSeconds);
        Assert.Equal("", levels.Links.TextTime!.Text);
    }

    [Theory]
    [InlineData(SceneNames.FSceneInfinity, 1.5f, 2.25f, 2.25f)]  // beaten
    [InlineData(SceneNames.FSceneInfinity, 3f, 2.25f, 3f)]       // not beaten: kept
    [InlineData(SceneNames.FSceneInfinity, 2.25f, 2.25f, 2.25f)] // a tie counts
    [InlineData(SceneNames.FScene, 1.5f, 2.25f, 1.5f)]           // other scenes never touch it
    [InlineData(SceneNames.FSceneHard, 0f, 9f, 0f)]
    public void The_best_survival_time_is_only_raised_and_only_in_infinity(string scene, float stored, float survived, float expected)
    {
        // A stored value of 0 is not written at all, so the last row also covers a store without a
        // record, which must read as 0.
        using var w = new PlayerWorld(scene, beforeLoad: e => { if (stored > 0f) e.Protected.SetFloat(StoreKeys.BestGameMinutes, stored); });
        w.Frames(2);
        Assert.Equal(stored, w.Player.bestGameMinutes);
        // Time has to stand still before GameMinutes is set, or the clock's next step in infinity
        // could replace the value.
        w.Freeze();
        w.Player.GameMinutes = survived;
        w.Player.TakeDamage(100f);

        Assert.Equal(expected, w.Player.bestGameMinutes);
        // The field and the protected store must agree, so a new record is saved at death and not
        // just shown.
        Assert.Equal(expected, w.Engine.Protected.GetFloat(StoreKeys.BestGameMinutes));
        // The timer shows this run's time even when the record is higher: with 3 stored and 2.25
        // survived it shows 2.25.
        Assert.Equal(SurvivalTime.Format(survived), w.Links.GameOverTimer!.Text);
        // The game-over line shows the record as it now stands (it once kept the one the game began with).
        Assert.Equal("Best time (Infinity Mode): " + SurvivalTime.Format(expected), w.Links.BestTime!.Text);
    }

    /// <summary>
    /// The match is exact: "Rus" gives the Russian text, while "rus" in lower case falls back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("Eng", "Best time (Infinity Mode): ")]
    [InlineData("", "Best time (Infinity Mode): ")]
    [InlineData("rus", "Best time (Infinity Mode): ")]
    [InlineData("Rus", "Лучшее время (Бесконечный режим): ")]
    public void The_best_time_text_is_in_the_chosen_language(string language, string prefix)
    {
        using var w = new PlayerWorld(beforeLoad: e =>
        {
            e.Settings.SetString(StoreKeys.Language, language);
            e.Protected.SetFloat(StoreKeys.BestGameMinutes, 4.125f);
        });
        w.Frames(1);
        Assert.Equal(prefix + SurvivalTime.Format(4.125f), w.Links.BestTime!.Text);
    }

    /// <summary>
    /// With a comma as separator 2.5 is first written "2,5000" and then becomes "2:5000". The
    /// fourth decimal is rounded, so 12.345678 ends in 3457.
    /// </summary>
    [Theory]
    [InlineData(2.5f, ".", "2.5000")]
    [InlineData(2.5f, ",", "2:5000")]
    [InlineData(0f, ",", "0:0000")]
    [InlineData(12.345678f, ".", "12.3457")]
    [InlineData(1234.5f, ".", "1234.5000")] // no digit grouping
    public void Survival_times_have_four_decimals_and_commas_become_colons(float minutes, string separator, string expected)
    {
        // The invariant culture is read-only; its clone can be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = separator;
        // The group separator is set to the other mark, so it differs from the decimal one and any
        // grouping of 1234.5 would show up in the text.
        culture.NumberFormat.NumberGroupSeparator = separator == "," ? "." : ",";
        Assert.Equal(expected, SurvivalTime.Format(minutes, culture));
    }
}
