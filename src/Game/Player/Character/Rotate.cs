using TileArena.Engine;

using TileArena.Game.Core;

namespace TileArena.Game.Player;

/// <summary>Spins its object about its own vertical axis at 40 degrees per second of game time.</summary>
public sealed class Rotate : VeskCache, IVeskRun
{
    public const float DegreesPerSecond = 40f;
    private Transform? own;

    protected override void Start() => own = CachedTransform;

    public void Run()
    {
        if (own == null || own.SceneObject.IsDestroyed) return;
        own.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
    }
}
