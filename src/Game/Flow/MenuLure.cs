using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>
/// The point the menu's wandering figures chase: it drifts over the arena along a slow figure of eight, so the
/// figures behind the menu keep roaming and searching around it.
/// </summary>
public sealed class MenuLure : Component
{
    /// <summary>Middle of the figure on the arena (x, z) and its half width and depth.</summary>
    public Vector2 centre;
    public Vector2 extent = new(6f, 5.5f);
    /// <summary>Radians of the figure per game second.</summary>
    public float speed = 0.35f;
    public float phase;

    protected override void Update()
    {
        phase += speed * Time.DeltaTime;
        Transform.Position = new Vector3(centre.X + MathF.Sin(phase) * extent.X, 0f, centre.Y + MathF.Sin(phase * 2f) * extent.Y);
    }
}
