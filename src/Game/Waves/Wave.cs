using TileArena.Engine;

namespace TileArena.Game.Waves;

/// <summary>One wave of a scene: how many enemies, how fast they come, and how strong they are.</summary>
public sealed class Wave
{
    /// <summary>An infinite wave keeps spawning after its count is used up.</summary>
    public bool infinity;
    /// <summary>Enemies to spawn, and deaths that end the wave.</summary>
    public int enemyCount = 5;
    /// <summary>Seconds of game time between two spawns.</summary>
    public float timeBetweenSpawns = 1f;
    /// <summary>Enemy navigation speed.</summary>
    public float moveSpeed = 3f;
    /// <summary>At most this many lunges kill a player at full health.</summary>
    public int hitToKillPlayer = 5;
    /// <summary>Enemy starting health.</summary>
    public float enemyHealth = 1f;
    /// <summary>Enemy body colour.</summary>
    public ColorRgba skinColour = ColorRgba.White;

    /// <summary>A copy, so a scene can change its waves without touching the loaded content.</summary>
    public Wave Clone() => (Wave)MemberwiseClone();
}
