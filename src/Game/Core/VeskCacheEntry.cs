using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>The scene's one driver: forwards the engine's three callbacks to the dispatcher registry.</summary>
public sealed class VeskCacheEntry : Component
{
    protected override void Update() => VeskCacheCore.Run();
    protected override void FixedUpdate() => VeskCacheCore.FixedRun();
    protected override void LateUpdate() => VeskCacheCore.LateRun();
    protected override void OnDestroy() => VeskCacheCore.Reset();
}
