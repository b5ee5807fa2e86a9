using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>Spins the crosshair about its own forward axis, 40 degrees per second of game time.</summary>
public sealed class Crosshairs : Component
{
    public const float DegreesPerSecond = 40f;

    protected override void LateUpdate() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.DeltaTime));
}
