namespace TileArena.Engine;

/// <summary>
/// A check-mark option: <see cref="Graphic"/> (the check mark) is shown exactly while it is on. A click or "Submit"
/// flips it and runs <see cref="OnValueChanged"/>; when <see cref="OnClick"/> has listeners the click runs those
/// instead and they decide the check mark (the owner shows or hides <see cref="Graphic"/> itself).
/// </summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;

    public SceneObject? Graphic { get; set; }
    public UIValueEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Owner-driven clicks (see the class summary).</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>On exactly while the check mark is shown (or, without one, as last set).</summary>
    public bool IsOn
    {
        get => Graphic != null ? Graphic.ActiveSelf : isOn;
        set
        {
            bool was = IsOn;
            SetIsOnWithoutNotify(value);
            if (was != value) OnValueChanged.Invoke(value, Log);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Graphic?.SetActive(value);
    }

    /// <summary>Does what a click does.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        NotifyActivated();
        if (OnClick.Count > 0) OnClick.Invoke(Log);
        else IsOn = !IsOn;
    }

    public void OnPointerDown(PointerEventData eventData) { IsPressed = Interactable; ApplyLook(); }
    public void OnPointerUp(PointerEventData eventData) { IsPressed = false; ApplyLook(); }
    public void OnPointerClick(PointerEventData eventData) => Press();
    public void OnSubmit() => Press();
}
