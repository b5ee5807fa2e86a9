using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// One pointer (the mouse or a finger) as the UI sees it. The event system keeps one of these per pointer and
/// reuses it for every event of that pointer; handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer id of the left mouse button (touches use their own ids, 0 and up).</summary>
    public const int MousePointerId = -1;

    /// <summary>-1 for the mouse, the touch id for a finger.</summary>
    public int PointerId { get; internal set; }
    public bool IsTouch => PointerId >= 0;
    /// <summary>Window pixels from the upper left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event of this pointer, window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The position in units of <see cref="Canvas"/>: y up, origin at its lower left.</summary>
    public Vector2 CanvasPosition { get; internal set; }
    public Vector2 PressCanvasPosition { get; internal set; }
    /// <summary>The canvas the press landed on (positions stay in its units for the whole press).</summary>
    public Canvas? Canvas { get; internal set; }
    /// <summary>Window pixels per canvas unit of <see cref="Canvas"/>.</summary>
    public float CanvasScale { get; internal set; } = 1f;
    /// <summary>The object the press landed on (the front-most pointer target).</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The object that received the pointer-down (and gets the pointer-up).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drags.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>Whether the pointer has moved far from where it pressed (a drag, not a tap): no click follows.</summary>
    public bool Dragged { get; internal set; }
    internal SceneObject? ClickTarget;
    internal bool InUse;

    internal void Clear()
    {
        Delta = Vector2.Zero;
        Dragged = false;
        PressTarget = PointerPress = PointerDrag = ClickTarget = null;
        Canvas = null;
        CanvasScale = 1f;
        InUse = false;
    }
}

/// <summary>Receives a pointer press on its object or a child that has no handler of its own.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a pointer that was pressed on its object, wherever the release happens.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a press and release that both land on its object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Receives every move of a pointer pressed on its object, until the release.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Receives the "Submit" named button while its object is the selected one.</summary>
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>Receives the mouse wheel (notches, positive away from the player) while the mouse is over its object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData, float wheel); }
