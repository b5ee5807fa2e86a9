namespace TileArena.Engine;

/// <summary>
/// A clickable UI element: a press and release on it (or "Submit" while it is selected) runs <see cref="OnClick"/>
/// when <see cref="Interactable"/>. It needs a <see cref="UIImage"/> with RaycastTarget on its object or a child
/// to catch the pointer.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
{
    public bool Interactable { get; set; } = true;
    public UIEvent OnClick { get; } = new();
    /// <summary>True while a pointer pressed on the button is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Runs the click list as a click would.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        OnClick.Invoke(Log);
    }

    public void OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;
    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;
    public void OnPointerClick(PointerEventData eventData) => Press();
    public void OnSubmit() => Press();

    protected internal override void OnDisable() => IsPressed = false;
}
