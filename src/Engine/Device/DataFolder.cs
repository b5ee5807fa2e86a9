namespace TileArena.Engine;

/// <summary>Where the game keeps its files on this machine (stores, log).</summary>
public static class DataFolder
{
    public const string FolderName = "TileArena";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> when given (the host's --data-dir option), else
    /// "TileArena" under $XDG_DATA_HOME, or under ~/.local/share when that is unset (the local application data
    /// folder on Windows). The folder is created when missing; when that fails the path is still returned and the
    /// stores, which cannot write there, keep their values in memory.
    /// </summary>
    public static string Resolve(string? overrideDir, Log? log = null) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, log);

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, Log? log)
    {
        string dir;
        try
        {
            dir = !string.IsNullOrWhiteSpace(overrideDir) ? Path.GetFullPath(overrideDir) : DefaultFolder(environment);
        }
        catch (Exception e)
        {
            dir = Path.Combine(Path.GetTempPath(), FolderName);
            log?.Warning($"Data folder '{overrideDir}' is not a usable path ({e.Message}); using '{dir}'.");
        }
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) { log?.Warning($"Data folder '{dir}' could not be created ({e.Message}); nothing will be saved."); }
        return dir;
    }

    private static string DefaultFolder(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
