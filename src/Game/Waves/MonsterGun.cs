using TileArena.Game.Core;
using TileArena.Game.Player;

namespace TileArena.Game.Waves;

/// <summary>A gun carried by a monster: asks it to shoot every fixed step; the gun's own rules decide whether a shot leaves.</summary>
public sealed class MonsterGun : VeskCache, IVeskFixedRun
{
    public Gun? GunInMonster;

    public void FixedRun()
    {
        if (GunInMonster != null && !GunInMonster.IsDestroyed) GunInMonster.Shoot();
    }
}
