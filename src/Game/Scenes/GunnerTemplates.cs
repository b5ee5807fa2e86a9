using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// Enemies that carry a gun: any enemy body with the monsters' pistol in its right hand, fired every fixed step by a
/// <see cref="MonsterGun"/> at the gun's own pace. The hand turns toward the player (<see cref="AimAtPlayer"/>), so
/// the shots fly at the player whichever way the body walks. The whole enemy stays on the "Enemy" layer, so that
/// its own kind's bullets pass it.
/// </summary>
public static class GunnerTemplates
{
    /// <summary>The body of <paramref name="body"/> armed with <paramref name="gun"/> (the monsters' pistol by default).</summary>
    public static Template<Enemy> Armed(Template<Enemy> body, EnemyKind kind, Template<Gun>? gun = null) => new(body.Name + " Gunner", e =>
    {
        var enemy = e.Instantiate(body);
        var root = enemy.SceneObject;
        SetLayer(root.Transform, WeaponLayers.Enemy);
        float size = kind.size;
        var mount = e.CreateObject("Gun Mount", root.Transform);
        // The body's centre sits size - 1 above the root: the hand is a little above half-way up to it, out in front.
        mount.Transform.LocalPosition = new Vector3(0.3f * size, (size - 1f) * 0.5f + 0.15f, 0.45f * size);
        mount.AddComponent<AimAtPlayer>();
        var monsterGun = mount.AddComponent<MonsterGun>();
        mount.AddComponent<VeskCacheInstallMachine>();
        monsterGun.GunInMonster = e.Instantiate(gun ?? GunTemplates.EnemyPistol(), mount.Transform);
        return enemy;
    });

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
