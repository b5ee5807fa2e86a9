using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Settings;

/// <summary>
/// The "Controls" page of the options: one row per action with its keyboard-and-mouse control and its gamepad
/// control. Choosing a control waits for the next key or mouse button (or pad button, trigger or stick push);
/// Escape, or the pad's Select, cancels; the left mouse button binds only to fire (it is the pointer's). A control
/// another action holds is swapped with it, and the status line
/// says so. Each device has its reset. Changes are stored at once; play scenes read them as they start.
/// </summary>
public sealed class ControlsPage : Component
{
    public readonly Button?[] keyboardButtons = new Button?[KeyBindings.ActionCount];
    public readonly Button?[] padButtons = new Button?[KeyBindings.ActionCount];
    public readonly UIText?[] keyboardTexts = new UIText?[KeyBindings.ActionCount];
    public readonly UIText?[] padTexts = new UIText?[KeyBindings.ActionCount];
    public UIText? status;
    public CaptureFocus? catcher;

    /// <summary>The bindings as the page shows them.</summary>
    public KeyBindings Bindings { get; private set; } = KeyBindings.Defaults();

    /// <summary>The action waiting for a control, or <see cref="BindAction.Count"/>.</summary>
    public BindAction Capturing { get; private set; } = BindAction.Count;
    public bool CapturingGamepad { get; private set; }

    private bool russian;
    private int captureFrame;
    private bool[] padFlags = new bool[10];

    protected override void OnEnable()
    {
        russian = Lang.IsRussian(Settings);
        Bindings = KeyBindings.Load(Settings, Log);
        EndCapture(false);
        Say(Lang.Pick(russian, "Choose a control to change it.", "Выберите кнопку, чтобы её заменить."));
        Refresh();
    }

    protected override void OnDisable() => EndCapture(false);

    /// <summary>Waits for the next control of that device for the action (a button of the page calls it).</summary>
    public void BeginCapture(BindAction action, bool gamepad)
    {
        if (action >= BindAction.Count) return;
        if (!gamepad && action == BindAction.Fire && !DisplayOptions.IsMouseAimOn(Engine)) return;
        Capturing = action;
        CapturingGamepad = gamepad;
        captureFrame = Time.FrameCount;
        padFlags = KeyBindings.CaptureFlags(Input);
        var text = (gamepad ? padTexts : keyboardTexts)[(int)action];
        if (text != null) text.Text = "…";
        string name = KeyBindings.ActionName(action, russian);
        Say(gamepad
            ? Lang.Pick(russian, $"Press a pad button, trigger or stick for “{name}” (Esc or Select cancels)",
                $"Нажмите кнопку, курок или стик геймпада для «{name}» (Esc или Select — отмена)")
            : Lang.Pick(russian, $"Press a key or mouse button for “{name}” (Esc cancels)",
                $"Нажмите клавишу или кнопку мыши для «{name}» (Esc — отмена)"));
        if (catcher != null)
        {
            catcher.SceneObject.SetActive(true);
            catcher.Interactable = true;
            Engine.UIEvents.Selected = catcher.SceneObject;
            Engine.UIEvents.BeginModal(catcher, catcher.SceneObject);
        }
    }

    /// <summary>Puts one device's controls back to their defaults.</summary>
    public void ResetDevice(bool gamepad)
    {
        EndCapture(false);
        Bindings.Reset(gamepad);
        Refresh();
        Say(gamepad
            ? Lang.Pick(russian, "Gamepad controls are back to their defaults.", "Управление геймпадом сброшено.")
            : Lang.Pick(russian, "Keyboard and mouse controls are back to their defaults.", "Клавиатура и мышь сброшены."));
    }

    protected override void Update()
    {
        if (Capturing == BindAction.Count || Time.FrameCount == captureFrame) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.Select))
        {
            var was = Capturing;
            EndCapture(true);
            Refresh();
            Say(Lang.Pick(russian, $"“{KeyBindings.ActionName(was, russian)}” unchanged.", $"«{KeyBindings.ActionName(was, russian)}» без изменений."));
            return;
        }
        // Only fire may take the left mouse button, which also clicks the menus and drags the on-screen sticks.
        if (!KeyBindings.TryCapture(Input, CapturingGamepad, padFlags, Capturing == BindAction.Fire, out var control)) return;
        Apply(Capturing, control);
    }

    /// <summary>Binds the action to the control (swapping with the action that had it) and says what happened.</summary>
    public void Apply(BindAction action, BoundControl control)
    {
        var before = Bindings.Get(action, control.IsGamepad);
        var swapped = Bindings.Set(action, control);
        EndCapture(true);
        Refresh();
        string name = KeyBindings.ActionName(action, russian);
        string now = control.DisplayName(russian);
        if (swapped == BindAction.Count)
        {
            Say(Lang.Pick(russian, $"“{name}”: {now}.", $"«{name}»: {now}."));
            return;
        }
        string other = KeyBindings.ActionName(swapped, russian);
        string was = before.DisplayName(russian);
        Say(Lang.Pick(russian, $"“{name}”: {now}. {now} was “{other}”'s, which takes {was}.",
            $"«{name}»: {now}. {now} была у «{other}», теперь там {was}."), Scenes.UiStyle.Gold);
    }

    private void EndCapture(bool reselect)
    {
        var action = Capturing;
        bool gamepad = CapturingGamepad;
        Capturing = BindAction.Count;
        if (catcher != null && catcher.SceneObject.ActiveSelf)
        {
            Engine.UIEvents.EndModal(catcher);
            catcher.Interactable = false;
            catcher.SceneObject.SetActive(false);
        }
        if (reselect && action < BindAction.Count)
        {
            var button = (gamepad ? padButtons : keyboardButtons)[(int)action];
            if (button != null) Engine.UIEvents.Selected = button.SceneObject;
        }
    }

    /// <summary>Writes every control's name; keyboard fire waits for mouse aim.</summary>
    public void Refresh()
    {
        bool mouseAim = DisplayOptions.IsMouseAimOn(Engine);
        for (int i = 0; i < KeyBindings.ActionCount; i++)
        {
            var action = (BindAction)i;
            bool off = action == BindAction.Fire && !mouseAim;
            if (keyboardTexts[i] is { } k)
                k.Text = off ? Lang.Pick(russian, "with mouse aim", "при прицеле мышью") : Bindings.Get(action, false).DisplayName(russian);
            if (keyboardButtons[i] is { } kb) kb.Interactable = !off;
            if (padTexts[i] is { } p) p.Text = Bindings.Get(action, true).DisplayName(russian);
        }
    }

    private void Say(string text, ColorRgba? colour = null)
    {
        if (status == null) return;
        status.Text = text;
        status.Color = colour ?? Scenes.UiStyle.CaptionColour;
    }
}
