/*
 * Runs the Spawner in a small WaveWorld with waves made by W and checks its whole cycle. A spawn
 * lowers enemyRemainingToSpawn, flashes a tile for two seconds and then puts an enemy on it; each
 * death lowers enemyRemainingAlive, and when that reaches zero a short pause leads to the next
 * wave. Starting a wave also updates the texts, the arena and the stored records. Time moves only
 * through Frames, at 60 a second, and Seconds, so the waits in the tests are sums of these delays.
 * Most tests switch off the camping check, because their player stands still and would otherwise
 * draw the spawns to its own tile.
 */
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;
using static TileArena.Game.Tests.Waves.WaveWorld;

namespace TileArena.Game.Tests.Waves;

public class SpawnerTests
{
    /// <summary>
    /// The enemies have 2 health, so the 100 damage used in the tests kills at one blow. The
    /// interval of 0.5 s is what the waits are worked out from.
    /// </summary>
    private static Wave W(int count, float interval = 0.5f, bool infinity = false, ColorRgba? colour = null) => new()
    {
        enemyCount = count,
        timeBetweenSpawns = interval,
        moveSpeed = 3f,
        hitToKillPlayer = 4,
        enemyHealth = 2f,
        skinColour = colour ?? ColorRgba.Red,
        infinity = infinity,
    };

    /// <summary>
    /// The distance moved cannot fall below zero, so with this threshold a player standing still is
    /// not taken for a camper.
    /// </summary>
    private static void NeverCamping(Spawner s) => s.campThresholdDistance = 0f;

    [Fact]
    public void A_full_wave_flashes_spawns_counts_deaths_off_and_begins_the_next_wave_after_a_short_pause()
    {
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(3, colour: ColorRgba.Red), W(2, colour: ColorRgba.Green) }, NeverCamping);
        w.Frames(1);
        Assert.Equal(new[] { 1 }, w.NewWaves);
        Assert.Equal("Wave: 1", w.WaveText.Text);
        Assert.Empty(w.Sounds); // no sound for the first wave
        // The living count starts at the wave's full size, before a single enemy has appeared; it
        // counts deaths still owed, not enemies present.
        Assert.Equal(3, w.Spawner.enemyRemainingAlive);

        // The first spawn flashes one tile from its colour to blue and back, four times in two seconds.
        var tile = Assert.Single(w.FlashedTiles());
        var material = tile.SceneObject.GetComponent<ArenaTile>()!.Renderer!.Material;
        // Blue has no red in it, so the share of red lost measures the blend: at the start colour
        // 1 - R/R = 0, at full blue 1 - 0 = 1.
        float startRed = material.Color.R;
        int peaks = 0;
        bool high = false;
        float maxBlend = 0f;
        // 118 frames are 1.97 s, just short of the two-second flash, so no enemy may be seen yet.
        for (int i = 0; i < 118; i++)
        {
            w.Frames(1);
            float blend = 1f - material.Color.R / startRed;
            maxBlend = MathF.Max(maxBlend, blend);
            // A peak counts when the blend rises above 0.9 and cannot count again until it has
            // dropped below 0.1, so several frames near one top are still one peak.
            if (!high && blend > 0.9f) { high = true; peaks++; }
            if (high && blend < 0.1f) high = false;
            Assert.Empty(w.Enemies());
        }
        Assert.Equal(4, peaks);
        Assert.True(maxBlend > 0.97f);

        // Then the enemy stands one unit above that tile with the wave's characteristics.
        w.Frames(4);
        var first = Assert.Single(w.Enemies());
        Assert.Equal(tile.Position + Vector3.UnitY, first.Transform.Position);
        Assert.Equal(2f, first.startingHealth);
        Assert.Equal(2f, first.health);
        Assert.Equal(3f, first.damage); // ceiling of 10 / 4
        Assert.Equal(3f, first.moveSpeed);
        Assert.Equal(ColorRgba.Red, first.GetComponentInChildren<MeshRenderer>()!.Material.Color);

        // Exactly the wave's count is spawned, one at a time.
        w.Seconds(2f);
        // The three spawns start at about 0, 0.5 and 1 s and each takes 2 s, so the last enemy is
        // up by about 3 s; the clock now stands near 4 s.
        Assert.Equal(3, w.Enemies().Count);
        Assert.Equal(0, w.Spawner.enemyRemainingToSpawn);
        w.Seconds(3f);
        Assert.Equal(3, w.Enemies().Count);

        var enemies = w.Enemies();
        enemies[0].TakeDamage(100f);
        enemies[1].TakeDamage(100f);
        // Far longer than the pause before a new wave, so two deaths out of three are shown not to
        // start it.
        w.Seconds(1f);
        Assert.Equal(1, w.Spawner.enemyRemainingAlive);
        Assert.Equal(1, w.Spawner.currentWaveNumber);

        enemies[2].TakeDamage(100f);
        // The two checks, at 8 and at 10 frames, close in on the pause: it is longer than 0.133 s
        // and over by 0.167 s.
        w.Frames(8); // 0.133 s
        Assert.Equal(1, w.Spawner.currentWaveNumber);
        w.Frames(2); // 0.167 s
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        Assert.Equal(new[] { 1, 2 }, w.NewWaves);
        Assert.Equal(new[] { Spawner.LevelCompleteSound }, w.Sounds);
        Assert.Equal("Wave: 2", w.WaveText.Text);
        Assert.Equal(new Coord(12, 12), w.Map.GridSize); // the arena of wave 2
        Assert.Equal(2, w.Spawner.enemyRemainingAlive);
        Assert.Equal(2, w.T.Engine.Protected.GetInt(Spawner.BestWaveLevelKey));
        Assert.True(w.T.NoExceptionsLogged);
    }

    /// <summary>
    /// Finishing the last wave still raises the number, the text and the records to 3, but there is
    /// no third entry to load, so the current wave stays the second one.
    /// </summary>
    [Fact]
    public void After_the_last_wave_one_more_number_is_counted_but_nothing_spawns()
    {
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(1), W(1) }, NeverCamping);
        // Two seconds of flashing and half a second to spare, enough for a wave's single enemy to
        // be standing.
        w.Seconds(2.5f);
        // The number killed is checked, so the test cannot go on with a wave whose enemy never
        // came.
        Assert.Equal(1, w.KillAll());
        w.Seconds(2.5f);
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        Assert.Equal(1, w.KillAll());
        w.Seconds(0.3f);

        Assert.Equal(3, w.Spawner.currentWaveNumber);
        Assert.Equal("Wave: 3", w.WaveText.Text);
        Assert.Equal(new[] { 1, 2 }, w.NewWaves); // no wave 3 begins
        // One sound as wave 2 began and one when it was completed, although nothing followed it.
        Assert.Equal(2, w.Sounds.Count);
        Assert.Same(w.Spawner.waves[1], w.Spawner.currentWave);
        Assert.Equal(3, w.T.Engine.Protected.GetInt(Spawner.BestWaveKey));
        Assert.Equal(3, Spawner.BestCurrentWaveNumberLevel);
        w.Seconds(6f);
        Assert.Empty(w.Enemies());
    }

    /// <summary>
    /// FScene writes the general and the Levels record, FSceneHard the general and the Survival
    /// record, FSceneInfinity only the general one, and the tutorial and creative scenes none. A -1
    /// in the expected text is a marker that was left alone.
    /// </summary>
    [Theory]
    // scene, then the three stored records once wave 2 has begun and once wave 3 has been counted
    [InlineData(SceneNames.FScene, "2 2 -1", "3 3 -1")]
    [InlineData(SceneNames.FSceneHard, "2 -1 2", "3 -1 3")]
    [InlineData(SceneNames.FSceneInfinity, "2 -1 -1", "3 -1 -1")]
    [InlineData(SceneNames.FSceneTutorial, "-1 -1 -1", "-1 -1 -1")]
    [InlineData(SceneNames.CreativeMode, "-1 -1 -1", "-1 -1 -1")]
    public void Records_are_written_per_scene_at_or_above_the_record_and_never_below(string scene, string afterWave2, string afterWave3)
    {
        // All three records are stored as 2 before the scene is built, so that the spawner finds
        // them when it starts.
        using var w = new WaveWorld(scene, new[] { W(1), W(1) }, NeverCamping, beforeBuild: e =>
        {
            e.Protected.SetInt(Spawner.BestWaveKey, 2);
            e.Protected.SetInt(Spawner.BestWaveLevelKey, 2);
            e.Protected.SetInt(Spawner.BestWaveHardKey, 2);
        });
        var store = w.T.Engine.Protected;
        // The order is general, Levels, Survival, the same as in the expected strings.
        string Stored() => $"{store.GetInt(Spawner.BestWaveKey)} {store.GetInt(Spawner.BestWaveLevelKey)} {store.GetInt(Spawner.BestWaveHardKey)}";
        w.Frames(1);
        // Wave 1 is below every record: nothing is lowered.
        Assert.Equal("2 2 2", Stored());
        Assert.Equal(2, Spawner.BestCurrentWaveNumber);
        Assert.Equal("maximum reached wave: 2", w.BestText.Text);

        // Mark the stored values, so that a record equal to the one held (2) shows whether it is written again.
        store.SetInt(Spawner.BestWaveKey, -1);
        store.SetInt(Spawner.BestWaveLevelKey, -1);
        store.SetInt(Spawner.BestWaveHardKey, -1);
        w.Seconds(2.5f);
        w.KillAll();
        w.Seconds(0.3f);
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        Assert.Equal(afterWave2, Stored());

        w.Seconds(2.5f);
        w.KillAll();
        w.Seconds(0.3f);
        Assert.Equal(3, w.Spawner.currentWaveNumber);
        Assert.Equal(afterWave3, Stored());
        bool counts = scene != SceneNames.FSceneTutorial && scene != SceneNames.CreativeMode;
        // Where a scene does not count towards a record, the value in memory stays at the 2 loaded
        // at the start, even though the store now holds the marker.
        Assert.Equal(counts ? 3 : 2, Spawner.BestCurrentWaveNumber);
        Assert.Equal(scene == SceneNames.FScene ? 3 : 2, Spawner.BestCurrentWaveNumberLevel);
        Assert.Equal(scene == SceneNames.FSceneHard ? 3 : 2, Spawner.BestCurrentWaveNumberHard);
        // The game-over lines follow a raised record (they were once written at start-up only, so a first game
        // ended on "maximum reached wave: 0" after wave 1).
        Assert.Equal(counts ? "maximum reached wave: 3" : "maximum reached wave: 2", w.BestText.Text);
        Assert.Equal(scene == SceneNames.FScene ? "maximum reached wave (Levels): 3" : "maximum reached wave (Levels): 2", w.BestLevelText.Text);
        Assert.Equal(scene == SceneNames.FSceneHard ? "maximum reached wave (Survival): 3" : "maximum reached wave (Survival): 2", w.BestHardText.Text);
    }

    [Fact]
    public void The_first_wave_is_a_record_on_a_fresh_store_and_a_higher_record_is_kept()
    {
        // Wave 1 beats an empty store, and only the records this scene counts are created: the
        // Survival key must not even exist.
        using (var w = new WaveWorld(SceneNames.FScene, new[] { W(1) }, NeverCamping))
        {
            w.Frames(1);
            Assert.Equal(1, w.T.Engine.Protected.GetInt(Spawner.BestWaveKey));
            Assert.Equal(1, w.T.Engine.Protected.GetInt(Spawner.BestWaveLevelKey));
            Assert.False(w.T.Engine.Protected.HasKey(Spawner.BestWaveHardKey));
            Assert.Equal("maximum reached wave: 1", w.BestText.Text);
            Assert.Equal("maximum reached wave (Levels): 1", w.BestLevelText.Text);
        }
        // The second world begins with a record of 9 and reaches wave 2, which must lower neither
        // the store nor the value in memory.
        using (var w = new WaveWorld(SceneNames.FScene, new[] { W(1) }, NeverCamping, beforeBuild: e => e.Protected.SetInt(Spawner.BestWaveKey, 9)))
        {
            w.Seconds(2.5f);
            w.KillAll();
            w.Seconds(0.3f);
            Assert.Equal(2, w.Spawner.currentWaveNumber);
            Assert.Equal(9, w.T.Engine.Protected.GetInt(Spawner.BestWaveKey));
            Assert.Equal(9, Spawner.BestCurrentWaveNumber);
        }
    }

    [Theory]
    [InlineData("Eng", "Wave: 1", "maximum reached wave: 4", "maximum reached wave (Levels): 0", "maximum reached wave (Survival): 7")]
    [InlineData("Rus", "Волна: 1", "Максимально достигнутая волна: 4", "Максимально достигнутая волна (Уровни): 0", "Максимально достигнутая волна (Выживание): 7")]
    [InlineData("", "Wave: 1", "maximum reached wave: 4", "maximum reached wave (Levels): 0", "maximum reached wave (Survival): 7")]
    public void Texts_follow_the_language_setting(string language, string wave, string best, string level, string hard)
    {
        // Wave 1 of the hard scene is below both stored records, so the lines show 4 and 7 as
        // stored. No Levels record is stored, and its line shows 0.
        using var w = new WaveWorld(SceneNames.FSceneHard, new[] { W(1) }, NeverCamping, beforeBuild: e =>
        {
            // The empty case leaves the setting out of the store altogether, and the texts then
            // come out in English.
            if (language.Length > 0) e.Settings.SetString("Language", language);
            e.Protected.SetInt(Spawner.BestWaveKey, 4);
            e.Protected.SetInt(Spawner.BestWaveHardKey, 7);
        });
        w.Frames(1);
        Assert.Equal((wave, best, level, hard), (w.WaveText.Text, w.BestText.Text, w.BestLevelText.Text, w.BestHardText.Text));
    }

    /// <summary>The order in which the free-tile cycle hands out tiles from the start of the scene.</summary>
    private static List<Coord> CycleFromStart(WaveWorld w, int consumed)
    {
        var q = w.Map.ShuffleOpenTileCoords.ToArray();
        int n = q.Length;
        var order = new List<Coord>(n);
        // Tiles handed out go to the back of the queue, so the first one given now stands at n -
        // consumed. With five tiles A to E and two consumed the queue is C D E A B: k = 0 reads
        // index 3, which is A, k = 1 reads B, and k = 2 wraps to index 0, which is C. The number
        // consumed must not exceed n.
        for (int k = 0; k < n; k++) order.Add(q[(k + n - consumed) % n]);
        return order;
    }

    /// <summary>
    /// Lets positions in the world be compared with entries of the free-tile cycle, which are grid
    /// coordinates.
    /// </summary>
    private static Coord CoordOf(WaveWorld w, Vector3 p) => Arena.ArenaSetup.CoordOf(w.Map, p);

    [Fact]
    public void A_camping_player_gets_the_following_enemies_spawned_on_the_tile_beneath()
    {
        // No configuration step here, so the camping check keeps its normal threshold.
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(6, interval: 1f) });
        // The first spawn starts within this frame, so two tiles have already been taken when the
        // cycle is read.
        w.Frames(1);
        // Each spawn takes two tiles from the cycle: one for the enemy, one for a pickup.
        var cycle = CycleFromStart(w, 2);
        var playerTile = w.Map.GetTileFromPosition(w.Player!.Transform.Position)!;
        // The sixth spawn starts at about 5 s and ends at about 7 s, so all the enemies are
        // standing by now.
        w.Seconds(9f);
        Assert.True(w.Spawner.isCamping);

        var enemies = w.Enemies();
        Assert.Equal(6, enemies.Count);
        // Enemies one and two started before the check and follow the cycle. They take entries 0
        // and 2, because entry 1 went to the first spawn's pickup.
        Assert.Equal(cycle[0], CoordOf(w, enemies[0].Transform.Position));
        Assert.Equal(cycle[2], CoordOf(w, enemies[1].Transform.Position));
        // The check at 2 s found the player still: every later enemy comes up right under it.
        for (int i = 2; i < 6; i++) Assert.Equal(playerTile.Position + Vector3.UnitY, enemies[i].Transform.Position);
        Assert.Contains(playerTile, w.FlashedTiles());
    }

    [Fact]
    public void A_moving_player_is_never_camping_and_enemies_come_in_the_free_tile_order()
    {
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(6, interval: 1f) });
        w.Frames(1);
        var cycle = CycleFromStart(w, 2);
        for (int f = 0; f < 9 * 60; f++)
        {
            float t = w.T.Engine.Time.Time;
            // Circles at radius 3, one radian and so 3 units a second, which keeps the player
            // moving away from where it last stood. The height stays fixed at 1.
            w.Player!.Transform.Position = new Vector3(3f * MathF.Cos(t), 1f, 3f * MathF.Sin(t));
            w.Frames(1);
            Assert.False(w.Spawner.isCamping);
        }
        var enemies = w.Enemies();
        Assert.Equal(6, enemies.Count);
        // Enemy i takes entry 2i and the odd entries go to the pickups, so the sixth enemy stands
        // on entry 10.
        for (int i = 0; i < 6; i++) Assert.Equal(cycle[2 * i], CoordOf(w, enemies[i].Transform.Position));
    }

    [Fact]
    public void The_players_death_stops_spawning_but_not_running_spawns_nor_the_pending_next_wave()
    {
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(10), W(5) }, NeverCamping);
        w.Seconds(1.1f); // three spawns started
        // Spawns started at 0, 0.5 and 1 s, which leaves 10 - 3 = 7. The number drops when a spawn
        // starts, not when its enemy appears.
        Assert.Equal(7, w.Spawner.enemyRemainingToSpawn);
        w.Player!.TakeDamage(100f);
        // The spawner is disabled within the killing call itself; no frame has to pass.
        Assert.True(w.Spawner.isDisabled);
        Assert.Equal("Wave: 1", w.GameOverText.Text);
        w.Seconds(5f);
        Assert.True(w.Player.IsDestroyed);
        Assert.Equal(3, w.Enemies().Count); // the started spawns still finish
        Assert.Equal(7, w.Spawner.enemyRemainingToSpawn);
        Assert.Equal(10, w.Spawner.enemyRemainingAlive); // nothing died
    }

    /// <summary>
    /// The player dies during the pause between the last kill and the next wave. The wave already
    /// on its way still begins and is counted, but its spawns do not start.
    /// </summary>
    [Fact]
    public void The_player_dying_just_after_the_last_kill_does_not_stop_the_next_wave()
    {
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(1), W(3) }, NeverCamping);
        w.Seconds(2.5f);
        w.KillAll();
        w.Player!.TakeDamage(100f);
        w.Seconds(0.3f);
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        Assert.Equal(new[] { 1, 2 }, w.NewWaves);
        w.Seconds(5f);
        Assert.Empty(w.Enemies()); // disabled: wave 2 spawns nothing
        Assert.True(w.T.NoExceptionsLogged);
    }

    [Fact]
    public void An_infinite_wave_spawns_past_its_count_and_leftover_deaths_count_against_the_next_wave()
    {
        // The count of 2 still decides when the wave is won; infinity only lifts the limit on how
        // many are spawned.
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(2, interval: 0.5f, infinity: true), W(1, interval: 0.5f) }, NeverCamping);
        // Spawns that started by 2 s have finished by 4 s, which makes about five enemies: two to
        // win the wave and some left over.
        w.Seconds(4.1f);
        var enemies = w.Enemies();
        Assert.True(enemies.Count >= 4, $"only {enemies.Count} enemies");
        // The number left to spawn keeps falling below zero in an infinite wave, so zero cannot be
        // relied on as its end.
        Assert.True(w.Spawner.enemyRemainingToSpawn < 0);

        enemies[0].TakeDamage(100f);
        enemies[1].TakeDamage(100f);
        w.Seconds(0.3f);
        Assert.Equal(2, w.Spawner.currentWaveNumber);

        // A leftover of the infinite wave ends wave 2 before any of its own enemies dies.
        enemies[2].TakeDamage(100f);
        w.Seconds(0.3f);
        Assert.Equal(3, w.Spawner.currentWaveNumber);
        Assert.Equal(new[] { 1, 2 }, w.NewWaves);
    }

    /// <summary>
    /// The first kill brings the living count to 0 and the number to 2. There is no further wave to
    /// reset the count, so later kills take it to -1, -2 and beyond, and none of them may start
    /// another step.
    /// </summary>
    [Fact]
    public void A_last_infinite_wave_goes_on_after_its_count_without_another_next_wave()
    {
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(1, interval: 0.5f, infinity: true) }, NeverCamping);
        for (int i = 0; i < 4; i++)
        {
            w.Seconds(2.5f);
            w.KillAll();
        }
        w.Seconds(3f);
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        // Proof that several enemies died after zero was passed, which makes the single step up to
        // wave 2 meaningful.
        Assert.True(w.Spawner.enemyRemainingAlive < -1);
        Assert.NotEmpty(w.Enemies());
        Assert.Single(w.Sounds);
    }

    [Fact]
    public void The_developer_skip_removes_enemies_without_deaths_and_begins_the_next_wave()
    {
        // The first wave spawns quickly, so the skip finds enemies standing and others still
        // flashing. The second waits 100 s between spawns, so only its first enemy can appear
        // during the test.
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(20, interval: 0.25f), W(5, interval: 100f) }, NeverCamping);
        w.Seconds(3f);
        var before = w.Enemies();
        Assert.NotEmpty(before);
        int deaths = 0, staticDeaths = 0;
        // Both kinds of death listener are counted, the one on each enemy and the shared static
        // one, since either would give credit for a kill.
        foreach (var e in before) e.OnDeath.Add(() => deaths++);
        Enemy.OnDeathStatic.Add(() => staticDeaths++);

        w.Spawner.SkipDevMode(); // DevMode is off
        w.Frames(1);
        Assert.Equal(1, w.Spawner.currentWaveNumber);
        Assert.Equal(before.Count, w.Enemies().Count);

        w.Spawner.DevMode = true;
        w.Spawner.SkipDevMode();
        // The skip moves on within the call, without the pause that follows a last kill.
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        w.Frames(1);
        Assert.All(before, e => Assert.True(e.IsDestroyed));
        Assert.Equal(0, deaths);
        Assert.Equal(0, staticDeaths);
        // The full five: the enemies removed from wave 1 are not taken off the new wave's count.
        Assert.Equal(5, w.Spawner.enemyRemainingAlive);

        // The flashing spawns of wave 1 were stopped: only wave 2's first enemy appears.
        w.Seconds(3f);
        Assert.Single(w.Enemies());
    }

    [Fact]
    public void Pickups_drop_on_free_tiles_last_five_seconds_repeat_every_ten_and_stop_at_the_next_wave()
    {
        var coin = new Template<MeshRenderer>("Coin", e =>
        {
            var o = e.CreateObject("Coin");
            o.Tag = "Coin";
            return o.AddComponent<MeshRenderer>();
        });
        // Twenty spawns 0.05 s apart have all started after about a second, which gives many
        // pickup rolls in a short time. Wave 2 starts only one spawn during the test.
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(20, interval: 0.05f), W(100, interval: 100f) },
            s => { NeverCamping(s); s.SpawnObjects.Add(coin); });
        w.Seconds(1.2f); // every spawn of the wave has rolled for its pickup
        var coins = new List<SceneObject>();
        w.T.Engine.FindAllWithTag("Coin", coins);
        // One spawn in four drops a pickup (the seed is fixed, so this is exact).
        Assert.InRange(coins.Count, 2, 12);
        // Sorted by place, because the order in which the search finds the coins is not part of
        // what is tested.
        var spots = coins.Select(c => c.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
        Assert.All(coins, c => Assert.False(w.Map.IsObstacle(CoordOf(w, c.Transform.Position))));
        Assert.All(coins, c => Assert.Equal(1f, c.Transform.Position.Y));

        // The clock is now at about 6.3 s, when even the coins dropped last have run out and none
        // has yet been repeated.
        w.Seconds(5.1f); // each copy lasts five seconds
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        // At about 11.3 s each drop has come back, ten seconds after its first time, and none of
        // the new copies is five seconds old yet.
        w.Seconds(5f); // ten seconds after the first drops: the same pickups on the same tiles
        var again = new List<SceneObject>();
        w.T.Engine.FindAllWithTag("Coin", again);
        Assert.Equal(spots, again.Select(c => c.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Z).ToList());

        w.KillAll();
        w.Seconds(0.3f);
        Assert.Equal(2, w.Spawner.currentWaveNumber);
        // Long enough for two more rounds of wave 1's pickups, had they gone on. One coin is
        // allowed, because wave 2's own first spawn may drop one.
        w.Seconds(25f);
        var late = new List<SceneObject>();
        w.T.Engine.FindAllWithTag("Coin", late);
        Assert.True(late.Count <= 1, "the pickups of wave 1 kept dropping after wave 2 began");
    }

    [Fact]
    public void Spawns_without_templates_or_whose_tile_was_rebuilt_away_end_quietly()
    {
        // With no enemy templates each spawn still runs and is counted down to zero; it just puts
        // nothing on its tile.
        using (var w = new WaveWorld(SceneNames.FScene, new[] { W(3) }, s => { NeverCamping(s); s.enemy.Clear(); }))
        {
            w.Seconds(5f);
            Assert.Empty(w.Enemies());
            Assert.Equal(0, w.Spawner.enemyRemainingToSpawn);
            Assert.True(w.T.NoExceptionsLogged);
        }
        using (var w = new WaveWorld(SceneNames.FScene, new[] { W(1) }, NeverCamping))
        {
            // Half a second in, the wave's only spawn is in the middle of its flash when the arena
            // is rebuilt. It ends there and is not tried again on another tile.
            w.Frames(30);
            w.Map.GenerateMap(); // the flashing tile is gone
            w.Seconds(3f);
            Assert.Empty(w.Enemies());
            Assert.True(w.T.NoExceptionsLogged);
        }
    }

    /// <summary>
    /// The timer text shows ten times the value and drops an empty decimal: 1.5 gives "15" and 0.25
    /// gives "2.5". The interval text shows the value itself with one decimal, so 1 gives "1.0".
    /// </summary>
    [Theory]
    [InlineData("Eng", 1.5f, "15 sec.", 2.5f, "2.5 sec.")]
    [InlineData("Rus", 0.25f, "2.5 сек.", 1f, "1.0 сек.")]
    public void The_creative_timers_show_their_values_and_change_the_wave_itself(string language, float timer, string timerText, float interval, string intervalText)
    {
        // The expected texts use a decimal point, so the culture is pinned for the test and put
        // back in the finally block even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var w = new WaveWorld(SceneNames.CreativeMode, new[] { W(5) }, NeverCamping, beforeBuild: e => e.Settings.SetString("Language", language));
            w.Frames(1);
            w.Spawner.SpawnTimerCreativeSetting(timer);
            Assert.Equal(timer, w.Spawner.spawnTimerCreativeSetting);
            Assert.Equal(timerText, w.Spawner.spawnTimerSettingText!.Text);
            w.Spawner.timeBetweenSpawnsVreativeSettings(interval);
            Assert.Equal(intervalText, w.Spawner.setTimeBetweenSpawnsText!.Text);
            // The setting is written into the wave itself, not only into the text.
            Assert.Equal(interval, w.Spawner.waves[0].timeBetweenSpawns);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_creative_lists_empty_and_free_their_buttons()
    {
        using var w = new WaveWorld(SceneNames.CreativeMode, new[] { W(5) }, NeverCamping);
        var enemyButtons = new bool[3];
        var objectButtons = new bool[3];
        for (int i = 0; i < 3; i++)
        {
            // Each listener needs its own copy. Captured directly, i would be 3 by the time the
            // listeners run, past the end of the arrays.
            int k = i;
            w.Spawner.Enemybutton.Add(v => enemyButtons[k] = v);
            w.Spawner.Objectbutton.Add(v => objectButtons[k] = v);
        }
        w.Spawner.AddEnemytoList(Chaser);
        // The scene's list starts with one enemy, so adding one makes two.
        Assert.Equal(2, w.Spawner.enemy.Count);
        w.Spawner.RemoveEnemyFromList();
        Assert.Empty(w.Spawner.enemy);
        Assert.Equal(new[] { true, true, true }, enemyButtons);

        w.Spawner.AddSpawnObjectstoList(Chaser);
        Assert.Single(w.Spawner.SpawnObjects);
        w.Spawner.RemoveSpawnObjectsFromList();
        Assert.Empty(w.Spawner.SpawnObjects);
        // Emptying the object list frees the first two buttons and leaves the third as it was,
        // unlike the enemy list, which frees all three.
        Assert.Equal(new[] { true, true, false }, objectButtons);
    }

    /// <summary>
    /// The damage is health divided by lunges, rounded up: 3 / 2 = 1.5 gives 2, and 10 / 4 = 2.5
    /// gives 3. Rounding up makes sure that the given number of lunges is enough to kill.
    /// </summary>
    [Theory]
    // player's starting health, lunges to kill, lunge damage
    [InlineData(3f, 2, 2f)]
    [InlineData(10f, 4, 3f)]
    [InlineData(10f, 10, 1f)]
    [InlineData(10f, 0, 10f)] // no division by zero: one lunge takes everything
    public void An_enemys_lunge_damage_comes_from_the_players_health(float playerHealth, int hits, float damage)
    {
        using var w = new WaveWorld(SceneNames.FScene, new[] { W(1) }, NeverCamping);
        // Must be set before SetCharacteristics, which works the damage out from the player's
        // starting health when it is called.
        w.Player!.startingHealth = playerHealth;
        var e = w.T.Engine.Instantiate(Chaser, Vector3.Zero, Quaternion.Identity);
        e.SetCharacteristics(4f, hits, 7f, ColorRgba.Green);
        Assert.Equal(damage, e.damage);
        Assert.Equal(7f, e.startingHealth);
    }
}
