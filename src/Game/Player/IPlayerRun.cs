namespace TileArena.Game.Player;

/// <summary>What the animation driver asks of the player: whether the keyboard or gamepad movement axes are moving it.</summary>
public interface IPlayerRun
{
    bool IsPlayerRun { get; }
}
