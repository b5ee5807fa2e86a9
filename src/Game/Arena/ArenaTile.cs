using TileArena.Engine;

namespace TileArena.Game.Arena;

/// <summary>Marks the root of a floor tile and keeps its renderer, whose colour the spawn flash changes.</summary>
public sealed class ArenaTile : Component
{
    public MeshRenderer? Renderer;
    /// <summary>
    /// The tile's own material from its first spawn flash: the arena's rebuild gives the tile its shared material back
    /// and keeps this one, so a later flash of the same tile makes none.
    /// </summary>
    public Material? FlashMaterial;

    /// <summary>The material a spawn flash recolours: the tile's own, made (or taken back) at its first flash.</summary>
    public Material OwnMaterial()
    {
        var r = Renderer!;
        if (r.HasOwnMaterial) return r.Material;
        if (FlashMaterial == null) return FlashMaterial = r.Material;
        var shared = r.SharedMaterial;
        if (shared != null) FlashMaterial.Color = shared.Color;
        r.Material = FlashMaterial;
        return FlashMaterial;
    }
}
