using System.Text;

namespace TileArena.Engine;

/// <summary>
/// The log file in the data folder. Each start keeps the previous run's log as "TileArena.log.1", writes a new
/// owner-only "TileArena.log", and says at once when the previous run did not end cleanly (its log lacks the
/// closing line that <see cref="Close"/> writes: it crashed, was killed, or lost power).
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "TileArena.log";
    public const string PreviousSuffix = ".1";
    /// <summary>The last line of a run that ended cleanly.</summary>
    public const string CleanEndLine = "The game has ended cleanly.";
    private const int TailBytes = 4096;

    private readonly Log log;
    private readonly StreamWriter writer;
    private readonly TextLogSink sink;
    private bool closed;

    private LogFile(Log log, StreamWriter writer)
    {
        this.log = log;
        this.writer = writer;
        sink = new TextLogSink(writer);
        log.AddSink(sink);
    }

    public string Path { get; private init; } = "";

    /// <summary>Whether the run before this one ended without its closing line (false on a first run).</summary>
    public bool PreviousRunUnclean { get; private init; }

    /// <summary>
    /// Keeps the last log, opens a new one and adds it to <paramref name="log"/>; null (with a log line) when the
    /// folder takes no file. Call only while holding the data folder's lock: another copy's log is never touched.
    /// </summary>
    public static LogFile? Open(string dataDir, Log log)
    {
        string path = System.IO.Path.Combine(dataDir, FileName);
        string previous = path + PreviousSuffix;
        bool unclean = false;
        try
        {
            var kind = PosixFiles.Kind(path);
            if (kind == FileKind.Regular)
            {
                unclean = !EndsCleanly(path);
                File.Move(path, previous, overwrite: true);
                TryRestrict(previous);
            }
            else if (kind != FileKind.Missing)
            {
                StoreFile.SetAside(path, log, "Log file", PosixFiles.Describe(kind), "a new log is started");
            }
            var stream = StoreFile.CreateFresh(path);
            var writer = new StreamWriter(stream, new UTF8Encoding(false));
            var file = new LogFile(log, writer) { Path = path, PreviousRunUnclean = unclean };
            if (unclean)
                log.Warning($"The last run did not end cleanly (a crash, a kill or a power cut); its log is '{FileName}{PreviousSuffix}'.");
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"No log file in {dataDir}: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether the log at <paramref name="path"/> ends with the clean-end line.</summary>
    internal static bool EndsCleanly(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long length = stream.Length;
            if (length == 0) return false;
            int n = (int)Math.Min(length, TailBytes);
            stream.Seek(-n, SeekOrigin.End);
            var buffer = new byte[n];
            stream.ReadExactly(buffer);
            return Encoding.UTF8.GetString(buffer).TrimEnd().EndsWith(CleanEndLine, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryRestrict(string path)
    {
        try { StoreFile.RestrictToOwner(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes the clean-end line and closes the file: the next start knows this run ended well.</summary>
    public void Close()
    {
        if (closed) return;
        // Into the file only: the terminal has no use for it.
        try { sink.Write(LogLevel.Info, CleanEndLine); }
        catch (IOException) { }
        Dispose();
    }

    /// <summary>Closes the file without the clean-end line (the next start reports this run as unclean).</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        log.RemoveSink(sink);
        try { writer.Dispose(); }
        catch (IOException) { }
    }
}
