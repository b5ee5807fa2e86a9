/*
 * Checks a gun's firing, reloading, recoil, effects and casings inside a small simulated world
 * that each test builds for itself. A gun is driven either by direct calls to Shoot and Reload or
 * by a finger that works the trigger frame by frame. Results are read from the gun's own state,
 * the played clips, the shot pool's counters and the magazine text in the settings. Time moves
 * only when a test runs frames, so an effect that is due later needs that time to be run before it
 * is asserted.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Weapons;

public class GunTests
{
    // Script: per frame, H holds the trigger (after all per-frame work, as the player does) and R releases it.
    [Theory]
    [InlineData(Gun.FireMode.Auto, 0, "HHHHHHHHHH", 10)]
    [InlineData(Gun.FireMode.Auto, 0, "HRHRHRHRHR", 5)]
    [InlineData(Gun.FireMode.Single, 0, "HHHHHHHHHH", 0)] // a fresh gun waits for a first release
    [InlineData(Gun.FireMode.Single, 0, "RHHHHHHHHH", 1)]
    [InlineData(Gun.FireMode.Single, 0, "RHRHRHRHRH", 5)]
    [InlineData(Gun.FireMode.Burst, 3, "HHHHHHHHHH", 3)] // a burst, then nothing until a release
    [InlineData(Gun.FireMode.Burst, 3, "HHHHHRHHHHH", 6)]
    [InlineData(Gun.FireMode.Burst, 3, "HHRHHRHHR", 6)] // two shots per hold, the release refills the count
    [InlineData(Gun.FireMode.Burst, 0, "HHHHHH", 0)]
    public void Fire_modes_gate_the_shots_of_a_held_trigger(Gun.FireMode mode, int burst, string script, int expected)
    {
        var w = new WeaponWorld();
        // An interval of 1 ms is shorter than a frame and 100 rounds outlast the longest script,
        // so only the fire mode can hold a shot back.
        var gun = w.Gun(g => { g.fireMode = mode; g.burstCount = burst; g.msBetweenShots = 1f; g.projectilesPerMag = 100; });
        var finger = w.Finger(gun);
        // One character is one frame. For HHHHHRHHHHH with a burst of three, the first three holds
        // fire, the next two are refused, R refills the count, three more fire and the last two
        // are refused, which makes 6.
        foreach (char c in script)
        {
            finger.Holding = c == 'H';
            w.Frames(1);
        }
        Assert.Equal(expected, gun.ShotsFired);
        // With one muzzle point a shot takes one object from the pool, so both counts agree.
        Assert.Equal(expected, w.Shots!.Spawned);
    }

    [Fact]
    public void The_fire_rate_allows_one_shot_per_interval_and_none_at_exactly_the_next_shot_time()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.msBetweenShots = 100f; g.projectilesPerMag = 1000; });
        var finger = w.Finger(gun);
        w.Seconds(2f);
        var times = finger.ShotTimes;
        // A shot leaves on the first frame past the interval, so at 60 frames a second 0.1 s comes
        // to six or seven frames. In 120 frames that gives about 17 to 20 shots.
        Assert.InRange(times.Count, 15, 20);
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.1f - 1e-5f, $"shots {i - 1} and {i} are {times[i] - times[i - 1]} apart");

        // Exactly at the next shot time nothing fires; any time after it a shot leaves, and one call is one shot.
        finger.Holding = false;
        w.Frames(1);
        int before = gun.ShotsFired;
        // Setting the time by hand hits the boundary exactly, which stepping frames would do only
        // by chance. The comparison is strict, so equal times do not fire.
        gun.nextShotTime = w.Engine.Time.Time;
        gun.Shoot();
        Assert.Equal(before, gun.ShotsFired);
        // The first call fires and moves the next shot time ahead, so the second call at the same
        // instant is refused: two calls, one shot.
        gun.nextShotTime = w.Engine.Time.Time - 1e-4f;
        gun.Shoot();
        gun.Shoot();
        Assert.Equal(before + 1, gun.ShotsFired);
    }

    [Fact]
    public void An_empty_magazine_reloads_by_itself_in_the_pause_plus_the_swing()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.projectilesPerMag = 3; g.msBetweenShots = 1f; g.reloadTime = 0.3f; });
        var finger = w.Finger(gun);
        // -1 marks a moment that has not come yet.
        float started = -1f, refilled = -1f;
        int shotsBefore = -1;
        // The limit of 120 frames, about 2 s, ends the loop if the reload never finishes; refilled
        // then stays at -1 and the time check fails.
        for (int i = 0; i < 120 && refilled < 0f; i++)
        {
            w.Frames(1);
            // The shot count is taken on the first frame that shows a reload, before refilled
            // rounds can add to it.
            if (started < 0f && gun.isReloading) { started = w.Engine.Time.Time; shotsBefore = gun.ShotsFired; }
            if (started >= 0f && !gun.isReloading) refilled = w.Engine.Time.Time;
        }
        Assert.Equal(3, shotsBefore);
        // Refilled within the frame; the held trigger fired again after all per-frame work.
        Assert.Equal(3, gun.projectileRemainingInMag + (gun.ShotsFired - 3));
        // 0.2 s pause + 0.3 s swing, plus up to one frame.
        Assert.InRange(refilled - started, 0.5f - 1e-4f, 0.5f + w.T.FrameTime + 1e-4f);
        Assert.Equal(1, w.Played(WeaponWorld.ReloadClip));
        // Holding on, the refilled magazine empties again.
        w.Frames(3);
        // Six shots are two magazines of three. The gun is empty again at that point, which keeps
        // the held trigger from firing a seventh.
        Assert.Equal(6, gun.ShotsFired);
    }

    [Fact]
    public void Reload_with_a_full_magazine_or_during_a_reload_does_nothing_and_plays_nothing()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.projectilesPerMag = 5; g.reloadTime = 0.3f; });
        // The magazine is still full, so this call must leave no trace, neither the flag nor the
        // clip.
        gun.Reload();
        Assert.False(gun.isReloading);
        Assert.Equal(0, w.Played(WeaponWorld.ReloadClip));

        // One shot makes room in the magazine, the condition for the next Reload to be accepted.
        gun.Shoot();
        gun.Reload();
        Assert.True(gun.isReloading);
        gun.Reload();
        // Five frames are about 0.08 s, well inside the 0.5 s a reload takes here (0.2 s pause and
        // 0.3 s swing), so the call after them still meets a running reload.
        w.Frames(5);
        gun.Reload();
        Assert.Equal(1, w.Played(WeaponWorld.ReloadClip));
        // The magazine text shows what was left until the swing ends.
        Assert.Equal("4/5", w.Engine.Settings.GetString(Gun.HowProjectileKey));
        w.Seconds(0.6f);
        Assert.Equal("5/5", w.Engine.Settings.GetString(Gun.HowProjectileKey));
    }

    [Fact]
    public void A_magazine_of_zero_never_fires_and_never_reloads()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.projectilesPerMag = 0; });
        w.Finger(gun);
        // An emptied magazine normally starts a reload by itself. With a capacity of zero a refill
        // would leave it just as empty, so a full second of held trigger must start none.
        w.Seconds(1f);
        Assert.Equal(0, gun.ShotsFired);
        Assert.False(gun.isReloading);
        Assert.Equal("0/0", w.Engine.Settings.GetString(Gun.HowProjectileKey));
    }

    [Fact]
    public void Recoil_never_tilts_the_gun_beyond_thirty_degrees()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g =>
        {
            g.msBetweenShots = 1f;
            g.projectilesPerMag = 1000;
            // One kick adds at least 20 degrees, so two close together would pass 30 without the
            // limit.
            g.recoilAngleMinMax = new Vector2(20f, 25f);
            g.TostartingPosRotate = 5f; // slow return, so the shots pile up
        });
        var finger = w.Finger(gun);
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            highest = MathF.Max(highest, gun.recoiAngle);
            Assert.InRange(gun.recoiAngle, 0f, Gun.MaxRecoilAngle);
        }
        // Shows that the tilt came close to the limit; had it stayed low, the range check in the
        // loop would prove little.
        Assert.True(highest > 29f);
        // The tilt springs back once the trigger is let go.
        finger.Holding = false;
        // A smaller value returns faster: 0.1 brings the tilt down within the 1.5 s that follow,
        // where 5 let it pile up.
        gun.TostartingPosRotate = 0.1f;
        w.Seconds(1.5f);
        Assert.True(gun.recoiAngle < 0.01f);
        // The backward kick has to fade as well as the tilt.
        Assert.True(gun.Transform.LocalPosition.Length() < 0.001f);
    }

    [Fact]
    public void Three_muzzle_points_with_two_cartridges_fire_two_bullets_and_one_of_everything_else()
    {
        var w = new WeaponWorld();
        // Five rounds for three muzzle points make the second shot run short: 5 - 3 = 2, so one
        // point fires nothing. Equal ends of the kick range take chance out of the kick's size.
        var gun = w.Gun(g => { g.projectilesPerMag = 5; g.msBetweenShots = 1f; g.kickMinMax = new Vector2(0.1f, 0.1f); },
            muzzles: 3, withFlash: true, shell: BulletTemplates.SmallCasing());
        gun.Shoot();
        Assert.Equal(3, w.Live<Projectile>().Count);
        Assert.Equal(2, gun.projectileRemainingInMag);
        // Lets the 1 ms interval pass, so that the second shot is not refused.
        w.Frames(1);

        // Clears what is left of the first kick; otherwise the position checked below would mix
        // two kicks.
        gun.Transform.LocalPosition = Vector3.Zero;
        int shots = w.Played(WeaponWorld.ShotClip);
        gun.Shoot();
        Assert.Equal(0, gun.projectileRemainingInMag);
        // Spawned counts bullets and casings alike, seven here, so the two casings are taken off.
        Assert.Equal(5, w.Shots!.Spawned - w.Live<Shell>().Count);     // five bullets in all
        Assert.Equal(2, w.Live<Shell>().Count);                        // one casing per shot
        Assert.Equal(shots + 1, w.Played(WeaponWorld.ShotClip));
        Assert.Equal(-0.1f, gun.Transform.LocalPosition.Z, 4);         // one kick
        Assert.True(gun.GetComponent<MuzzleFlash>()!.flashHolder!.ActiveSelf);
        Assert.False(gun.isReloading);
        w.Frames(1);
        Assert.True(gun.isReloading); // the next after-frame step starts the reload
    }

    [Fact]
    public void The_flash_shows_one_image_and_an_earlier_hide_ends_a_later_flash_early()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => g.msBetweenShots = 1f, withFlash: true);
        var flash = gun.GetComponent<MuzzleFlash>()!;
        Assert.False(flash.flashHolder!.ActiveSelf);
        gun.Shoot();
        Assert.True(flash.flashHolder.ActiveSelf);
        // Compared by reference: the renderer has to share the listed material, not carry a copy
        // of it.
        Assert.Same(flash.flashSprites[flash.LastSprite], flash.spriteRenderers[0].SharedMaterial);
        // The second flash comes 0.03 s after the first and does not cancel the hide already due.
        // The holder therefore goes dark when the second flash is only 0.025 s old.
        w.Seconds(0.03f);
        gun.Shoot();
        w.Seconds(0.025f); // 0.055 s after the first flash: the first hide has run
        Assert.False(flash.flashHolder.ActiveSelf);
    }

    [Fact]
    public void The_player_gun_publishes_its_magazine_text_and_an_enemy_gun_never_does()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.projectilesPerMag = 12; g.msBetweenShots = 1f; });
        for (int i = 0; i < 5; i++) { gun.Shoot(); w.Frames(1); }
        Assert.Equal("7/12", w.Engine.Settings.GetString(Gun.HowProjectileKey));
        Assert.Equal("7/12", gun.HowProjectile);

        // A second world starts with settings of its own; in the first one the player's gun has
        // already written the key.
        var e = new WeaponWorld();
        // Nothing but the bullet template marks this gun as an enemy's.
        var enemyGun = e.Gun(g => g.msBetweenShots = 1f, bullet: BulletTemplates.EnemyPistol());
        Assert.True(enemyGun.IsEnemyGun);
        enemyGun.Shoot();
        e.Frames(3);
        Assert.False(e.Engine.Settings.HasKey(Gun.HowProjectileKey));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Shots_shake_the_camera_only_when_the_player_turned_shaking_on(int? stored, int shakes)
    {
        var w = new WeaponWorld();
        // Only a stored 1 turns shaking on; a missing key, 0 and 2 leave it off.
        if (stored is int s) w.Engine.Protected.SetInt(Gun.ShakeStateKey, s);
        var camera = w.Engine.CreateObject("Camera").AddComponent<Camera>();
        var shaker = WeaponScene.AddShaker(camera);
        var gun = w.Gun(g => g.ShakePreset = ShakePresets.Pistol);
        gun.Shoot();
        // The shake is registered within the Shoot call itself, while the camera's offset is read
        // only after a frame has applied it.
        Assert.Equal(shakes, shaker.ActiveCount);
        w.Frames(1);
        Assert.Equal(shakes == 1, camera.ShakeOffset != Vector3.Zero);
    }

    [Fact]
    public void A_pooled_gun_builds_its_bullets_ahead_and_reuses_them()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.msBetweenShots = 50f; g.projectilesPerMag = 10000; });
        // Taken before the first shot, so it holds only what was built ahead.
        int made = w.Shots!.Created;
        Assert.True(made >= 20, $"prewarmed {made}");
        w.Finger(gun);
        w.Seconds(5f);
        Assert.True(gun.ShotsFired > 80);
        // The pool's total must not grow: no shot had to build an object, as one was waiting or
        // had come back each time.
        Assert.Equal(made, w.Shots.Created);
    }

    [Fact]
    public void A_reused_pooled_bullet_starts_flying_in_the_frame_after_its_shot_as_a_fresh_one_does()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.msBetweenShots = 1f; g.muzzleVelocity = 30f; });
        var finger = w.Finger(gun, holding: false);
        var muzzle = gun.projectileSpawn[0].Position;
        int made = w.Shots!.Created;
        for (int shot = 0; shot < 3; shot++)
        {
            finger.Holding = true;
            w.Frames(1);
            finger.Holding = false;
            // Bullets back in the pool still exist but are switched off, so only active ones count
            // as being in flight.
            var live = w.Live<Projectile>().FindAll(p => p.SceneObject.ActiveInHierarchy);
            var bullet = Assert.Single(live);
            Assert.Equal(muzzle, bullet.Transform.Position); // fired after this frame's flight: not moved yet
            w.Frames(1);
            Assert.Equal(muzzle.Z + 0.5f, bullet.Transform.Position.Z, 3f);
            w.Seconds(1.5f); // flies out of its lifetime and back to the pool
        }
        Assert.Equal(made, w.Shots.Created); // the later shots were reuses
    }

    [Fact]
    public void The_casing_sound_follows_each_shot_after_half_a_second()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => g.msBetweenShots = 1f);
        gun.Shoot();
        w.Frames(1);
        gun.Shoot();
        // After this wait the first shot is about 0.47 s old and still silent. Another 0.1 s makes
        // the second shot about 0.55 s old, so both have sounded by then.
        w.Seconds(0.45f);
        Assert.Equal(0, w.Played(WeaponWorld.ShellClip));
        w.Seconds(0.1f);
        Assert.Equal(2, w.Played(WeaponWorld.ShellClip));
    }

    [Fact]
    public void A_fast_gun_has_a_casing_sound_ready_for_every_shot_within_the_sounds_delay()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.msBetweenShots = 50f; g.projectilesPerMag = 1000; });
        // Runs the start-up before the ledger is attached, so that it records only what happens
        // while firing.
        w.Frames(1);
        var ledger = w.Engine.Allocations = new AllocationLedger();
        w.Finger(gun);
        w.Seconds(3f);
        // Several sounds wait at once: none grows the gun's list of idle sounds when it comes back.
        Assert.DoesNotContain("Tasks", ledger.Report());
        // At 50 ms a shot the 0.5 s delay keeps about ten sounds waiting; eleven allows for one
        // more at the edge.
        Assert.InRange(w.Played(WeaponWorld.ShellClip), gun.ShotsFired - 11, gun.ShotsFired - 1); // the last half second still to sound
    }

    [Fact]
    public void Casings_wait_parked_with_their_bodies_and_fade_material_so_the_first_shots_build_none()
    {
        var w = new WeaponWorld();
        var gun = w.Gun(g => { g.projectilesPerMag = 5; g.msBetweenShots = 100f; }, shell: BulletTemplates.SmallCasing());
        var waiting = new List<Shell>();
        // Finds parked casings too, which the Live helper leaves out.
        w.Engine.FindObjectsOfType(waiting);
        Assert.Equal(42, waiting.Count); // ten shots a second, four seconds on the floor, two spare
        // A kinematic body is not moved by the physics while it waits, and a material of its own
        // lets one casing fade without fading the others.
        Assert.All(waiting, s => Assert.True(s.IsParked && s.body!.IsKinematic && s.casing!.HasOwnMaterial));
        // Each on a spot of its own: piled on one point, every two of them would be a pair for the physics.
        Assert.Equal(waiting.Count, waiting.Select(s => s.Transform.Position).Distinct().Count());
        int made = w.Shots!.Created;

        gun.Shoot();
        w.Frames(1);
        var shell = Assert.Single(w.Live<Shell>());
        Assert.Equal(made, w.Shots.Created);
        Assert.Contains(shell, waiting);
        // Coming into play reverses the parked state: the casing is visible, moved by the physics
        // again and thrown with some speed.
        Assert.True(shell.casing!.Enabled && !shell.body!.IsKinematic && shell.body.Velocity.LengthSquared() > 0f);
    }

    [Fact]
    public void Casings_made_ahead_inside_a_build_still_wait_out_of_play_and_come_out_one_at_a_time()
    {
        var w = new WeaponWorld();
        var template = BulletTemplates.SmallCasing();
        w.Engine.BeginBuild();
        w.Shots!.PrewarmParked(template, 3);
        w.Engine.EndBuild();
        // Gives start-up work held back by the build its chance to run; it must not bring the
        // parked casings into play.
        w.Frames(5);
        Assert.Empty(w.Live<Shell>());
        var out1 = w.Shots.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var out2 = w.Shots.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var out3 = w.Shots.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // A set drops repeats, so three entries mean that no casing was handed out twice.
        Assert.Equal(3, new HashSet<Shell> { out1, out2, out3 }.Count);
        Assert.Equal(3, w.Live<Shell>().Count);
    }

    [Theory]
    [InlineData(QualityProfile.VeryLow, 0.7f)]
    [InlineData(QualityProfile.Medium, 2f)]
    [InlineData(QualityProfile.Ultra, 4f)]
    public void A_casing_lies_for_the_quality_levels_share_of_its_lifetime_then_fades_and_goes(int level, float lying)
    {
        var w = new WeaponWorld();
        // The level is set before the shot, since the time a casing lies on the floor depends on
        // it.
        w.Engine.Render.QualityLevel = level;
        var gun = w.Gun(g => { g.projectilesPerMag = 5; g.msBetweenShots = 1f; }, shell: BulletTemplates.SmallCasing());
        gun.Shoot();
        var shell = Assert.Single(w.Live<Shell>());
        float alpha = shell.casing!.Material!.Color.A;
        // The checks bracket the moment the fade begins: at Medium, alpha is unchanged at 1.9 s
        // and lower at 2.1 s. Waiting one more fadetime then ends about 0.1 s after the fade does.
        w.Seconds(lying - 0.1f);
        Assert.False(shell.IsParked);
        Assert.Equal(alpha, shell.casing.Material!.Color.A); // not fading yet
        w.Seconds(0.2f);
        Assert.True(shell.casing.Material!.Color.A < alpha); // fading
        w.Seconds(shell.fadetime);
        Assert.True(shell.IsParked);                        // back in the pool
    }
}
