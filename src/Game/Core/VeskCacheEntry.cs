using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>
/// The scene's one driver: forwards the engine's per-frame and fixed callbacks to the dispatcher registry, and runs
/// the registered after-frame work once every component's own after-frame work is done (so the HUD shows what the
/// gun did this frame, wherever the driver stands in the creation order).
/// </summary>
public sealed class VeskCacheEntry : Component, ILateFrameModule
{
    protected override void Update() => VeskCacheCore.Run();
    protected override void FixedUpdate() => VeskCacheCore.FixedRun();
    protected override void OnEnable() => Engine.AddLateFrameModule(this);
    protected override void OnDisable() => Engine.RemoveLateFrameModule(this);
    public void LateFrame() => VeskCacheCore.LateRun();
    protected override void OnDestroy() => VeskCacheCore.Reset();
}
