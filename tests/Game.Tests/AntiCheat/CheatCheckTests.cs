/*
 * Drives the speed, coin and protected-store checks in a simulated game where engine time and the
 * wall clock move independently. Checked prepares a world with the services root running, Run
 * steps it while shifting the wall clock, and Cheater reads the verdict from the platform's
 * achievement. The tests then look at that verdict, at the Detected flag of a check or at the log.
 * The wall-clock flag has to be chosen before the root is created, and a check needs engine steps
 * after a change before its result can be read.
 */
using TileArena.Engine;
using TileArena.Game.AntiCheat;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Services;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.AntiCheatTests;

public sealed class CheatCheckTests
{
    /// <summary>
    /// Sets the flag before EnsureRoot and the first frames, so whatever the root creates sees the
    /// chosen value from its first step.
    /// </summary>
    private static ServicesWorld Checked(bool followsWallClock = true)
    {
        var w = new ServicesWorld();
        w.E.Services.FramesFollowWallClock = followsWallClock;
        GameServicesHub.EnsureRoot(w.E);
        w.Frames();
        return w;
    }

    /// <summary>Steps <paramref name="seconds"/> of engine time in 0.1 s frames while the wall clock moves <paramref name="wallPerFrame"/> a frame.</summary>
    private static void Run(ServicesWorld w, float seconds, double wallPerFrame, float timeScale = 1f)
    {
        w.E.Time.TimeScale = timeScale;
        // The quotient is truncated to whole frames: 60 seconds gives 600 steps and 10 seconds
        // gives 100.
        int frames = (int)(seconds / 0.1f);
        for (int i = 0; i < frames; i++)
        {
            // The wall clock moves before the step, so the frame being stepped sees both clocks
            // advanced.
            w.Steady += wallPerFrame;
            w.E.Step(0.1f);
        }
    }

    private static bool Cheater(ServicesWorld w) => w.Platform.IsUnlocked(ServiceIds.achievement_cheater);

    [Fact]
    public void A_game_clock_running_twice_as_fast_as_the_wall_is_reported_once()
    {
        using var w = Checked();
        // 600 frames make 60 s of engine time against 30 s of wall time, a ratio of 2 that lasts
        // the whole run; the log must still hold a single line.
        Run(w, 60f, 0.05);
        Assert.True(w.E.FindObjectOfType<SpeedCheck>()!.Detected);
        Assert.True(Cheater(w));
        Assert.Equal(1, w.T.LogSink.Lines.Count(l => l.Message.StartsWith("Cheat check:")));
    }

    /// <summary>
    /// Over 600 frames the last case sets 60 s of engine time against 54 s of wall time, about 1.11
    /// times as fast, which must stay below the reporting limit. The 0.25 case gives 150 s of wall
    /// time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1)]     // a normal run
    [InlineData(0.3f, 0.1)]   // slow motion
    [InlineData(1f, 0.25)]    // long frames (a frame cap, a slow machine): the game clock falls behind, never ahead
    [InlineData(1f, 0.09)]    // a little ahead, within what frame timing explains
    public void Normal_play_slow_motion_and_slow_frames_are_never_reported(float timeScale, double wallPerFrame)
    {
        using var w = Checked();
        Run(w, 60f, wallPerFrame, timeScale);
        Assert.False(Cheater(w));
        Assert.False(w.Logged("Cheat check"));
    }

    [Theory]
    [InlineData(3600.0)]   // resumed after a suspend
    [InlineData(-7200.0)]  // a clock that went back
    public void A_clock_that_jumps_is_never_taken_for_cheating(double jump)
    {
        using var w = Checked();
        // Ten seconds at equal pace come first, so the jump lands in the middle of a running
        // comparison and not at its start.
        Run(w, 10f, 0.1);
        w.Steady += jump;
        Run(w, 60f, 0.1);
        Assert.False(Cheater(w));
    }

    [Fact]
    public void Runs_stepped_at_a_fixed_frame_length_are_not_checked()
    {
        using var w = Checked(followsWallClock: false);
        // The wall clock stands still for all 600 frames, which would be an extreme mismatch if
        // the clocks were compared.
        Run(w, 60f, 0.0);
        Assert.False(Cheater(w));
    }

    [Fact]
    public void A_balance_changed_around_the_coin_rule_is_reported_and_no_coins_are_taken()
    {
        using var w = Checked();
        CoinWallet.Add(w.E.Protected, 30);
        w.T.Seconds(1f);
        Assert.False(Cheater(w));
        // Writes the stored balance directly instead of going through CoinWallet.Add, whose change
        // passed unreported a second earlier.
        w.E.Protected.SetInt("GoAwayCheater", 99999);
        w.T.Seconds(1f);
        Assert.True(w.E.FindObjectOfType<CoinCheck>()!.Detected);
        Assert.True(Cheater(w));
        Assert.Equal(99999, w.Coins);
    }

    [Fact]
    public void A_protected_store_edited_outside_the_game_is_reported()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tilearena-cheat-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Log();
            var store = ProtectedStore.Open(dir, log);
            store.SetInt("GoAwayCheater", 10);
            store.Save();
            var file = Path.Combine(dir, ProtectedStore.FileName);
            var bytes = File.ReadAllBytes(file);
            // XOR with a nonzero value changes the byte whatever it held, so the saved file is
            // certain to differ.
            bytes[^1] ^= 0x5A;
            File.WriteAllBytes(file, bytes);
            var reopened = ProtectedStore.Open(dir, log);
            Assert.True(reopened.TamperSuspected);

            var t = new TestEngine();
            // The engine under test gets the reopened store but the TestEngine's log, which is how
            // its message reaches t.LogSink.
            var engine = new GameEngine(t.Engine.Log, protectedStore: reopened);
            GameServicesHub.EnsureRoot(engine);
            for (int i = 0; i < 60; i++) engine.Step(1f / 60f);
            Assert.True(engine.FindObjectOfType<CoinCheck>()!.Detected);
            Assert.True(t.LogSink.Contains("edited outside the game"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_masked_balance_edited_in_memory_is_reported()
    {
        using var w = Checked();
        Coins.Coin = 40;
        w.T.Seconds(1f);
        Assert.False(w.Logged("Cheat check"));
        // Change the masked field behind the type's back, as a memory editor would.
        object boxed = Coins.Coin;
        // The field is found by its name as text, so renaming it in SafeInt breaks this test at
        // run time and not at compile time.
        var field = typeof(SafeInt).GetField("masked", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        field.SetValue(boxed, 12345);
        Coins.Coin = (SafeInt)boxed;
        w.T.Seconds(1f);
        Assert.True(w.Logged("fails its check"));
    }
}
