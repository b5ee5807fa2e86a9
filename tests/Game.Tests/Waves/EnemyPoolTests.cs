/*
 * Checks that enemies handed out again by EnemyPool behave like new ones and are counted correctly
 * by the wave spawner. One group of tests drives the pool directly in an EnemyArena: reserve, step
 * frames, spawn, kill, spawn again. The other runs whole waves in a WaveWorld, where Pooled puts
 * the pool on the spawner's object before play. A body goes back to the pool by being switched
 * off, not destroyed, so the tests follow the same references from one life to the next.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Waves;

public class EnemyPoolTests
{
    /// <summary>
    /// Builds the template from the shared game content, so the kind's real settings apply, and
    /// adds the gun for armed kinds. The name must exist in the content: an unknown one gives null
    /// and fails on the next line.
    /// </summary>
    private static Template<Enemy> TemplateOf(GameEngine e, string kind)
    {
        var k = GameContent.Shared(e.Log).Kind(kind)!;
        return k.armed ? GunnerTemplates.Armed(EnemyTemplates.Create(k), k) : EnemyTemplates.Create(k);
    }

    /// <summary>
    /// Searches inactive children too, so the gun of a switched-off enemy is still found. Kinds
    /// without a gun give null, which the PerLife readers pass through.
    /// </summary>
    private static Gun? GunOf(Enemy e) => e.GetComponentInChildren<Gun>(true);
    private static Transform? MountOf(Enemy e) => e.GetComponentInChildren<AimAtPlayer>(true)?.Transform;

    // What a life changes, read off an enemy; a reused enemy must read as a newly made one.
    private static readonly (string Field, Func<Enemy, object?> Read)[] PerLife =
    {
        ("health", e => e.health),
        ("starting health", e => e.startingHealth),
        ("dead", e => e.IsDead),
        ("state", e => e.currentState),
        ("has a target", e => e.HasTarget),
        ("skin colour", e => e.skinMaterial!.Color),
        ("label text", e => e.HealthE!.Text),
        ("health bar width", e => e.healthBar!.LocalScale.X),
        ("health percent", e => e.enemyHealthPercent),
        ("model scale", e => e.model!.LocalScale),
        ("model position", e => e.model!.LocalPosition),
        ("agent on", e => e.Pathfinder!.Enabled),
        ("agent speed", e => e.Pathfinder!.Speed),
        ("lunge damage", e => e.damage),
        ("escaping", e => e.IsEscaping),
        ("path task running", e => e.IsTaskRunning(Enemy.UpdatePathTask)),
        ("lunging", e => e.IsTaskRunning(Enemy.AttackTask)),
        ("in play", e => e.SceneObject.ActiveInHierarchy),
        ("gun magazine", e => GunOf(e)?.projectileRemainingInMag),
        ("gun reloading", e => GunOf(e)?.isReloading),
        ("gun shots", e => GunOf(e)?.ShotsFired),
    };

    /// <summary>
    /// Gives one body a messy first life, then compares its second life field by field with a newly
    /// made enemy set up the same way. State that a reset forgets shows up as a difference in
    /// PerLife; a new per-life field is only covered once it is listed there.
    /// </summary>
    [Theory]
    [InlineData("Chaser")]
    [InlineData("Runner")]
    [InlineData("Brute")]
    [InlineData("Gunner")]
    public void A_reused_enemy_begins_its_life_as_a_new_one_whatever_its_last_life_left(string kind)
    {
        using var a = new EnemyArena(playerHealth: 1000f);
        var e = a.T.Engine;
        e.CreateObject("Driver").AddComponent<TileArena.Game.Core.VeskCacheEntry>(); // runs the monster guns
        var template = TemplateOf(e, kind);
        var pool = e.CreateObject("Pool").AddComponent<EnemyPool>();
        pool.Reserve(template, 1);
        a.T.Frames(2);
        Assert.Equal(1, pool.FreeCount(template));

        // A rough first life: close to the player so it lunges at once, hit and squashed mid-lunge, its gun firing
        // and its mount turned, then killed before the lunge ends.
        var first = pool.Spawn(template, new Vector3(0f, 1.025f, 1.3f), Quaternion.Identity);
        // Speed, hits to kill, health and colour all differ from the second life's 3, 3, 7 and
        // green, so a value carried over can't match by chance.
        first.SetCharacteristics(4f, 2, 5f, ColorRgba.Red);
        a.T.Frames(3);
        Assert.Equal(Enemy.State.Attacking, first.currentState);
        // One point is survivable for each kind: even the Runner, at 0.6 of 5, has 3 health. The
        // later 100 is lethal even for the Brute's 12.5.
        first.TakeHit(1f, first.Transform.Position, Vector3.UnitX);
        a.T.Frames(1);
        if (kind == "Gunner") Assert.True(GunOf(first)!.ShotsFired > 0, "the gun should have fired in the first life");
        first.TakeHit(100f, first.Transform.Position, Vector3.UnitX);
        Assert.True(first.IsDead);
        a.T.Frames(1);
        // Switched off but not destroyed is what marks the body as returned to the pool.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(first.IsDestroyed);

        // Its second life, next to a newly made enemy of the same kind with the same wave, both far from the player.
        var reused = pool.Spawn(template, new Vector3(6f, 1.025f, 6f), Quaternion.Identity);
        Assert.Same(first, reused);
        Assert.Equal(Quaternion.Identity, reused.Transform.Rotation);
        if (GunOf(reused) is { } gun)
        {
            // What the gun and its mount left in the last life is gone before the new life's first frame.
            Assert.Equal(gun.projectilesPerMag, gun.projectileRemainingInMag);
            Assert.False(gun.isReloading);
            Assert.Equal(0f, gun.recoiAngle);
            Assert.Equal(Vector3.Zero, gun.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, MountOf(reused)!.LocalRotation);
        }
        reused.SetCharacteristics(3f, 3, 7f, ColorRgba.Green);
        // Mirrors the reused enemy across the player, so both are equally far away and
        // distance-dependent behaviour can't make them differ.
        var fresh = e.Instantiate(template, new Vector3(-6f, 1.025f, 6f), Quaternion.Identity);
        fresh.SetCharacteristics(3f, 3, 7f, ColorRgba.Green);
        a.T.Frames(1);

        // Mismatches are gathered first and asserted once, so a failure names each field that
        // leaked. Equals compares the boxed values exactly and treats two nulls as equal, which
        // covers enemies without a gun.
        var wrong = new List<string>();
        foreach (var (field, read) in PerLife)
            if (!Equals(read(fresh), read(reused))) wrong.Add($"{field}: new {read(fresh)}, reused {read(reused)}");
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        Assert.Equal(2, reused.Lives);
        Assert.Equal(1, pool.Reused);
        Assert.True(a.T.NoExceptionsLogged);
    }

    private static Wave W(int count, float health, ColorRgba colour) => new()
    {
        enemyCount = count, timeBetweenSpawns = 0.3f, moveSpeed = 3f, hitToKillPlayer = 4, enemyHealth = health, skinColour = colour,
    };

    /// <summary>
    /// Must run during the world's setup: the test reads Spawner.Pool straight after construction
    /// and expects it to be there.
    /// </summary>
    private static void Pooled(Spawner s)
    {
        s.campThresholdDistance = 0f;
        s.SceneObject.AddComponent<EnemyPool>();
    }

    [Fact]
    public void Reused_enemies_count_once_per_kill_and_take_the_new_waves_colour_and_health()
    {
        var red = new ColorRgba(0.9f, 0.1f, 0.1f);
        var green = new ColorRgba(0.1f, 0.8f, 0.2f);
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(3, 2f, red), W(3, 5f, green), W(1, 1f, red) }, Pooled);
        var pool = w.Spawner.Pool!;
        int kills = 0;
        Enemy.OnDeathStatic.Add(() => kills++);
        var firstWave = new HashSet<Enemy>();
        w.Frames(1);

        // Wave 1: every enemy killed by one hit as it appears; each kill counts off one.
        for (int frame = 0; frame < 60 * 12 && w.Spawner.currentWaveNumber == 1; frame++)
        {
            w.Frames(1);
            foreach (var e in w.Enemies())
            {
                // A living enemy is killed in the same pass that first sees it, so skipping the
                // dead makes each life count once.
                if (e.IsDead) continue;
                Assert.Equal(red, e.skinMaterial!.Color);
                Assert.Equal(2f, e.health);
                firstWave.Add(e);
                // Read just before the two lethal hits, so the check is on the difference: from 3
                // left the count must go to 2, not 1.
                int before = w.Spawner.enemyRemainingAlive;
                e.TakeHit(100f, e.Transform.Position, Vector3.UnitZ);
                e.TakeHit(100f, e.Transform.Position, Vector3.UnitZ); // a second lethal hit on the dead body counts nothing
                Assert.Equal(before - 1, w.Spawner.enemyRemainingAlive);
            }
        }
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        Assert.Equal(3, kills);
        // Compared again after wave 2: an unchanged figure proves that no new body was made for
        // it.
        int madeAfterWave1 = pool.Created;

        // Wave 2 reuses the same bodies: the wave's colour and health, its own label, one count per kill.
        int spawns = 0;
        for (int frame = 0; frame < 60 * 12 && w.Spawner.currentWaveNumber == 2; frame++)
        {
            w.Frames(1);
            foreach (var e in w.Enemies())
            {
                if (e.IsDead) continue;
                spawns++;
                Assert.Contains(e, firstWave);
                Assert.Equal(green, e.skinMaterial!.Color);
                Assert.Equal(5f, e.startingHealth);
                Assert.Equal(5f, e.health);
                Assert.True(e.Lives >= 2);
                // 5 - 3 leaves 2, so the first hit must not kill and the second must. With wave
                // 1's health of 2 still in place the first hit would already be lethal.
                e.TakeHit(3f, e.Transform.Position, Vector3.UnitZ);
                Assert.False(e.IsDead);
                e.TakeHit(3f, e.Transform.Position, Vector3.UnitZ);
                Assert.True(e.IsDead);
            }
        }
        Assert.Equal(3, spawns);
        Assert.Equal(6, kills);
        Assert.Equal(3, w.Spawner.currentWaveNumber);
        Assert.Equal(madeAfterWave1, pool.Created);
        Assert.Equal(0, pool.Shortfalls);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void A_developer_skip_puts_the_enemies_back_uncounted_and_the_next_wave_counts_from_its_own_number()
    {
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(4, 1f, ColorRgba.Red), W(2, 1f, ColorRgba.Green) }, s =>
        {
            Pooled(s);
            s.DevMode = true;
        });
        w.Seconds(3.5f);
        var before = w.Enemies();
        Assert.NotEmpty(before);
        w.Spawner.SkipDevMode();
        w.Frames(1);
        Assert.Empty(w.Enemies());
        Assert.All(before, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        // This is wave 2's own enemy count. Had the skipped enemies been counted as kills against
        // it, it would be below 2.
        Assert.Equal(2, w.Spawner.enemyRemainingAlive);

        // The skipped bodies come back in the next wave and end it after exactly its two kills.
        w.Seconds(3.5f);
        var back = w.Enemies();
        Assert.Equal(2, back.Count);
        Assert.All(back, e => Assert.Contains(e, before));
        Assert.Equal(2, w.KillAll());
        Assert.Equal(0, w.Spawner.enemyRemainingAlive);
        w.Seconds(0.5f);
        // Only two waves are defined, so 3 means the number moved past the last one after the
        // second wave's count reached zero.
        Assert.Equal(3, w.Spawner.currentWaveNumber);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void Reserves_are_made_one_a_frame_and_wait_switched_off_where_no_search_finds_them()
    {
        using var a = new EnemyArena();
        var e = a.T.Engine;
        var template = TemplateOf(e, "Chaser");
        var pool = e.CreateObject("Pool").AddComponent<EnemyPool>();
        pool.Reserve(template, 3);
        a.T.Frames(1);
        Assert.Equal(1, pool.FreeCount(template));
        a.T.Frames(2);
        Assert.Equal(3, pool.FreeCount(template));
        // Five spare frames show that filling stops at the reserved 3 instead of adding one body a
        // frame for ever.
        a.T.Frames(5);
        Assert.Equal(3, pool.MadeCount(template));
        var found = new List<Enemy>();
        e.FindObjectsOfType(found);
        Assert.Empty(found);
        Assert.Null(e.FindWithTag(TileArena.Game.Core.Tags.Enemy));

        // A stock that runs dry makes one in place; it lives and dies like the others and waits for the next spawn.
        var spawned = new List<Enemy>();
        // Four spawns, at x = -6, -3, 0 and 3, against a stock of three: the last finds it empty
        // and counts as the one shortfall.
        for (int i = 0; i < 4; i++) spawned.Add(pool.Spawn(template, new Vector3(-6f + 3f * i, 1.025f, 8f), Quaternion.Identity));
        Assert.Equal(1, pool.Shortfalls);
        a.T.Frames(1);
        Assert.All(spawned, s => Assert.Equal(1, s.Lives));
        foreach (var s in spawned) s.TakeDamage(100f);
        a.T.Frames(1);
        // The three reserved bodies plus the one made in place; the extra one joins the stock
        // rather than being thrown away.
        Assert.Equal(4, pool.FreeCount(template));
        Assert.True(a.T.NoExceptionsLogged);
    }
}
