using TileArena.Engine;

namespace TileArena.Game.Arena;

/// <summary>The settings of one arena: grid size, obstacle share and heights, seed and colour gradient.</summary>
public sealed class Map
{
    /// <summary>Columns (x) and rows (y).</summary>
    public Coord mapSize = new(10, 10);
    /// <summary>Fraction of the tiles tried for obstacles (0.3 means 30 %).</summary>
    public float obstaclePercent = 0.2f;
    public int seed;
    /// <summary>Height range of obstacles in world units.</summary>
    public float minObstacleHeight = 0.5f;
    public float maxObstacleHeight = 2f;
    /// <summary>Colour of obstacles on row 0; the gradient runs towards <see cref="backgroundColor"/>.</summary>
    public ColorRgba foregroundColour = ColorRgba.White;
    public ColorRgba backgroundColor = ColorRgba.Black;

    /// <summary>The centre tile, which never holds an obstacle.</summary>
    public Coord mapCentre => new(mapSize.x / 2, mapSize.y / 2);

    /// <summary>A copy, so a scene can change its maps without touching the loaded content.</summary>
    public Map Clone() => (Map)MemberwiseClone();
}
