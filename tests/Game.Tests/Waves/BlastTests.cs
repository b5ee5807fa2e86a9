/*
 * Checks exploding barrels and bursting crates by playing short scenes and reading what they leave
 * behind. Barrel and Crate each build a fresh WeaponWorld holding one explosive, so tests share no
 * bodies. A test then shoots or walks something into it, steps frames, and reads blast counts,
 * damage lists and destroyed flags. Delays such as the barrel's tenth of a second are pinned by
 * looking once just before and once just after they run out.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Weapons;

public class BlastTests
{
    /// <summary>
    /// At 30 units a second the 4 units to the barrel take about 0.13 s, some 8 of the 30 frames
    /// UntilBlast allows.
    /// </summary>
    private const float Speed = 30f;

    /// <summary>A barrel at the origin and a bullet fired at it from 4 units away at hand height.</summary>
    private static (WeaponWorld W, Explosion Barrel) Barrel(Action<WeaponWorld>? before = null)
    {
        var w = new WeaponWorld();
        // Runs before the barrel is created, so a test can fill its captured variables here and
        // have its player, enemies or camera present when the barrel appears. The frame stepped
        // afterwards comes before any shot.
        before?.Invoke(w);
        var barrel = w.Engine.Instantiate(ExplosiveTemplates.Barrel(), Vector3.Zero, Quaternion.Identity);
        w.Frames(1);
        return (w, barrel);
    }

    private static void ShootAtOrigin(WeaponWorld w, Template<Projectile>? bullet = null, float fromZ = -4f) =>
        w.Fire(bullet ?? GunTemplates.PlayerBullet(w.Engine.Log, GunTemplates.Pistol), new Vector3(0f, 1.2f, fromZ), Speed);

    /// <summary>Steps until the barrel blew up (or half a second passed).</summary>
    private static void UntilBlast(WeaponWorld w, Explosion barrel)
    {
        // Stops in the frame that shows the first blast, so callers see the moment right after it.
        // Running out of frames raises nothing here; the callers' own assertions have to catch
        // that.
        for (int i = 0; i < 30 && barrel.Blasts == 0; i++) w.Frames(1);
    }

    [Theory]
    [InlineData(10f, 7f)]
    [InlineData(3f, 0f)]
    [InlineData(2f, -1f)]
    public void A_blast_costs_a_nearby_player_exactly_three(float health, float left)
    {
        Target player = null!;
        var (w, barrel) = Barrel(w => player = w.Player(new Vector3(1.5f, 1.025f, 1f), health));
        ShootAtOrigin(w);
        w.Seconds(0.5f);
        Assert.Equal(1, barrel.Blasts);
        // Comparing the whole list demands a single entry, so damage split over two hits fails
        // even if the sum is right. Health isn't clamped: 2 - 3 leaves -1.
        Assert.Equal(new[] { Explosion.PlayerDamage }, player.Damage);
        Assert.Equal(left, player.health);
        Assert.True(barrel.IsDestroyed);
    }

    [Fact]
    public void A_player_out_of_reach_is_spared_and_enemies_in_the_radius_take_the_damage()
    {
        Target player = null!;
        Enemy near = null!, far = null!;
        var (w, barrel) = Barrel(w =>
        {
            // Distance from the barrel decides the outcome: the enemy about 2 units away loses 4
            // of its 10 health, while the player at 6 and the enemy at 9 lose nothing.
            player = w.Player(new Vector3(0f, 1.025f, 6f));
            near = w.AddEnemy(new Vector3(2f, 1f, 0f), health: 10f);
            far = w.AddEnemy(new Vector3(0f, 1f, 9f), health: 10f);
        });
        ShootAtOrigin(w);
        UntilBlast(w, barrel);
        Assert.Equal(1, barrel.Blasts);
        Assert.Empty(player.Damage);
        Assert.Equal(10f - 4f, near.health);
        Assert.Equal(10f, far.health);
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void Enemies_killed_by_a_blast_die_like_any_other_kill()
    {
        Enemy enemy = null!;
        var (w, barrel) = Barrel(w => enemy = w.AddEnemy(new Vector3(1f, 1f, 1f), health: 2f));
        int deaths = 0;
        enemy.OnDeath.Add(() => deaths++);
        ShootAtOrigin(w);
        UntilBlast(w, barrel);
        w.Frames(1);
        Assert.Equal(1, deaths);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void The_barrel_goes_a_tenth_of_a_second_after_the_blast_and_two_bullets_in_that_time_make_two_blasts()
    {
        Target player = null!;
        var (w, barrel) = Barrel(w => player = w.Player(new Vector3(1.5f, 1.025f, 1f), 20f));
        ShootAtOrigin(w);
        // Starts 0.05 units closer, which at speed 30 is under 0.002 s ahead of the first bullet.
        // Both arrive within one frame, so Blasts already reads 2 when UntilBlast stops.
        ShootAtOrigin(w, fromZ: -3.95f);
        UntilBlast(w, barrel);
        Assert.Equal(2, barrel.Blasts);
        Assert.Equal(20f - 6f, player.health);
        Assert.False(barrel.IsDestroyed);
        // 0.08 s is still inside the 0.1 s delay; the next 0.04 s brings the total to 0.12 s, past
        // it.
        w.Seconds(0.08f);
        Assert.False(barrel.IsDestroyed);
        w.Seconds(0.04f);
        Assert.True(barrel.IsDestroyed);
        // The blast effect left the barrel and finishes on its own.
        Assert.True(barrel.Explosions!.IsPlaying || barrel.Explosions.IsDestroyed);
    }

    [Fact]
    public void A_direct_hit_knocks_the_barrel_out_without_a_blast()
    {
        Target player = null!;
        var (w, barrel) = Barrel(w => player = w.Player(new Vector3(1.5f, 1.025f, 1f)));
        int deaths = 0;
        barrel.OnDeath.Add(() => deaths++);
        // A bullet whose hit layers take in the barrel (and which enters no trigger volumes).
        ShootAtOrigin(w, WeaponWorld.Bullet("Direct", mask: LayerMask.Of(WeaponLayers.Explosive)));
        w.Frames(10);
        Assert.Equal(1, deaths);
        Assert.Equal(0, barrel.Blasts);
        Assert.True(barrel.IsDestroyed);
        Assert.Empty(player.Damage);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void A_blast_shakes_the_camera_unless_the_player_turned_shaking_off(int stored, int shakes)
    {
        CameraShaker shaker = null!;
        var (w, barrel) = Barrel(w =>
        {
            w.Engine.Protected.SetInt(Gun.ShakeStateKey, stored);
            shaker = WeaponScene.AddShaker(w.Engine.CreateObject("Camera").AddComponent<Camera>());
        });
        ShootAtOrigin(w);
        // ActiveCount is read in the very frame the blast appears. With no blast that check would
        // never run, which is why Blasts is asserted again after the loop.
        for (int i = 0; i < 30 && barrel.Blasts == 0; i++)
        {
            w.Frames(1);
            if (barrel.Blasts > 0) Assert.Equal(shakes, shaker.ActiveCount);
        }
        Assert.Equal(1, barrel.Blasts);
    }

    [Fact]
    public void Only_projectiles_set_the_barrel_off()
    {
        var (w, barrel) = Barrel();
        var walker = w.Player(new Vector3(3f, 1.025f, 0f));
        // The body starts 3 units out and drifts in at 3 units a second, so it closes on the
        // barrel within the stepped second. Without gravity it keeps its height on the way.
        var body = walker.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(-3f, 0f, 0f);
        w.Seconds(1f);
        Assert.Equal(0, barrel.Blasts);
        Assert.False(barrel.IsDestroyed);
    }

    // ---- bursting objects ----

    private static (WeaponWorld W, BangEnemy Crate) Crate()
    {
        var w = new WeaponWorld();
        var floor = w.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f), tag: "Untagged");
        var crate = w.Engine.Instantiate(ExplosiveTemplates.Crate(), new Vector3(0f, 0.01f, 0f), Quaternion.Identity);
        w.Seconds(1.5f); // long enough at rest for a body to fall asleep
        return (w, crate);
    }

    /// <summary>
    /// A capsule without a Rigidbody, so tests move it by setting its position. Height 1.8 centred
    /// at y = 0.95 puts its lowest point at 0.05, just clear of the floor.
    /// </summary>
    private static SceneObject Walker(WeaponWorld w, string tag, Vector3 at)
    {
        var obj = w.Engine.CreateObject("Walker");
        obj.Tag = tag;
        obj.Transform.Position = at;
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        return obj;
    }

    [Fact]
    public void An_enemy_walking_into_the_crate_bursts_it_into_pieces_that_go_after_three_point_seven_seconds()
    {
        var (w, crate) = Crate();
        var ball = w.Engine.CreateObject("Ball");
        ball.Transform.Position = new Vector3(2f, 0.3f, 0f);
        ball.AddComponent<Rigidbody>().Mass = 1f;
        ball.AddComponent<SphereCollider>();
        w.Frames(2);

        // Walked (moved, not pushed) into the crate, as the navigation moves an enemy.
        var enemy = Walker(w, "Enemy", new Vector3(-2f, 0.95f, 0f));
        // Sixty steps of 0.05 would take the walker from x = -2 to x = 1, straight across the
        // crate at the origin; the loop ends once the crate is gone.
        for (int i = 0; i < 60 && !crate.IsDestroyed; i++)
        {
            enemy.Transform.Position += new Vector3(0.05f, 0f, 0f);
            w.Frames(1);
        }
        Assert.True(crate.HasBurst);
        Assert.True(crate.IsDestroyed);
        var pieces = PiecesInPlay(w);
        Assert.Equal(125, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(WeaponLayers.Capsule, p.Layer));
        Assert.All(pieces, p => Assert.Equal(0.2f, p.Transform.LocalScale.X, 4));
        Assert.All(pieces, p => Assert.Equal(0.2f, p.GetComponent<Rigidbody>()!.Mass, 4));
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.X > 0.5f, "the ball is pushed away");

        // 3.6 s stays short of the 3.7 s lifetime and a further 0.15 s passes it, so pieces
        // leaving early or late both fail.
        w.Seconds(3.6f);
        Assert.Equal(125, PiecesInPlay(w).Count);
        w.Seconds(0.15f);
        Assert.Empty(PiecesInPlay(w));
        Assert.True(w.T.NoExceptionsLogged);
    }

    // Pieces of a pooled burst wait parked (out of play) for the next burst instead of being removed.
    private static List<SceneObject> PiecesInPlay(WeaponWorld w) =>
        w.Tagged(BangEnemy.PieceTag).FindAll(p => p.GetComponent<BurstPiece>() is not { IsParked: true });

    [Fact]
    public void A_second_burst_reuses_the_pieces_of_the_first()
    {
        var (w, crate) = Crate();
        w.Frames(2);
        crate.Explode();
        w.Frames(1);
        var first = PiecesInPlay(w);
        Assert.Equal(125, first.Count);
        w.Seconds(3.8f);
        Assert.Empty(PiecesInPlay(w));

        // Stands away from the first crate so that the distance check below can tell pieces moved
        // to the new burst from pieces left at the old spot.
        var again = w.Engine.Instantiate(ExplosiveTemplates.Crate(), new Vector3(3f, 0f, 3f), Quaternion.Identity);
        w.Frames(2);
        again.Explode();
        w.Frames(1);
        var second = PiecesInPlay(w);
        Assert.Equal(125, second.Count);
        Assert.All(second, p => Assert.Contains(p, first));
        // Back in play where the second crate stood, falling again.
        Assert.All(second, p => Assert.True(Vector3.Distance(p.Transform.Position, new Vector3(3f, 0.3f, 3f)) < 1.5f, $"{p.Transform.Position}"));
        Assert.All(second, p => Assert.True(p.GetComponent<MeshRenderer>()!.Enabled));
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Theory]
    [InlineData("Ground")]
    [InlineData("Untagged")]
    public void Anything_else_running_into_the_crate_leaves_it_whole(string tag)
    {
        var (w, crate) = Crate();
        var walker = Walker(w, tag, new Vector3(-2f, 0.95f, 0f));
        for (int i = 0; i < 60; i++)
        {
            walker.Transform.Position += new Vector3(0.05f, 0f, 0f);
            w.Frames(1);
        }
        Assert.False(crate.HasBurst);
        Assert.False(crate.IsDestroyed);
        // Asks for all tagged pieces rather than those in play, so even parked ones would fail
        // this.
        Assert.Empty(w.Tagged(BangEnemy.PieceTag));
    }

    [Fact]
    public void Two_enemies_in_one_step_burst_the_crate_once()
    {
        var (w, crate) = Crate();
        // Both capsules cover the crate's spot as soon as they appear. A burst per enemy would
        // give 250 pieces instead of 125.
        Walker(w, "Enemy", new Vector3(0.3f, 0.95f, 0f));
        Walker(w, "Enemy", new Vector3(-0.3f, 0.95f, 0f));
        w.Frames(3);
        Assert.True(crate.HasBurst);
        Assert.Equal(125, w.Tagged(BangEnemy.PieceTag).Count);
    }
}
