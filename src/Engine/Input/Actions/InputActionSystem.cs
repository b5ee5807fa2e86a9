using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// The input-action facility of one engine: loads action collections and, once per frame before the game's
/// per-frame work, evaluates every enabled action from the engine's <see cref="InputState"/>. Nothing here
/// allocates per frame.
/// </summary>
public sealed class InputActionSystem
{
    private readonly GameEngine engine;
    private readonly List<InputAction> enabledActions = new(32);
    private InputAction[] snapshot = new InputAction[32];

    internal InputActionSystem(GameEngine engine) { this.engine = engine; }

    public Log Log => engine.Log;
    public InputState Input => engine.Input;

    /// <summary>Actuation at which a button counts as pressed.</summary>
    public float PressPoint { get; set; } = 0.5f;
    /// <summary>A pressed button is released below this fraction of the press point.</summary>
    public float ReleaseFraction { get; set; } = 0.75f;
    /// <summary>Gamepad sticks read 0 below this deflection and are rescaled from here ...</summary>
    public float StickDeadZoneMin { get; set; } = 0.125f;
    /// <summary>... to full deflection at this one.</summary>
    public float StickDeadZoneMax { get; set; } = 0.925f;

    internal int Frame => engine.Time.FrameCount;
    internal float Time => engine.Time.UnscaledTime;
    public int EnabledActionCount => enabledActions.Count;

    /// <summary>Builds a collection from definition text; a malformed text gives an empty collection and one log line.</summary>
    public InputActionAsset LoadJson(string json, string sourceName) => InputActionAsset.FromJson(this, json, sourceName);

    /// <summary>Reads a definition file; a missing or malformed file gives an empty collection and one log line.</summary>
    public InputActionAsset LoadFile(string path) => InputActionAsset.LoadFile(this, path);

    /// <summary>Loads a definition file, falling back on <paramref name="builtInJson"/> when the file cannot be used.</summary>
    public InputActionAsset LoadFile(string path, string builtInJson, params string[] requiredActions) =>
        InputActionAsset.LoadFile(this, path, builtInJson, requiredActions);

    internal void OnActionEnabled(InputAction action) => enabledActions.Add(action);
    internal void OnActionDisabled(InputAction action) => enabledActions.Remove(action);

    /// <summary>Evaluates every enabled action; called by the engine at the start of each frame.</summary>
    internal void Update()
    {
        int n = enabledActions.Count;
        if (n == 0) return;
        if (snapshot.Length < n) snapshot = new InputAction[Math.Max(n, snapshot.Length * 2)];
        enabledActions.CopyTo(snapshot);
        // Callbacks may switch actions on or off: work from the list as it was when the frame began.
        for (int i = 0; i < n; i++)
        {
            var a = snapshot[i];
            snapshot[i] = null!;
            if (!a.Enabled) continue;
            try { a.Evaluate(this); }
            catch (Exception e) { Log.Exception(e, $"input action '{a}'"); }
        }
    }

    /// <summary>Reads one control; returns its actuation (0 at rest) and its value.</summary>
    internal float ReadControl(in ControlRef c, out Vector2 value)
    {
        value = Vector2.Zero;
        var input = engine.Input;
        switch (c.Device)
        {
            case InputDevice.Keyboard:
            {
                bool down;
                if (c.Control == InputControlPath.AnyKey) down = input.AnyKey;
                else down = input.GetKey((Key)c.Control) || (c.Control2 >= 0 && input.GetKey((Key)c.Control2));
                if (!down) return 0f;
                value = new Vector2(1f, 0f);
                return 1f;
            }
            case InputDevice.Mouse:
                return ReadMouse(input, (MouseControl)c.Control, out value);
            case InputDevice.Gamepad:
                return ReadGamepads(input, c, out value);
            case InputDevice.Touchscreen:
                return ReadTouch(input, (TouchControl)c.Control, out value);
        }
        return 0f;
    }

    private float ReadMouse(InputState input, MouseControl control, out Vector2 value)
    {
        value = Vector2.Zero;
        switch (control)
        {
            case MouseControl.LeftButton: return Button(input.GetMouseButton(MouseButton.Left), out value);
            case MouseControl.RightButton: return Button(input.GetMouseButton(MouseButton.Right), out value);
            case MouseControl.MiddleButton: return Button(input.GetMouseButton(MouseButton.Middle), out value);
            case MouseControl.Position:
                // Pixels from the lower left, y up, like the canvases.
                value = new Vector2(input.MousePosition.X, engine.Render.ScreenHeight - input.MousePosition.Y);
                return value.Length();
            case MouseControl.Delta:
                value = new Vector2(input.MouseDelta.X, -input.MouseDelta.Y);
                return value.Length();
            case MouseControl.Scroll:
                value = new Vector2(0f, input.MouseWheel);
                return MathF.Abs(input.MouseWheel);
            case MouseControl.ScrollY:
                value = new Vector2(input.MouseWheel, 0f);
                return MathF.Abs(input.MouseWheel);
        }
        return 0f;
    }

    private static float Button(bool down, out Vector2 value)
    {
        value = down ? new Vector2(1f, 0f) : Vector2.Zero;
        return down ? 1f : 0f;
    }

    // Any connected pad can drive a gamepad binding; the most actuated one does.
    private float ReadGamepads(InputState input, in ControlRef c, out Vector2 value)
    {
        value = Vector2.Zero;
        float best = 0f;
        for (int i = 0; i < input.GamepadCount; i++)
        {
            var pad = input.GetGamepad(i);
            if (!pad.Connected) continue;
            float a = ReadPad(pad, c, out var v);
            if (a > best) { best = a; value = v; }
        }
        return best;
    }

    private float ReadPad(GamepadState pad, in ControlRef c, out Vector2 value)
    {
        value = Vector2.Zero;
        switch ((PadControl)c.Control)
        {
            case PadControl.LeftStick: value = StickDeadZone(pad.LeftStick); return value.Length();
            case PadControl.RightStick: value = StickDeadZone(pad.RightStick); return value.Length();
            case PadControl.LeftStickX: return Axis(StickDeadZone(pad.LeftStick).X, out value);
            case PadControl.LeftStickY: return Axis(StickDeadZone(pad.LeftStick).Y, out value);
            case PadControl.RightStickX: return Axis(StickDeadZone(pad.RightStick).X, out value);
            case PadControl.RightStickY: return Axis(StickDeadZone(pad.RightStick).Y, out value);
            case PadControl.Dpad:
                value = pad.Dpad;
                if (value.X != 0f && value.Y != 0f) value = Vector2.Normalize(value);
                return value.Length();
            case PadControl.LeftTrigger: return Axis(pad.GetAxis(GamepadAxis.LeftTrigger), out value);
            case PadControl.RightTrigger: return Axis(pad.GetAxis(GamepadAxis.RightTrigger), out value);
            case PadControl.Button: return Button(pad.GetButton((GamepadButton)c.Control2), out value);
        }
        return 0f;
    }

    private static float Axis(float v, out Vector2 value)
    {
        value = new Vector2(v, 0f);
        return MathF.Abs(v);
    }

    /// <summary>Radial dead zone: 0 inside the inner radius, full length at the outer one, direction kept.</summary>
    public Vector2 StickDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        float min = StickDeadZoneMin, max = StickDeadZoneMax;
        if (length <= min || length == 0f) return Vector2.Zero;
        float scaled = max > min ? MathF.Min(1f, (length - min) / (max - min)) : 1f;
        return stick * (scaled / length);
    }

    private float ReadTouch(InputState input, TouchControl control, out Vector2 value)
    {
        value = Vector2.Zero;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Ended) continue;
            switch (control)
            {
                case TouchControl.PrimaryPress: return Button(true, out value);
                case TouchControl.PrimaryPosition:
                    value = new Vector2(t.Position.X, engine.Render.ScreenHeight - t.Position.Y);
                    return value.Length();
                case TouchControl.PrimaryDelta:
                    value = new Vector2(t.Delta.X, -t.Delta.Y);
                    return value.Length();
            }
        }
        return 0f;
    }
}
