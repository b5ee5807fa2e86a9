/*
 * Identifies a grid cell by value: both operators and the object overload go through the typed
 * Equals, and no range is checked.
 */
namespace TileArena.Game.Arena;

/// <summary>A tile's column (<see cref="x"/>) and row (<see cref="y"/>) in the arena grid.</summary>
public struct Coord : IEquatable<Coord>
{
    /// <summary>
    /// Counts from zero, so default, (0, 0), is a real corner tile and cannot mean "none".
    /// </summary>
    public int x;
    public int y;

    public Coord(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool Equals(Coord other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Coord c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Coord a, Coord b) => a.Equals(b);
    public static bool operator !=(Coord a, Coord b) => !a.Equals(b);
    public override readonly string ToString() => $"({x}, {y})";
}
