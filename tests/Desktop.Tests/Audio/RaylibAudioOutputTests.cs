/*
 * Checks CloseWithin, which runs a close action under a time limit: a hang or an exception gives
 * false and a log line, a normal finish gives true and logs nothing.
 */
using TileArena.Desktop.Audio;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Audio;

public class RaylibAudioOutputTests
{
    [Fact]
    public void Closing_a_device_that_never_lets_go_gives_up_with_a_warning_and_a_working_close_is_quiet()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // Set only in the finally block, so the close action is still blocked when its 50 ms run
        // out.
        using var never = new ManualResetEventSlim();
        try
        {
            Assert.False(RaylibAudioOutput.CloseWithin(() => never.Wait(), TimeSpan.FromMilliseconds(50), log));
            Assert.True(sink.Contains("did not close"));
        }
        finally { never.Set(); }

        sink.Lines.Clear();
        bool ran = false;
        Assert.True(RaylibAudioOutput.CloseWithin(() => ran = true, TimeSpan.FromSeconds(30), log));
        Assert.True(ran);
        Assert.Empty(sink.Lines);

        Assert.False(RaylibAudioOutput.CloseWithin(() => throw new InvalidOperationException("gone"), TimeSpan.FromSeconds(30), log));
        Assert.True(sink.Contains("gone"));
    }
}
