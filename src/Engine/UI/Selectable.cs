namespace TileArena.Engine;

/// <summary>
/// Base of every UI element the player can focus and activate (button, slider, check mark, dropdown). It tracks
/// hover, press and focus, and shows its state on its target image and label through <see cref="Colors"/>.
/// Keyboard and gamepad focus move between the enabled, interactable selectables of the front-most canvas (see
/// <see cref="UIEventSystem"/>); a selectable that is not interactable keeps its disabled look and is skipped.
/// </summary>
public abstract class Selectable : Component
{
    private bool interactable = true;
    private SelectableState shownState = (SelectableState)(-1);
    internal int RegistryIndex = -1;

    /// <summary>Whether it reacts to the pointer, the keyboard and the pad.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPressed = false;
            ApplyLook();
        }
    }

    /// <summary>The image coloured by state; the image on the same object when not set.</summary>
    public UIImage? TargetGraphic { get; set; }
    /// <summary>The label dimmed while disabled, or null.</summary>
    public UIText? Label { get; set; }
    /// <summary>The colours of each state; null leaves the image's own colour alone.</summary>
    public SelectableColors? Colors { get; set; }
    /// <summary>Explicit neighbours for focus movement; null means the nearest one in that direction.</summary>
    public Selectable? NavigateUp, NavigateDown, NavigateLeft, NavigateRight;

    /// <summary>True while a pointer pressed on it is held.</summary>
    public bool IsPressed { get; protected set; }
    /// <summary>True while the mouse is over it.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>True while it has the keyboard and gamepad focus.</summary>
    public bool IsFocused => Engine.UIEvents.Selected == SceneObject;

    /// <summary>
    /// Whether keyboard and pad focus may land here at all; a touch-only control (an on-screen button of the play
    /// HUD, whose keys and pad buttons are elsewhere) says no and still takes the pointer.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Whether the focus can land here now.</summary>
    public bool IsNavigable => interactable && Focusable && IsActiveAndEnabled;

    public SelectableState State
    {
        get
        {
            if (!interactable) return SelectableState.Disabled;
            if (IsPressed) return SelectableState.Pressed;
            if (IsHovered) return SelectableState.Highlighted;
            if (IsFocused && Engine.UIEvents.FocusVisible) return SelectableState.Focused;
            return SelectableState.Normal;
        }
    }

    /// <summary>Gives this element the focus (and shows the focus frame when the player navigates by keys or pad).</summary>
    public void Select() => Engine.UIEvents.Selected = SceneObject;

    /// <summary>
    /// A focus move while this element has the focus; return true to keep the focus here (a slider takes left and
    /// right to change its value).
    /// </summary>
    protected internal virtual bool OnNavigate(NavDirection direction) => false;

    /// <summary>The event system asks for "Cancel" while this element has the focus; return true when it used it.</summary>
    protected internal virtual bool OnCancel() => false;

    protected internal override void OnEnable()
    {
        TargetGraphic ??= GetComponent<UIImage>();
        Engine.UIEvents.Register(this);
        shownState = (SelectableState)(-1);
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        Engine.UIEvents.Unregister(this);
    }

    /// <summary>Tells the event system this element was used (the game plays its click sound on it).</summary>
    protected void NotifyActivated() => Engine.UIEvents.RaiseActivated(this);

    /// <summary>Writes the state's colours to the target image and label when the state changed.</summary>
    internal void ApplyLook()
    {
        if (Colors is not { } colors || DestroyedFlag || SceneObject == null) return;
        var state = State;
        if (state == shownState) return;
        shownState = state;
        if (TargetGraphic != null) TargetGraphic.Color = colors.For(state);
        if (Label != null) Label.Color = state == SelectableState.Disabled ? colors.LabelDisabled : colors.LabelNormal;
    }
}
