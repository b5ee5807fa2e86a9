using System.Diagnostics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Scenes;

namespace TileArena.Bench;

/// <summary>
/// Cost of building the arena at a wave change: the largest map of any scene's content, the scene's whole
/// maximum area with every tile tried for an obstacle, and the frame after a rebuild (which compacts the
/// destroyed arena away).
/// </summary>
public static class ArenaBench
{
    public static void Run()
    {
        var log = new Log();
        var content = GameContent.Load(GameContent.DefaultDirectory, log);

        string scene = "";
        SceneMaps data = null!;
        int index = 0, tiles = -1;
        foreach (var (name, maps) in content.Maps)
            for (int i = 0; i < maps.maps.Length; i++)
            {
                int n = maps.maps[i].mapSize.x * maps.maps[i].mapSize.y;
                if (n > tiles) { tiles = n; scene = name; data = maps; index = i; }
            }
        var largest = data.maps[index];
        Time($"arena: build {largest.mapSize.x}x{largest.mapSize.y} ({scene} map {index + 1}, {largest.obstaclePercent:P0})", data, index, 50, 300);

        // The whole maximum area with every tile tried: the most flood fills a build of this scene can run.
        var worst = new SceneMaps
        {
            tileSize = data.tileSize, outlinePercent = data.outlinePercent, maxMapSize = data.maxMapSize,
            maps = new[] { new Map { mapSize = new Coord((int)data.maxMapSize.X, (int)data.maxMapSize.Y), obstaclePercent = 1f, seed = 1, minObstacleHeight = 1f, maxObstacleHeight = 3f } },
        };
        Time($"arena: build {worst.maps[0].mapSize.x}x{worst.maps[0].mapSize.y}, every tile tried", worst, 0, 20, 100);

        // The largest arena the content allows at all, every tile tried: the limits keep this under 50 ms.
        var sides = Environment.GetEnvironmentVariable("ARENA_SIDES");
        foreach (var text in (sides ?? MapGenerator.MaxGridSide.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split(','))
        {
            int side = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            var limit = new SceneMaps
            {
                tileSize = data.tileSize, outlinePercent = data.outlinePercent, maxMapSize = new System.Numerics.Vector2(side, side),
                maps = new[] { new Map { mapSize = new Coord(side, side), obstaclePercent = 1f, seed = 1, minObstacleHeight = 1f, maxObstacleHeight = 3f } },
            };
            Time($"arena: build {side}x{side} (content limit), every tile tried", limit, 0, 3, 10);
        }
    }

    private static void Time(string name, SceneMaps data, int index, int warmup, int iterations)
    {
        var engine = new GameEngine();
        engine.Scenes.Register("Bench", e => ArenaTemplates.CreateGenerator(e, data).mapIndex = index);
        engine.Scenes.LoadNow("Bench");
        engine.Step(1f / 60f);
        var generator = engine.FindObjectOfType<MapGenerator>()!;
        // The first rebuild after the scene's own first build, as at the start of wave 1.
        var first = Stopwatch.StartNew();
        generator.GenerateMap();
        Console.WriteLine($"{name + ", first rebuild",-48} {first.Elapsed.TotalMilliseconds,8:0.000} ms");
        engine.Step(1f / 60f);

        var build = new double[iterations];
        var frame = new double[iterations];
        var sw = new Stopwatch();
        long bytes = 0;
        for (int i = -warmup; i < iterations; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            generator.GenerateMap();
            double b = sw.Elapsed.TotalMilliseconds;
            long after = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(1f / 60f);
            double f = sw.Elapsed.TotalMilliseconds;
            if (i < 0) continue;
            build[i] = b;
            frame[i] = f;
            bytes += after - before;
        }
        Report(name, build, bytes / (double)iterations);
        Report("arena: the frame after that rebuild", frame, double.NaN);
    }

    private static void Report(string name, double[] times, double bytesPerBuild)
    {
        Array.Sort(times);
        double sum = 0;
        foreach (var t in times) sum += t;
        string alloc = double.IsNaN(bytesPerBuild) ? "" : $"   {bytesPerBuild / 1024.0,8:0.#} KiB/build";
        Console.WriteLine($"{name,-48} mean {sum / times.Length,8:0.000} ms   p95 {times[(int)(times.Length * 0.95)],8:0.000} ms   max {times[^1],8:0.000} ms{alloc}");
    }
}
