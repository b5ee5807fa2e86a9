/*
 * Turns the sampled values of an action's sources into one value, a press state and a phase, and
 * raises callbacks as these change. Enable announces the action to the input system; Evaluate then
 * samples every source and hands over to the pass-through path or to the value and button path.
 * Both paths update value and phase before calling Raise, which copies the value into a
 * CallbackContext for the handlers. A handler may disable the action in the middle of an
 * evaluation, so enabled is checked again before anything further is raised. ReadValue and the
 * context share ConvertValue and so follow the same conversion rules.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace TileArena.Engine;

/// <summary>
/// A named action of a map ("Aim", "Reload"), fed by its bindings. While enabled it is evaluated once per frame,
/// before the game's per-frame work, and raises <see cref="Started"/>, <see cref="Performed"/> and
/// <see cref="Canceled"/> as its <see cref="Type"/> says. Values: a stick or a composite reads as a Vector2,
/// a button or an axis as a float (both can be read either way).
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> bindings = new();
    internal ActionSource[] Sources = Array.Empty<ActionSource>();
    private bool enabled;
    private Vector2 value;
    private bool valueIsVector;
    private string activeControl = "";
    private bool pressed;
    /// <summary>
    /// Frame numbers of the last press, release and perform. The This-Frame queries compare them
    /// with the current frame, so nothing has to be cleared between frames; -1 stands for "not
    /// yet".
    /// </summary>
    private int pressedFrame = -1, releasedFrame = -1, performedFrame = -1;
    private int maskVersion = -1;
    private bool unsupportedReadLogged;

    internal InputAction(InputActionMap map, string name, string id, InputActionType type, string expectedControlType,
                         string processors, string interactions)
    {
        Map = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        Processors = processors;
        Interactions = interactions;
    }

    public InputActionMap Map { get; }
    public string Name { get; }
    public string Id { get; }
    public InputActionType Type { get; }
    /// <summary>"Vector2", "Button", "Axis" or "" (any).</summary>
    public string ExpectedControlType { get; }
    public string Processors { get; }
    public string Interactions { get; }
    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled => enabled;
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;
    /// <summary>Path of the binding that last drove the value ("" before any).</summary>
    public string ActiveControlPath => activeControl;

    public event Action<CallbackContext>? Started;
    public event Action<CallbackContext>? Performed;
    public event Action<CallbackContext>? Canceled;

    internal void AddBinding(InputBinding binding) => bindings.Add(binding);

    public void Enable()
    {
        // Enabling twice, or after the asset is disposed, does nothing, so a running phase is not
        // thrown back to Waiting.
        if (enabled || Map.Asset.IsDisposed) return;
        enabled = true;
        Phase = InputActionPhase.Waiting;
        Map.Asset.System.OnActionEnabled(this);
    }

    /// <summary>Switches the action off; if it was in progress it is cancelled first.</summary>
    public void Disable()
    {
        if (!enabled) return;
        // Cleared before anything is raised, so an evaluation that is under way sees the change
        // when its handler returns and stops there.
        enabled = false;
        var was = Phase;
        Map.Asset.System.OnActionDisabled(this);
        // Zeroes the current and the previous sample, so a control still held when the action is
        // enabled again counts as a fresh change from zero.
        for (int i = 0; i < Sources.Length; i++) Sources[i].Reset();
        value = Vector2.Zero;
        if (pressed) { pressed = false; releasedFrame = FrameNow; }
        // The value is already zero and the phase Disabled when Canceled is raised: handlers read
        // zero, and see Canceled in the context but Disabled on the action.
        Phase = InputActionPhase.Disabled;
        if (was == InputActionPhase.Started || was == InputActionPhase.Performed)
            Raise(Canceled, InputActionPhase.Canceled);
    }

    /// <summary>The current value as Vector2, float or bool; other types read as their default and are logged once.</summary>
    public T ReadValue<T>() where T : struct => ConvertValue<T>(value, valueIsVector, this);

    /// <summary>Whether the action's control is pressed past the press point (held buttons, deflected sticks).</summary>
    public bool IsPressed() => pressed;
    public bool WasPressedThisFrame() => pressedFrame == FrameNow;
    public bool WasReleasedThisFrame() => releasedFrame == FrameNow;
    public bool WasPerformedThisFrame() => performedFrame == FrameNow;

    private int FrameNow => Map.Asset.System.Frame;

    // ------------------------------------------------------------------ evaluation

    internal void Evaluate(InputActionSystem system)
    {
        var asset = Map.Asset;
        // The mask and device filter are applied again only when the asset's version differs from
        // the one seen last. A source that the filter switches off samples as zero, so a control
        // held at that moment is treated as let go in this same evaluation.
        if (maskVersion != asset.FilterVersion)
        {
            maskVersion = asset.FilterVersion;
            for (int i = 0; i < Sources.Length; i++) Sources[i].RefreshActive(asset.BindingMask, asset.Devices);
        }
        for (int i = 0; i < Sources.Length; i++) Sources[i].Sample(system);

        if (Type == InputActionType.PassThrough) EvaluatePassThrough(system);
        else EvaluateValueOrButton(system);
    }

    /// <summary>
    /// Raises Performed once for each source whose value changed, without choosing a driver. If two
    /// sources change in one frame there are two callbacks, and the later source's value stays. A
    /// return to zero also raises Performed, not Canceled; only the phase goes back to Waiting.
    /// </summary>
    private void EvaluatePassThrough(InputActionSystem system)
    {
        for (int i = 0; i < Sources.Length; i++)
        {
            var s = Sources[i];
            if (s.Value == s.Previous) continue;
            value = s.Value;
            valueIsVector = s.IsVector;
            activeControl = s.Binding.Path;
            UpdatePressed(system, Magnitude(value, valueIsVector));
            Phase = value == Vector2.Zero ? InputActionPhase.Waiting : InputActionPhase.Performed;
            performedFrame = FrameNow;
            Raise(Performed, InputActionPhase.Performed);
            if (!enabled) return;
        }
    }

    private void EvaluateValueOrButton(InputActionSystem system)
    {
        // The most actuated control drives the action; on a tie the first binding wins.
        ActionSource? driver = null;
        // Starting from 0 with a strict comparison keeps a source at rest from becoming the
        // driver, so driver stays null when nothing is actuated.
        float actuation = 0f;
        for (int i = 0; i < Sources.Length; i++)
        {
            var s = Sources[i];
            if (s.Actuation > actuation) { actuation = s.Actuation; driver = s; }
        }
        var previous = value;
        value = driver?.Value ?? Vector2.Zero;
        // Without a driver the last shape and path are kept, so a Canceled callback still names
        // the control that was let go.
        if (driver != null) { valueIsVector = driver.IsVector; activeControl = driver.Binding.Path; }
        UpdatePressed(system, actuation);

        if (Type == InputActionType.Value)
        {
            if (Phase == InputActionPhase.Waiting)
            {
                if (actuation <= 0f) return;
                // A Value action stays in Started for as long as it is actuated, even after
                // Performed is raised. Leaving rest raises Started and Performed in the same
                // frame; later changes raise only Performed.
                Phase = InputActionPhase.Started;
                Raise(Started, InputActionPhase.Started);
                if (!enabled) return;
                performedFrame = FrameNow;
                Raise(Performed, InputActionPhase.Performed);
            }
            else if (actuation <= 0f)
            {
                // Set before raising, so a handler finds the action in Waiting while its context
                // says Canceled.
                Phase = InputActionPhase.Waiting;
                Raise(Canceled, InputActionPhase.Canceled);
            }
            else if (value != previous)
            {
                performedFrame = FrameNow;
                Raise(Performed, InputActionPhase.Performed);
            }
            return;
        }

        // Button
        float press = system.PressPoint;
        switch (Phase)
        {
            case InputActionPhase.Waiting:
                if (actuation <= 0f) return;
                Phase = InputActionPhase.Started;
                Raise(Started, InputActionPhase.Started);
                // A light touch stops at Started. With a press point of 0.5, a jump from 0 to 1
                // raises Started and Performed together, while 0.3 raises only Started.
                if (!enabled || actuation < press) return;
                Phase = InputActionPhase.Performed;
                performedFrame = FrameNow;
                Raise(Performed, InputActionPhase.Performed);
                break;
            case InputActionPhase.Started:
                if (actuation >= press)
                {
                    Phase = InputActionPhase.Performed;
                    performedFrame = FrameNow;
                    Raise(Performed, InputActionPhase.Performed);
                }
                else if (actuation <= 0f)
                {
                    // Let go before reaching the press point: Canceled comes without any
                    // Performed.
                    Phase = InputActionPhase.Waiting;
                    Raise(Canceled, InputActionPhase.Canceled);
                }
                break;
            case InputActionPhase.Performed:
                // Changes of actuation above the release point raise nothing here, so a held
                // button performs once.
                if (actuation < press * system.ReleaseFraction)
                {
                    Phase = InputActionPhase.Waiting;
                    Raise(Canceled, InputActionPhase.Canceled);
                }
                break;
        }
    }

    // Pressed with hysteresis: on at the press point, off below the release point.
    private void UpdatePressed(InputActionSystem system, float actuation)
    {
        // With a press point of 0.5 and a release fraction of 0.75, the press begins at 0.5 and
        // ends below 0.375; a control wavering between 0.4 and 0.6 stays pressed.
        if (!pressed && actuation >= system.PressPoint) { pressed = true; pressedFrame = FrameNow; }
        else if (pressed && actuation < system.PressPoint * system.ReleaseFraction) { pressed = false; releasedFrame = FrameNow; }
    }

    private void Raise(Action<CallbackContext>? handlers, InputActionPhase phase)
    {
        if (handlers == null) return;
        var context = new CallbackContext(this, phase, value, valueIsVector, activeControl, Map.Asset.System.Time);
        // An exception from a handler is logged and goes no further, so the evaluation carries on.
        // It does end this call, so handlers subscribed after the throwing one are not reached.
        try { handlers(context); }
        catch (Exception e) { Map.Asset.System.Log.Exception(e, $"input action '{Map.Name}/{Name}' {phase} callback"); }
    }

    internal static float Magnitude(Vector2 v, bool isVector) => isVector ? v.Length() : MathF.Abs(v.X);

    /// <summary>
    /// Scalars live in X. Read as a float, a scalar keeps its sign (-0.7 stays -0.7), but a vector
    /// gives its length, so (0.6, 0.8) reads as 1. Each Unsafe.As is valid only because the typeof
    /// test before it proves that T is that very type; it avoids boxing.
    /// </summary>
    internal static T ConvertValue<T>(Vector2 v, bool isVector, InputAction? owner) where T : struct
    {
        if (typeof(T) == typeof(Vector2)) return Unsafe.As<Vector2, T>(ref v);
        if (typeof(T) == typeof(float))
        {
            float f = isVector ? v.Length() : v.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(bool))
        {
            // Compares with the press point alone, without hysteresis, so between the release and
            // press points this can be false while IsPressed is still true. Without an owner the
            // threshold is 0.5.
            bool b = Magnitude(v, isVector) >= (owner?.Map.Asset.System.PressPoint ?? 0.5f);
            return Unsafe.As<bool, T>(ref b);
        }
        // One flag per action, whatever the type: after the first warning, a read as another
        // unsupported type is silent.
        if (owner != null && !owner.unsupportedReadLogged)
        {
            owner.unsupportedReadLogged = true;
            owner.Map.Asset.System.Log.Warning($"Input action '{owner.Map.Name}/{owner.Name}' cannot be read as {typeof(T).Name}; it reads as the default.");
        }
        return default;
    }

    public override string ToString() => $"{Map.Name}/{Name}";

    /// <summary>What a callback receives: the action, the phase and the value at that moment.</summary>
    public readonly struct CallbackContext
    {
        /// <summary>
        /// A copy taken when the callback was raised, so a context kept for later still reads the
        /// old value after the action has moved on.
        /// </summary>
        private readonly Vector2 value;
        private readonly bool isVector;

        internal CallbackContext(InputAction action, InputActionPhase phase, Vector2 value, bool isVector, string controlPath, float time)
        {
            Action = action;
            Phase = phase;
            this.value = value;
            this.isVector = isVector;
            ControlPath = controlPath;
            Time = time;
        }

        public InputAction Action { get; }
        public InputActionPhase Phase { get; }
        /// <summary>Binding path of the control that caused the callback.</summary>
        public string ControlPath { get; }
        /// <summary>Real (unscaled) time of the frame, in seconds.</summary>
        public float Time { get; }
        public bool Started => Phase == InputActionPhase.Started;
        public bool Performed => Phase == InputActionPhase.Performed;
        public bool Canceled => Phase == InputActionPhase.Canceled;

        public T ReadValue<T>() where T : struct => ConvertValue<T>(value, isVector, Action);
        public bool ReadValueAsButton() => ConvertValue<bool>(value, isVector, Action);
    }
}
