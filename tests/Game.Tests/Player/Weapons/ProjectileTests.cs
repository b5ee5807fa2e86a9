/*
 * Flies bullets through small worlds and checks what they hit, when they disappear and what they
 * leave behind: sounds, decals, blood and hits on targets. A test places walls or targets on the
 * path, fires at a known speed and runs frames, so distances and times can be worked out by hand.
 * Several tests run both with and without the shot pool, because a finished bullet is destroyed in
 * one case and only switched off in the other; Gone covers both.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Weapons;

public class ProjectileTests
{
    // At 30 units a second and 60 frames a second a bullet flies 0.5 a frame; the ray reaches 0.1 further.
    private const float Speed = 30f;
    private const float Step = 0.5f;

    /// <summary>
    /// Destruction is tested first, so the scene object of a destroyed bullet is not touched.
    /// </summary>
    private static bool Gone(Projectile p) => p.IsDestroyed || !p.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData(0.05f, true, true)]
    [InlineData(0.09f, true, true)]
    [InlineData(0.12f, false, true)]
    [InlineData(0.05f, true, false)]
    [InlineData(0.12f, false, false)]
    public void The_first_ray_reaches_the_step_plus_the_skin(float beyondStep, bool hitsInFirstFrame, bool pooled)
    {
        var w = new WeaponWorld(pooled: pooled);
        // The wall is 1 thick, so adding 0.5 to its centre puts the near face at Step +
        // beyondStep. With 0.12 the face is at 0.62, past the first ray's reach of 0.6; the second
        // ray starts at 0.5 and reaches 1.1.
        w.Wall(new Vector3(0f, 1f, Step + beyondStep + 0.5f), new Vector3(4f, 4f, 1f));
        var bullet = w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), Speed);
        w.Frames(1);
        Assert.Equal(hitsInFirstFrame ? 1 : 0, w.Played(WeaponWorld.HitWallClip));
        Assert.Equal(hitsInFirstFrame, Gone(bullet));
        w.Frames(1);
        // Still one after the second frame: an early hit must not sound again, and a late one must
        // have happened by now.
        Assert.Equal(1, w.Played(WeaponWorld.HitWallClip));
        Assert.True(Gone(bullet));
    }

    [Fact]
    public void A_wall_hit_sounds_at_the_world_origin_and_leaves_a_decal_on_the_surface()
    {
        var w = new WeaponWorld();
        // Wall and shot stand at x = 5, so a sound played at the origin cannot be mistaken for one
        // played at the point of impact. The near face is at 3 - 0.5 = 2.5.
        w.Wall(new Vector3(5f, 1.5f, 3f), new Vector3(1f, 3f, 1f));
        var from = new Vector3(5f, 1.2f, 0f);
        w.Fire(WeaponWorld.TestBullet, from, Speed);
        w.Frames(10);
        var sound = Assert.Single(w.Rec.Played, p => p.Clip == WeaponWorld.HitWallClip);
        Assert.Equal(Vector3.Zero, sound.Position);
        var decal = Assert.Single(w.Tagged(Projectile.DecalTag));
        // On the wall's near face (z = 2.5), a little off it along the normal, facing out of the wall.
        Assert.Equal(2.5f - 1f / 33f - 0.001f, decal.Transform.Position.Z, 3);
        Assert.Equal(1.2f, decal.Transform.Position.Y, 3);
        Assert.True(Vector3.Dot(decal.Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_fired_inside_an_enemy_hits_it_once_and_goes_at_the_end_of_the_frame_even_with_the_Barrett(bool pooled)
    {
        var w = new WeaponWorld(pooled: pooled);
        var barrett = w.Engine.CreateObject("Barrett");
        // This tag normally lets a bullet fly on after a hit; a bullet that starts inside a target
        // must go regardless.
        barrett.Tag = Projectile.BarrettTag;
        var enemy = w.Dummy(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
        var bullet = w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), Speed);
        Assert.Single(enemy.Hits); // before its first frame
        // There is no surface in front of a bullet that starts inside, so the hit reports the
        // starting point and the flight direction.
        Assert.Equal(new Vector3(0f, 1f, 0f), enemy.Hits[0].Point);
        Assert.Equal(Vector3.UnitZ, enemy.Hits[0].Direction);
        w.Frames(1);
        Assert.True(Gone(bullet));
        w.Frames(5);
        Assert.Single(enemy.Hits);
    }

    [Fact]
    public void A_trigger_collider_on_the_bullet_layers_counts_as_a_hit()
    {
        var w = new WeaponWorld();
        var volume = w.Dummy(new Vector3(0f, 1f, 2f), new Vector3(1f, 1f, 1f), tag: "Heart", trigger: true);
        var bullet = w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), Speed);
        w.Frames(5);
        Assert.Single(volume.Hits);
        Assert.True(Gone(bullet));
    }

    [Fact]
    public void Layers_outside_the_mask_are_flown_through()
    {
        var w = new WeaponWorld();
        // Stands nearer than the enemy, so a bullet stopped by this layer would never reach the
        // second target.
        var other = w.Dummy(new Vector3(0f, 1f, 2f), new Vector3(1f, 1f, 1f), layer: WeaponLayers.Capsule);
        var enemy = w.Dummy(new Vector3(0f, 1f, 4f), new Vector3(1f, 1f, 1f));
        w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), Speed);
        w.Frames(10);
        Assert.Empty(other.Hits);
        Assert.Single(enemy.Hits);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_the_Barrett_carried_a_bullet_flies_on_for_three_tenths_of_a_second_after_its_first_hit(bool barrett, bool pooled)
    {
        var w = new WeaponWorld(pooled: pooled);
        if (barrett) w.Engine.CreateObject("Barrett M107").Tag = Projectile.BarrettTag;
        // At 10 units a second: the second target is 0.2 s past the first, the third 0.4 s.
        var a = w.Dummy(new Vector3(0f, 1f, 1f), new Vector3(2f, 2f, 0.05f));
        // Flying on for 0.3 s at 10 units a second covers 3 units: enough for this target, 2 past
        // the first, but not for the next one, 4 past it.
        var b = w.Dummy(new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 0.05f));
        var c = w.Dummy(new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 0.05f));
        var bullet = w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), 10f);
        float firstHit = -1f;
        for (int i = 0; i < 90; i++)
        {
            w.Frames(1);
            // Only the first hit sets the time; the penetration time is measured from there.
            if (firstHit < 0f && a.Hits.Count > 0) firstHit = w.Engine.Time.Time;
            // Leaving the loop at once keeps the engine's clock at the frame in which the bullet
            // vanished, which the time checks below read.
            if (Gone(bullet)) break;
        }
        Assert.NotEmpty(a.Hits);
        Assert.Equal(barrett, b.Hits.Count > 0);
        Assert.Empty(c.Hits);
        if (barrett) Assert.InRange(w.Engine.Time.Time - firstHit, Projectile.PenetrationTime - 1e-4f, Projectile.PenetrationTime + w.T.FrameTime + 1e-4f);
        else Assert.Equal(firstHit, w.Engine.Time.Time);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_that_hits_nothing_goes_after_one_second(bool pooled)
    {
        var w = new WeaponWorld(pooled: pooled);
        // The wait below ends after 3 s at the latest, so a bullet that never goes fails the range
        // check instead of hanging the test.
        float start = w.Engine.Time.Time;
        var bullet = w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), 5f);
        while (!Gone(bullet) && w.Engine.Time.Time < start + 3f) w.Frames(1);
        Assert.InRange(w.Engine.Time.Time - start, 1f - 1e-4f, 1f + w.T.FrameTime + 1e-4f);
        // One free bullet shows that it went back to the pool and was not merely switched off.
        if (pooled) Assert.Equal(1, w.Shots!.FreeCount(WeaponWorld.TestBullet));
    }

    [Fact]
    public void A_hit_on_the_player_shows_blood_and_goes_through_the_players_hit()
    {
        var w = new WeaponWorld();
        var player = w.Player(new Vector3(0f, 1f, 3f), health: 5f);
        // At 12 units a second the 3 units to the player take about 15 frames, half of those run
        // below. The damage of 2 takes the health from 5 to 3.
        w.Fire(BulletTemplates.EnemyPistol(damage: 2f), new Vector3(0f, 1f, 0f), 12f);
        w.Frames(30);
        var hit = Assert.Single(player.Hits);
        Assert.Equal(2f, hit.Damage);
        Assert.Equal(3f, player.health);
        var blood = w.Effects!.poolDictionary[Projectile.BloodPool];
        // The pool lists its idle objects as well, so an active one is what shows that blood was
        // placed.
        Assert.Contains(blood, b => b.ActiveSelf);
        Assert.Empty(w.Tagged(Projectile.DecalTag));
    }

    [Fact]
    public void Decals_and_blood_come_from_the_pools_and_are_reused_in_their_order()
    {
        var w = new WeaponWorld(flares: 4);
        w.Wall(new Vector3(0f, 1f, 6f), new Vector3(40f, 4f, 1f));
        var placed = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // Each shot lands at its own x, which tells the decals apart by position.
            w.Fire(WeaponWorld.TestBullet, new Vector3(i, 1f, 0f), Speed);
            w.Frames(15);
            // The decal nearest to x = i is the one just placed. For i = 4 the others are at 1, 2
            // and 3, as the one from x = 0 has been moved.
            placed.Add(w.Tagged(Projectile.DecalTag).OrderBy(d => MathF.Abs(d.Transform.Position.X - i)).First());
        }
        Assert.Equal(4, w.Tagged(Projectile.DecalTag).Count);
        // The fifth hit took the first decal, the sixth the second.
        Assert.Same(placed[0], placed[4]);
        Assert.Same(placed[1], placed[5]);
        Assert.Equal(4f, placed[4].Transform.Position.X, 3);
    }

    [Fact]
    public void Without_a_pool_the_effects_are_skipped()
    {
        var w = new WeaponWorld(effects: false);
        w.Wall(new Vector3(0f, 1f, 3f), new Vector3(4f, 4f, 1f));
        var bullet = w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), Speed);
        w.Frames(10);
        Assert.True(Gone(bullet));
        // The hit sound does not depend on the effect pool.
        Assert.Equal(1, w.Played(WeaponWorld.HitWallClip));
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Theory]
    [InlineData(SceneNames.FScene, 0, true, true)]
    [InlineData(SceneNames.FSceneHard, 0, true, true)]
    [InlineData(SceneNames.FScene, 1, true, false)]
    [InlineData(SceneNames.FScene, 0, false, false)]
    [InlineData(SceneNames.FSceneInfinity, 0, true, false)]
    [InlineData(SceneNames.CreativeMode, 0, true, false)]
    [InlineData(SceneNames.FScene, 0, true, true, false)]
    public void Live_bullets_switch_the_decals_off_while_no_enemy_is_alive(string scene, int alive, bool withSpawner, bool cleared,
        bool pooled = true)
    {
        var w = new WeaponWorld(scene, pooled: pooled, build: e =>
        {
            if (!withSpawner) return;
            // The spawner's count is all a bullet reads; it does not run here.
            var spawner = e.CreateObject("Spawner").AddComponent<Spawner>();
            spawner.Enabled = false;
        });
        var spawnerComponent = w.Engine.FindObjectOfType<Spawner>();
        // One living enemy lets the first bullet leave its decal; with a count of 0 in a clearing
        // scene it could be switched off again at once.
        if (spawnerComponent != null) spawnerComponent.enemyRemainingAlive = 1;
        w.Wall(new Vector3(0f, 1f, 2f), new Vector3(4f, 4f, 1f));
        w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), Speed);
        w.Frames(5);
        Assert.Single(w.Tagged(Projectile.DecalTag));

        if (spawnerComponent != null) spawnerComponent.enemyRemainingAlive = alive;
        // Fired away from the wall, the second bullet hits nothing and adds no decal, so a change
        // in the count can only come from its flight.
        w.Fire(WeaponWorld.TestBullet, new Vector3(0f, 1f, 0f), Speed, MathX.Yaw(180f));
        w.Frames(2);
        // Clearing needs a spawner with a count of zero and one of the two scenes FScene and
        // FSceneHard; in the other rows the decal stays.
        Assert.Equal(cleared ? 0 : 1, w.Tagged(Projectile.DecalTag).Count);
    }
}
