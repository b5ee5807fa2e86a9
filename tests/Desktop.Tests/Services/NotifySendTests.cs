/*
 * Checks desktop bubbles sent through an external command, using a temporary folder as the place
 * to search for it. An empty folder stands for a system without the command, and a small shell
 * script put there records the arguments it is run with. A memory sink on the log shows what was
 * reported.
 */
using TileArena.Desktop.Services;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Services;

public sealed class NotifySendTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each one its own empty
    /// folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tilearena-notify-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink sink = new();
    private readonly Log log = new();

    public NotifySendTests()
    {
        Directory.CreateDirectory(dir);
        log.AddSink(sink);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Without_the_command_there_is_one_log_line_and_bubbles_only_answer_false()
    {
        var n = NotifySend.Find(log, dir);
        Assert.False(n.Available);
        Assert.False(n.Notify("Title", "Message"));
        Assert.Single(sink.Lines);
        Assert.Contains("notify-send", sink.Lines[0].Message);
    }

    [Fact]
    public void With_the_command_a_bubble_runs_it_with_the_title_and_message()
    {
        if (OperatingSystem.IsWindows()) return;
        var output = Path.Combine(dir, "shown.txt");
        var script = Path.Combine(dir, NotifySend.Command);
        // The script writes to a .part file and then renames it, so the polling test can't see the
        // output file before its text is complete.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s|%s|%s' \"$1\" \"$2\" \"$3\" > '{output}.part' && mv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var n = NotifySend.Find(log, dir);
        Assert.True(n.Available);
        Assert.True(n.Notify("Заходи!", "Ежедневная награда готова!"));
        // The script runs as a separate process and may finish after Notify returns, so wait up to
        // 100 times 20 ms, about two seconds. If it never ends, the read below throws and the test
        // fails.
        for (int i = 0; i < 100 && !File.Exists(output); i++) Thread.Sleep(20);
        Assert.Equal("--app-name=TileArena|Заходи!|Ежедневная награда готова!", File.ReadAllText(output));
        Assert.Empty(sink.Lines);
    }
}
