namespace TileArena.Desktop;

/// <summary>Where the host keeps its log (and, soon, the stores): --data-dir, else the XDG data folder.</summary>
internal static class HostDataFolder
{
    // To be replaced by the engine's DataFolder.Resolve(overrideDir) once the stores land.
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "TileArena");
    }
}
