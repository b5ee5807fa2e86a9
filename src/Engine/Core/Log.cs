namespace TileArena.Engine;

public enum LogLevel { Info, Warning, Error }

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

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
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

/// <summary>Writes lines to a text writer (stderr or a log file) with a level prefix.</summary>
public sealed class TextLogSink : ILogSink
{
    private readonly TextWriter writer;
    public TextLogSink(TextWriter writer) { this.writer = writer; }
    public void Write(LogLevel level, string message)
    {
        writer.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
        writer.Flush();
    }
}
