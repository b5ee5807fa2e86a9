using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Flow;

/// <summary>
/// The point the menu's wandering figures chase: it drifts over the arena along a slow figure of eight, so the
/// figures behind the menu keep roaming and searching around it.
/// </summary>
public sealed class MenuLure : Component
{
    public Vector2 extent = new(7f, 6f);
    /// <summary>Radians of the figure per game second.</summary>
    public float speed = 0.22f;
    public float phase;

    protected override void Update()
    {
        phase += speed * Time.DeltaTime;
        Transform.Position = new Vector3(MathF.Sin(phase) * extent.X, 0f, MathF.Sin(phase * 2f) * extent.Y);
    }
}
