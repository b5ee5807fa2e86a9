using TileArena.Engine;

namespace TileArena.Game.Arena;

/// <summary>Marks the root of a floor tile and keeps its renderer, whose colour the spawn flash changes.</summary>
public sealed class ArenaTile : Component
{
    public MeshRenderer? Renderer;
}
