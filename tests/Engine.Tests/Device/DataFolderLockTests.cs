/*
 * Checks the lock that keeps a data folder to one opener at a time. TryAcquire hands back a lock
 * object even when it fails; its outcome tells a folder in use from one where the lock file cannot
 * be made, and only the latter is checked for a problem text. Disposing the holder frees the
 * folder.
 */
using TileArena.Engine;
using TileArena.Engine.Tests.Stores;

namespace TileArena.Engine.Tests.Device;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly StoreFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_lock_refuses_a_second_opener_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(folder.Dir, out var outcome, out _))
        {
            Assert.Equal(DataFolderLock.Outcome.Acquired, outcome);
            Assert.True(first.IsHeld);
            // Tried while the first lock is still in scope; the block's end releases that one
            // before the third attempt.
            using var second = DataFolderLock.TryAcquire(folder.Dir, out var again, out string? problem);
            Assert.Equal(DataFolderLock.Outcome.InUse, again);
            Assert.False(second.IsHeld);
            Assert.Null(problem);
        }
        using var third = DataFolderLock.TryAcquire(folder.Dir, out var later, out _);
        Assert.Equal(DataFolderLock.Outcome.Acquired, later);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.PathOf(DataFolderLock.FileName)));
    }

    [Fact]
    public void A_folder_that_takes_no_lock_file_is_reported_not_taken_for_in_use()
    {
        // A directory under the lock file's own name keeps a file from being opened there.
        Directory.CreateDirectory(folder.PathOf(DataFolderLock.FileName));
        using var l = DataFolderLock.TryAcquire(folder.Dir, out var outcome, out string? problem);
        Assert.Equal(DataFolderLock.Outcome.Unavailable, outcome);
        Assert.Contains(DataFolderLock.FileName, problem);
    }
}
