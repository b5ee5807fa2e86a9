using TileArena.Engine;

namespace TileArena.Game.Effects;

/// <summary>A mark laid on a surface (a bullet hole); its forward axis is the surface normal.</summary>
public sealed class Decal : Component
{
}
