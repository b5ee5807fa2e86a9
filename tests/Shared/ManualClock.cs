namespace TileArena.Testing;

/// <summary>A clock that moves only when told: the save delay is tested without sleeping.</summary>
public sealed class ManualClock : TimeProvider
{
    private long ticks;
    public void Advance(double seconds) => ticks += (long)(seconds * TimestampFrequency);
    public override long GetTimestamp() => ticks;
    public override long TimestampFrequency => 1_000_000_000;
}
