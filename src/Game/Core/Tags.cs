namespace TileArena.Game.Core;

/// <summary>The tags that act as identities between the game's objects, in one place.</summary>
public static class Tags
{
    /// <summary>The player's object: enemies, blasts, pickups, the camera and projectiles know the player by it.</summary>
    public const string Player = "Ground";
    public const string Enemy = "Enemy";
    /// <summary>Walls and obstacles of the arena.</summary>
    public const string Tiles = "Tiles";
    public const string Heart = "Heart";
    public const string Coin = "Coin";
    /// <summary>Bullets, named to the trigger volumes they fly into.</summary>
    public const string Projectile = "Projectile";
    /// <summary>The pistol's object.</summary>
    public const string Glock = "Glock";
    /// <summary>The Barrett rifle's object while it is carried.</summary>
    public const string Barrett = "Barrett107";
    /// <summary>Placed bullet-hole decals.</summary>
    public const string FlareClone = "FlareMobileClone";
    /// <summary>Pool tags.</summary>
    public const string FlarePool = "Flare";
    public const string BloodPool = "Blood";
}
