namespace TileArena.Engine;

/// <summary>
/// A clickable UI element: a press and release on it (or "Submit" while it has the focus) runs <see cref="OnClick"/>
/// when <see cref="Selectable.Interactable"/>. It needs a <see cref="UIImage"/> with RaycastTarget on its object or
/// a child to catch the pointer.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Runs the click list as a click would.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        NotifyActivated();
        OnClick.Invoke(Log);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = Interactable;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData) => Press();
    public void OnSubmit() => Press();
}
