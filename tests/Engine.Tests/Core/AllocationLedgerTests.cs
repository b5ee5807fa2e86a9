/*
 * Checks that the ledger files steady and event frames separately and lists a part without adding
 * it to the total.
 */
namespace TileArena.Engine.Tests.Core;

public class AllocationLedgerTests
{
    [Fact]
    public void SteadyAndEventFramesAreFiledApartAndPartsAreNotCountedTwice()
    {
        var ledger = new AllocationLedger();
        ledger.Add("Physics", 300);
        ledger.AddPart("physics: solver", 200); // inside the 300 above
        ledger.Add("Idle", 0);                  // nothing allocated: nothing filed
        ledger.EndFrame(steady: true);
        // Nothing was added since the last frame ended, so this one counts as steady but not as
        // allocating.
        ledger.EndFrame(steady: true);
        ledger.Add("Spawner", 5000);
        ledger.EndFrame(steady: false);

        Assert.Equal(2, ledger.SteadyFrames);
        Assert.Equal(1, ledger.AllocatingSteadyFrames);
        Assert.Equal(300, ledger.SteadyBytes);
        string report = ledger.Report();
        int events = report.IndexOf("event frames", StringComparison.Ordinal);
        // The steady section comes first in the report, so a steady entry must stand before the
        // event heading and an event entry after it.
        Assert.True(report.IndexOf("physics: solver", StringComparison.Ordinal) is > 0 and var solver && solver < events);
        Assert.True(report.IndexOf("Spawner", StringComparison.Ordinal) > events);
        Assert.DoesNotContain("Idle", report);
    }
}
