using System.Runtime.InteropServices;

namespace TileArena.Engine;

/// <summary>What sits at a path, looked at without opening it (opening a named pipe for reading blocks).</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A symbolic link whose target does not exist.</summary>
    BrokenLink,
    Pipe,
    Socket,
    Device,
    /// <summary>The path cannot be looked at (permissions on the folder, device errors).</summary>
    Unreachable,
}

/// <summary>
/// The two things the stores need from the C library that .NET does not offer: the type of a file without
/// opening it, and flushing a folder's entries to the device after a rename. Where the C library is not there
/// (or lacks the call) both fall back to what .NET can tell, which is less exact but never blocks.
/// </summary>
internal static class PosixFiles
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int OpenReadOnly = 0;
    private const int OpenDirectory = 0x10000; // Linux value; only used on Linux
    private const int OpenCloseOnExec = 0x80000;

    private static bool statxMissing;
    private static bool fsyncMissing;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);

    /// <summary>What is at <paramref name="path"/>; a link is followed, a link to nothing is <see cref="FileKind.BrokenLink"/>.</summary>
    public static FileKind Kind(string path)
    {
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            try
            {
                var kind = StatxKind(path, followLinks: true, out int errno);
                if (kind != FileKind.Missing || errno != 2 /* ENOENT */) return kind;
                // Nothing there when followed: a dangling link, or nothing at all.
                return StatxKind(path, followLinks: false, out _) == FileKind.Missing ? FileKind.Missing : FileKind.BrokenLink;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                statxMissing = true;
            }
        }
        return ManagedKind(path);
    }

    private static FileKind StatxKind(string path, bool followLinks, out int errno)
    {
        var buffer = new byte[256];
        const int noFollow = 0x100;
        errno = 0;
        if (statx(AtFdCwd, path, followLinks ? 0 : noFollow, StatxType, buffer) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return errno is 2 or 20 /* ENOENT, ENOTDIR */ ? FileKind.Missing : FileKind.Unreachable;
        }
        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.BrokenLink, // only seen without following
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Device,
        };
    }

    /// <summary>
    /// What .NET alone can tell. It cannot tell a pipe, socket or device from an empty file (all have length 0),
    /// so an empty non-directory counts as a device: it is set aside rather than opened, which for a truly empty
    /// file is what would happen anyway.
    /// </summary>
    private static FileKind ManagedKind(string path)
    {
        try
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false } target
                && !Directory.Exists(target.FullName))
                return FileKind.BrokenLink;
            if (!info.Exists) return FileKind.Missing;
            return info.Length > 0 ? FileKind.Regular : FileKind.Device;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Unreachable;
        }
    }

    /// <summary>
    /// Flushes the folder's list of names to the device, so a rename done just before survives a power cut.
    /// Best effort: false when it could not be done (the rename itself has happened either way).
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() || fsyncMissing) return false;
        try
        {
            int fd = open(folder, OpenReadOnly | OpenDirectory | OpenCloseOnExec);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { _ = close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            fsyncMissing = true;
            return false;
        }
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder stands where the file should be",
        FileKind.BrokenLink => "a link to a file that does not exist",
        FileKind.Pipe => "a named pipe, not a file",
        FileKind.Socket => "a socket, not a file",
        FileKind.Device => "not a regular file (a device, or empty)",
        _ => kind.ToString(),
    };
}
