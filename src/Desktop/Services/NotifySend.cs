using System.Diagnostics;
using TileArena.Engine;

namespace TileArena.Desktop.Services;

/// <summary>
/// The desktop's notification bubble through the "notify-send" command, when the system has it (looked for once on
/// the PATH; its absence is one log line). Each bubble is fire-and-forget: the game never waits for the command.
/// </summary>
internal sealed class NotifySend : IDesktopNotifier
{
    public const string Command = "notify-send";
    private readonly Log log;
    private readonly string? path;
    private bool failedOnce;

    private NotifySend(Log log, string? path)
    {
        this.log = log;
        this.path = path;
    }

    public bool Available => path != null;

    /// <summary>Looks for the command on <paramref name="searchPath"/> (the PATH when null).</summary>
    public static NotifySend Find(Log log, string? searchPath = null)
    {
        string? found = null;
        try
        {
            foreach (var dir in (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, Command);
                if (File.Exists(candidate)) { found = candidate; break; }
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException) { }
        if (found == null) log.Info($"No '{Command}' on this system: reminders show inside the game only.");
        return new NotifySend(log, found);
    }

    public bool Notify(string title, string message)
    {
        if (path == null) return false;
        try
        {
            var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add("--app-name=TileArena");
            info.ArgumentList.Add(title ?? "");
            info.ArgumentList.Add(message ?? "");
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e)
        {
            if (!failedOnce) log.Warning($"Desktop notification failed ({e.Message}); reminders show inside the game only.");
            failedOnce = true;
            return false;
        }
    }
}
