/*
 * Loads the game's FScene whole in a headless engine and checks what its spawner, map, crates and
 * barrels do together over many frames. A test gets the scene either through the inherited Open or
 * by hand, in a fixed order: reset the game statics, create the TestEngine, set launch options,
 * register the scenes, load FScene, then run frames. After that it finds the scene's objects by
 * type or tag and steps time forward, reading the spawner's wave number and the map's size as the
 * shared state that shows progress. Wave numbers count from 1 while the waves and maps arrays
 * count from 0, so wave n is checked against entry n - 1.
 */
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Tests.Fixtures;

namespace TileArena.Game.Tests.Waves;

public class FSceneTests : PlaySceneTests
{
    [Fact]
    public void The_levels_scene_builds_its_arena_and_plays_its_waves_headless()
    {
        var t = Open(SceneNames.FScene, fixedStep: 0.02f);
        t.Frames(1);

        var map = t.Engine.FindObjectOfType<MapGenerator>()!;
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        // The player is the object tagged "Ground" in this scene, whatever the tag suggests; the
        // lookup depends on it.
        var player = t.Engine.FindWithTag("Ground")!;
        Assert.Equal(new Coord(10, 10), map.GridSize);
        Assert.Equal(20, spawner.waves.Length);
        Assert.Equal(6, spawner.enemy.Count);
        Assert.Equal("Wave: 1", spawner.WaveNumbersText!.Text);
        // Put on the centre tile by wave 1, standing on the floor.
        var start = map.GetTileFromPosition(System.Numerics.Vector3.Zero)!.Position + System.Numerics.Vector3.UnitY;
        Assert.True(System.Numerics.Vector3.Distance(start, player.Transform.Position) < 0.05f);

        // The player stands still (so enemies come up under it and lunge at once); it is made hard to kill, and
        // whatever comes is killed until the scene reaches wave 3.
        var living = player.GetComponent<Game.Core.LivingEntity>()!;
        var enemies = new List<Enemy>();
        // At most 120 simulated seconds. The loop can also end by running out of time, so the wave
        // number is asserted again after it.
        for (int second = 0; second < 120 && spawner.currentWaveNumber < 3; second++)
        {
            living.TakeDamage(-100f); // every new wave refills the health to full: top it up again
            t.Seconds(1f);
            enemies.Clear();
            t.Engine.FindObjectsOfType(enemies);
            foreach (var e in enemies) e.TakeDamage(1000f);
        }
        Assert.Equal(3, spawner.currentWaveNumber);
        // Entry 2 is the map of wave 3, which shows that the arena was rebuilt along with the wave
        // number.
        Assert.Equal(map.maps[2].mapSize, map.GridSize);
        Assert.Equal(3, t.Engine.Protected.GetInt(Spawner.BestWaveLevelKey));
        Assert.True(t.NoExceptionsLogged);
        // A warning fails the test as well as an error: only Info lines may be logged.
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The option is text and must be set before the scene loads. With 20 waves configured, "99" is
    /// held to 20, so the arrays are read at index 19 and not past their end.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("20", 20)]
    [InlineData("99", 20)] // past the last configured wave: the last one
    public void A_developer_start_opens_the_scene_at_a_later_wave_and_claims_no_record(string option, int expected)
    {
        GameStatics.ResetAll();
        var t = new TestEngine();
        t.Engine.LaunchOptions[Game.Core.LaunchKeys.Wave] = option;
        GameScenes.RegisterAll(t.Engine);
        Assert.True(t.Engine.Scenes.LoadNow(SceneNames.FScene));
        t.Frames(2);

        var map = t.Engine.FindObjectOfType<MapGenerator>()!;
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        Assert.Equal(expected, spawner.currentWaveNumber);
        Assert.Equal("Wave: " + expected, spawner.WaveNumbersText!.Text);
        Assert.Equal(map.maps[expected - 1].mapSize, map.GridSize);
        // Nothing has been killed after two frames, so the count of living enemies still equals
        // the wave's full count.
        Assert.Equal(spawner.waves[expected - 1].enemyCount, spawner.enemyRemainingAlive);
        // A normal start writes the wave it reaches as a record; here both keys must still read as
        // 0, even at wave 20.
        Assert.Equal(0, t.Engine.Protected.GetInt(Spawner.BestWaveLevelKey));
        Assert.Equal(0, t.Engine.Protected.GetInt(Spawner.BestWaveKey));
        Assert.True(t.NoExceptionsLogged);
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Nothing in the test helps the player: it only steps frames until wave 2 begins, for at most
    /// 3600 frames, so the kills and the untouched health come from the autopilot alone.
    /// </summary>
    [Fact]
    public void On_the_autopilot_the_player_fights_on_its_own_and_never_dies()
    {
        GameStatics.ResetAll();
        var t = new TestEngine(fixedStep: 0.03f);
        t.Engine.LaunchOptions[Game.Core.LaunchKeys.Autopilot] = "1";
        GameScenes.RegisterAll(t.Engine);
        Assert.True(t.Engine.Scenes.LoadNow(SceneNames.FScene));
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        var player = t.Engine.FindWithTag("Ground")!.GetComponent<Game.Core.LivingEntity>()!;
        var enemies = new List<Enemy>();
        int compared = 0;
        for (int i = 0; i < 60 * 60 && spawner.currentWaveNumber < 2; i++)
        {
            t.Frames(1);
            // Compares on frames 0, 20, 40 and so on, because a search of the whole scene on each
            // frame would only slow the test.
            if (i % 20 != 0) continue;
            // Its roster of enemies in play names the same nearest enemy as a search of the whole scene.
            enemies.Clear();
            t.Engine.FindObjectsOfType(enemies);
            var me = player.Transform.Position;
            // Gives null when no living enemy is in play, and NearestEnemy must then give null
            // too. Dead enemies still in the scene are left out.
            var searched = enemies.Where(e => !e.IsDead).OrderBy(e => System.Numerics.Vector3.DistanceSquared(e.Transform.Position, me)).FirstOrDefault();
            Assert.Same(searched, Game.Player.Autopilot.NearestEnemy(t.Engine, me));
            // Only comparisons that had an enemy to find are counted. Without this count the test
            // could pass on null against null alone.
            if (searched != null) compared++;
        }
        Assert.True(compared > 5);

        Assert.False(player.IsDead);
        Assert.Equal(player.startingHealth, player.health);
        Assert.True(spawner.currentWaveNumber >= 2, $"still in wave {spawner.currentWaveNumber}");
        // The stored total must cover at least the whole of wave 1, since the next wave begins
        // only when that many have died.
        Assert.True(t.Engine.Protected.GetInt("TotalEnemyDie") >= spawner.waves[0].enemyCount);
        Assert.True(t.NoExceptionsLogged);
        GameStatics.ResetAll();
    }

    [Fact]
    public void The_pieces_of_the_arenas_crates_wait_made_ahead_at_rest_below_the_arena()
    {
        GameStatics.ResetAll();
        var t = new TestEngine(fixedStep: 0.03f);
        GameScenes.RegisterAll(t.Engine);
        Assert.True(t.Engine.Scenes.LoadNow(SceneNames.FScene));
        // Time for the scene to finish making the pieces; they are counted only after it.
        t.Frames(120);

        var placer = t.Engine.FindObjectOfType<BlastObjectPlacer>()!;
        var pieces = new List<BurstPiece>();
        t.Engine.FindObjectsOfType(pieces);
        // Each burst needs its own full set of pieces, so the number is the product of the two
        // settings, with none missing and none extra.
        Assert.Equal(placer.burstCount * placer.piecesPerBurst, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.IsParked));
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y < -500f, $"{p.Transform.Position}"));
        // Positions are copied before 60 more frames and then compared exactly: even a slight fall
        // under gravity would fail.
        var before = pieces.Select(p => p.Transform.Position).ToList();
        t.Frames(60);
        for (int i = 0; i < pieces.Count; i++) Assert.Equal(before[i], pieces[i].Transform.Position);
        Assert.All(pieces, p => Assert.False(p.look!.Enabled));
        // No two share a spot, so the physics never pairs them.
        Assert.Equal(pieces.Count, pieces.Select(p => p.Transform.Position).Distinct().Count());
        Assert.True(t.NoExceptionsLogged);
        GameStatics.ResetAll();
    }

    [Fact]
    public void A_barrel_that_went_off_is_replaced_at_the_next_arena_by_a_spare_that_blasts_like_a_new_one()
    {
        GameStatics.ResetAll();
        var t = new TestEngine(fixedStep: 0.03f);
        GameScenes.RegisterAll(t.Engine);
        Assert.True(t.Engine.Scenes.LoadNow(SceneNames.FScene));
        var placer = t.Engine.FindObjectOfType<BlastObjectPlacer>()!;
        var map = t.Engine.FindObjectOfType<MapGenerator>()!;
        int all = placer.explosiveCount + placer.burstCount;
        // The spares appear over several frames. The loop stops as soon as there is one for each
        // barrel and crate, or gives up after 600 frames, which the next assertion catches.
        for (int i = 0; i < 600 && placer.SpareCount < all; i++) t.Frames(1);
        Assert.Equal(all, placer.SpareCount);

        // Placed holds crates as well as barrels; only objects with an Explosion are barrels, so
        // the rest are dropped.
        static List<Explosion> Barrels(BlastObjectPlacer p) =>
            p.Placed.Select(o => o.GetComponent<Explosion>()).Where(b => b != null).Select(b => b!).ToList();
        var before = Barrels(placer);
        var gone = before[0];
        gone.TakeDamage(1f); // knocked out
        t.Frames(2);
        Assert.True(gone.IsDestroyed);

        map.GenerateMap(); // the next arena, as a new wave builds it
        t.Frames(1);
        var barrels = Barrels(placer);
        Assert.Equal(placer.explosiveCount, barrels.Count);
        // Exactly one spare was used up, for the one barrel that was destroyed; the others were
        // kept.
        Assert.Equal(all - 1, placer.SpareCount);
        // Single throws unless exactly one barrel is new, so this also proves that the surviving
        // barrels were reused and not swapped.
        var spare = barrels.Except(before).Single();
        Assert.True(spare.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, spare.Blasts);
        Assert.False(spare.IsDead);
        // The blast effect must hang two levels below this very barrel, or it would go off
        // somewhere else.
        Assert.Same(spare.Transform, spare.Explosions!.Transform.Parent!.Parent);
        Assert.True(spare.Transform.Position.Y > -1f, $"{spare.Transform.Position}");

        // A projectile's path entering its volume sets it off, and it goes a moment later, as a new barrel does.
        var shot = t.Engine.CreateObject("Shot");
        shot.Tag = Explosion.ProjectileTag;
        var shotCollider = shot.AddComponent<SphereCollider>();
        // The trigger event is sent directly, so the test does not depend on a projectile's flight
        // or on the physics finding the contact.
        t.Engine.SendTriggerEnter(spare.SceneObject, shotCollider);
        // The blast is counted at once, while the barrel itself goes only within the next 180
        // frames.
        Assert.Equal(1, spare.Blasts);
        for (int i = 0; i < 180 && !spare.IsDestroyed; i++) t.Frames(1);
        Assert.True(spare.IsDestroyed);
        Assert.True(t.NoExceptionsLogged);
        GameStatics.ResetAll();
    }

    [Fact]
    public void A_new_wave_builds_its_larger_arena_and_texts_from_what_the_scene_made_ahead()
    {
        var t = Open(SceneNames.FScene, fixedStep: 0.02f);
        t.Seconds(3f); // the spare tiles and blocks of the largest arena, the spare barrels and crates
        var map = t.Engine.FindObjectOfType<MapGenerator>()!;
        var spawner = t.Engine.FindObjectOfType<Spawner>()!;
        var ui = t.Engine.FindObjectOfType<GameUI>()!;
        // Moves from wave 1 to wave 2, outside the measurement, which is why the loop starts at 3.
        spawner.NextWave(); // the first rebuild compiles the build's code
        t.Frames(1);

        // Every later map is larger and has more blocks than the one before: blocks never in the world yet join it.
        for (int wave = 3; wave <= 8; wave++)
        {
            // The counter covers this thread only, so tests running on other threads cannot
            // disturb it. It is read again straight after NextWave, before the assertions, whose
            // message strings allocate memory themselves.
            long before = GC.GetAllocatedBytesForCurrentThread();
            spawner.NextWave();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 256, $"wave {wave}: the new wave allocated {allocated} B");
            Assert.Equal(map.maps[wave - 1].mapSize, map.GridSize);
            Assert.Equal("Wave: " + wave, spawner.WaveNumbersText!.Text);
            Assert.Equal("Enemies: " + spawner.waves[wave - 1].enemyCount, ui.newWaveEnemyCount!.Text);
            Assert.Equal("- Wave Number " + GameUI.WaveWords[wave - 1] + " -", ui.newWaveTitle!.Text);
            t.Frames(1);
        }
        Assert.True(t.NoExceptionsLogged);
    }
}
