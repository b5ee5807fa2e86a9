namespace TileArena.Engine;

/// <summary>
/// One running game per data folder. The lock is an exclusive OS lock on a file in the folder, held while the
/// game runs: the kernel drops it when the process ends in any way (exit, crash, kill), so a stale lock never
/// stays behind. The file's contents mean nothing; it is never removed.
/// </summary>
/// <remarks>
/// .NET takes the lock (flock) when a file is opened without sharing. Setting DOTNET_SYSTEM_IO_DISABLEFILELOCKING
/// switches that off and with it this check.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "TileArena.lock";

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Acquired,
        /// <summary>Another running copy holds it: do not touch the folder's files.</summary>
        InUse,
        /// <summary>The lock file could not be made (read-only folder, odd file system): run, but say so.</summary>
        Unavailable,
    }

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) { this.stream = stream; }

    public bool IsHeld => stream != null;

    /// <summary>
    /// Tries to take the folder's lock without waiting. <paramref name="problem"/> says, for <see cref="Outcome.Unavailable"/>,
    /// why it could not be taken. The returned lock is held until disposed or the process ends.
    /// </summary>
    public static DataFolderLock TryAcquire(string dataDir, out Outcome outcome, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = StoreFile.OwnerOnly;
            var kind = PosixFiles.Kind(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                outcome = Outcome.Unavailable;
                problem = $"'{path}' is {PosixFiles.Describe(kind)}";
                return new DataFolderLock(null);
            }
            var stream = new FileStream(path, options);
            outcome = Outcome.Acquired;
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            outcome = Outcome.InUse;
            return new DataFolderLock(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            outcome = Outcome.Unavailable;
            problem = StoreFile.Describe(e);
            return new DataFolderLock(null);
        }
    }

    // EWOULDBLOCK (11 on Linux, 35 on macOS) from the lock; ERROR_SHARING_VIOLATION (32) on Windows.
    private static bool IsSharingViolation(IOException e) =>
        e.HResult is 11 or 35 || (e.HResult & 0xFFFF) == 32;

    public void Dispose() => stream?.Dispose();
}
