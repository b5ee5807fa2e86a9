/*
 * Turns the text of a binding path into a small numeric reference, so that text matching happens
 * once at parse time and not on each read of a control. TryParse splits the path into a device and
 * a control name, lower-cases both and hands the name to that device's own parser, which fills a
 * ControlRef. The numbers in a ControlRef have meaning only together with its Device, since each
 * device numbers its controls by its own enum. DeviceOf is a separate entry that reads just the
 * device, and DeviceRequirement uses it for control schemes. Nothing here throws or logs on an
 * unknown name; the result is false or None.
 */
namespace TileArena.Engine;

/// <summary>What a control produces: a button (0 or 1, or a trigger's 0..1), one axis, or a 2D vector.</summary>
internal enum ControlKind { None, Button, Axis, Vector2 }

/// <summary>
/// Stored as an int in ControlRef.Control when Device is Mouse, so the same number means something
/// else for another device.
/// </summary>
internal enum MouseControl { LeftButton, RightButton, MiddleButton, Position, Delta, Scroll, ScrollY }

/// <summary>
/// Stored in ControlRef.Control when Device is Gamepad. Only Button also uses Control2; the other
/// values identify the control by themselves.
/// </summary>
internal enum PadControl
{
    LeftStick, RightStick, LeftStickX, LeftStickY, RightStickX, RightStickY, Dpad,
    Button, // one of the GamepadButton values, in Control2
    LeftTrigger, RightTrigger,
}

internal enum TouchControl { PrimaryPosition, PrimaryPress, PrimaryDelta }

/// <summary>One control a binding path names, resolved once when a definition is loaded.</summary>
internal readonly record struct ControlRef(InputDevice Device, ControlKind Kind, int Control, int Control2 = -1)
{
    /// <summary>
    /// Kind decides validity because zero is a usable Control number, for example
    /// MouseControl.LeftButton.
    /// </summary>
    public bool IsValid => Kind != ControlKind.None;
    /// <summary>
    /// Left at the struct's default, so Kind is ControlKind.None. Control2 is 0 here and not -1,
    /// because a default struct skips the constructor's default argument; test IsValid, not
    /// Control2.
    /// </summary>
    public static readonly ControlRef None;
}

/// <summary>
/// Reads binding paths of the form "&lt;Device&gt;/control" (case-insensitive), for the devices the game has:
/// Keyboard (letters, digits, space, enter, escape, arrows, shift/ctrl/alt, F-keys, anyKey), Mouse (leftButton,
/// rightButton, middleButton, position, delta, scroll, scroll/y), Gamepad (leftStick, rightStick and their /x and
/// /y, dpad and dpad/up..., buttonSouth/East/West/North, start, select, leftShoulder, rightShoulder,
/// leftTrigger, rightTrigger, leftStickPress, rightStickPress) and Touchscreen (position, press, delta and the
/// same under primaryTouch/).
/// </summary>
internal static class InputControlPath
{
    /// <summary>
    /// Takes the place of a Key value in Control, so code that reads a keyboard reference must
    /// check for it before treating Control as a Key.
    /// </summary>
    public const int AnyKey = -2;

    /// <summary>
    /// Returns false with control set to None for a null, empty, malformed or unknown path. For
    /// "&lt;Gamepad&gt;/leftStick/x" the bracket closes at index 8, giving device "gamepad" and
    /// name "leftstick/x"; later slashes stay in the name. Spaces are not trimmed.
    /// </summary>
    public static bool TryParse(string path, out ControlRef control)
    {
        control = ControlRef.None;
        if (string.IsNullOrEmpty(path) || path[0] != '<') return false;
        int close = path.IndexOf('>');
        // The length test must come before the index, or "<Mouse>" would read past its end.
        // "<Mouse>/" passes with an empty name, which the device parser then rejects.
        if (close < 0 || close + 1 >= path.Length || path[close + 1] != '/') return false;
        // Lower-casing here is what makes paths case-insensitive, so the case labels in the device
        // parsers must be written in lower case.
        string device = path.Substring(1, close - 1).ToLowerInvariant();
        string name = path.Substring(close + 2).ToLowerInvariant();
        switch (device)
        {
            case "keyboard": return TryKeyboard(name, out control);
            case "mouse": return TryMouse(name, out control);
            case "gamepad": return TryGamepad(name, out control);
            case "touchscreen": return TryTouch(name, out control);
            default: return false;
        }
    }

    /// <summary>The device kind a layout name such as "&lt;Gamepad&gt;" stands for, or None.</summary>
    public static InputDevice DeviceOf(string devicePath)
    {
        if (string.IsNullOrEmpty(devicePath)) return InputDevice.None;
        string s = devicePath.Trim();
        // Brackets are optional: "Gamepad", "<Gamepad>" and an unclosed "<Gamepad" give the same
        // device, and text after the closing bracket is ignored.
        if (s.StartsWith('<'))
        {
            int close = s.IndexOf('>');
            s = close > 0 ? s.Substring(1, close - 1) : s.Substring(1);
        }
        return s.ToLowerInvariant() switch
        {
            "keyboard" => InputDevice.Keyboard,
            "mouse" => InputDevice.Mouse,
            "gamepad" => InputDevice.Gamepad,
            "touchscreen" => InputDevice.Touchscreen,
            _ => InputDevice.None,
        };
    }

    private static bool TryKeyboard(string name, out ControlRef control)
    {
        control = ControlRef.None;
        Key k1 = Key.None, k2 = Key.None;
        // These ranges rely on Key listing its letters, digits and F-keys consecutively: "c"
        // becomes Key.A + 2 and "f5" becomes Key.F1 + 4. The one-character test comes first, so
        // "f" alone is the letter. "f13" fails the range and ends in the switch, which rejects it.
        if (name.Length == 1 && name[0] >= 'a' && name[0] <= 'z') k1 = Key.A + (name[0] - 'a');
        else if (name.Length == 1 && name[0] >= '0' && name[0] <= '9') k1 = Key.Alpha0 + (name[0] - '0');
        else if (name.Length == 6 && name.StartsWith("digit", StringComparison.Ordinal) && char.IsAsciiDigit(name[5])) k1 = Key.Alpha0 + (name[5] - '0');
        else if (name.Length >= 2 && name[0] == 'f' && int.TryParse(name.AsSpan(1), out int fn) && fn >= 1 && fn <= 12) k1 = Key.F1 + (fn - 1);
        else
        {
            switch (name)
            {
                case "anykey": control = new ControlRef(InputDevice.Keyboard, ControlKind.Button, AnyKey); return true;
                case "space": k1 = Key.Space; break;
                case "enter": k1 = Key.Enter; break;
                case "escape": k1 = Key.Escape; break;
                case "backspace": k1 = Key.Backspace; break;
                case "tab": k1 = Key.Tab; break;
                case "leftshift": k1 = Key.LeftShift; break;
                case "rightshift": k1 = Key.RightShift; break;
                // A name without a side fills both keys, so one reference carries the left and the
                // right key.
                case "shift": k1 = Key.LeftShift; k2 = Key.RightShift; break;
                case "leftctrl": k1 = Key.LeftControl; break;
                case "rightctrl": k1 = Key.RightControl; break;
                case "ctrl": k1 = Key.LeftControl; k2 = Key.RightControl; break;
                case "leftalt": k1 = Key.LeftAlt; break;
                case "rightalt": k1 = Key.RightAlt; break;
                case "alt": k1 = Key.LeftAlt; k2 = Key.RightAlt; break;
                case "uparrow": k1 = Key.Up; break;
                case "downarrow": k1 = Key.Down; break;
                case "leftarrow": k1 = Key.Left; break;
                case "rightarrow": k1 = Key.Right; break;
                default: return false;
            }
        }
        // Control2 is -1 when there is a single key: "space" gives -1, while "shift" gives
        // Key.RightShift.
        control = new ControlRef(InputDevice.Keyboard, ControlKind.Button, (int)k1, k2 == Key.None ? -1 : (int)k2);
        return true;
    }

    private static bool TryMouse(string name, out ControlRef control)
    {
        (ControlKind kind, MouseControl c) r;
        switch (name)
        {
            case "leftbutton": r = (ControlKind.Button, MouseControl.LeftButton); break;
            case "rightbutton": r = (ControlKind.Button, MouseControl.RightButton); break;
            case "middlebutton": r = (ControlKind.Button, MouseControl.MiddleButton); break;
            case "position": r = (ControlKind.Vector2, MouseControl.Position); break;
            case "delta": r = (ControlKind.Vector2, MouseControl.Delta); break;
            case "scroll": r = (ControlKind.Vector2, MouseControl.Scroll); break;
            // The vertical wheel alone is an Axis, while "scroll" is a Vector2. There is no
            // "scroll/x" case, so that name is rejected.
            case "scroll/y": r = (ControlKind.Axis, MouseControl.ScrollY); break;
            default: control = ControlRef.None; return false;
        }
        control = new ControlRef(InputDevice.Mouse, r.kind, (int)r.c);
        return true;
    }

    /// <summary>
    /// Sticks, triggers and the whole D-pad return at once with their own PadControl value. Names
    /// that stand for a GamepadButton only set button and break, to share the construction at the
    /// end.
    /// </summary>
    private static bool TryGamepad(string name, out ControlRef control)
    {
        control = ControlRef.None;
        GamepadButton button;
        switch (name)
        {
            case "leftstick": control = Pad(ControlKind.Vector2, PadControl.LeftStick); return true;
            case "rightstick": control = Pad(ControlKind.Vector2, PadControl.RightStick); return true;
            case "leftstick/x": control = Pad(ControlKind.Axis, PadControl.LeftStickX); return true;
            case "leftstick/y": control = Pad(ControlKind.Axis, PadControl.LeftStickY); return true;
            case "rightstick/x": control = Pad(ControlKind.Axis, PadControl.RightStickX); return true;
            case "rightstick/y": control = Pad(ControlKind.Axis, PadControl.RightStickY); return true;
            case "dpad": control = Pad(ControlKind.Vector2, PadControl.Dpad); return true;
            // Triggers have Kind Button but keep their own PadControl value, and do not go through
            // GamepadButton.LeftTrigger.
            case "lefttrigger": control = Pad(ControlKind.Button, PadControl.LeftTrigger); return true;
            case "righttrigger": control = Pad(ControlKind.Button, PadControl.RightTrigger); return true;
            case "buttonsouth": button = GamepadButton.South; break;
            case "buttoneast": button = GamepadButton.East; break;
            case "buttonwest": button = GamepadButton.West; break;
            case "buttonnorth": button = GamepadButton.North; break;
            case "start": button = GamepadButton.Start; break;
            case "select": button = GamepadButton.Select; break;
            case "leftshoulder": button = GamepadButton.LeftShoulder; break;
            case "rightshoulder": button = GamepadButton.RightShoulder; break;
            case "leftstickpress": button = GamepadButton.LeftStickPress; break;
            case "rightstickpress": button = GamepadButton.RightStickPress; break;
            // A single direction is a button, unlike "dpad", which is a Vector2.
            case "dpad/up": button = GamepadButton.DpadUp; break;
            case "dpad/down": button = GamepadButton.DpadDown; break;
            case "dpad/left": button = GamepadButton.DpadLeft; break;
            case "dpad/right": button = GamepadButton.DpadRight; break;
            default: return false;
        }
        // Control says that Control2 holds the button. "buttonsouth" gives Control2 = 0, so zero
        // is a real button here and not a sign of absence.
        control = new ControlRef(InputDevice.Gamepad, ControlKind.Button, (int)PadControl.Button, (int)button);
        return true;
    }

    private static ControlRef Pad(ControlKind kind, PadControl c) => new(InputDevice.Gamepad, kind, (int)c);

    private static bool TryTouch(string name, out ControlRef control)
    {
        // Both spellings give the same reference: "primarytouch/press" is cut to "press". The
        // ordinal match works because TryParse has already lower-cased the name.
        if (name.StartsWith("primarytouch/", StringComparison.Ordinal)) name = name.Substring("primarytouch/".Length);
        switch (name)
        {
            case "position": control = new ControlRef(InputDevice.Touchscreen, ControlKind.Vector2, (int)TouchControl.PrimaryPosition); return true;
            case "press": control = new ControlRef(InputDevice.Touchscreen, ControlKind.Button, (int)TouchControl.PrimaryPress); return true;
            case "delta": control = new ControlRef(InputDevice.Touchscreen, ControlKind.Vector2, (int)TouchControl.PrimaryDelta); return true;
            default: control = ControlRef.None; return false;
        }
    }
}
