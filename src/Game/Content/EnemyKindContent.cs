/*
 * Turns "enemies.json" into the list of enemy kinds that waves refer to by name. Load and Parse
 * both go through File, which hands the parsed root to Read; Read checks one entry at a time and
 * skips those it cannot use. Each method falls back on BuiltIn rather than an empty list, because
 * GameContent's cross-check takes the first kind when a scene names none that is known.
 */
using System.Text.Json;
using TileArena.Engine;

namespace TileArena.Game.Content;

/// <summary>Reads and checks "enemies.json": the enemy kinds that waves name.</summary>
public static class EnemyKindContent
{
    public const string FileName = "enemies.json";

    private static readonly string[] KindFields = { "name", "size", "speedFactor", "healthFactor", "armed" };

    public static readonly ContentFile<List<EnemyKind>> File = new(FileName, Read, BuiltIn);

    public static List<EnemyKind> Load(string path, Log log) => File.Load(path, log);

    public static List<EnemyKind> Parse(string fileName, string json, Log log) => File.Parse(fileName, json, log);

    private static List<EnemyKind> Read(ContentReader r, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            r.Report("(file)", ContentReader.Show(root), "expected an object with \"kinds\"", "the built-in defaults");
            return BuiltIn();
        }
        r.CheckFields(root, "", "kinds");
        var list = r.List(root, "", "kinds");
        if (list == null) return BuiltIn();

        var kinds = new List<EnemyKind>();
        int i = 0;
        foreach (var e in list.Value.EnumerateArray())
        {
            // The index goes up here, after the path is built, so the fallback name below counts
            // from one: the first entry is reported under index 0 but is called "Kind1" if its
            // name is unusable.
            string path = ContentReader.Index("kinds", i++);
            if (e.ValueKind != JsonValueKind.Object)
            {
                r.Report(path, ContentReader.Show(e), "expected an object", "nothing (left out)");
                continue;
            }
            r.CheckFields(e, path, KindFields);
            var d = new EnemyKind();
            var kind = new EnemyKind
            {
                name = r.Text(e, path, "name", "Kind" + i),
                size = r.Float(e, path, "size", d.size, 0.2f, 5f),
                speedFactor = r.Float(e, path, "speedFactor", d.speedFactor, 0.1f, 10f),
                healthFactor = r.Float(e, path, "healthFactor", d.healthFactor, 0.1f, 100f),
                armed = r.Bool(e, path, "armed", false, required: false),
            };
            // Kinds are looked up by exact, case-sensitive name, so a second one of the same name
            // could not be reached; the earlier entry stays and this one is dropped.
            if (kinds.Exists(k => k.name == kind.name))
            {
                r.Report(ContentReader.Join(path, "name"), "\"" + kind.name + "\"", "a name already used by an earlier kind", "the earlier kind");
                continue;
            }
            kinds.Add(kind);
        }
        // Entries may all have been dropped, and an empty "kinds" list also ends here.
        return kinds.Count > 0 ? kinds : BuiltIn();
    }

    /// <summary>The standard chaser, a small fast runner and a big slow brute with more health.</summary>
    public static List<EnemyKind> BuiltIn() => new()
    {
        new EnemyKind { name = "Chaser", size = 1f, speedFactor = 1f, healthFactor = 1f },
        new EnemyKind { name = "Runner", size = 0.7f, speedFactor = 1.45f, healthFactor = 0.6f },
        new EnemyKind { name = "Brute", size = 1.5f, speedFactor = 0.65f, healthFactor = 2.5f },
    };
}
