using System.Globalization;

namespace TileArena.Engine;

/// <summary>
/// File chores shared by the two stores: bounded reads, crash-safe replacement and setting damaged files aside.
/// Every method either reports failure through its result or throws an I/O exception the caller catches and logs.
/// </summary>
internal static class StoreFile
{
    /// <summary>A store file larger than this is not ours: it is set aside unread.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    public const string TempSuffix = ".tmp";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public enum ReadResult { Missing, Read, TooLarge }

    /// <summary>Reads a whole file. I/O failures (permissions, device errors) throw; a missing file is no error.</summary>
    public static ReadResult Read(string path, out byte[] data)
    {
        data = Array.Empty<byte>();
        if (!File.Exists(path)) return ReadResult.Missing;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes) return ReadResult.TooLarge;
        data = new byte[stream.Length];
        stream.ReadExactly(data);
        return ReadResult.Read;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a crash at any moment leaves either the
    /// old file or the new one: write a temp file beside it, flush it to the device, then rename it over the old one.
    /// <paramref name="beforeReplace"/> runs between the flush and the rename (tests stop the world there).
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, bool ownerOnly, Action<string>? beforeReplace)
    {
        string temp = path + TempSuffix;
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // The create mode applies only to a new file; a leftover temp keeps its old mode, so set it explicitly.
            if (ownerOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, OwnerOnly);
            beforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Makes an existing file readable and writable by its owner only (Unix); false when it could not.</summary>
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
    /// Returns false when even the rename failed (then the file stays where it is and is overwritten by the next save).
    /// </summary>
    public static bool SetAside(string path, Log log, string what, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            log.Warning($"{what} '{path}' is unusable ({reason}); moved aside to '{Path.GetFileName(aside)}', starting from defaults.");
            return true;
        }
        catch (Exception e)
        {
            log.Warning($"{what} '{path}' is unusable ({reason}) and could not be moved aside ({Describe(e)}); starting from defaults.");
            return false;
        }
    }

    /// <summary>Removes a temp file left by a save that was cut short.</summary>
    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch { /* a stale temp file is harmless; the next save truncates it */ }
    }

    public static string Describe(Exception e) => e.GetType().Name + ": " + e.Message;
}
