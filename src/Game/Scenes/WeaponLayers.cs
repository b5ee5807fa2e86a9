using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// The physics layers of the play scenes. The arena stays on layer 0 ("Default").
/// <list type="bullet">
/// <item>"Projectile": bullets (rays; their collider never enters the physics world);</item>
/// <item>"Capsule": loose debris, the pieces of a burst object and the ejected casings (bullets fly through them);</item>
/// <item>"Explosive": explosive objects; bullets enter their trigger volume (and set them off) instead of hitting them;</item>
/// <item>"Enemy": every enemy, so that enemy bullets pass their own kind;</item>
/// <item>"Player": the player. Player and enemies never push each other: an enemy that comes up right under a
/// camping player, or lunges into it, hurts it through its attack, not by shoving it through the floor.</item>
/// </list>
/// The player's bullets hit the arena and the enemies, an enemy's bullets the arena and the player: nobody shoots
/// their own side.
/// </summary>
public static class WeaponLayers
{
    public const int Default = 0;
    public const int Projectile = 8;
    public const int Capsule = 9;
    public const int Explosive = 10;
    public const int Enemy = 11;
    public const int Player = 12;

    /// <summary>What the player's bullets hit: the arena (and whatever stands on the default layer) and every enemy.</summary>
    public static int PlayerBulletMask => LayerMask.Of(Default, Enemy);
    /// <summary>What enemy bullets hit: the arena and the player.</summary>
    public static int EnemyBulletMask => LayerMask.Of(Default, Player);
    /// <summary>Whose trigger volumes every bullet enters.</summary>
    public static int BulletTriggerMask => LayerMask.Of(Explosive);

    /// <summary>Names the layers in the scene's physics world and sets which pairs never collide.</summary>
    public static void Register(PhysicsWorld physics)
    {
        physics.SetLayerName(Player, "Player");
        physics.IgnoreLayerCollision(Player, Enemy);
        physics.SetLayerName(Projectile, "Projectile");
        physics.SetLayerName(Capsule, "Capsule");
        physics.SetLayerName(Explosive, "Explosive");
    }
}
