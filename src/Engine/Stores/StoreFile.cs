using System.Globalization;

namespace TileArena.Engine;

/// <summary>
/// File chores shared by the two stores: bounded reads that never block on special files, crash-safe replacement
/// and setting damaged files aside. Every method either reports failure through its result or throws an I/O
/// exception the caller catches and logs.
/// </summary>
internal static class StoreFile
{
    /// <summary>A store file larger than this is not ours: it is set aside unread, and a save never writes more.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    public const string TempSuffix = ".tmp";

    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public enum ReadResult { Missing, Read, TooLarge, NotAFile }

    /// <summary>
    /// Reads a whole file. A missing file is no error; a folder, pipe, socket, device or dangling link in its place
    /// is <see cref="ReadResult.NotAFile"/> (with <paramref name="kind"/> saying which) and is never opened.
    /// I/O failures (permissions, device errors) throw.
    /// </summary>
    public static ReadResult Read(string path, out byte[] data, out FileKind kind)
    {
        data = Array.Empty<byte>();
        kind = PosixFiles.Kind(path);
        switch (kind)
        {
            case FileKind.Missing: return ReadResult.Missing;
            case FileKind.Regular: break;
            case FileKind.Unreachable: throw new UnauthorizedAccessException($"'{path}' cannot be looked at");
            default: return ReadResult.NotAFile;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes) return ReadResult.TooLarge;
        data = new byte[stream.Length];
        stream.ReadExactly(data);
        return ReadResult.Read;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a crash at any moment leaves either the
    /// old file or the new one: write a fresh owner-only temp file beside it, flush it to the device, rename it over
    /// the old one and flush the folder. The temp file is always created new (a leftover, or a link planted in its
    /// place, is removed first, never followed). <paramref name="beforeReplace"/> runs between the flush and the
    /// rename (tests stop the world there). Safe to call from any thread.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace)
    {
        if (bytes.Length > MaxFileBytes)
            throw new IOException($"{bytes.Length} bytes is more than a store file may hold ({MaxFileBytes})");
        string temp = path + TempSuffix;
        try
        {
            using (var stream = CreateFresh(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) PosixFiles.SyncFolder(folder);
    }

    /// <summary>Creates <paramref name="path"/> as a new owner-only file (O_EXCL), removing whatever was there first.</summary>
    public static FileStream CreateFresh(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try { return new FileStream(path, options); }
        catch (IOException) when (Exists(path))
        {
            // A temp file left by a save that was cut short, or something planted there: delete the name (a link
            // is removed, not its target) and create again; if something is planted again, the create fails.
            File.Delete(path);
            return new FileStream(path, options);
        }
    }

    private static bool Exists(string path) => PosixFiles.Kind(path) != FileKind.Missing || File.Exists(path);

    /// <summary>Makes an existing file readable and writable by its owner only (Unix); false when it was not.</summary>
    public static bool RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return true;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) == 0) return true;
        File.SetUnixFileMode(path, OwnerOnly);
        return false;
    }

    /// <summary>
    /// Renames a damaged file to "name.damaged-UTC stamp" beside it and writes the one log line about it.
    /// <paramref name="outcome"/> ends the line (what the store does now). Returns false when even the rename failed
    /// (then the file stays where it is and is overwritten by the next save).
    /// </summary>
    public static bool SetAside(string path, Log log, string what, string reason, string outcome = "starting from defaults")
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; PosixFiles.Kind(aside) != FileKind.Missing || File.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path) && PosixFiles.Kind(path) == FileKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside);
            log.Warning($"{what} '{path}' is unusable ({reason}); moved aside to '{Path.GetFileName(aside)}', {outcome}.");
            return true;
        }
        catch (Exception e)
        {
            log.Warning($"{what} '{path}' is unusable ({reason}) and could not be moved aside ({Describe(e)}); {outcome}.");
            return false;
        }
    }

    /// <summary>Removes a temp file left by a save that was cut short.</summary>
    public static void TryDelete(string path)
    {
        try { if (Exists(path)) File.Delete(path); }
        catch { /* a stale temp file is harmless; the next save removes it before creating its own */ }
    }

    public static string Describe(Exception e) => e.GetType().Name + ": " + e.Message;
}
