using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>
/// The frame-rate counter option: the check mark changes at once, the counter itself follows the stored state
/// the next time this component starts (the next scene). In a play scene it only shows or hides the counter.
/// </summary>
public sealed class FpsOnOff : Component
{
    /// <summary>Check mark of the option.</summary>
    public SceneObject? _fpsToggle;
    /// <summary>The counter.</summary>
    public SceneObject? _fps;
    public int _fpsState;

    protected override void Start()
    {
        _fpsState = Protected.GetInt(StoreKeys.FpsState);
        if (_fpsState is not (0 or 1)) BadStoredValue.Report(Engine, StoreKeys.FpsState, $"Settings: stored counter state {_fpsState} is not 0 or 1; hidden.");
        bool shown = _fpsState == 1;
        _fpsToggle?.SetActive(shown);
        _fps?.SetActive(shown);
    }

    /// <summary>Bound to the counter option.</summary>
    public void FPSOnOff()
    {
        bool shown = !(_fpsToggle != null ? _fpsToggle.ActiveSelf : _fpsState == 1);
        _fpsToggle?.SetActive(shown);
        _fpsState = shown ? 1 : 0;
        Protected.SetInt(StoreKeys.FpsState, _fpsState);
    }
}
