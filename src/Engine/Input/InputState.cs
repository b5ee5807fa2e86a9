using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// The input of one frame, written by the host (or a test) before the frame and read by components.
/// Mouse and touch positions are window pixels from the upper left. Gamepads live in numbered slots
/// (<see cref="GetGamepad"/>); any number of them can be connected, and they may come and go between frames.
/// </summary>
public sealed class InputState
{
    /// <summary>Stick values below this (per axis) read as 0 on the raw axes.</summary>
    public const float RawAxisDeadZone = 0.19f;

    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] previousKeys = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];
    private readonly List<GamepadState> gamepads = new(4);
    private HashSet<string>? unknownButtonsLogged;

    // Touches: the host reports the fingers down each frame; phases come from comparing with the frame before.
    private TouchPoint[] touches = new TouchPoint[10];
    private int touchCount;
    private TouchPoint[] liveTouches = new TouchPoint[10];   // last frame's fingers still down
    private int liveTouchCount;
    private TouchPoint[] pendingTouches = new TouchPoint[10];
    private int pendingTouchCount;
    private bool touchesSampled;
    private bool touchSampling;

    private Vector2 previousMousePosition;
    private bool hasMouseSample;
    private GamepadState? lastUsedGamepad;

    public InputState() { }

    internal InputState(Log log) { Log = log; }

    internal Log? Log { get; }

    public Vector2 MousePosition { get; set; }
    /// <summary>Mouse movement since the last frame, in pixels (worked out at the start of each frame).</summary>
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; set; }
    /// <summary>Whether the mouse moved or clicked this frame (used to tell the device in use).</summary>
    public bool MouseUsedThisFrame { get; set; }

    /// <summary>Whether the machine has these devices; control schemes that need a missing device are not chosen.</summary>
    public bool KeyboardPresent { get; set; } = true;
    public bool MousePresent { get; set; } = true;
    public bool TouchscreenPresent { get; set; }

    /// <summary>The kind of device the player touched last (a key, the mouse, a pad, the screen).</summary>
    public InputDevice LastUsedDevice { get; private set; }

    /// <summary>The host says which device was just used (when it knows better than the frame's values tell).</summary>
    public void NoteDeviceUsed(InputDevice device)
    {
        if (device != InputDevice.None) LastUsedDevice = device;
    }

    // ------------------------------------------------------------------ keyboard and mouse

    public void SetKey(Key key, bool down) => keys[(int)key] = down;
    public void SetMouseButton(MouseButton button, bool down) => mouse[(int)button] = down;

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !previousKeys[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && previousKeys[(int)key];
    public bool AnyKey
    {
        get { for (int i = 1; i < keys.Length; i++) if (keys[i]) return true; return false; }
    }

    public bool GetMouseButton(MouseButton b) => mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mouse[(int)b] && !previousMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !mouse[(int)b] && previousMouse[(int)b];

    // ------------------------------------------------------------------ gamepads

    /// <summary>Number of gamepad slots known so far (connected or not).</summary>
    public int GamepadCount => gamepads.Count;

    /// <summary>The gamepad slot of that number, made on first use.</summary>
    public GamepadState GetGamepad(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (gamepads.Count <= index) gamepads.Add(new GamepadState(gamepads.Count));
        return gamepads[index];
    }

    public bool AnyGamepadConnected
    {
        get { for (int i = 0; i < gamepads.Count; i++) if (gamepads[i].Connected) return true; return false; }
    }

    /// <summary>The pad used last if it is still connected, else the first connected pad, else null.</summary>
    public GamepadState? CurrentGamepad
    {
        get
        {
            if (lastUsedGamepad != null && lastUsedGamepad.Connected) return lastUsedGamepad;
            for (int i = 0; i < gamepads.Count; i++) if (gamepads[i].Connected) return gamepads[i];
            return null;
        }
    }

    /// <summary>Whether the button is held on any connected pad.</summary>
    public bool GetGamepadButton(GamepadButton button)
    {
        for (int i = 0; i < gamepads.Count; i++) if (gamepads[i].Connected && gamepads[i].GetButton(button)) return true;
        return false;
    }

    public bool GetGamepadButtonDown(GamepadButton button)
    {
        for (int i = 0; i < gamepads.Count; i++) if (gamepads[i].Connected && gamepads[i].GetButtonDown(button)) return true;
        return false;
    }

    public bool GetGamepadButtonUp(GamepadButton button)
    {
        for (int i = 0; i < gamepads.Count; i++) if (gamepads[i].GetButtonUp(button)) return true;
        return false;
    }

    // ------------------------------------------------------------------ touches

    public int TouchCount => touchCount;

    /// <summary>The touches of this frame, fingers lifted this frame included (phase Ended).</summary>
    public TouchPoint GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    /// <summary>
    /// Starts this frame's touch report: call <see cref="AddTouch"/> for every finger down, then <see cref="EndTouches"/>.
    /// A frame without a report keeps last frame's fingers where they were.
    /// </summary>
    public void BeginTouches()
    {
        pendingTouchCount = 0;
        touchSampling = true;
    }

    public void AddTouch(int id, Vector2 position)
    {
        if (!touchSampling) BeginTouches();
        for (int i = 0; i < pendingTouchCount; i++)
            if (pendingTouches[i].Id == id) { pendingTouches[i] = new TouchPoint(id, position, default, TouchPhase.Stationary); return; }
        Append(ref pendingTouches, ref pendingTouchCount, new TouchPoint(id, position, default, TouchPhase.Stationary));
    }

    public void EndTouches()
    {
        if (!touchSampling) BeginTouches();
        touchSampling = false;
        touchesSampled = true;
        touchCount = 0;
        for (int i = 0; i < pendingTouchCount; i++)
        {
            var p = pendingTouches[i];
            int last = FindLive(p.Id);
            if (last < 0)
                Append(ref touches, ref touchCount, p with { Phase = TouchPhase.Began });
            else
            {
                var delta = p.Position - liveTouches[last].Position;
                Append(ref touches, ref touchCount, p with { Delta = delta, Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved });
            }
        }
        for (int i = 0; i < liveTouchCount; i++)
        {
            var l = liveTouches[i];
            bool stillDown = false;
            for (int k = 0; k < pendingTouchCount; k++) if (pendingTouches[k].Id == l.Id) { stillDown = true; break; }
            if (!stillDown) Append(ref touches, ref touchCount, l with { Delta = default, Phase = TouchPhase.Ended });
        }
    }

    private int FindLive(int id)
    {
        for (int i = 0; i < liveTouchCount; i++) if (liveTouches[i].Id == id) return i;
        return -1;
    }

    private static void Append(ref TouchPoint[] array, ref int count, in TouchPoint t)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = t;
    }

    // ------------------------------------------------------------------ axes and named buttons

    /// <summary>
    /// The raw axes "Horizontal" (A/D, left/right arrows, left stick x) and "Vertical" (S/W, down/up arrows,
    /// left stick y): keys give -1, 0 or 1; a stick gives its value past a small dead zone; the larger wins.
    /// Unknown names read 0.
    /// </summary>
    public float GetAxisRaw(string axis)
    {
        float keysValue;
        GamepadAxis stick;
        if (axis == "Horizontal")
        {
            keysValue = (keys[(int)Key.D] || keys[(int)Key.Right] ? 1f : 0f) - (keys[(int)Key.A] || keys[(int)Key.Left] ? 1f : 0f);
            stick = GamepadAxis.LeftX;
        }
        else if (axis == "Vertical")
        {
            keysValue = (keys[(int)Key.W] || keys[(int)Key.Up] ? 1f : 0f) - (keys[(int)Key.S] || keys[(int)Key.Down] ? 1f : 0f);
            stick = GamepadAxis.LeftY;
        }
        else
        {
            LogUnknownOnce(axis, "axis");
            return 0f;
        }
        float best = keysValue;
        for (int i = 0; i < gamepads.Count; i++)
        {
            if (!gamepads[i].Connected) continue;
            float v = ApplyAxisDeadZone(gamepads[i].GetAxis(stick));
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    private static float ApplyAxisDeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a <= RawAxisDeadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - RawAxisDeadZone) / (1f - RawAxisDeadZone));
    }

    /// <summary>
    /// Named buttons: "Submit" (Enter, Space, pad south), "Cancel" (Escape, pad east), "Fire1" (left Ctrl,
    /// left mouse, pad south), "Fire2" (left Alt, right mouse, pad east), "Fire3" (left Shift, middle mouse,
    /// pad west), "Jump" (Space, pad north). Unknown names read false and are logged once.
    /// </summary>
    public bool GetButton(string name) => ReadButton(name, 0);
    /// <summary>True in the frame a named button went down.</summary>
    public bool GetButtonDown(string name) => ReadButton(name, 1);
    /// <summary>True in the frame a named button was released.</summary>
    public bool GetButtonUp(string name) => ReadButton(name, 2);

    // edge: 0 held, 1 went down, 2 went up
    private bool ReadButton(string name, int edge)
    {
        Key k1 = Key.None, k2 = Key.None;
        int mb = -1;
        GamepadButton pad;
        switch (name)
        {
            case "Submit": k1 = Key.Enter; k2 = Key.Space; pad = GamepadButton.South; break;
            case "Cancel": k1 = Key.Escape; pad = GamepadButton.East; break;
            case "Fire1": k1 = Key.LeftControl; mb = (int)MouseButton.Left; pad = GamepadButton.South; break;
            case "Fire2": k1 = Key.LeftAlt; mb = (int)MouseButton.Right; pad = GamepadButton.East; break;
            case "Fire3": k1 = Key.LeftShift; mb = (int)MouseButton.Middle; pad = GamepadButton.West; break;
            case "Jump": k1 = Key.Space; pad = GamepadButton.North; break;
            default:
                LogUnknownOnce(name, "button");
                return false;
        }
        // A named button is one virtual button: it is down while any of its sources is down.
        bool now = KeyNow(k1) || KeyNow(k2) || (mb >= 0 && mouse[mb]) || GetGamepadButton(pad);
        if (edge == 0) return now;
        bool before = KeyBefore(k1) || KeyBefore(k2) || (mb >= 0 && previousMouse[mb]) || PadBefore(pad);
        return edge == 1 ? now && !before : !now && before;
    }

    private bool KeyNow(Key k) => k != Key.None && keys[(int)k];
    private bool KeyBefore(Key k) => k != Key.None && previousKeys[(int)k];

    private bool PadBefore(GamepadButton b)
    {
        for (int i = 0; i < gamepads.Count; i++)
        {
            var g = gamepads[i];
            // held before = held now and not pressed this frame, or released this frame
            if ((g.GetButton(b) && !g.GetButtonDown(b)) || g.GetButtonUp(b)) return true;
        }
        return false;
    }

    private void LogUnknownOnce(string name, string what)
    {
        unknownButtonsLogged ??= new HashSet<string>(StringComparer.Ordinal);
        if (unknownButtonsLogged.Add(what + ":" + name))
            Log?.Warning($"Input: there is no {what} named '{name}'; it reads as released/0.");
    }

    // ------------------------------------------------------------------ frame boundaries

    /// <summary>
    /// Called by the engine at the start of each frame, after the host sampled the devices: works out the
    /// mouse movement, holds last frame's touches when no report came, and notes the device used last.
    /// </summary>
    internal void BeginFrame()
    {
        MouseDelta = hasMouseSample ? MousePosition - previousMousePosition : Vector2.Zero;

        if (!touchesSampled)
        {
            touchCount = 0;
            for (int i = 0; i < liveTouchCount; i++) Append(ref touches, ref touchCount, liveTouches[i] with { Delta = default, Phase = TouchPhase.Stationary });
        }

        // Device used this frame; when several were, the gamepad wins, then touch, then mouse, then keyboard.
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] && !previousKeys[i]) { LastUsedDevice = InputDevice.Keyboard; break; }
        if (MouseUsedThisFrame || MouseWheel != 0f || MouseDelta != Vector2.Zero ||
            GetMouseButtonDown(MouseButton.Left) || GetMouseButtonDown(MouseButton.Right) || GetMouseButtonDown(MouseButton.Middle))
            LastUsedDevice = InputDevice.Mouse;
        for (int i = 0; i < touchCount; i++)
            if (touches[i].Phase == TouchPhase.Began) { LastUsedDevice = InputDevice.Touchscreen; break; }
        for (int i = 0; i < gamepads.Count; i++)
        {
            if (!gamepads[i].WasUsedThisFrame) continue;
            LastUsedDevice = InputDevice.Gamepad;
            lastUsedGamepad = gamepads[i];
            break;
        }
    }

    /// <summary>Called by the engine after each frame: this frame's state becomes the previous one.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(mouse, previousMouse, mouse.Length);
        for (int i = 0; i < gamepads.Count; i++) gamepads[i].EndFrame();
        previousMousePosition = MousePosition;
        hasMouseSample = true;
        MouseWheel = 0f;
        MouseUsedThisFrame = false;

        liveTouchCount = 0;
        for (int i = 0; i < touchCount; i++)
            if (touches[i].Phase != TouchPhase.Ended) Append(ref liveTouches, ref liveTouchCount, touches[i]);
        touchesSampled = false;
    }
}
