namespace TileArena.Game.Player;

/// <summary>Something a gun creates per shot that a <see cref="ShotPool"/> can hand out again (bullets, casings).</summary>
public interface IPooledShot
{
    /// <summary>The pool the instance goes back to when it is done; null for an instance made on its own.</summary>
    ShotPool? Pool { get; set; }
}
