/*
 * Turns "waves.json" into one SceneWaves per scene name: the enemy names to pick from and the
 * waves in play order. File calls ReadScene for each scene, which reads the two lists
 * independently, so a bad one falls back on its built-in counterpart while the other is kept.
 * Names are only checked for being non-blank text here; GameContent compares them with the loaded
 * enemy kinds afterwards and replaces the array. BuiltIn computes fresh waves on each call.
 */
using System.Text.Json;
using TileArena.Engine;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Content;

/// <summary>Reads and checks "waves.json": per scene, the enemy kinds spawned and the waves in play order.</summary>
public static class WaveContent
{
    public const string FileName = "waves.json";

    private static readonly string[] SceneFields = { "enemies", "waves" };
    private static readonly string[] WaveFields =
        { "infinity", "enemyCount", "timeBetweenSpawns", "moveSpeed", "hitToKillPlayer", "enemyHealth", "skinColour" };

    public static readonly ContentFile<Dictionary<string, SceneWaves>> File = ContentReader.PerScene(FileName, ReadScene, BuiltIn);

    public static Dictionary<string, SceneWaves> Load(string path, Log log) => File.Load(path, log);

    public static Dictionary<string, SceneWaves> Parse(string fileName, string json, Log log) => File.Parse(fileName, json, log);

    private static SceneWaves ReadScene(ContentReader r, JsonElement scene, string path)
    {
        if (scene.ValueKind != JsonValueKind.Object)
        {
            r.Report(path, ContentReader.Show(scene), "expected an object", "the built-in defaults");
            return BuiltIn();
        }
        r.CheckFields(scene, path, SceneFields);
        var s = new SceneWaves();

        var names = r.List(scene, path, "enemies");
        var kinds = new List<string>();
        if (names != null)
        {
            int i = 0;
            foreach (var e in names.Value.EnumerateArray())
            {
                // The type is tested first because GetString throws on a number or an object.
                // Repeated names are kept on purpose, as each repeat makes that kind more likely
                // to spawn.
                if (e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())) kinds.Add(e.GetString()!.Trim());
                else r.Report(ContentReader.Index(ContentReader.Join(path, "enemies"), i), ContentReader.Show(e), "expected an enemy kind's name", "nothing (left out)");
                // Counts the rejected entries as well, so the reported index matches the place in
                // the file.
                i++;
            }
        }
        s.enemies = kinds.Count > 0 ? kinds.ToArray() : BuiltIn().enemies;

        var list = r.List(scene, path, "waves");
        if (list == null)
        {
            s.waves = BuiltIn().waves;
            return s;
        }
        var waves = new List<Wave>(list.Value.GetArrayLength());
        int w = 0;
        foreach (var e in list.Value.EnumerateArray())
        {
            // A bad wave becomes a default one instead of being left out, since dropping it would
            // shift the later waves onto other maps.
            waves.Add(ReadWave(r, e, ContentReader.Index(ContentReader.Join(path, "waves"), w)));
            w++;
        }
        s.waves = waves.ToArray();
        return s;
    }

    private static Wave ReadWave(ContentReader r, JsonElement e, string path)
    {
        var d = new Wave();
        if (e.ValueKind != JsonValueKind.Object)
        {
            r.Report(path, ContentReader.Show(e), "expected an object", "a default wave");
            return d;
        }
        r.CheckFields(e, path, WaveFields);
        // Each value is checked on its own against a range that keeps counts, times, speed and
        // health above zero; missing or bad ones come from the default wave.
        return new Wave
        {
            infinity = r.Bool(e, path, "infinity", false, required: false),
            enemyCount = r.Int(e, path, "enemyCount", d.enemyCount, 1, 100_000),
            timeBetweenSpawns = r.Float(e, path, "timeBetweenSpawns", d.timeBetweenSpawns, 0.05f, 600f),
            moveSpeed = r.Float(e, path, "moveSpeed", d.moveSpeed, 0.1f, 100f),
            hitToKillPlayer = r.Int(e, path, "hitToKillPlayer", d.hitToKillPlayer, 1, 100_000),
            enemyHealth = r.Float(e, path, "enemyHealth", d.enemyHealth, 0.01f, 1_000_000f),
            skinColour = r.Colour(e, path, "skinColour", d.skinColour),
        };
    }

    /// <summary>
    /// Safe waves used when the file cannot be used: twenty finite waves with rising count, speed and health.
    /// </summary>
    public static SceneWaves BuiltIn()
    {
        var waves = new Wave[20];
        var from = new ColorRgba(0.95f, 0.75f, 0.25f); var to = new ColorRgba(0.85f, 0.10f, 0.20f);
        for (int i = 0; i < waves.Length; i++)
        {
            // Goes from 0 at the first wave to 1 at the last.
            float t = i / (float)(waves.Length - 1);
            // The first wave has 5 enemies, 1.6 between spawns, speed 2.5 and health 1; the last
            // has 43, 0.5, 5.5 and 6. The integer division lowers hitToKillPlayer by one every
            // four waves, from 6 down to 2 at position 16.
            waves[i] = new Wave
            {
                enemyCount = 5 + 2 * i,
                timeBetweenSpawns = 1.6f - 1.1f * t,
                moveSpeed = 2.5f + 3f * t,
                hitToKillPlayer = Math.Max(2, 6 - i / 4),
                enemyHealth = 1f + 5f * t,
                skinColour = ColorRgba.Lerp(from, to, t),
            };
        }
        // With a uniform pick, three of five entries make 60% chasers and 20% each of the others.
        // The names have to match those in EnemyKindContent.BuiltIn, or the cross-check removes
        // them when the built-in kinds are in use.
        return new SceneWaves { waves = waves, enemies = new[] { "Chaser", "Chaser", "Chaser", "Runner", "Brute" } };
    }
}
