using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>
/// The physics layers of the play scenes. Enemies and the player never push each other: an enemy that comes
/// up right under a camping player, or lunges into it, hurts it through its attack, not by shoving it through
/// the floor.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Enemy = 9;

    public static void Configure(GameEngine engine)
    {
        var physics = engine.Physics;
        physics.SetLayerName(Player, "Player");
        physics.SetLayerName(Enemy, "Enemy");
        physics.IgnoreLayerCollision(Player, Enemy);
    }
}
