namespace TileArena.Engine;

/// <summary>How a planned path relates to the requested end point.</summary>
public enum NavPathStatus
{
    /// <summary>No path: no surface, or the start is too far off it.</summary>
    Invalid,
    /// <summary>The path ends at the requested point.</summary>
    Complete,
    /// <summary>The requested point cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}
