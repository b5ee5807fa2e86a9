using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>The dynamic-resolution option of the graphics page, stored under "Resolutionswith".</summary>
public sealed class DResolutionONOFF : Component
{
    /// <summary>Check mark of the option.</summary>
    public SceneObject? _indicate;
    public int _swith;

    protected override void Start()
    {
        _swith = Protected.GetInt(StoreKeys.Resolutionswith);
        if (_swith is 0 or 1) _indicate?.SetActive(_swith == 1);
        else BadStoredValue.Report(Engine, StoreKeys.Resolutionswith, $"Settings: stored dynamic-resolution switch {_swith} is not 0 or 1; off.");
    }

    /// <summary>Bound to the option.</summary>
    public void OnOffDResolution()
    {
        bool on = !(_indicate != null ? _indicate.ActiveSelf : _swith == 1);
        _indicate?.SetActive(on);
        _swith = on ? 1 : 0;
        Protected.SetInt(StoreKeys.Resolutionswith, _swith);
    }
}
