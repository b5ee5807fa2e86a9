using TileArena.Engine;

namespace TileArena.Game.Player;

/// <summary>An on-screen button that only remembers whether it is held.</summary>
public sealed class Joybutton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>True between a pointer down on the button and the next pointer up.</summary>
    public bool Pressed { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Pressed = true;

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;
}
