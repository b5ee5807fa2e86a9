/*
 * Checks the finished weapon content by building it in a headless engine and stepping time by
 * hand: the guns, their casings, the explosive objects on the arena floor, and all of it together
 * in a fighting scene. The gun and casing tests start from WeaponWorld, whose constructor resets
 * the game statics, loads a scene with its pools and steps one frame. The two arena tests build on
 * a bare TestEngine, so they register the weapon layers themselves. Nothing moves between calls to
 * Frames or Seconds, so the order of setup, step and assertion is part of each test.
 */
using TileArena.Game.Tests.Fixtures;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Tests.Arena;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Weapons;

public class WeaponContentTests
{
    /// <summary>
    /// Inspects the guns as built, without stepping a frame after they are made, so the values seen
    /// are those the templates and instantiation leave behind.
    /// </summary>
    [Fact]
    public void The_seven_guns_come_in_selection_order_each_with_its_own_character()
    {
        var guns = GunTemplates.All(new Log());
        // Position matters as well as content: constants such as GunTemplates.Rpd index this list,
        // and the play scene test stores one under WeaponSelectedKey to choose the gun. Reordering
        // the templates without the constants would make a stored choice pick another gun.
        Assert.Equal(new[] { "Pistol", "Magnum 357", "Kriss Vector", "Remington 870", "M4A1", "Barrett M107", "RPD" }, guns.Select(g => g.Name));
        var w = new WeaponWorld();
        var built = guns.Select(t => w.Engine.Instantiate(t, new Vector3(0f, -50f, 0f), Quaternion.Identity)).ToList();

        Assert.Equal(Gun.FireMode.Single, built[GunTemplates.Pistol].fireMode);
        Assert.Contains(built, g => g.fireMode == Gun.FireMode.Burst && g.burstCount > 1);
        Assert.True(built[GunTemplates.Remington870].projectileSpawn.Count > 1);
        Assert.Equal(Projectile.BarrettTag, built[GunTemplates.BarrettM107].Tag);
        Assert.Equal(GunTemplates.PistolTag, built[GunTemplates.Pistol].Tag);
        Assert.Equal(built.Max(g => g.projectilesPerMag), built[GunTemplates.Rpd].projectilesPerMag);
        Assert.True(built[GunTemplates.Rpd].projectilesPerMag >= 75);
        // No two guns share their rate, magazine and speed.
        Assert.Equal(7, built.Select(g => (g.msBetweenShots, g.projectilesPerMag, g.muzzleVelocity)).Distinct().Count());
        foreach (var g in built)
        {
            Assert.NotNull(g.projectile);
            Assert.False(g.IsEnemyGun);
            Assert.NotNull(g.shell);
            Assert.NotNull(g.shellEjection);
            Assert.NotNull(g.shootAudio);
            Assert.NotNull(g.reloadAudio);
            Assert.NotNull(g.ShakePreset);
            Assert.True(g.ShakePreset!.IsValid(out _));
            Assert.NotNull(g.ShotEffect);
            Assert.NotNull(g.Smoke);
            var flash = g.GetComponent<MuzzleFlash>()!;
            Assert.True(flash.flashSprites.Count >= 2);
            Assert.NotEmpty(flash.spriteRenderers);
            Assert.True(g.GetComponentsInChildrenCount<MeshRenderer>() >= 6, $"{g.Name} is a model of primitives");
            Assert.True(g.reloadTime > 0f && g.msBetweenShots > 0f && g.projectilesPerMag > 0);
            // Every muzzle clears a player's body (radius 0.5) from the gun's hold anchor.
            var anchor = GunTemplates.HoldAnchors[GunTemplates.All(new Log()).FindIndex(t => t.Name == g.Name)];
            // The anchor was looked up by name, so a built gun must keep its template's name and
            // HoldAnchors must follow the order of All. A name that is not found gives index -1,
            // which fails the lookup.
            foreach (var m in g.projectileSpawn)
            {
                var p = anchor + m.LocalPosition;
                // Only the horizontal distance counts, so raising a muzzle does not help it pass.
                // The bullet's start overlap radius is added to the body radius, with 0.05 to
                // spare, so that a bullet's first overlap check stays outside the shooter's own
                // body.
                Assert.True(new Vector2(p.X, p.Z).Length() > 0.5f + Projectile.StartOverlapRadius + 0.05f, $"{g.Name} muzzle too close");
            }
        }
        var monster = w.Engine.Instantiate(GunTemplates.EnemyPistol(), new Vector3(0f, -50f, 0f), Quaternion.Identity);
        Assert.True(monster.IsEnemyGun);
        Assert.Null(monster.shell);
        Assert.Null(monster.ShakePreset);
        Assert.True(w.T.NoExceptionsLogged);
    }

    /// <summary>
    /// Drives each gun through TriggerFinger, which passes Holding to the gun in LateUpdate, so a
    /// value set before Frames(1) acts within that same frame.
    /// </summary>
    [Fact]
    public void Every_gun_fires_a_magazine_and_reloads_in_a_play_scene()
    {
        foreach (var template in GunTemplates.All(new Log()))
        {
            // A new world for each gun keeps decals, log lines and shot counts of the previous one
            // out of the assertions below.
            var w = new WeaponWorld();
            w.Engine.Protected.SetInt(Gun.ShakeStateKey, 1);
            WeaponScene.AddShaker(w.Engine.CreateObject("Camera").AddComponent<Camera>());
            // The wall's near face is at z = 7.5 and it spans y from -1 to 3, so shots fired along
            // +z from height 1.3 meet it and leave the decals checked at the end.
            w.Wall(new Vector3(0f, 1f, 8f), new Vector3(20f, 4f, 1f));
            var hold = w.Engine.CreateObject("Hold");
            hold.Transform.Position = new Vector3(0f, 1.3f, 0f);
            var gun = w.Engine.Instantiate(template, hold.Transform.Position, Quaternion.Identity, hold.Transform);
            var finger = w.Finger(gun, holding: false);
            int size = gun.projectilesPerMag;
            // The magazine counts projectiles while ShotsFired counts shots, hence the product:
            // with 4 muzzles, 5 shots would use up 20. The limit of 1500 frames ends the loop for
            // a gun that never empties, and the check for an empty magazine then fails.
            for (int i = 0; i < 1500 && gun.ShotsFired * gun.projectileSpawn.Count < size; i++)
            {
                // A single-fire gun needs a release between shots, so its trigger is down on odd
                // frames and up on even ones; the other modes hold on.
                finger.Holding = gun.fireMode != Gun.FireMode.Single || i % 2 == 1;
                // Burst guns are released on frames 0, 8, 16 and so on, which lets a new burst
                // start after the previous one.
                if (gun.fireMode == Gun.FireMode.Burst && i % 8 == 0) finger.Holding = false;
                w.Frames(1);
            }
            Assert.Equal(0, gun.projectileRemainingInMag);
            finger.Holding = false;
            // The trigger is up before this wait; if it were still held, the gun could fire from
            // the new magazine and the count would fall short of the full size. The extra 0.3 s
            // leaves room around the reload time itself.
            w.Seconds(0.2f + gun.reloadTime + 0.1f);
            Assert.Equal(size, gun.projectileRemainingInMag);
            Assert.NotEmpty(w.Tagged(Projectile.DecalTag));
            Assert.True(w.T.NoExceptionsLogged, template.Name);
            Assert.DoesNotContain(w.T.LogSink.Lines, l => l.Level != LogLevel.Info);
        }
    }

    [Fact]
    public void A_casing_with_no_push_drops_without_spin_and_still_fades_and_goes()
    {
        var w = new WeaponWorld();
        w.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), tag: "Untagged");
        var casing = BulletTemplates.Casing("Still casing", new Vector3(0.05f), new Material("c", ColorRgba.Yellow), 0f, 0f);
        var shell = w.Shots!.Spawn(casing, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Assert.Equal(0f, shell.LastForce);
        w.Frames(3);
        var v = shell.body!.Velocity;
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
        Assert.True(v.Y < 0f);
        Assert.Equal(Vector3.Zero, shell.body.AngularVelocity);
        // The waits fit a casing that stays opaque for about 2 s and then fades for about 2 s. The
        // checks fall near 1.95 s (alpha still 1), 2.95 s (about half faded) and 4.05 s (gone).
        w.Seconds(1.9f);
        Assert.Equal(1f, shell.casing!.Material.Color.A);
        w.Seconds(1f);
        Assert.InRange(shell.casing.Material.Color.A, 0.35f, 0.65f);
        w.Seconds(1.1f);
        // Pooled, it waits out of play with its body kept: hidden, still, far below the arena.
        Assert.True(shell.IsParked);
        Assert.False(shell.casing.Enabled);
        Assert.True(shell.body.IsKinematic);
        Assert.True(shell.Transform.Position.Y < -100f);
        // Reused, it comes back where it is placed and starts from its own colour again.
        var again = w.Shots.Spawn(casing, new Vector3(2f, 1f, 0f), Quaternion.Identity);
        // The same instance must come back, so everything the first life changed, such as alpha,
        // visibility and the kinematic body, has to be undone by the spawn.
        Assert.Same(shell, again);
        Assert.False(again.IsParked);
        Assert.True(again.casing!.Enabled);
        Assert.Equal(1f, again.casing.Material.Color.A);
        // Stepping lets physics act on the reused body: x must stay at 2 and y drop only slightly
        // from 1. A body left at its parking place would pull the casing away from there.
        w.Frames(3);
        Assert.Equal(2f, again.Transform.Position.X, 3);
        Assert.InRange(again.Transform.Position.Y, 0.5f, 1f);
        Assert.False(again.body!.IsKinematic);
    }

    [Fact]
    public void A_pushed_casing_flies_out_to_its_right_and_spins_no_faster_than_its_limit()
    {
        var w = new WeaponWorld();
        // Instantiated directly and not through the shot pool, so at the end of its life it is
        // destroyed, where the pooled casing above is parked.
        var shell = w.Engine.Instantiate(BulletTemplates.ShotgunCasing(), new Vector3(0f, 1f, 0f), MathX.Yaw(90f));
        Assert.InRange(shell.LastForce, shell.forceMin, shell.forceMax);
        w.Frames(1);
        Assert.True(shell.body!.Velocity.Z < -0.5f, $"velocity {shell.body.Velocity}"); // right of a yaw of 90 is -z
        Assert.True(shell.body.AngularVelocity.Length() <= shell.maxSpin + 1e-3f);
        w.Seconds(4.1f);
        Assert.True(shell.IsDestroyed);
    }

    /// <summary>
    /// Runs the same checks on the 10 by 10 map and, after a rebuild, on the 12 by 12 one. No frame
    /// is stepped after the first, so GenerateMap has to move and replace the objects before it
    /// returns.
    /// </summary>
    [Fact]
    public void Barrels_and_crates_are_put_on_free_tiles_after_every_arena_build()
    {
        var t = new TestEngine();
        var maps = new[] { ArenaSetup.MakeMap(10, 10, 0.3f, 3), ArenaSetup.MakeMap(12, 12, 0.3f, 4) };
        var map = ArenaTemplates.CreateGenerator(t.Engine, ArenaSetup.Data(maps: maps));
        WeaponLayers.Register(t.Engine.Physics);
        var placer = ExplosiveTemplates.AddPlacer(t.Engine, map, barrels: 3, crates: 2);
        t.Frames(1);

        for (int build = 0; build < 2; build++)
        {
            // A copy, because the rebuild below changes the placer's set and the old one is needed
            // for comparison.
            var placed = placer.Placed.ToList();
            Assert.Equal(5, placed.Count);
            Assert.Equal(3, placed.Count(o => o.GetComponent<Explosion>() != null));
            Assert.Equal(2, placed.Count(o => o.GetComponent<BangEnemy>() != null));
            var coords = placed.Select(o => ArenaSetup.CoordOf(map, o.Transform.Position)).ToList();
            Assert.Equal(5, coords.Distinct().Count());
            var centre = new Coord(map.GridSize.x / 2, map.GridSize.y / 2);
            foreach (var c in coords)
            {
                Assert.False(map.IsObstacle(c));
                // Distance is the larger of the two axis offsets, so the clear area is a square:
                // from centre (5, 5), tile (7, 4) is max(2, 1) = 2 away.
                Assert.True(Math.Max(Math.Abs(c.x - centre.x), Math.Abs(c.y - centre.y)) >= placer.centreClearance);
            }
            // Repeated entries are counted too, so a rebuild that added its tags again would push
            // the second pass above 5.
            Assert.Equal(5, t.Engine.FindObjectOfType<NavSurface>()!.IgnoredTags.Count(tag =>
                tag is BlastObjectPlacer.ExplosiveTag or BlastObjectPlacer.BurstTag or BangEnemy.PieceTag
                    or "Ground" or "Enemy"));

            // The next wave's arena: the whole ones move onto the new grid, a barrel that went is made again.
            var knocked = placed.First(o => o.GetComponent<Explosion>() != null);
            knocked.GetComponent<Explosion>()!.TakeDamage(1f);
            map.mapIndex = 1;
            map.GenerateMap();
            Assert.True(knocked.IsDestroyed);
            Assert.DoesNotContain(knocked, placer.Placed);
            // The other four must be the very same instances, moved and not made anew.
            Assert.All(placed.Where(o => o != knocked), o => Assert.Contains(o, placer.Placed));
            Assert.Equal(map.maps[1].mapSize, map.GridSize);
        }
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void A_play_scene_with_the_weapons_fights_a_few_waves_without_a_fault()
    {
        // The statics outlive an engine, so they are cleared here and again at the end, to keep
        // this fight from leaking into other tests.
        GameStatics.ResetAll();
        var t = new TestEngine(0.03f);
        t.Engine.Protected.SetInt(Gun.ShakeStateKey, 1);
        // Stored before the scene loads, since the gun control is made while the scene is built;
        // the equipped gun is checked by name at the end.
        t.Engine.Protected.SetInt(GunControl.WeaponSelectedKey, GunTemplates.Rpd);
        GunControl control = null!;
        // The builder runs inside LoadNow, which is also when control gets its value; it must not
        // be used earlier.
        t.Engine.Scenes.Register(SceneNames.FScene, e =>
        {
            var content = GameContent.Shared(e.Log);
            WeaponLayers.Register(e.Physics);
            var camera = e.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 20f, -8f);
            camera.Transform.LookAt(Vector3.Zero);
            var map = ArenaTemplates.CreateGenerator(e, content.MapsFor(SceneNames.FScene));
            var spawner = e.CreateObject("Spawner").AddComponent<Spawner>();
            spawner.waves = content.WavesFor(SceneNames.FScene).CloneWaves();
            var chaser = new EnemyKind { name = "Chaser" };
            var brute = new EnemyKind { name = "Brute", size = 1.5f, healthFactor = 2.5f, speedFactor = 0.65f };
            spawner.enemy.Add(EnemyTemplates.Create(chaser));
            spawner.enemy.Add(GunnerTemplates.Armed(EnemyTemplates.Create(brute), brute));
            e.CreateObject("Driver").AddComponent<VeskCacheEntry>();
            WeaponScene.AddTo(e, map);
            var player = e.CreateObject("Player");
            player.Tag = "Ground";
            player.Layer = WeaponLayers.Player;
            player.Transform.Position = new Vector3(0f, 1.025f, 0f);
            var standIn = player.AddComponent<StandInPlayer>();
            // Enough health to outlast up to 40 rounds of 60 frames under attack.
            standIn.startingHealth = 1000f;
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 2f;
            control = GunTemplates.AddGunControl(e, player);
        });
        Assert.True(t.Engine.Scenes.LoadNow(SceneNames.FScene));
        var spawnerNow = t.Engine.FindObjectOfType<Spawner>()!;
        var enemies = new List<Enemy>();
        // The wave number is read only once per 60 frames, so the fight may run a little into wave
        // 3 before it stops.
        for (int second = 0; second < 40 && spawnerNow.currentWaveNumber < 3; second++)
        {
            for (int f = 0; f < 60; f++)
            {
                // Turn toward the nearest enemy and hold the trigger, as an aiming player would.
                enemies.Clear();
                t.Engine.FindObjectsOfType(enemies);
                var me = control.Transform;
                // Dead enemies can still be found in the scene, so they are skipped; otherwise the
                // player could keep firing at a body.
                var nearest = enemies.Where(en => !en.IsDead).OrderBy(en => Vector3.DistanceSquared(en.Transform.Position, me.Position)).FirstOrDefault();
                if (nearest != null)
                {
                    var to = nearest.Transform.Position - me.Position;
                    // Atan2 takes x before z because a yaw of 0 faces +z: an enemy at offset (1,
                    // 0, 0) gives 90 degrees, which faces +x. Height is ignored.
                    me.Rotation = MathX.Yaw(MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
                    control.OnTriggerHold();
                }
                else control.OnTriggerRelease();
                t.Frames(1);
            }
        }
        Assert.True(spawnerNow.currentWaveNumber >= 3, $"reached wave {spawnerNow.currentWaveNumber}");
        Assert.Equal("RPD", control.equippedGun!.Name);
        Assert.True(t.NoExceptionsLogged);
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level != LogLevel.Info);
        GameStatics.ResetAll();
    }
}

internal static class ComponentCounts
{
    public static int GetComponentsInChildrenCount<T>(this Component c) where T : class
    {
        var list = new List<T>();
        // Inactive children are included, so a model part that starts switched off still counts
        // towards the minimum of six renderers.
        c.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list.Count;
    }
}
