/*
 * Feeds hand-written JSON to the wave, enemy-kind and combined content loaders, then checks both
 * which field and value the log names and what the loaded data holds in place of the bad entry.
 * The field, broken-file and kind tests call a parser directly with a file name that the message
 * must quote. The unknown-kind test goes through GameContent.Load and a temporary folder, since it
 * needs a wave file beside a kinds file. Each test makes its own log and sink, so the lines it
 * counts come from its own load.
 */
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Waves;

public class WaveContentTests
{
    private static (Log, MemoryLogSink) NewLog() => TestLog.New();

    /// <summary>
    /// A wave with nothing to report, placed first by WavesFile. The field test reads its
    /// enemyCount of 5 back to show that a bad neighbour leaves it untouched, so the number and
    /// that assertion must change together.
    /// </summary>
    private const string GoodWave =
        "{ \"enemyCount\": 5, \"timeBetweenSpawns\": 1.5, \"moveSpeed\": 3, \"hitToKillPlayer\": 4, \"enemyHealth\": 2, \"skinColour\": \"#FFAA00\" }";

    /// <summary>
    /// Puts the wave under test second, which is why the expected paths say waves[1]. The leading
    /// comment and the comma after the last wave are part of the check: the parser has to accept
    /// both without logging.
    /// </summary>
    private static string WavesFile(string wave, string enemies = "[\"Chaser\"]") =>
        "// comments are allowed\n{ \"scenes\": { \"FScene\": { \"enemies\": " + enemies + ", \"waves\": [ " + GoodWave + ", " + wave + ", ] } } }";

    /// <summary>
    /// Each row holds one fault, because the body demands a single log line. Zero and -1 are both
    /// raised to 1, a word in place of a number gives 1, and an unreadable colour gives white. A
    /// misspelt key is reported, while the correct enemyCount of 8 beside it still counts.
    /// </summary>
    [Theory]
    // the second wave's text, the field named, the value shown, the field's value used
    [InlineData("{ \"enemyCount\": 0, \"timeBetweenSpawns\": 1, \"moveSpeed\": 3, \"hitToKillPlayer\": 4, \"enemyHealth\": 2, \"skinColour\": \"#FFAA00\" }",
        "scenes.FScene.waves[1].enemyCount", "0", "count=1")]
    [InlineData("{ \"enemyCount\": 8, \"timeBetweenSpawns\": 1, \"moveSpeed\": 3, \"hitToKillPlayer\": -1, \"enemyHealth\": 2, \"skinColour\": \"#FFAA00\" }",
        "scenes.FScene.waves[1].hitToKillPlayer", "-1", "hits=1")]
    [InlineData("{ \"enemyCount\": 8, \"timeBetweenSpawns\": \"soon\", \"moveSpeed\": 3, \"hitToKillPlayer\": 4, \"enemyHealth\": 2, \"skinColour\": \"#FFAA00\" }",
        "scenes.FScene.waves[1].timeBetweenSpawns", "\"soon\"", "interval=1")]
    [InlineData("{ \"enemyCount\": 8, \"timeBetweenSpawns\": 1, \"moveSpeed\": 3, \"hitToKillPlayer\": 4, \"enemyHealth\": 2, \"skinColour\": \"red\" }",
        "scenes.FScene.waves[1].skinColour", "\"red\"", "colour=white")]
    [InlineData("{ \"enemyCount\": 8, \"timeBetweenSpawns\": 1, \"moveSpeed\": 3, \"hitToKillPlayer\": 4, \"enemyHealth\": 2, \"skinColour\": \"#FFAA00\", \"infinity\": 1 }",
        "scenes.FScene.waves[1].infinity", "1", "infinity=false")]
    [InlineData("{ \"enemyCont\": 8, \"enemyCount\": 8, \"timeBetweenSpawns\": 1, \"moveSpeed\": 3, \"hitToKillPlayer\": 4, \"enemyHealth\": 2, \"skinColour\": \"#FFAA00\" }",
        "scenes.FScene.waves[1].enemyCont", "8", "count=8")]
    [InlineData("{ \"timeBetweenSpawns\": 1, \"moveSpeed\": 3, \"hitToKillPlayer\": 4, \"enemyHealth\": 2, \"skinColour\": \"#FFAA00\" }",
        "scenes.FScene.waves[1].enemyCount", "missing", "count=5")]
    public void A_bad_wave_field_is_named_with_its_value_and_replaced_by_a_safe_one(string wave, string field, string value, string check)
    {
        var (log, sink) = NewLog();
        var waves = WaveContent.Parse("waves.json", WavesFile(wave), log);
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains("'waves.json'", line);
        Assert.Contains("'" + field + "'", line);
        Assert.Contains(value, line);

        var w = waves[SceneNames.FScene].waves;
        Assert.Equal(2, w.Length);
        Assert.Equal(5, w[0].enemyCount);
        // "count=1" splits into the field to look at and the number expected there. For "colour"
        // and "infinity" the right-hand side only labels the row, as their cases hold the expected
        // value themselves. The switch has no default, so a row with a new word needs a case of
        // its own.
        var parts = check.Split('=');
        switch (parts[0])
        {
            case "count": Assert.Equal(int.Parse(parts[1]), w[1].enemyCount); break;
            case "hits": Assert.Equal(int.Parse(parts[1]), w[1].hitToKillPlayer); break;
            case "interval": Assert.Equal(float.Parse(parts[1]), w[1].timeBetweenSpawns); break;
            case "colour": Assert.Equal(ColorRgba.White, w[1].skinColour); break;
            case "infinity": Assert.False(w[1].infinity); break;
        }
    }

    [Fact]
    public void Infinity_is_optional_and_read_when_given()
    {
        var (log, sink) = NewLog();
        var wave = "{ \"infinity\": true, \"enemyCount\": 3, \"timeBetweenSpawns\": 0.5, \"moveSpeed\": 4, \"hitToKillPlayer\": 2, \"enemyHealth\": 3, \"skinColour\": \"#102030\" }";
        var w = WaveContent.Parse("waves.json", WavesFile(wave), log)[SceneNames.FScene].waves;
        // The first wave has no infinity key, so an empty log shows that leaving it out is not
        // reported, unlike a missing enemyCount.
        Assert.Empty(sink.Lines);
        Assert.False(w[0].infinity);
        Assert.True(w[1].infinity);
        Assert.Equal(ColorRgba.FromBytes(0x10, 0x20, 0x30), w[1].skinColour);
    }

    /// <summary>
    /// Damage at three depths: the wrong type at the root, the wrong type inside a scene, and text
    /// that breaks off. Even when just one scene's waves are wrong, that scene falls back to the
    /// built-in set.
    /// </summary>
    [Theory]
    [InlineData("{ \"scenes\": [ ] }", "'scenes'")]
    [InlineData("{ \"scenes\": { \"FScene\": { \"enemies\": [\"Chaser\"], \"waves\": 3 } } }", "'scenes.FScene.waves'")]
    [InlineData("{ \"scenes\": { \"FScene\": { \"enemies\": [\"Chaser\"], \"waves\": [ ", "not valid JSON")]
    public void A_broken_file_is_named_and_the_built_in_waves_are_used(string json, string named)
    {
        var (log, sink) = NewLog();
        var waves = WaveContent.Parse("waves.json", json, log);
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains("'waves.json'", line);
        Assert.Contains(named, line);
        Assert.Equal(WaveContent.BuiltIn().waves.Length, waves[SceneNames.FScene].waves.Length);
    }

    [Fact]
    public void Unknown_enemy_kinds_are_named_and_left_out()
    {
        var dir = Directory.CreateTempSubdirectory("content-").FullName;
        try
        {
            // The map and kinds files are copied as they ship, so the wave file is the only one
            // changed. The expected result relies on that kinds file knowing both Chaser and
            // Brute.
            File.Copy(Path.Combine(GameContent.DefaultDirectory, MapContent.FileName), Path.Combine(dir, MapContent.FileName));
            File.Copy(Path.Combine(GameContent.DefaultDirectory, EnemyKindContent.FileName), Path.Combine(dir, EnemyKindContent.FileName));
            File.WriteAllText(Path.Combine(dir, WaveContent.FileName), WavesFile(GoodWave, "[\"Chaser\", \"Dragon\", 12, \"Brute\"]"));
            var (log, sink) = NewLog();
            var content = GameContent.Load(dir, log);
            Assert.Equal(new[] { "Chaser", "Brute" }, content.WavesFor(SceneNames.FScene).enemies);
            // The indices are positions in the list as written, not in the filtered one: Brute
            // ends up second, yet Dragon is still reported as entry 1 and the number as entry 2.
            Assert.Contains(sink.Lines, l => l.Message.Contains("'scenes.FScene.enemies[1]'") && l.Message.Contains("\"Dragon\""));
            Assert.Contains(sink.Lines, l => l.Message.Contains("'scenes.FScene.enemies[2]'") && l.Message.Contains("12"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A size outside the range, an empty name and a repeated name. For the repeat, the later entry
    /// is the one reported.
    /// </summary>
    [Theory]
    [InlineData("{ \"kinds\": [ { \"name\": \"Chaser\", \"size\": 9, \"speedFactor\": 1, \"healthFactor\": 1 } ] }", "'kinds[0].size'", "9")]
    [InlineData("{ \"kinds\": [ { \"name\": \"\", \"size\": 1, \"speedFactor\": 1, \"healthFactor\": 1 } ] }", "'kinds[0].name'", "\"\"")]
    [InlineData("{ \"kinds\": [ { \"name\": \"A\", \"size\": 1, \"speedFactor\": 1, \"healthFactor\": 1 }, { \"name\": \"A\", \"size\": 2, \"speedFactor\": 1, \"healthFactor\": 1 } ] }", "'kinds[1].name'", "\"A\"")]
    public void A_bad_enemy_kind_is_named_with_its_value(string json, string field, string value)
    {
        var (log, sink) = NewLog();
        var kinds = EnemyKindContent.Parse("enemies.json", json, log);
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains("'enemies.json'", line);
        Assert.Contains(field, line);
        Assert.Contains(value, line);
        Assert.NotEmpty(kinds);
        // Whatever replaces the bad entry, the result must be usable: at least one kind, sizes
        // from 0.2 to 5, and no name twice.
        Assert.All(kinds, k => Assert.InRange(k.size, 0.2f, 5f));
        Assert.Equal(kinds.Count, kinds.Select(k => k.name).Distinct().Count());
    }
}
