/*
 * Tests how single enemies chase, lunge, flee, take damage and die against a player that doesn't
 * fight back. EnemyArena builds a small scene with a floor, a navigation surface, a player and, on
 * request, a wall and a switched-off spawner, and Spawn adds enemies to it. Tests then step time
 * and read the enemy's state, its path destination and the hits recorded by the player. Game-wide
 * static state is reset when an arena is created and disposed, so an arena should be disposed
 * before the next test begins.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Waves;

/// <summary>Enemies chasing a player that stands still on an open floor, with an obstacle in between when asked.</summary>
public sealed class EnemyArena : IDisposable
{
    public sealed class Target : LivingEntity
    {
        public readonly List<(float Time, float Damage)> Hits = new();
        /// <summary>
        /// Records the hit before the base class handles it, so the list also holds the blow that
        /// kills and keeps its time for the interval checks.
        /// </summary>
        public override void TakeDamage(float damage)
        {
            Hits.Add((Time.Time, damage));
            base.TakeDamage(damage);
        }
    }

    public readonly TestEngine T = new(fixedStep: 0.03f);
    public readonly Target Player;
    public Spawner? Spawner;

    public EnemyArena(string scene = SceneNames.FScene, float playerHealth = 3f, bool withSpawner = false, bool wall = false)
    {
        // Clears what earlier tests left in static state, such as handlers on class-wide events,
        // before anything in this scene can touch it.
        GameStatics.ResetAll();
        var e = T.Engine;
        // The builder below runs inside LoadNow and fills this local. The field can't be assigned
        // there because C# forbids setting a readonly field from a lambda.
        Target player = null!;
        e.Scenes.Register(scene, g =>
        {
            var floor = g.CreateObject("Floor");
            // A thickness of 0.05 puts the top at y = 0.025, the height given to the navigation
            // surface. The player and most enemies are placed at 1.025, one unit above it.
            floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.05f, 30f);
            if (wall)
            {
                var w = g.CreateObject("Wall");
                w.Tag = "Tiles";
                w.Transform.Position = new Vector3(0f, 1f, 3f);
                w.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.8f);
            }
            var surface = g.CreateObject("Nav").AddComponent<NavSurface>();
            surface.Center = new Vector3(0f, 0.025f, 0f);
            surface.Size = new Vector2(30f, 30f);
            surface.AgentRadius = 0.35f;
            var p = g.CreateObject("Player");
            p.Tag = "Ground";
            p.Transform.Position = new Vector3(0f, 1.025f, 0f);
            player = p.AddComponent<Target>();
            player.startingHealth = playerHealth;
            p.AddComponent<CapsuleCollider>().Radius = 0.5f;
            if (withSpawner)
            {
                Spawner = g.CreateObject("Spawner").AddComponent<Spawner>();
                Spawner.Enabled = false; // only its alive count matters here
            }
        });
        e.Scenes.LoadNow(scene);
        Player = player;
        T.Frames(1);
        // Comes after the scene is loaded and has run a frame, when the floor and the optional
        // wall are in place for paths to be planned around.
        T.Engine.Navigation.Surface!.Build();
    }

    /// <summary>
    /// Makes the kind from its name alone, so the other values stay at the class defaults; the
    /// content's speed and health factors aren't loaded here. The enemy comes back before its first
    /// frame, and callers step the engine before expecting it to act.
    /// </summary>
    public Enemy Spawn(Vector3 at, string kind = "Chaser", float speed = 4f, int hitsToKill = 2, float health = 3f)
    {
        var template = EnemyTemplates.Create(new EnemyKind { name = kind });
        var enemy = T.Engine.Instantiate(template, at, Quaternion.Identity);
        enemy.SetCharacteristics(speed, hitsToKill, health, new ColorRgba(0.9f, 0.8f, 0.2f));
        return enemy;
    }

    public void Dispose()
    {
        // The engine goes first, so anything its teardown puts into static state is cleared as
        // well.
        T.Dispose();
        GameStatics.ResetAll();
    }
}

public class EnemyTests
{
    [Fact]
    public void Chases_around_a_wall_and_lunges_once_every_one_and_a_half_seconds_for_the_ceiling_damage()
    {
        using var a = new EnemyArena(playerHealth: 3f, wall: true);
        var enemy = a.Spawn(new Vector3(0f, 1.025f, 6f), hitsToKill: 2); // behind the wall
        // Long enough to walk round the wall and strike repeatedly. Two hits of 2 use up the
        // player's 3 health, and lunging ends with the player's death, so the gap check below has
        // few hits to work on.
        a.T.Seconds(12f);
        Assert.NotEmpty(a.Player.Hits);
        Assert.All(a.Player.Hits, h => Assert.Equal(2f, h.Damage)); // ceiling of 3 / 2
        for (int i = 1; i < a.Player.Hits.Count; i++)
            Assert.InRange(a.Player.Hits[i].Time - a.Player.Hits[i - 1].Time, 1.49f, 1.6f);
        Assert.True(a.T.NoExceptionsLogged);
    }

    [Fact]
    public void The_lunge_goes_out_and_back_in_a_third_of_a_second_and_hits_at_the_far_point()
    {
        using var a = new EnemyArena(playerHealth: 100f);
        var enemy = a.Spawn(new Vector3(0f, 1.025f, 1.3f));
        a.T.Frames(2); // close enough at once: the lunge starts
        Assert.Equal(Enemy.State.Attacking, enemy.currentState);
        Assert.False(enemy.Pathfinder!.Enabled);
        var start = enemy.Transform.Position;
        float nearest = float.MaxValue;
        int frames = 0;
        // Ends when the state leaves Attacking; the cap of 60 frames turns a lunge that never
        // finishes into a failed range check instead of a hang.
        while (enemy.currentState == Enemy.State.Attacking && frames < 60)
        {
            a.T.Frames(1);
            frames++;
            // Keeps the minimum because the enemy is back near its start when the loop ends, so
            // its final position says nothing about its reach.
            nearest = MathF.Min(nearest, Vector3.Distance(enemy.Transform.Position, a.Player.Transform.Position));
        }
        Assert.InRange(frames, 19, 22); // a third of a second at 60 frames per second
        Assert.Equal(Enemy.State.Chasing, enemy.currentState);
        Assert.True(enemy.Pathfinder.Enabled);
        Assert.Single(a.Player.Hits);
        Assert.InRange(nearest, 0.45f, 0.6f); // its centre came to one own radius from the player's
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < 0.3f);
    }

    [Fact]
    public void A_lethal_hit_raises_the_class_event_before_the_death_and_only_once()
    {
        using var a = new EnemyArena();
        var enemy = a.Spawn(new Vector3(5f, 1.025f, 5f), health: 3f);
        a.T.Frames(1);
        var order = new List<string>();
        // Notes the health at the moment the event fires. 3 - 1 leaves 2, and the lethal hit must
        // still show 2, so the class event comes before the damage is subtracted.
        Enemy.OnDeathStatic.Add(() => order.Add($"static@{enemy.health}"));
        enemy.OnDeath.Add(() => order.Add("death"));
        enemy.TakeHit(1f, enemy.Transform.Position, Vector3.UnitZ);
        Assert.Empty(order);
        Assert.Equal(2f, enemy.health);
        enemy.TakeHit(2f, enemy.Transform.Position, Vector3.UnitZ); // equals the health left: lethal
        enemy.TakeHit(5f, enemy.Transform.Position, Vector3.UnitZ); // already dead: nothing more
        Assert.Equal(new[] { "static@2", "death" }, order);
        Assert.Equal(0f, enemy.enemyHealthPercent);
        a.T.Frames(1);
        Assert.True(enemy.IsDestroyed);
        Assert.NotNull(a.T.Engine.Find("Enemy Death")); // the burst stays a while
        a.T.Seconds(1f);
        Assert.Null(a.T.Engine.Find("Enemy Death"));
    }

    [Fact]
    public void The_health_bar_shows_what_is_left_of_the_full_health()
    {
        using var a = new EnemyArena();
        var enemy = a.Spawn(new Vector3(5f, 1.025f, 5f), health: 4f);
        a.T.Frames(1);
        // 4 - 1 leaves 3, and 3 / 4 gives the 0.75 that both the stored fraction and the bar's
        // width must show.
        enemy.TakeHit(1f, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(0.75f, enemy.enemyHealthPercent, 3);
        Assert.Equal(0.75f, enemy.healthBar!.LocalScale.X, 3);
        Assert.Equal("3", enemy.HealthE!.Text);
    }

    [Theory]
    // scene, remaining alive equals the escape number?, flees?
    [InlineData(SceneNames.FScene, true, true)]
    [InlineData(SceneNames.FSceneHard, true, true)]
    [InlineData(SceneNames.FScene, false, false)]
    [InlineData(SceneNames.FSceneInfinity, true, false)]
    [InlineData(SceneNames.CreativeMode, true, false)]
    public void Enemies_run_away_when_the_alive_count_is_their_escape_number(string scene, bool matches, bool flees)
    {
        using var a = new EnemyArena(scene, playerHealth: 100f, withSpawner: true);
        var enemy = a.Spawn(new Vector3(5f, 1.025f, 0f));
        a.T.Frames(1);
        // Set by hand, since the disabled spawner won't change it. One above the escape number is
        // enough to keep the enemy chasing.
        a.Spawner!.enemyRemainingAlive = matches ? enemy.HowEnemyToEscape : enemy.HowEnemyToEscape + 1;
        // Enemies refresh their path three or four times a second, so 0.35 s leaves time for one
        // that sees the new count.
        a.T.Seconds(0.35f);
        // The enemy starts 5 units from the player, so a destination over 8 away lies beyond it,
        // while one under 2 means it is heading for the player.
        float before = Vector3.Distance(enemy.Pathfinder!.Destination, a.Player.Transform.Position);
        if (flees) Assert.True(before > 8f, $"destination {enemy.Pathfinder.Destination} should lie beyond the enemy");
        else Assert.True(before < 2f, $"destination {enemy.Pathfinder.Destination} should be next to the player");
    }

    [Theory]
    // The last enemy of a wave, its escape number come up, starting near the open edge of the floor or in the
    // open: it may flee for a while but comes back and fights, so the wave can end with the player standing still.
    [InlineData(12f)]
    [InlineData(4f)]
    public void The_last_enemy_of_a_wave_stops_fleeing_and_comes_back_to_fight(float startX)
    {
        using var a = new EnemyArena(SceneNames.FScene, playerHealth: 1000f, withSpawner: true);
        var enemy = a.Spawn(new Vector3(startX, 1.025f, 0f));
        a.T.Frames(1);
        // Both sides of the comparison become 1, which is how a wave's last enemy looks. The
        // player's 1000 health keeps the fight going long enough to see it return.
        enemy.HowEnemyToEscape = 1;
        a.Spawner!.enemyRemainingAlive = 1;
        a.T.Seconds(1f);
        Assert.True(enemy.IsEscaping || startX > 10f, "in the open it first runs away");
        // Allows half a unit of approach: whether it ran or was held by the edge, it must not have
        // closed in during the first second.
        Assert.True(Vector3.Distance(enemy.Transform.Position, a.Player.Transform.Position) > startX - 0.5f);
        a.T.Seconds(Enemy.MaxEscapeTime + 8f);
        Assert.False(enemy.IsEscaping);
        Assert.NotEmpty(a.Player.Hits);
        Assert.True(a.T.NoExceptionsLogged);
    }

    [Fact]
    public void An_agent_far_off_the_surface_is_put_back_on_it_and_chases_again()
    {
        using var a = new EnemyArena(playerHealth: 1000f);
        var enemy = a.Spawn(new Vector3(6f, 1.025f, 0f));
        a.T.Frames(1);
        // Well outside the floor, farther than an ordinary snap reaches (a shove, an arena rebuilt around it).
        enemy.Transform.Position = new Vector3(25f, 1.025f, 0f);
        // The floor ends at x = 15, so the enemy stands 10 units outside. At speed 4 the way back
        // from the edge takes about 4 s, which leaves time for the rescue and a lunge.
        a.T.Seconds(8f);
        Assert.True(enemy.Pathfinder!.IsOnSurface);
        Assert.NotEmpty(a.Player.Hits);
    }

    [Fact]
    public void After_the_players_death_enemies_stand_idle_and_never_lunge_again()
    {
        using var a = new EnemyArena(playerHealth: 1f);
        var enemy = a.Spawn(new Vector3(0f, 1.025f, 4f), hitsToKill: 1);
        // With 1 health and one hit to kill, the first lunge is fatal. The 4 units take about a
        // second at speed 4, so 3 s is ample.
        a.T.Seconds(3f);
        Assert.True(a.Player.IsDead);
        int hits = a.Player.Hits.Count;
        // Four seconds would hold at least two more lunges at one every 1.5 s, so an unchanged hit
        // count shows they have stopped.
        a.T.Seconds(4f);
        Assert.Equal(Enemy.State.Idle, enemy.currentState);
        Assert.False(enemy.HasTarget);
        Assert.Equal(hits, a.Player.Hits.Count);
    }

    [Fact]
    public void Without_a_player_an_enemy_keeps_its_damage_and_stays_idle()
    {
        var t = new TestEngine();
        var enemy = t.Engine.Instantiate(EnemyTemplates.Create(new EnemyKind()), new Vector3(0, 1, 0), Quaternion.Identity);
        enemy.SetCharacteristics(3f, 2, 5f, ColorRgba.Red);
        t.Seconds(2f);
        Assert.Equal(1f, enemy.damage);
        Assert.Equal(Enemy.State.Idle, enemy.currentState);
        Assert.Equal(new Vector3(0, 1, 0), enemy.Transform.Position);
        Assert.True(t.NoExceptionsLogged);
    }

    [Theory]
    [InlineData("Chaser", 1f, 1f)]
    [InlineData("Runner", 1.45f, 0.6f)]
    [InlineData("Brute", 0.65f, 2.5f)]
    public void Kinds_scale_the_waves_speed_and_health(string kind, float speedFactor, float healthFactor)
    {
        using var a = new EnemyArena();
        var k = GameContent.Shared(a.T.Engine.Log).Kind(kind)!;
        var enemy = a.T.Engine.Instantiate(EnemyTemplates.Create(k), new Vector3(5, 1.025f, 5), Quaternion.Identity);
        enemy.SetCharacteristics(4f, 2, 10f, ColorRgba.Red);
        // For the Runner, 4 × 1.45 gives 5.8 speed and 10 × 0.6 gives 6 health. No frame is
        // stepped, so SetCharacteristics must apply both at once.
        Assert.Equal(4f * speedFactor, enemy.Pathfinder!.Speed, 3);
        Assert.Equal(10f * healthFactor, enemy.startingHealth, 3);
    }

    [Fact]
    public void Enemies_started_together_spread_their_path_refreshes_over_the_period()
    {
        using var arena = new EnemyArena();
        var enemies = new List<Enemy>();
        for (int i = 0; i < 12; i++) enemies.Add(arena.Spawn(new Vector3(-6f + i, 1f, 8f)));
        var last = new Vector3[enemies.Count];
        int busiest = 0, refreshes = 0;
        // The player walks, so every refresh gives a new destination; count the refreshes of each frame.
        for (int frame = 0; frame < 90; frame++)
        {
            arena.Player.Transform.Position = new Vector3(MathF.Sin(frame * 0.05f) * 4f, 1.025f, -4f);
            arena.T.Frames(1);
            // The first 30 frames only record destinations, so the initial paths don't count as
            // refreshes. The remaining 60 frames make up the measured second.
            if (frame < 30) { for (int i = 0; i < enemies.Count; i++) last[i] = enemies[i].Pathfinder!.Destination; continue; }
            int now = 0;
            for (int i = 0; i < enemies.Count; i++)
            {
                var d = enemies[i].Pathfinder!.Destination;
                if (d != last[i]) now++;
                last[i] = d;
            }
            // For 12 enemies the accepted total is 36 to 50. The total alone would also pass if
            // all twelve refreshed together, so the busiest frame is tracked separately and may
            // hold at most 3.
            refreshes += now;
            busiest = Math.Max(busiest, now);
        }
        // A second of steady chasing: every enemy refreshes three or four times, never all in one frame.
        Assert.InRange(refreshes, enemies.Count * 3, enemies.Count * 4 + 2);
        Assert.True(busiest <= 3, $"{busiest} enemies refreshed in one frame");
        Assert.True(arena.T.NoExceptionsLogged);
    }
}
