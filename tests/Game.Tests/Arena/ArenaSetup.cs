using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Scenes;

namespace TileArena.Game.Tests.Arena;

/// <summary>Builds real arenas (the scenes' own templates) and reads back what was built.</summary>
public static class ArenaSetup
{
    public static Map MakeMap(int x, int y, float percent, int seed) => new()
    {
        mapSize = new Coord(x, y),
        obstaclePercent = percent,
        seed = seed,
        minObstacleHeight = 0.5f,
        maxObstacleHeight = 3f,
        foregroundColour = new ColorRgba(1f, 0.5f, 0f),
        backgroundColor = new ColorRgba(0f, 0.2f, 0.6f),
    };

    public static SceneMaps Data(float tileSize = 1.5f, Vector2? max = null, params Map[] maps) => new()
    {
        tileSize = tileSize,
        outlinePercent = 0.05f,
        maxMapSize = max ?? new Vector2(24, 24),
        maps = maps,
    };

    /// <summary>A generator in its own engine, built once (its start-up step has run).</summary>
    public static (TestEngine, MapGenerator) Built(params Map[] maps)
    {
        var t = new TestEngine();
        var g = ArenaTemplates.CreateGenerator(t.Engine, Data(maps: maps));
        t.Frames(1);
        return (t, g);
    }

    public static Transform Container(MapGenerator g) => g.Transform.Find(MapGenerator.ContainerName)!;

    /// <summary>The coordinate of a world position on the built grid (exact inverse of the tile centre).</summary>
    public static Coord CoordOf(MapGenerator g, Vector3 p)
    {
        var size = g.GridSize;
        int x = (int)Math.Round(p.X / g.tileSize + size.x / 2.0 - 0.5);
        int y = (int)Math.Round(p.Z / g.tileSize + size.y / 2.0 - 0.5);
        return new Coord(x, y);
    }

    /// <summary>The obstacle objects of the arena now in place (spare ones wait switched off), in the order they were built.</summary>
    public static List<Transform> Obstacles(MapGenerator g) => InPlace(g, "Obstacle");

    public static List<Transform> Masks(MapGenerator g) => InPlace(g, "NavMesh Mask");

    public static List<Transform> Tiles(MapGenerator g) => InPlace(g, "Tile");

    private static List<Transform> InPlace(MapGenerator g, string name)
    {
        var c = Container(g);
        var list = new List<Transform>();
        for (int i = 0; i < c.ChildCount; i++)
        {
            var o = c.GetChild(i).SceneObject;
            if (o.Name == name && o.ActiveSelf) list.Add(c.GetChild(i));
        }
        return list;
    }

    /// <summary>Which tiles hold an obstacle object, read from the objects themselves.</summary>
    public static bool[,] ObstacleGrid(MapGenerator g)
    {
        var size = g.GridSize;
        var grid = new bool[size.x, size.y];
        foreach (var o in Obstacles(g))
        {
            var c = CoordOf(g, o.Position);
            Assert.False(grid[c.x, c.y], $"two obstacles on {c}");
            grid[c.x, c.y] = true;
        }
        return grid;
    }

    /// <summary>The next <paramref name="count"/> coordinates of the free-tile cycle.</summary>
    public static List<Coord> TakeOpenTiles(MapGenerator g, int count)
    {
        var list = new List<Coord>(count);
        for (int i = 0; i < count; i++) list.Add(CoordOf(g, g.GetRandomOpenTile()!.Position));
        return list;
    }
}
