using System.Numerics;

namespace TileArena.Game.Core;

/// <summary>What damage dealers look for on whatever they hit.</summary>
public interface IDamageable
{
    void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection);
    void TakeDamage(float damage);
}
