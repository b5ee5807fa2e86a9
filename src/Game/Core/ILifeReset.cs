namespace TileArena.Game.Core;

/// <summary>
/// A part of a pooled body that keeps state from one life to the next (a carried gun's magazine, an aiming mount's
/// turn): it puts that state back to what a newly made body has, each time the body is brought back to life.
/// </summary>
public interface ILifeReset
{
    void BeginNewLife();
}
