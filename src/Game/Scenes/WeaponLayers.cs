using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Scenes;

/// <summary>
/// The physics layers the weapons use, next to the play scenes' own (<see cref="GameLayers"/>: the arena on layer 0,
/// the player on "Player", enemies on "Enemy").
/// <list type="bullet">
/// <item>"Projectile": bullets (rays; their collider never enters the physics world);</item>
/// <item>"Capsule": loose debris, the pieces of a burst object and the ejected casings (bullets fly through them);</item>
/// <item>"Explosive": explosive objects; bullets enter their trigger volume (and set them off) instead of hitting them.</item>
/// </list>
/// The player's bullets hit the arena and the enemies, an enemy's bullets the arena and the player: nobody shoots
/// their own side.
/// </summary>
public static class WeaponLayers
{
    public const int Default = GameLayers.Default;
    public const int Player = GameLayers.Player;
    public const int Enemy = GameLayers.Enemy;
    public const int Projectile = 10;
    public const int Capsule = 11;
    public const int Explosive = 12;

    /// <summary>What the player's bullets hit: the arena (and whatever stands on the default layer) and every enemy.</summary>
    public static int PlayerBulletMask => LayerMask.Of(Default, Enemy);
    /// <summary>What enemy bullets hit: the arena (and whatever stands on the default layer) and the player.</summary>
    public static int EnemyBulletMask => LayerMask.Of(Default, Player);
    /// <summary>Whose trigger volumes every bullet enters.</summary>
    public static int BulletTriggerMask => LayerMask.Of(Explosive);

    /// <summary>Names the weapons' layers in the scene's physics world (the scene names its own with <see cref="GameLayers"/>).</summary>
    public static void Register(PhysicsWorld physics)
    {
        physics.SetLayerName(Projectile, "Projectile");
        physics.SetLayerName(Capsule, "Capsule");
        physics.SetLayerName(Explosive, "Explosive");
    }
}
