using TileArena.Engine;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Settings;

/// <summary>The glitch-filter option: stores "Glitchswith" and reloads the menu so its filters pick it up.</summary>
public sealed class OnOffGlitch : Component
{
    /// <summary>Check mark of the option.</summary>
    public SceneObject? _indicate;
    public int _swith;

    protected override void Start()
    {
        _swith = Protected.GetInt(StoreKeys.Glitchswith);
        if (_swith is 0 or 1) _indicate?.SetActive(_swith == 1);
        else BadStoredValue.Report(Engine, StoreKeys.Glitchswith, $"Settings: stored glitch switch {_swith} is not 0 or 1.");
    }

    /// <summary>Bound to the option.</summary>
    public void OnOffGlitchEffect()
    {
        bool on = !(_indicate != null ? _indicate.ActiveSelf : _swith == 1);
        _indicate?.SetActive(on);
        _swith = on ? 1 : 0;
        Protected.SetInt(StoreKeys.Glitchswith, _swith);
        Engine.Scenes.Load(SceneNames.Menu);
    }
}
