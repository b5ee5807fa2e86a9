using TileArena.Engine;

namespace TileArena.Game.Scenes;

/// <summary>
/// The physics layers of the weapons. Arena, player and most enemies stay on layer 0 ("Default").
/// <list type="bullet">
/// <item>"Projectile": bullets (rays; their collider never enters the physics world);</item>
/// <item>"Capsule": loose debris, the pieces of a burst object and the ejected casings (bullets fly through them);</item>
/// <item>"Explosive": explosive objects; bullets enter their trigger volume (and set them off) instead of hitting them;</item>
/// <item>"Enemy": enemies that carry guns, so that their own bullets pass their kind (other enemies may move here too).</item>
/// </list>
/// </summary>
public static class WeaponLayers
{
    public const int Default = 0;
    public const int Projectile = 8;
    public const int Capsule = 9;
    public const int Explosive = 10;
    public const int Enemy = 11;

    /// <summary>What the player's bullets hit: the arena, the player's world and every enemy.</summary>
    public static int PlayerBulletMask => LayerMask.Of(Default, Enemy);
    /// <summary>What enemy bullets hit: the arena and the player (and enemies still on the default layer).</summary>
    public static int EnemyBulletMask => LayerMask.Of(Default);
    /// <summary>Whose trigger volumes every bullet enters.</summary>
    public static int BulletTriggerMask => LayerMask.Of(Explosive);

    /// <summary>Names the layers in the scene's physics world (needed before anything asks for a layer by name).</summary>
    public static void Register(PhysicsWorld physics)
    {
        physics.SetLayerName(Projectile, "Projectile");
        physics.SetLayerName(Capsule, "Capsule");
        physics.SetLayerName(Explosive, "Explosive");
        physics.SetLayerName(Enemy, "Enemy");
    }
}
