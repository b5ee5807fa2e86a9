using TileArena.Engine;
using TileArena.Game.Hud;

namespace TileArena.Game.Tests.Hud;

/// <summary>Slow motion after kills: how often (from "SlowMoValue"), how long, and what it does to time and physics.</summary>
public class SlowMotionTests
{
    private const float Slowed = 0.3f;

    /// <summary>Kills until one starts slow motion; false if none of <paramref name="tries"/> did.</summary>
    private static bool KillUntilSlowed(HudWorld w, int tries = 100)
    {
        for (int i = 0; i < tries; i++)
        {
            w.Kill();
            if (w.Engine.Time.TimeScale == Slowed) return true;
        }
        return false;
    }

    // A kill slows time with probability 1 / (2 × setting); a damaged setting (0 and below) counts as the default 3.
    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 0.25)]
    [InlineData(3, 1.0 / 6)]
    [InlineData(null, 1.0 / 6)] // absent: the effect takes 3, and the keeper (reading 0) does not skip
    [InlineData(5, 0.1)]
    [InlineData(0, 1.0 / 6)]
    [InlineData(-3, 1.0 / 6)]
    public void The_chance_per_kill_follows_the_setting(int? setting, double p)
    {
        using var w = new HudWorld(slowMo: setting);
        w.Frames(1);
        const int kills = 2400;
        int slowed = 0;
        for (int i = 0; i < kills; i++)
        {
            w.Kill();
            if (w.Engine.Time.TimeScale == Slowed)
            {
                slowed++;
                w.Engine.Time.TimeScale = 1f;
                w.Hud.SlowMotion.CancelInvoke("SlowMotionStop");
            }
        }
        double sigma = Math.Sqrt(kills * p * (1 - p));
        Assert.InRange(slowed, kills * p - 4.5 * sigma, kills * p + 4.5 * sigma);
        Assert.True(w.T.NoExceptionsLogged);
        Assert.True(w.T.LogSink.Contains("slowMotion is Here"));
    }

    [Fact]
    public void Setting_eight_switches_slow_motion_off_and_leaves_the_fixed_step_alone()
    {
        using var w = new HudWorld(slowMo: 8);
        w.Frames(1);
        for (int i = 0; i < 300; i++)
        {
            w.Kill();
            Assert.Equal(1f, w.Engine.Time.TimeScale);
        }
        w.Engine.Time.TimeScale = 0.5f; // whoever else scales time, the step stays
        w.Seconds(0.5f);
        Assert.Equal(ScoreKeeper.FixedStep, w.Engine.Time.FixedDeltaTime);
        Assert.True(w.T.LogSink.Contains("_spawnTimerValueInt == 8"));
        Assert.False(w.T.LogSink.Contains("slowMotion is Here"));
        Assert.Equal(8, w.Hud.SlowMotion.spawnTimerValue);
    }

    [Fact]
    public void Slow_motion_lasts_two_tenths_of_game_time_at_three_tenths_speed_with_slowed_fixed_steps()
    {
        using var w = new HudWorld(slowMo: 1);
        var clock = w.Engine.Time;
        w.Seconds(1f);
        Assert.Equal(ScoreKeeper.FixedStep, clock.FixedDeltaTime);
        Assert.True(KillUntilSlowed(w));
        float gameStart = clock.Time, realStart = clock.UnscaledTime;
        // Pinned in place with every axis locked (a character whose position is frozen but that may still turn
        // spins up until the physics breaks).
        Assert.Equal(RigidbodyConstraints.FreezeAll, w.Body!.Constraints);
        int stepsBefore = w.Probe.Steps.Count;

        int frames = 0;
        while (clock.TimeScale != 1f && frames < 500)
        {
            w.Frames(1);
            frames++;
            if (clock.TimeScale == Slowed) Assert.Equal(Slowed * ScoreKeeper.FixedStep, clock.FixedDeltaTime, 6);
        }
        float game = clock.Time - gameStart, real = clock.UnscaledTime - realStart;
        Assert.InRange(game, 0.2f - 1e-4f, 0.2f + Slowed * w.T.FrameTime + 1e-4f);
        Assert.InRange(real, 0.2f / Slowed - 0.02f, 0.2f / Slowed + w.T.FrameTime + 0.02f);

        // While slowed, physics ran about as many steps per real second as at normal speed, each covering
        // three tenths of the game time.
        var during = w.Probe.Steps.GetRange(stepsBefore, w.Probe.Steps.Count - stepsBefore);
        int slowSteps = 0;
        foreach (var (_, step) in during)
            if (MathF.Abs(step - Slowed * ScoreKeeper.FixedStep) < 1e-5f) slowSteps++;
        Assert.InRange(slowSteps, 18, 24); // 0.667 s × 33.3 steps per second
        float covered = 0f;
        foreach (var (_, step) in during) covered += step;
        Assert.InRange(covered, game - ScoreKeeper.FixedStep, game + ScoreKeeper.FixedStep);

        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, w.Body.Constraints);
        w.Frames(1);
        Assert.Equal(ScoreKeeper.FixedStep, clock.FixedDeltaTime);
        Assert.False(w.Hud.SlowMotion.IsSlowed);
    }

    [Fact]
    public void A_further_slowing_kill_does_not_stretch_the_moment_the_first_stop_ends_it()
    {
        using var w = new HudWorld(slowMo: 1);
        var clock = w.Engine.Time;
        w.Seconds(1f);
        Assert.True(KillUntilSlowed(w));
        float start = clock.Time;
        w.Seconds(0.3f);                    // 0.09 s of game time
        // Between frames nothing else schedules delayed calls: a successful draw adds exactly one.
        int before = w.Engine.Delayed.PendingCount;
        for (int draws = 0; draws < 100 && w.Engine.Delayed.PendingCount == before; draws++) w.Hud.SlowMotion.SlowMotionStart();
        Assert.Equal(before + 1, w.Engine.Delayed.PendingCount);

        while (clock.TimeScale != 1f) w.Frames(1);
        Assert.InRange(clock.Time - start, 0.2f - 1e-4f, 0.2f + 0.006f);
        w.Seconds(0.5f);
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(w.Hud.SlowMotion.IsInvoking("SlowMotionStop"));
    }

    [Fact]
    public void Without_a_slow_motion_component_kills_still_score()
    {
        using var w = new HudWorld(slowMo: 1);
        w.Keeper.slowMotion = null;
        w.Seconds(1f);
        w.Kill();
        Assert.Equal(1, ScoreKeeper.score);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(w.T.LogSink.Contains("Where is slowMotion"));
    }

    [Fact]
    public void Time_scale_zero_keeps_the_fixed_step_usable()
    {
        using var w = new HudWorld(slowMo: 3);
        w.Seconds(0.5f);
        w.Engine.Time.TimeScale = 0f;
        int steps = w.Probe.Steps.Count;
        w.Seconds(1f);
        Assert.Equal(steps, w.Probe.Steps.Count);
        Assert.Equal(ScoreKeeper.FixedStep, w.Engine.Time.FixedDeltaTime);
        w.Engine.Time.TimeScale = 1f;
        w.Frames(1);
        Assert.Equal(ScoreKeeper.FixedStep, w.Probe.Steps[^1].Step);
    }

    [Fact]
    public void Leaving_the_scene_while_slowed_does_not_slow_the_next_one()
    {
        using var w = new HudWorld(slowMo: 1);
        w.Seconds(1f);
        Assert.True(KillUntilSlowed(w));
        w.Engine.Scenes.LoadNow(w.Scene);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        w.Seconds(1f);
        Assert.Equal(ScoreKeeper.FixedStep, w.Engine.Time.FixedDeltaTime);
    }

    [Fact]
    public void A_player_without_a_rigid_body_is_simply_not_pinned()
    {
        using var w = new HudWorld(slowMo: 1, withPlayer: false);
        w.Seconds(1f);
        Assert.True(KillUntilSlowed(w));
        w.Seconds(1f);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(w.T.NoExceptionsLogged);
    }
}
