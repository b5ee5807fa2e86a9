namespace TileArena.Engine;

public sealed partial class GameEngine
{
    /// <summary>The device's clocks and platform services (game services, adverts, notifications).</summary>
    public DeviceServices Device { get; } = new();
}
