namespace TileArena.Game.Content;

/// <summary>
/// One kind of enemy: its name (what waves refer to), body size and how its speed and health compare with
/// the wave's values.
/// </summary>
public sealed class EnemyKind
{
    public string name = "Chaser";
    /// <summary>Body scale; 1 is a standard enemy.</summary>
    public float size = 1f;
    /// <summary>Multiplies the wave's move speed.</summary>
    public float speedFactor = 1f;
    /// <summary>Multiplies the wave's enemy health.</summary>
    public float healthFactor = 1f;
    /// <summary>Carries the monsters' pistol and fires it at the player.</summary>
    public bool armed;
}
