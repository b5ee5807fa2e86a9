namespace TileArena.Game.Core;

/// <summary>Names of the developer launch options the game reads from <c>GameEngine.LaunchOptions</c>.</summary>
public static class LaunchKeys
{
    /// <summary>A play scene begins at this wave (its arena and enemies); best-wave records are left alone.</summary>
    public const string Wave = "wave";
    /// <summary>The player fights on its own and never dies (window measurements, the bench, demos).</summary>
    public const string Autopilot = "autopilot";
}
