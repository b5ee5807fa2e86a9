using TileArena.Engine;
using TileArena.Game.Audio;

namespace TileArena.Game.Flow;

/// <summary>Plays the click for every button, check mark, slider step and dropdown used on the scene's canvases.</summary>
public sealed class UiClickSound : Component
{
    public AudioClip? click;
    private Action<Selectable>? onActivated;

    protected override void OnEnable()
    {
        onActivated ??= OnActivated;
        Engine.UIEvents.Activated.Add(onActivated);
    }

    protected override void OnDisable()
    {
        if (onActivated != null) Engine.UIEvents.Activated.Remove(onActivated);
    }

    private void OnActivated(Selectable s) => AudioManager.instance?.PlayClip(click);
}
