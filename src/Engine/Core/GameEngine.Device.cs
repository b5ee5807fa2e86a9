namespace TileArena.Engine;

public sealed partial class GameEngine
{
    private DeviceState? device;

    /// <summary>The device: background notices and the system language.</summary>
    public DeviceState Device => device ??= new DeviceState(Log);

    /// <summary>The device's clocks and platform services (game services, adverts, notifications).</summary>
    public DeviceServices Services { get; } = new();
}
