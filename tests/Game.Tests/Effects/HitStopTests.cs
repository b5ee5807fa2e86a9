/*
 * Checks that HitStop lowers the time scale briefly, restores it, and gives way to slow motion.
 * World builds an engine with 0.01 s frames, so frame counts translate directly into real time.
 */
using TileArena.Engine;
using TileArena.Game.Effects;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.EffectsTests;

/// <summary>The heavy-kill hit-stop: a moment of near stop in real time that never fights slow motion.</summary>
public class HitStopTests
{
    private static (TestEngine, HitStop) World(int shakeState = 0)
    {
        var t = new TestEngine { FrameTime = 0.01f };
        // Stored before the HitStop is created, so the setting is in place whenever the component
        // reads it.
        t.Engine.Protected.SetInt(StoreKeys.ShakeState, shakeState);
        var stop = t.Engine.CreateObject("Hit Stop").AddComponent<HitStop>();
        t.Frames(1);
        return (t, stop);
    }

    [Fact]
    public void A_heavy_kill_nearly_stops_the_game_for_a_moment_of_real_time_then_gives_the_time_back()
    {
        var (t, stop) = World();
        using var _ = t;
        stop.Trigger();
        Assert.Equal(HitStop.StopScale, t.Engine.Time.TimeScale);
        // Still stopped after 0.03 s and over by 0.07 s, so the length of the stop must lie
        // between the two.
        t.Frames(3); // 0.03 s of real time
        Assert.True(stop.IsStopped);
        t.Frames(4);
        Assert.False(stop.IsStopped);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void During_slow_motion_it_only_counts_and_a_scale_changed_meanwhile_is_left_alone()
    {
        var (t, stop) = World();
        using var _ = t;
        t.Engine.Time.TimeScale = 0.3f; // slow motion
        stop.Trigger();
        Assert.Equal(0.3f, t.Engine.Time.TimeScale);
        Assert.False(stop.IsStopped);

        t.Engine.Time.TimeScale = 1f;
        stop.Trigger();
        t.Engine.Time.TimeScale = 0.3f; // slow motion begins during the stop
        // Ten frames outlast the stop. Setting the scale back to 1 at its end would cancel the
        // slow motion that began meanwhile.
        t.Frames(10);
        Assert.Equal(0.3f, t.Engine.Time.TimeScale);
        Assert.Equal(2, stop.Count);
    }
}
