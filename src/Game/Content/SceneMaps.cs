using System.Numerics;
using TileArena.Game.Arena;

namespace TileArena.Game.Content;

/// <summary>The arena data of one scene: tile size, gap, largest grid and one map per wave.</summary>
public sealed class SceneMaps
{
    public float tileSize = 1.5f;
    public float outlinePercent = 0.06f;
    /// <summary>The largest grid the scene allows, in tiles.</summary>
    public Vector2 maxMapSize = new(24, 24);
    public Map[] maps = Array.Empty<Map>();

    /// <summary>Fresh copies for one scene, which may change its maps in place (creative panel, reseeding).</summary>
    public Map[] CloneMaps()
    {
        var copy = new Map[maps.Length];
        for (int i = 0; i < maps.Length; i++) copy[i] = maps[i].Clone();
        return copy;
    }
}
