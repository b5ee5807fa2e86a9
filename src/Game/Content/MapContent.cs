/*
 * Turns "maps.json" into one SceneMaps per scene name. File walks the scenes and calls ReadScene
 * for each, which reads the scene-wide figures first and then passes the largest grid to ReadMap,
 * as every map object is cut down to it. An entry of the wrong type is replaced by a default map
 * and not dropped, so the later maps keep their positions, which matter because each wave builds
 * the map of the same number. BuiltIn computes a full set of twenty maps anew on each call, so its
 * callers never share them.
 */
using System.Numerics;
using System.Text.Json;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Scenes;

namespace TileArena.Game.Content;

/// <summary>Reads and checks "maps.json": per scene, the tile size, the gap, the largest grid and the maps.</summary>
public static class MapContent
{
    public const string FileName = "maps.json";

    private static readonly string[] SceneFields = { "tileSize", "outlinePercent", "maxMapSize", "maps" };
    private static readonly string[] MapFields =
        { "mapSize", "obstaclePercent", "seed", "minObstacleHeight", "maxObstacleHeight", "foregroundColour", "backgroundColor" };

    public static readonly ContentFile<Dictionary<string, SceneMaps>> File = ContentReader.PerScene(FileName, ReadScene, BuiltIn);

    public static Dictionary<string, SceneMaps> Load(string path, Log log) => File.Load(path, log);

    public static Dictionary<string, SceneMaps> Parse(string fileName, string json, Log log) => File.Parse(fileName, json, log);

    private static SceneMaps ReadScene(ContentReader r, JsonElement scene, string path)
    {
        if (scene.ValueKind != JsonValueKind.Object)
        {
            r.Report(path, ContentReader.Show(scene), "expected an object", "the built-in defaults");
            return BuiltIn();
        }
        r.CheckFields(scene, path, SceneFields);
        var defaults = new SceneMaps();
        var s = new SceneMaps
        {
            tileSize = r.Float(scene, path, "tileSize", defaults.tileSize, 0.1f, 20f),
            outlinePercent = r.Float(scene, path, "outlinePercent", defaults.outlinePercent, 0f, 0.9f),
        };
        // Has to be read before the maps, which are limited by it. The defaults are whole numbers
        // held in a Vector2, so the casts lose nothing.
        var (mx, my) = r.Pair(scene, path, "maxMapSize", ((int)defaults.maxMapSize.X, (int)defaults.maxMapSize.Y), 1, MapGenerator.MaxGridSide);
        s.maxMapSize = new Vector2(mx, my);

        var list = r.List(scene, path, "maps");
        // Only the maps are replaced here; the tile size, gap and largest grid read above stay as
        // the file gave them.
        if (list == null)
        {
            s.maps = BuiltIn().maps;
            return s;
        }
        var maps = new List<Map>(list.Value.GetArrayLength());
        int i = 0;
        foreach (var e in list.Value.EnumerateArray())
        {
            // The index serves both as the place named in reports and as the map's default seed.
            maps.Add(ReadMap(r, e, ContentReader.Index(ContentReader.Join(path, "maps"), i), i, mx, my));
            i++;
        }
        s.maps = maps.ToArray();
        return s;
    }

    private static Map ReadMap(ContentReader r, JsonElement e, string path, int index, int maxX, int maxY)
    {
        // The position is the default seed, so maps that leave out "seed" do not all share one.
        var d = new Map { seed = index };
        if (e.ValueKind != JsonValueKind.Object)
        {
            r.Report(path, ContentReader.Show(e), "expected an object", "a default map");
            return d;
        }
        r.CheckFields(e, path, MapFields);
        var m = new Map();
        var (x, y) = r.Pair(e, path, "mapSize", (d.mapSize.x, d.mapSize.y), 1, MapGenerator.MaxGridSide);
        // Each side is cut on its own: with a largest grid of [24, 24], a map of [30, 12] becomes
        // [24, 12].
        if (x > maxX || y > maxY)
        {
            int cx = Math.Min(x, maxX), cy = Math.Min(y, maxY);
            r.Report(ContentReader.Join(path, "mapSize"), $"[{x}, {y}]", $"larger than the scene's maxMapSize [{maxX}, {maxY}]", $"[{cx}, {cy}]");
            x = cx; y = cy;
        }
        m.mapSize = new Coord(x, y);
        m.obstaclePercent = r.Float(e, path, "obstaclePercent", d.obstaclePercent, 0f, 1f);
        m.seed = r.Int(e, path, "seed", d.seed, int.MinValue, int.MaxValue);
        m.minObstacleHeight = r.Float(e, path, "minObstacleHeight", d.minObstacleHeight, 0.05f, 50f);
        m.maxObstacleHeight = r.Float(e, path, "maxObstacleHeight", d.maxObstacleHeight, 0.05f, 50f);
        // Both heights can be within range and still be the wrong way round. The upper one is
        // raised to the lower: a minimum of 3 with a maximum of 2 gives 3 for both, so every
        // obstacle range stays valid.
        if (m.maxObstacleHeight < m.minObstacleHeight)
        {
            r.Report(ContentReader.Join(path, "maxObstacleHeight"), ContentReader.Format(m.maxObstacleHeight),
                "expected at least minObstacleHeight " + ContentReader.Format(m.minObstacleHeight), ContentReader.Format(m.minObstacleHeight));
            m.maxObstacleHeight = m.minObstacleHeight;
        }
        m.foregroundColour = r.Colour(e, path, "foregroundColour", d.foregroundColour);
        m.backgroundColor = r.Colour(e, path, "backgroundColor", d.backgroundColor);
        return m;
    }

    /// <summary>
    /// Safe maps used when the file cannot be used: twenty arenas growing from 10x10 to 24x24 with a rising
    /// obstacle share, cooling from teal to violet.
    /// </summary>
    public static SceneMaps BuiltIn()
    {
        var maps = new Map[20];
        var fgFrom = new ColorRgba(0.30f, 0.80f, 0.75f); var fgTo = new ColorRgba(0.70f, 0.45f, 0.95f);
        var bgFrom = new ColorRgba(0.08f, 0.20f, 0.30f); var bgTo = new ColorRgba(0.20f, 0.08f, 0.25f);
        for (int i = 0; i < maps.Length; i++)
        {
            // Runs from 0 for the first map to 1 for the last; without the cast the integer
            // division would give 0 for all but the last.
            float t = i / (float)(maps.Length - 1);
            int side = 10 + (int)MathF.Round(14f * t);
            // Odd positions are one tile shorter in the second direction: position 1 gives 11 by
            // 10 and position 19 gives 24 by 23. Every fourth map has 0.08 less obstacle share, so
            // the rise is not even: position 18 has about 0.34 and position 19 has 0.27. Seeds go
            // from 101 to 424 in steps of 17, so each map has its own.
            maps[i] = new Map
            {
                mapSize = new Coord(side, Math.Max(10, side - (i & 1))),
                obstaclePercent = 0.10f + 0.25f * t - (i % 4 == 3 ? 0.08f : 0f),
                seed = 101 + 17 * i,
                minObstacleHeight = 0.5f + 0.5f * t,
                maxObstacleHeight = 1.5f + 2f * t,
                foregroundColour = ColorRgba.Lerp(fgFrom, fgTo, t),
                backgroundColor = ColorRgba.Lerp(bgFrom, bgTo, t),
            };
        }
        // The limit of 24 equals the largest side computed above, 10 + 14; growing the maps means
        // raising it too.
        return new SceneMaps { tileSize = 1.5f, outlinePercent = 0.06f, maxMapSize = new Vector2(24, 24), maps = maps };
    }
}
