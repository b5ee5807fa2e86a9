/*
 * Checks the log file's life from one start to the next. Open moves the last run's log to the
 * previous path, looks at whether it ended with the closing line, and connects the new file to the
 * folder's log, so lines logged there reach it. Close writes the closing line; Dispose alone does
 * not, which is how the tests imitate a crash.
 */
using TileArena.Engine;
using TileArena.Engine.Tests.Stores;

namespace TileArena.Engine.Tests.Device;

public sealed class LogFileTests : IDisposable
{
    private readonly StoreFolder folder = new();
    public void Dispose() => folder.Dispose();

    private string LogPath => folder.PathOf(LogFile.FileName);
    private string PreviousPath => LogPath + LogFile.PreviousSuffix;

    /// <summary>
    /// Plays one whole run. The returned file is already closed and serves only for its
    /// PreviousRunUnclean, which speaks of the run before it.
    /// </summary>
    private LogFile Run(string line, bool clean)
    {
        var file = LogFile.Open(folder.Dir, folder.Log)!;
        folder.Log.Info(line);
        if (clean) file.Close();
        else file.Dispose(); // a crash or a kill: no closing line
        return file;
    }

    [Fact]
    public void Each_start_keeps_the_previous_log_and_says_when_that_run_did_not_end_cleanly()
    {
        var first = Run("first run", clean: true);
        Assert.False(first.PreviousRunUnclean);

        var second = Run("second run", clean: false);
        // Still false although this run itself ended without a closing line; the next Open is the
        // one to report that.
        Assert.False(second.PreviousRunUnclean);
        Assert.Contains("first run", File.ReadAllText(PreviousPath));
        Assert.DoesNotContain("first run", File.ReadAllText(LogPath));
        Assert.Equal(0, folder.Warnings);

        var third = LogFile.Open(folder.Dir, folder.Log)!;
        Assert.True(third.PreviousRunUnclean);
        Assert.Contains("second run", File.ReadAllText(PreviousPath));
        Assert.Equal(1, folder.Warnings);
        Assert.True(folder.LogSink.Contains("did not end cleanly"));
        third.Close();
        // The warning is logged after the new file is connected, otherwise only the other sink
        // would have it.
        Assert.Contains("did not end cleanly", File.ReadAllText(LogPath)); // the note is in the new log too
        Assert.EndsWith(LogFile.CleanEndLine, File.ReadAllText(LogPath).TrimEnd());

        if (!OperatingSystem.IsWindows())
            foreach (var p in new[] { LogPath, PreviousPath })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(p));
    }

    [Fact]
    public void Debug_lines_are_written_only_when_asked_for()
    {
        var file = LogFile.Open(folder.Dir, folder.Log)!;
        folder.Log.Debug("hidden detail");
        // Takes effect on a file that is already open, so only the second debug line is written.
        folder.Log.Verbose = true;
        folder.Log.Debug("shown detail");
        file.Close();
        string text = File.ReadAllText(LogPath);
        Assert.DoesNotContain("hidden detail", text);
        Assert.Contains("[debug] shown detail", text);
        // The variable is read through a passed-in function, so no real environment is touched:
        // "1" asks for debug lines, "0" or an unset variable does not.
        Assert.True(Log.VerboseRequested(name => name == Log.VerboseVariable ? "1" : null));
        Assert.False(Log.VerboseRequested(name => name == Log.VerboseVariable ? "0" : null));
        Assert.False(Log.VerboseRequested(_ => null));
    }
}
