namespace TileArena.Game.Player;

/// <summary>Something a gun creates per shot that a <see cref="ShotPool"/> can hand out again (bullets, casings).</summary>
public interface IPooledShot
{
    /// <summary>The pool the instance goes back to when it is done; null for an instance made on its own.</summary>
    ShotPool? Pool { get; set; }
}

/// <summary>
/// A pooled shot that waits for reuse switched on but out of play ("parked") instead of switched off, because
/// switching it off and on would rebuild what it holds in the physics world (a casing's rigid body).
/// </summary>
public interface IParkedShot : IPooledShot
{
    bool IsParked { get; }
    /// <summary>Takes the instance out of play; it stays switched on.</summary>
    void Park();
    /// <summary>Brings the instance back into play where it has just been placed.</summary>
    void Unpark();
}
