/*
 * Runs the game in a child process, ends that process in different ways, and then opens the same
 * directory from the test to see what reached the disk. Commands go to the child as text, and its
 * save clock moves only when told to by "advance", so a test decides exactly how much time has
 * passed before the kill. Each test has its own temporary directory and a log sink that shows
 * whether reading the files back raised complaints.
 */
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.Progression;

/// <summary>What a player earned is on disk when the game's process is killed, stopped by a signal, or doubled.</summary>
public sealed class ProgressSurvivesAKillTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests apart, so one never reads progress or meets a lock
    /// left by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tilearena-kill-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink sink = new();
    private readonly Log log = new();

    public ProgressSurvivesAKillTests()
    {
        Directory.CreateDirectory(dir);
        log.AddSink(sink);
    }

    public void Dispose()
    {
        // A directory that cannot be deleted is left behind, so that cleaning up does not turn a
        // passed test into a failed one.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private ProtectedStore Protected() => ProtectedStore.Open(dir, log);
    private SettingsStore Settings() => SettingsStore.Open(dir, log);

    [Theory]
    [InlineData("coin 5", "protected", StoreKeys.GoAwayCheater, 5)]
    [InlineData("record BestScore 42", "protected", StoreKeys.BestScore, 42)]
    [InlineData("setting ControlType 2", "settings", StoreKeys.ControlType, 2)]
    public void A_change_is_on_disk_one_second_later_when_the_game_is_then_killed(string change, string store, string key, int value)
    {
        using var child = new ChildGame();
        child.Do("open " + dir, "frame", change, "frame");
        // A second of the game's save clock, frame by frame; then whatever write was started has ended.
        for (int i = 0; i < 10; i++) child.Do("advance 0.1", "frame");
        // Without this the kill could land in the middle of a write that had been started in time,
        // and the test would fail by chance.
        child.Do("wait");
        child.Kill();

        int read = store == "protected" ? Protected().GetInt(key) : Settings().GetInt(key);
        Assert.Equal(value, read);
        // The right value is not enough: anything logged above or below Info while loading, such
        // as a warning about a damaged file, fails the test.
        Assert.DoesNotContain(sink.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_purchase_is_on_disk_right_after_its_frame_without_any_time_passing()
    {
        using var child = new ChildGame();
        // The 500 coins are saved by the clock first, so that the later 400 can only come from the
        // purchase: 500 - 100.
        child.Do("open " + dir, "coin 500", "frame", "advance 1", "frame", "wait");
        child.Do("buy 2 100", "frame");
        child.Kill(); // no time has passed on the save clock: only the spend's own save can have written it

        Assert.Equal(400, Protected().GetInt(StoreKeys.GoAwayCheater));
        // The weapon flag lives in the settings store and the coins in the protected one, so both
        // have to be written by the same purchase.
        Assert.Equal(2, Settings().GetInt(StoreKeys.BuyWeapons(2)));
    }

    [Fact]
    public void SIGTERM_during_play_saves_and_exits_with_status_0_and_one_line()
    {
        using var child = new ChildGame();
        child.Do("open " + dir, "record BestWave 9", "frame");
        // Waiting for the "running" reply makes sure that the signal arrives during play and not
        // before the loop has begun.
        Assert.Equal("running", child.Send("run"));
        Assert.Equal(0, child.Signal(15));

        Assert.Equal(9, Protected().GetInt(StoreKeys.BestWave));
        // The commands changed only a record in the protected store; this checks that the settings
        // were saved on the way out too.
        Assert.NotEqual("", Settings().GetString(StoreKeys.HowProjectile));
        var lines = child.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("Stopped by SIGTERM", lines[0]);
    }

    [Fact]
    public void A_second_copy_is_refused_until_the_first_dies()
    {
        using (var first = new ChildGame())
        {
            first.Do("open " + dir, "coin 3", "frame", "advance 1", "frame", "wait");
            using (var second = new ChildGame())
            {
                Assert.Equal("in-use", second.Send("open " + dir));
            }
            first.Kill(); // the kernel lets go of the lock with the process
        }
        using var third = new ChildGame();
        third.Do("open " + dir, "coin 4", "frame", "advance 1", "frame", "wait");
        third.Kill();
        // 3 coins from the first process plus 4 from the third. The sum shows that the third could
        // open the directory and started from the saved balance.
        Assert.Equal(7, Protected().GetInt(StoreKeys.GoAwayCheater));
    }
}
