/*
 * Checks the content behind the arena scenes: the shipped maps, waves and enemy kinds, and what
 * replaces them when a file is damaged or missing. Most damage tests build a small maps file in
 * memory with MapsFile, parse it, then look at both the log lines and the values used instead.
 * Others load a whole folder through GameContent, and the last builds each built-in map with the
 * real generator.
 */
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Arena;

public class MapContentTests
{
    private static (Log, MemoryLogSink) NewLog() => TestLog.New();

    [Fact]
    public void The_shipped_files_load_cleanly_and_grow_from_wave_to_wave()
    {
        var (log, sink) = NewLog();
        var content = GameContent.Load(GameContent.DefaultDirectory, log);
        Assert.Empty(sink.Lines);

        var maps = content.MapsFor(SceneNames.FScene);
        var waves = content.WavesFor(SceneNames.FScene);
        Assert.True(waves.waves.Length >= 20);
        Assert.True(maps.maps.Length >= waves.waves.Length, "every wave has its own map");

        var first = maps.maps[0].mapSize;
        var last = maps.maps[^1].mapSize;
        Assert.InRange(first.x, 9, 11);
        Assert.InRange(first.y, 9, 11);
        // The scene's maximum size is exactly the last map's size. Together with the loop below,
        // this means the final arena is the largest.
        Assert.Equal((maps.maxMapSize.X, maps.maxMapSize.Y), ((float)last.x, (float)last.y));
        // Sides may stay equal from one map to the next but neither may shrink, so 12x14 after
        // 14x12 would fail although the area is the same.
        for (int i = 1; i < maps.maps.Length; i++)
        {
            var a = maps.maps[i - 1].mapSize;
            var b = maps.maps[i].mapSize;
            Assert.True(b.x >= a.x && b.y >= a.y, $"map {i} is smaller than map {i - 1}");
            Assert.True(b.x <= maps.maxMapSize.X && b.y <= maps.maxMapSize.Y);
        }
        Assert.True(maps.maps.Select(m => m.obstaclePercent).Distinct().Count() > 5, "obstacle shares should change between waves");
        Assert.True(maps.maps.Select(m => m.foregroundColour).Distinct().Count() > 5, "colours should change between waves");
        // No two maps may share a seed.
        Assert.Equal(maps.maps.Length, maps.maps.Select(m => m.seed).Distinct().Count());

        var w = waves.waves;
        // The last wave must be strictly harder than the first. The loop below accepts equal
        // neighbours, so without this line a completely flat progression would pass.
        Assert.True(w[^1].enemyCount > w[0].enemyCount && w[^1].moveSpeed > w[0].moveSpeed && w[^1].enemyHealth > w[0].enemyHealth);
        for (int i = 1; i < w.Length; i++)
        {
            Assert.True(w[i].enemyCount >= w[i - 1].enemyCount, $"wave {i + 1} has fewer enemies");
            Assert.True(w[i].moveSpeed >= w[i - 1].moveSpeed, $"wave {i + 1} is slower");
            Assert.True(w[i].enemyHealth >= w[i - 1].enemyHealth, $"wave {i + 1} is weaker");
            // Difficulty rises as this falls, hence the reversed comparison.
            Assert.True(w[i].timeBetweenSpawns <= w[i - 1].timeBetweenSpawns, $"wave {i + 1} spawns more slowly");
        }
        Assert.True(w.Select(x => x.skinColour).Distinct().Count() > 5);

        // Names and order both count here.
        Assert.Equal(new[] { "Chaser", "Runner", "Brute", "Gunner" }, content.EnemyKinds.Select(k => k.name));
        var runner = content.Kind("Runner")!;
        var brute = content.Kind("Brute")!;
        Assert.True(runner.size < 1f && runner.speedFactor > 1f);
        Assert.True(brute.size > 1f && brute.speedFactor < 1f && brute.healthFactor > 1f);
        // Each enemy name listed for the scene has to resolve to a known kind.
        Assert.All(waves.enemies, n => Assert.NotNull(content.Kind(n)));
    }

    [Fact]
    public void Scenes_get_copies_of_the_content()
    {
        var (log, _) = NewLog();
        var content = GameContent.Load(GameContent.DefaultDirectory, log);
        var data = content.MapsFor(SceneNames.FScene);
        // A scene may edit its maps and waves while running; the clones must be deep enough that
        // changing an element's field leaves the loaded content as it was.
        var copy = data.CloneMaps();
        copy[0].seed = 12345;
        copy[0].mapSize = new TileArena.Game.Arena.Coord(3, 3);
        Assert.NotEqual(12345, data.maps[0].seed);
        var waves = content.WavesFor(SceneNames.FScene).CloneWaves();
        waves[0].timeBetweenSpawns = 99f;
        Assert.NotEqual(99f, content.WavesFor(SceneNames.FScene).waves[0].timeBetweenSpawns);
    }

    /// <summary>
    /// A map with nothing to report. Its seed of 4 lets a test recognise it after parsing, and its
    /// text "[10, 10]" is replaced by the size test further down.
    /// </summary>
    private const string GoodMap =
        "{ \"mapSize\": [10, 10], \"obstaclePercent\": 0.2, \"seed\": 4, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\", \"backgroundColor\": \"#0000FF\" }";

    /// <summary>
    /// Wraps a map in a complete file for FScene, always behind GoodMap. The map under test is
    /// therefore maps[1] in the log, and maps[0] shows whether the damage spread. The scene's own
    /// fields can be swapped through the second argument; by default they are valid and cap maps at
    /// 20x20.
    /// </summary>
    private static string MapsFile(string map, string scene = "\"tileSize\": 1.5, \"outlinePercent\": 0.05, \"maxMapSize\": [20, 20]") =>
        "{ \"scenes\": { \"FScene\": { " + scene + ", \"maps\": [ " + GoodMap + ", " + map + " ] } } }";

    /// <summary>
    /// Replacements stay close to what was written where they can: a share of 1.7 becomes 1, [30,
    /// 12] is cut to 20x12 by the scene's maximum, [10, 0] is raised to 10x1, and a maximum height
    /// of 2 under a minimum of 2.5 becomes 2.5. Unusable values get a default, such as white, black
    /// or 10x10. The misspelt "mapsize" is reported, and the correctly spelt key is still used.
    /// </summary>
    [Theory]
    // the second map's text, the field named, the value shown, then a check of what was used
    [InlineData("{ \"mapSize\": [10, 10], \"obstaclePercent\": 1.7, \"seed\": 1, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\", \"backgroundColor\": \"#0000FF\" }",
        "scenes.FScene.maps[1].obstaclePercent", "1.7", "share=1")]
    [InlineData("{ \"mapSize\": \"big\", \"obstaclePercent\": 0.3, \"seed\": 1, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\", \"backgroundColor\": \"#0000FF\" }",
        "scenes.FScene.maps[1].mapSize", "\"big\"", "size=10x10")]
    [InlineData("{ \"mapSize\": [30, 12], \"obstaclePercent\": 0.3, \"seed\": 1, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\", \"backgroundColor\": \"#0000FF\" }",
        "scenes.FScene.maps[1].mapSize", "[30, 12]", "size=20x12")]
    [InlineData("{ \"mapSize\": [10, 0], \"obstaclePercent\": 0.3, \"seed\": 1, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\", \"backgroundColor\": \"#0000FF\" }",
        "scenes.FScene.maps[1].mapSize[1]", "0", "size=10x1")]
    [InlineData("{ \"mapSize\": [10, 10], \"obstaclePercent\": 0.3, \"seed\": 1.5, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\", \"backgroundColor\": \"#0000FF\" }",
        "scenes.FScene.maps[1].seed", "1.5", "seed=1")]
    [InlineData("{ \"mapSize\": [10, 10], \"obstaclePercent\": 0.3, \"seed\": 1, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#GG0000\", \"backgroundColor\": \"#0000FF\" }",
        "scenes.FScene.maps[1].foregroundColour", "\"#GG0000\"", "fg=white")]
    [InlineData("{ \"mapSize\": [10, 10], \"obstaclePercent\": 0.3, \"seed\": 1, \"minObstacleHeight\": 2.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\", \"backgroundColor\": \"#0000FF\" }",
        "scenes.FScene.maps[1].maxObstacleHeight", "2", "heights=2.5")]
    [InlineData("{ \"mapSize\": [10, 10], \"obstaclePercent\": 0.3, \"seed\": 1, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\" }",
        "scenes.FScene.maps[1].backgroundColor", "missing", "bg=black")]
    [InlineData("{ \"mapsize\": [12, 12], \"mapSize\": [10, 10], \"obstaclePercent\": 0.3, \"seed\": 1, \"minObstacleHeight\": 0.5, \"maxObstacleHeight\": 2, \"foregroundColour\": \"#FF0000\", \"backgroundColor\": \"#0000FF\" }",
        "scenes.FScene.maps[1].mapsize", "[12, 12]", "size=10x10")]
    [InlineData("7", "scenes.FScene.maps[1]", "7", "size=10x10")]
    public void A_bad_map_field_is_named_with_its_value_and_replaced_by_a_safe_one(string map, string field, string value, string check)
    {
        var (log, sink) = NewLog();
        var maps = MapContent.Parse("maps.json", MapsFile(map), log);
        // One fault must give exactly one line, so a replaced value may not set off further
        // complaints.
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains("'maps.json'", line);
        Assert.Contains("'" + field + "'", line);
        Assert.Contains(value, line);

        var scene = maps[SceneNames.FScene];
        // A bad map is repaired in place, not dropped, which keeps the maps lined up with their
        // waves. Even the bare 7 still yields a map.
        Assert.Equal(2, scene.maps.Length);
        Assert.Equal(4, scene.maps[0].seed); // the good map is untouched
        var m = scene.maps[1];
        // The check reads as kind=expected: "size=20x12" compares the map's size with "20x12". For
        // "fg" and "bg" only the kind is used, and the colour after the sign is a label for the
        // reader.
        string[] parts = check.Split('=');
        // New rows must use one of these kinds, since any other word matches no case and checks
        // nothing.
        switch (parts[0])
        {
            case "share": Assert.Equal(float.Parse(parts[1]), m.obstaclePercent); break;
            case "size": Assert.Equal(parts[1], $"{m.mapSize.x}x{m.mapSize.y}"); break;
            case "seed": Assert.Equal(int.Parse(parts[1]), m.seed); break;
            case "fg": Assert.Equal(ColorRgba.White, m.foregroundColour); break;
            case "bg": Assert.Equal(ColorRgba.Black, m.backgroundColor); break;
            // The expected height is 2.5, so it is parsed with the invariant culture; a culture
            // with a decimal comma could read it differently.
            case "heights": Assert.Equal(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), m.maxObstacleHeight); break;
        }
    }

    /// <summary>
    /// Here the damage is in the scene's own fields, while both maps are good.
    /// </summary>
    [Theory]
    [InlineData("\"tileSize\": -1, \"outlinePercent\": 0.05, \"maxMapSize\": [20, 20]", "scenes.FScene.tileSize", "-1")]
    [InlineData("\"tileSize\": 1.5, \"outlinePercent\": \"wide\", \"maxMapSize\": [20, 20]", "scenes.FScene.outlinePercent", "\"wide\"")]
    [InlineData("\"tileSize\": 1.5, \"outlinePercent\": 0.05, \"maxMapSize\": [20]", "scenes.FScene.maxMapSize", "[20]")]
    public void A_bad_scene_field_is_named_with_its_value(string scene, string field, string value)
    {
        var (log, sink) = NewLog();
        var maps = MapContent.Parse("maps.json", MapsFile(GoodMap, scene), log);
        // File, field and value must all appear in the same line. Further lines are allowed here,
        // unlike in the map field test.
        Assert.Contains(sink.Lines, l => l.Message.Contains("'maps.json'") && l.Message.Contains("'" + field + "'") && l.Message.Contains(value));
        var s = maps[SceneNames.FScene];
        // The exact defaults are left open; they only have to be usable. A maximum width of at
        // least 10 keeps room for the 10x10 maps.
        Assert.True(s.tileSize > 0f && s.outlinePercent >= 0f && s.outlinePercent < 1f && s.maxMapSize.X >= 10f);
    }

    /// <summary>
    /// The bounds are floats, and 0.9f is really about 0.899999976. Compared as doubles, a written
    /// 0.9 would lie above that bound and be rejected. Likewise 0.1f is slightly more than 0.1, so
    /// a tile size of 0.1 would seem too small. Converting the value to float first makes both
    /// equal to their bounds. 1e39 exceeds the float maximum of about 3.4e38 and must still be
    /// reported.
    /// </summary>
    [Theory]
    // a value written exactly on a bound is in range, whatever float the bound is
    [InlineData("\"tileSize\": 1.5, \"outlinePercent\": 0.9, \"maxMapSize\": [20, 20]", 0)]
    [InlineData("\"tileSize\": 0.1, \"outlinePercent\": 0, \"maxMapSize\": [20, 20]", 0)]
    [InlineData("\"tileSize\": 1.5, \"outlinePercent\": 0.89999999, \"maxMapSize\": [20, 20]", 0)] // the same float as 0.9
    [InlineData("\"tileSize\": 1.5, \"outlinePercent\": 0.91, \"maxMapSize\": [20, 20]", 1)]
    [InlineData("\"tileSize\": 1.5, \"outlinePercent\": 1e39, \"maxMapSize\": [20, 20]", 1)] // beyond any float
    public void Bounds_are_compared_in_the_type_the_value_is_stored_in(string scene, int lines)
    {
        var (log, sink) = NewLog();
        var maps = MapContent.Parse("maps.json", MapsFile(GoodMap, scene), log);
        Assert.Equal(lines, sink.Lines.Count);
        // Holds for the rejected rows as well: whatever replaces 0.91 or 1e39 has to be within the
        // bounds.
        Assert.InRange(maps[SceneNames.FScene].outlinePercent, 0f, 0.9f);
    }

    [Theory]
    [InlineData("maps.json")]
    [InlineData("waves.json")]
    public void A_mistyped_scene_name_is_reported_and_so_is_the_missing_scene(string file)
    {
        var (log, sink) = NewLog();
        // The two parsers return different types, so each file has its own branch; the log checks
        // after it are shared.
        if (file == "maps.json")
        {
            var maps = MapContent.Parse(file, MapsFile(GoodMap).Replace("\"FScene\"", "\"FScen\"", StringComparison.Ordinal), log);
            // The maps under the misspelt name are not adopted. FScene gets the built-in set,
            // recognised here by its length.
            Assert.Equal(MapContent.BuiltIn().maps.Length, maps[SceneNames.FScene].maps.Length);
            Assert.False(maps.ContainsKey("FScen"));
        }
        else
        {
            // The single wave is otherwise valid, so only the scene's name can cause log lines.
            var waves = WaveContent.Parse(file, "{ \"scenes\": { \"FScen\": { \"enemies\": [\"Chaser\"], \"waves\": [ { \"enemyCount\": 5, " +
                "\"timeBetweenSpawns\": 1.5, \"moveSpeed\": 3, \"hitToKillPlayer\": 4, \"enemyHealth\": 2, \"skinColour\": \"#FFAA00\" } ] } } }", log);
            Assert.Equal(WaveContent.BuiltIn().waves.Length, waves[SceneNames.FScene].waves.Length);
        }
        // One mistake gives two lines: one for the unknown name and one for the scene that is now
        // absent.
        Assert.Equal(2, sink.Lines.Count);
        Assert.Contains(sink.Lines, l => l.Message.Contains("'" + file + "'") && l.Message.Contains("'scenes.FScen' names no scene of the game"));
        Assert.Contains(sink.Lines, l => l.Message.Contains("'scenes.FScene' is missing"));
    }

    [Fact]
    public void No_map_can_be_larger_than_what_builds_within_a_wave_change()
    {
        var (log, sink) = NewLog();
        var huge = GoodMap.Replace("[10, 10]", "[256, 256]", StringComparison.Ordinal);
        // Both the map and the scene's maximum ask for 256, so the scene's limit cannot be what
        // holds the map back; only MaxGridSide can.
        var maps = MapContent.Parse("maps.json", MapsFile(huge, "\"tileSize\": 1.5, \"outlinePercent\": 0.05, \"maxMapSize\": [256, 256]"), log);
        var scene = maps[SceneNames.FScene];
        Assert.Equal((MapGenerator.MaxGridSide, MapGenerator.MaxGridSide), ((int)scene.maxMapSize.X, (int)scene.maxMapSize.Y));
        Assert.Equal(new Coord(MapGenerator.MaxGridSide, MapGenerator.MaxGridSide), scene.maps[1].mapSize);
        Assert.True(MapGenerator.MaxGridSide >= 24, "the shipped arenas fit");
        // A side over the grid limit is named by its own index. A map that only exceeds the
        // scene's maximum, like [30, 12] above, is reported as the whole mapSize.
        Assert.Contains(sink.Lines, l => l.Message.Contains("'scenes.FScene.maps[1].mapSize[0]'"));
    }

    /// <summary>
    /// Three ways to have no usable maps: cut-off JSON, an array at the root, which the log calls
    /// '(file)', and a scene with an empty map list.
    /// </summary>
    [Theory]
    [InlineData("{ \"scenes\": { \"FScene\": ", "not valid JSON")]
    [InlineData("[1, 2, 3]", "'(file)'")]
    [InlineData("{ \"scenes\": { \"FScene\": { \"tileSize\": 1.5, \"outlinePercent\": 0.05, \"maxMapSize\": [20, 20], \"maps\": [] } } }", "'scenes.FScene.maps'")]
    public void A_broken_file_is_named_and_the_built_in_maps_are_used(string json, string named)
    {
        var (log, sink) = NewLog();
        var maps = MapContent.Parse("maps.json", json, log);
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains("'maps.json'", line);
        Assert.Contains(named, line);
        var builtIn = MapContent.BuiltIn();
        Assert.Equal(builtIn.maps.Length, maps[SceneNames.FScene].maps.Length);
        // The last map's size is compared as well, since a matching count alone would not show
        // that these are the built-in maps.
        Assert.Equal(builtIn.maps[^1].mapSize, maps[SceneNames.FScene].maps[^1].mapSize);
    }

    [Fact]
    public void A_missing_folder_gives_playable_defaults_with_one_line_per_file()
    {
        var (log, sink) = NewLog();
        // The new Guid makes a path that does not exist, so each content file is missing.
        var content = GameContent.Load(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid()), log);
        // Counted before the FSceneHard lookup at the end, which writes a further line to the same
        // log.
        Assert.Equal(4, sink.Lines.Count);
        Assert.Contains(sink.Lines, l => l.Message.Contains("'guns.json' is missing"));
        Assert.Contains(sink.Lines, l => l.Message.Contains("'maps.json' is missing"));
        Assert.Contains(sink.Lines, l => l.Message.Contains("'waves.json' is missing"));
        Assert.Contains(sink.Lines, l => l.Message.Contains("'enemies.json' is missing"));
        Assert.Equal(20, content.MapsFor(SceneNames.FScene).maps.Length);
        Assert.Equal(20, content.WavesFor(SceneNames.FScene).waves.Length);
        // The defaults have three kinds, while the shipped file lists four.
        Assert.Equal(3, content.EnemyKinds.Count);
        Assert.Equal("RPD", content.Guns[6].Name); // the figures built into the game

        // A scene the files do not know also gets the defaults, with a line that names it.
        Assert.Equal(20, content.MapsFor(SceneNames.FSceneHard).maps.Length);
        Assert.Contains(sink.Lines, l => l.Message.Contains("no scene 'FSceneHard'"));
    }

    [Fact]
    public void The_built_in_maps_build_whole_arenas()
    {
        // These maps are the fallback for a broken file, so each must really build; comparing
        // their figures alone would not show that.
        var data = MapContent.BuiltIn();
        var t = new TestEngine();
        var g = ArenaTemplates.CreateGenerator(t.Engine, data);
        t.Frames(1);
        for (int i = 0; i < data.maps.Length; i++)
        {
            // GenerateMap builds the map that mapIndex selects, so the index is set first. One
            // generator is reused for all maps, which also exercises rebuilding over an earlier
            // arena.
            g.mapIndex = i;
            g.GenerateMap();
            Assert.Equal(data.maps[i].mapSize, g.GridSize);
            Assert.True(data.maps[i].mapSize.x <= data.maxMapSize.X && data.maps[i].mapSize.y <= data.maxMapSize.Y);
        }
        Assert.True(t.NoExceptionsLogged);
        // Stricter than the check for exceptions: a single warning while building also fails the
        // test.
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level != LogLevel.Info);
    }
}
