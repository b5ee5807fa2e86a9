using TileArena.Engine;
using TileArena.Game.Audio;

namespace TileArena.Game.Flow;

/// <summary>Plays the click for every button, check mark, slider step and dropdown used on the scene's canvases.</summary>
public sealed class UiClickSound : Component
{
    public AudioClip? click;

    protected override void OnEnable() => Engine.UIEvents.Activated.Add(OnActivated);

    protected override void OnDisable() => Engine.UIEvents.Activated.Remove(OnActivated);

    private void OnActivated(Selectable s) => AudioManager.instance?.PlayClip(click);
}
