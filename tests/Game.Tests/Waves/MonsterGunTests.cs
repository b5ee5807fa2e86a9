/*
 * Checks that guns carried by monsters fire, reload, hit the player and spare other enemies. Most
 * tests build a gun under a mount with Mount, which gives the gun to a MonsterGun, and then let
 * the world run while reading the gun's ShotsFired or the player's hits. The last test uses whole
 * armed enemies from their template instead. Firing is tied to the fixed steps, which StepCounter
 * counts so that shots can be compared with steps.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Weapons;

/// <summary>Counts the fixed steps (a system registered before the guns).</summary>
public sealed class StepCounter : VeskCache, IVeskFixedRun
{
    public int Steps;
    public void FixedRun() => Steps++;
}

public class MonsterGunTests
{
    /// <summary>
    /// The driver object goes in while the world is built, so it is there before a test adds its
    /// guns and counters.
    /// </summary>
    private static WeaponWorld World() => new(build: e => e.CreateObject("Driver").AddComponent<VeskCacheEntry>());

    /// <summary>
    /// The install machine is added last, when the monster gun already holds its gun. It is also
    /// the switch: disabling it stops the firing. Without a facing the gun points along +Z.
    /// </summary>
    private static (MonsterGun Monster, Gun Gun) Mount(WeaponWorld w, Vector3 at, Template<Gun> gun, Quaternion? facing = null)
    {
        var mount = w.Engine.CreateObject("Gun Mount");
        mount.Transform.Position = at;
        mount.Transform.Rotation = facing ?? Quaternion.Identity;
        var monster = mount.AddComponent<MonsterGun>();
        var g = w.Engine.Instantiate(gun, mount.Transform);
        monster.GunInMonster = g;
        mount.AddComponent<VeskCacheInstallMachine>();
        return (monster, g);
    }

    [Fact]
    public void A_monster_gun_asks_its_gun_to_shoot_every_fixed_step()
    {
        var w = World();
        // The counter is set up before the gun, so that both see the same steps within the
        // measured second.
        var counter = w.Engine.CreateObject("Counter");
        var steps = counter.AddComponent<StepCounter>();
        counter.AddComponent<VeskCacheInstallMachine>();
        // A gun that may fire at every step of 0.02 s; a magazine that lasts.
        var rapid = new Template<Gun>("Rapid", e =>
        {
            var obj = e.CreateObject("Rapid");
            var g = obj.AddComponent<Gun>();
            g.projectile = BulletTemplates.EnemyPistol();
            g.msBetweenShots = 1f;
            g.projectilesPerMag = 10000;
            var m = e.CreateObject("Muzzle", obj.Transform);
            m.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            g.projectileSpawn.Add(m.Transform);
            return g;
        });
        var (_, gun) = Mount(w, new Vector3(0f, 1f, 0f), rapid);
        w.Frames(1);
        // Both counts are taken after one frame, so only the differences matter and the start-up
        // does not.
        int before = steps.Steps, shots = gun.ShotsFired;
        w.Seconds(1f);
        Assert.Equal(steps.Steps - before, gun.ShotsFired - shots);
        // One second at 0.02 s a step is 50 steps, with one step of slack for where the frames
        // fall. This also rules out a test that passes with no shots and no steps.
        Assert.InRange(gun.ShotsFired - shots, 49, 51);
    }

    [Fact]
    public void The_monster_pistol_keeps_its_own_pace_and_reloads()
    {
        var w = World();
        var (_, gun) = Mount(w, new Vector3(0f, 1f, 0f), GunTemplates.EnemyPistol());
        w.Seconds(10f);
        // 1.1 s between shots, 5 a magazine, then 0.2 + 1.6 s of reload: about 7 shots in 10 s.
        Assert.InRange(gun.ShotsFired, 6, 9);
        // Firing a monster's gun must leave this setting unwritten.
        Assert.False(w.Engine.Settings.HasKey(Gun.HowProjectileKey));
    }

    [Fact]
    public void Its_bullets_hurt_the_player()
    {
        var w = World();
        var player = w.Player(new Vector3(0f, 1.025f, 5f), health: 10f);
        var (_, gun) = Mount(w, new Vector3(0f, 1.2f, 0f), GunTemplates.EnemyPistol());
        w.Seconds(3f);
        Assert.True(gun.ShotsFired >= 2);
        Assert.True(player.Hits.Count >= 2);
        // Each hit costs one point, so three hits leave 7 of 10.
        Assert.Equal(10f - player.Hits.Count, player.health);
        // The player stands straight ahead along +Z, so a hit must travel almost exactly that way.
        Assert.All(player.Hits, h => Assert.True(h.Direction.Z > 0.99f));
    }

    [Fact]
    public void A_switched_off_monster_gun_holds_fire()
    {
        var w = World();
        var (monster, gun) = Mount(w, new Vector3(0f, 1f, 0f), GunTemplates.EnemyPistol());
        // Switched off before the first frame, so not even one shot gets out.
        monster.GetComponent<VeskCacheInstallMachine>()!.Enabled = false;
        w.Seconds(3f);
        Assert.Equal(0, gun.ShotsFired);
    }

    [Fact]
    public void An_armed_enemy_turns_its_gun_to_the_player_and_spares_its_own_kind()
    {
        var w = World();
        // Off to the side of where the body faces.
        var player = w.Player(new Vector3(6f, 1.025f, 0f), health: 10f);
        var kind = new EnemyKind { name = "Brute", size = 1.5f };
        var template = GunnerTemplates.Armed(EnemyTemplates.StandIn(kind), kind);
        var gunner = w.Engine.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // Set after creation but before the first frame; the health of 5 expected below shows that
        // it is still taken up.
        gunner.startingHealth = 5f;
        // Another armed enemy in the line of fire.
        var other = w.Engine.Instantiate(template, new Vector3(3f, 1f, 0.3f), MathX.Yaw(-90f));
        other.startingHealth = 5f;
        w.Seconds(4f);
        Assert.True(player.Hits.Count >= 2, $"player hit {player.Hits.Count} times");
        Assert.Equal(5f, gunner.health);
        // Full health on the enemy in between shows that the shots aimed past it did it no harm.
        Assert.Equal(5f, other.health);
        Assert.Equal(WeaponLayers.Enemy, gunner.SceneObject.Layer);
        Assert.True(w.T.NoExceptionsLogged);
    }
}
