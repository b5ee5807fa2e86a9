namespace TileArena.Engine;

/// <summary>How serious a line is. Debug lines are written only while <see cref="Log.Verbose"/> is on.</summary>
public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>Receives every log line; the host adds a file sink and stderr, tests add a memory sink.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The platform log: diagnostic lines never reach the player.</summary>
public sealed class Log
{
    /// <summary>Marker that starts the line of an exception caught at a component boundary.</summary>
    public const string ExceptionMarker = "Unhandled exception";

    private readonly List<ILogSink> sinks = new(4);

    /// <summary>Whether debug lines are written (the host's --verbose option, or TILEARENA_VERBOSE=1).</summary>
    public bool Verbose { get; set; }

    /// <summary>The environment variable that turns debug lines on when set to anything but "" or "0".</summary>
    public const string VerboseVariable = "TILEARENA_VERBOSE";

    /// <summary>Whether the environment asks for debug lines.</summary>
    public static bool VerboseRequested(Func<string, string?> environment)
    {
        string? v = environment(VerboseVariable);
        return !string.IsNullOrEmpty(v) && v != "0";
    }

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>A line for developers only: dropped unless <see cref="Verbose"/> is on. Costs nothing when off.</summary>
    public void Debug(string message)
    {
        if (Verbose) Write(LogLevel.Debug, message);
    }
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception e, string where) =>
        Write(LogLevel.Error, $"{ExceptionMarker} in {where}: {e}");

    public void Write(LogLevel level, string message)
    {
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i].Write(level, message); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}

/// <summary>Keeps every line in memory; used by tests and by the host's exit report.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    public void Write(LogLevel level, string message) => Lines.Add((level, message));
    public bool Contains(string fragment)
    {
        foreach (var l in Lines) if (l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>
/// Writes lines to a text writer (stderr or a log file) with a level prefix. The prefix and the message are written
/// one after the other, not joined, so a line logged in play (a kill's diagnostic line) makes no new text; the lock
/// keeps a line from another thread out of the middle.
/// </summary>
public sealed class TextLogSink : ILogSink
{
    private readonly TextWriter writer;
    public TextLogSink(TextWriter writer) { this.writer = writer; }
    public void Write(LogLevel level, string message)
    {
        lock (writer)
        {
            writer.Write(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " });
            writer.WriteLine(message);
            writer.Flush();
        }
    }
}
