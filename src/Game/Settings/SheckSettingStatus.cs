using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// In a play scene: switches the objects carrying the dynamic-resolution controller on ("Resolutionswith" 1) or
/// off (0) before the first frame; other values change nothing. Switched off, the scene draws at full resolution.
/// </summary>
public sealed class SheckSettingStatus : Component
{
    public SceneObject?[] _activate = Array.Empty<SceneObject?>();
    public int _swith;

    protected override void Start()
    {
        _swith = Protected.GetInt(StoreKeys.Resolutionswith);
        if (_swith is not (0 or 1))
        {
            BadStoredValue.Report(Engine, StoreKeys.Resolutionswith, $"Settings: stored dynamic-resolution switch {_swith} is not 0 or 1; off.");
            return;
        }
        for (int i = 0; i < _activate.Length; i++) _activate[i]?.SetActive(_swith == 1);
        // A scale lowered in an earlier scene must not outlive the controller.
        if (_swith == 0) Engine.Render.RenderScale = 1f;
    }
}
