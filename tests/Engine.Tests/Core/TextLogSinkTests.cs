using System.Text;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Core;

[Collection(Physics.AllocationCounts.Name)]
public class TextLogSinkTests
{
    // Lines logged in play (a kill's diagnostic line, a stalled sound device) go out prefixed by their level, each on
    // a line of its own, without making a new text for each: the writer's own buffer takes them.
    [Fact]
    public void Lines_keep_their_level_prefix_and_are_written_without_making_new_text()
    {
        var text = new StringBuilder(4096);
        var log = new Log();
        log.AddSink(new TextLogSink(new StringWriter(text)));
        log.Info("first");
        log.Warning("second");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) log.Info("slowMotion is Here");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var lines = text.ToString().Split(Environment.NewLine);
        Assert.Equal("[info] first", lines[0]);
        Assert.Equal("[warn] second", lines[1]);
        Assert.Equal("[info] slowMotion is Here", lines[11]);
        Assert.Equal(0, allocated);
    }
}
