namespace TileArena.Engine;

/// <summary>
/// Unit primitives the host can draw: a 1x1x1 box, a sphere of diameter 1, a capsule and a cylinder 1 wide
/// and 2 tall, and a 10x10 plane facing up.
/// </summary>
public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane }
