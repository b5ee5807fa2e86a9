/*
 * A binding is a small value made of a kind and a number, and the kind decides how the number is
 * read: an enum value, a packed stick direction or a trigger side. The factories build it, Read
 * and IsDown sample it from the input state, and DisplayName words it for the player. Path and
 * TryParse turn it into text and back; they share the name tables and the direction order, so a
 * change to those affects bindings already stored as text.
 */
using System.Globalization;
using TileArena.Engine;

namespace TileArena.Game.Settings;

/// <summary>What kind of control a binding names.</summary>
public enum BoundKind { None = 0, Key, Mouse, PadButton, PadStick, PadTrigger }

/// <summary>
/// One control a player can bind an action to: a key, a mouse button, a pad button, one direction of a pad stick
/// or a pad trigger. Written and read as the input definitions' control paths ("&lt;Keyboard&gt;/w",
/// "&lt;Mouse&gt;/leftButton", "&lt;Gamepad&gt;/buttonWest", "&lt;Gamepad&gt;/leftStick/up",
/// "&lt;Gamepad&gt;/rightTrigger"), so a stored binding reads like a line of those files.
/// </summary>
public readonly record struct BoundControl(BoundKind Kind, int Code)
{
    /// <summary>How far a stick or trigger must go before it counts as pressed.</summary>
    public const float PressPoint = 0.5f;
    /// <summary>Stick values below this read as 0.</summary>
    public const float DeadZone = InputState.RawAxisDeadZone;

    /// <summary>
    /// Left without an initializer, so it is the struct's default: Kind None, which is 0, and Code
    /// 0. An unset BoundControl field therefore equals it.
    /// </summary>
    public static readonly BoundControl None;

    /// <summary>
    /// Looks at Kind alone, whereas comparing with None by == also compares Code.
    /// </summary>
    public bool IsNone => Kind == BoundKind.None;
    /// <summary>
    /// A new pad kind must be added to this list, or it will count as not belonging to a gamepad.
    /// </summary>
    public bool IsGamepad => Kind is BoundKind.PadButton or BoundKind.PadStick or BoundKind.PadTrigger;

    /// <summary>
    /// The factories store the enum value as a plain int, and the other methods cast it back
    /// according to Kind. Building a control with a mismatched kind and code would make it name a
    /// different input.
    /// </summary>
    public static BoundControl Of(Key key) => new(BoundKind.Key, (int)key);
    public static BoundControl Of(MouseButton button) => new(BoundKind.Mouse, (int)button);
    public static BoundControl Of(GamepadButton button) => new(BoundKind.PadButton, (int)button);
    /// <summary>A stick direction: stick 0 left, 1 right; direction 0 up, 1 down, 2 left, 3 right.</summary>
    public static BoundControl Stick(int stick, int direction) => new(BoundKind.PadStick, stick * 4 + direction);
    /// <summary>Trigger 0 left, 1 right.</summary>
    public static BoundControl Trigger(int trigger) => new(BoundKind.PadTrigger, trigger);

    // ------------------------------------------------------------------ reading

    /// <summary>How far the control is pushed now, 0 to 1 (keys and buttons 0 or 1), over every connected pad.</summary>
    public float Read(InputState input)
    {
        switch (Kind)
        {
            case BoundKind.Key: return input.GetKey((Key)Code) ? 1f : 0f;
            case BoundKind.Mouse: return input.GetMouseButton((MouseButton)Code) ? 1f : 0f;
            // Buttons are asked of the input state without a pad index; only sticks and triggers
            // go through the loop over pads below.
            case BoundKind.PadButton: return input.GetGamepadButton((GamepadButton)Code) ? 1f : 0f;
            case BoundKind.PadStick:
            case BoundKind.PadTrigger:
                // The strongest push wins: pads at 0.3 and 0.8 give 0.8. Starting from 0 also
                // keeps the result from going negative.
                float best = 0f;
                for (int i = 0; i < input.GamepadCount; i++)
                {
                    var pad = input.GetGamepad(i);
                    // A disconnected slot is skipped so that its values cannot hold a control
                    // down.
                    if (!pad.Connected) continue;
                    float v = ReadPad(pad);
                    if (v > best) best = v;
                }
                return best;
            // An unbound control reads 0, which is under PressPoint, so IsDown is false for it.
            default: return 0f;
        }
    }

    /// <summary>
    /// Expects a stick or trigger kind, as Read ensures; any kind but PadTrigger would be decoded
    /// as a stick.
    /// </summary>
    private float ReadPad(GamepadState pad)
    {
        // Triggers get no dead zone here, only the clamp, so a value of 0.1 is returned as 0.1.
        if (Kind == BoundKind.PadTrigger) return Math.Clamp(pad.GetAxis(Code == 0 ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger), 0f, 1f);
        // Undoes the packing done by Stick: code 6 gives stick 1 and direction 2, the right stick
        // pushed left.
        int stick = Code / 4, direction = Code % 4;
        var value = stick == 0 ? pad.LeftStick : pad.RightStick;
        // Projects the stick on the bound direction, with up and right positive. A push the
        // opposite way comes out negative and is dropped by the dead zone test.
        float along = direction switch { 0 => value.Y, 1 => -value.Y, 2 => -value.X, _ => value.X };
        if (along <= DeadZone) return 0f;
        // Stretches the range beyond the dead zone to 0 to 1, so the value rises smoothly from 0
        // instead of jumping at the edge. PressPoint applies to this stretched value: were the
        // dead zone 0.2, a raw 0.6 would give 0.4 / 0.8 = 0.5 and just count as pressed.
        return MathF.Min(1f, (along - DeadZone) / (1f - DeadZone));
    }

    /// <summary>Whether the control is pushed past the press point.</summary>
    public bool IsDown(InputState input) => Read(input) >= PressPoint;

    // ------------------------------------------------------------------ paths

    private static readonly (GamepadButton Button, string Name)[] PadButtons =
    {
        (GamepadButton.South, "buttonSouth"), (GamepadButton.East, "buttonEast"), (GamepadButton.West, "buttonWest"),
        (GamepadButton.North, "buttonNorth"), (GamepadButton.LeftShoulder, "leftShoulder"), (GamepadButton.RightShoulder, "rightShoulder"),
        (GamepadButton.Select, "select"), (GamepadButton.Start, "start"), (GamepadButton.LeftStickPress, "leftStickPress"),
        (GamepadButton.RightStickPress, "rightStickPress"), (GamepadButton.DpadUp, "dpad/up"), (GamepadButton.DpadDown, "dpad/down"),
        (GamepadButton.DpadLeft, "dpad/left"), (GamepadButton.DpadRight, "dpad/right"),
    };

    /// <summary>
    /// The index is the direction number inside Code, so the order must match the switch in
    /// ReadPad, the parameter of Stick and the arrows in DisplayName.
    /// </summary>
    private static readonly string[] Directions = { "up", "down", "left", "right" };

    /// <summary>
    /// Letters, digits and F1 to F12 are computed in Path and TryKey; other keys need a row here to
    /// have a path at all.
    /// </summary>
    private static readonly (Key Key, string Name)[] NamedKeys =
    {
        (Key.Space, "space"), (Key.Enter, "enter"), (Key.Escape, "escape"), (Key.Backspace, "backspace"), (Key.Tab, "tab"),
        (Key.LeftShift, "leftShift"), (Key.RightShift, "rightShift"), (Key.LeftControl, "leftCtrl"), (Key.RightControl, "rightCtrl"),
        (Key.LeftAlt, "leftAlt"), (Key.RightAlt, "rightAlt"), (Key.Up, "upArrow"), (Key.Down, "downArrow"), (Key.Left, "leftArrow"),
        (Key.Right, "rightArrow"),
    };

    /// <summary>The control path of this control; "" for none.</summary>
    public string Path()
    {
        switch (Kind)
        {
            case BoundKind.Key:
                var key = (Key)Code;
                // Relies on the letters being consecutive in Key: Key.C is 2 past Key.A and gives
                // 'c'. The digits and function keys below depend on the same property.
                if (key >= Key.A && key <= Key.Z) return "<Keyboard>/" + (char)('a' + (key - Key.A));
                if (key >= Key.Alpha0 && key <= Key.Alpha9) return "<Keyboard>/" + (char)('0' + (key - Key.Alpha0));
                // F5 is 4 past F1 and gives "f5". The invariant culture keeps the stored text the
                // same under every system language.
                if (key >= Key.F1 && key <= Key.F12) return "<Keyboard>/f" + (1 + (key - Key.F1)).ToString(CultureInfo.InvariantCulture);
                foreach (var (k, name) in NamedKeys) if (k == key) return "<Keyboard>/" + name;
                // A key without a name yields an empty path, which TryParse rejects, so such a
                // binding does not survive being written and read.
                return "";
            case BoundKind.Mouse:
                // Any button other than left and right is written as the middle one and would be
                // read back as that.
                return (MouseButton)Code switch
                {
                    MouseButton.Left => "<Mouse>/leftButton",
                    MouseButton.Right => "<Mouse>/rightButton",
                    _ => "<Mouse>/middleButton",
                };
            case BoundKind.PadButton:
                foreach (var (b, name) in PadButtons) if ((int)b == Code) return "<Gamepad>/" + name;
                return "";
            // Code 5 is stick 1, direction 1, and gives "<Gamepad>/rightStick/down".
            case BoundKind.PadStick: return "<Gamepad>/" + (Code / 4 == 0 ? "leftStick/" : "rightStick/") + Directions[Code % 4];
            case BoundKind.PadTrigger: return Code == 0 ? "<Gamepad>/leftTrigger" : "<Gamepad>/rightTrigger";
            default: return "";
        }
    }

    /// <summary>Reads a control path (case-insensitive); false for anything that names no bindable control.</summary>
    public static bool TryParse(string? path, out BoundControl control)
    {
        // Set first so that each failing return leaves the caller with None.
        control = None;
        if (string.IsNullOrWhiteSpace(path)) return false;
        string p = path.Trim();
        int slash = p.IndexOf('/');
        // The shortest device part is one letter in brackets, which puts the slash at index 3.
        // This test also covers a missing slash (-1) before the character ahead of it is read.
        if (slash < 3 || p[0] != '<' || p[slash - 1] != '>') return false;
        // For "<Mouse>/leftButton" the slash is at 7, so 5 characters from index 1 give "Mouse".
        string device = p.Substring(1, slash - 2);
        // Only the first slash splits the path, so names such as "dpad/up" and "leftStick/up" stay
        // whole.
        string name = p.Substring(slash + 1);
        if (device.Equals("Keyboard", StringComparison.OrdinalIgnoreCase)) return TryKey(name, out control);
        if (device.Equals("Mouse", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Equals("leftButton", StringComparison.OrdinalIgnoreCase)) control = Of(MouseButton.Left);
            else if (name.Equals("rightButton", StringComparison.OrdinalIgnoreCase)) control = Of(MouseButton.Right);
            else if (name.Equals("middleButton", StringComparison.OrdinalIgnoreCase)) control = Of(MouseButton.Middle);
            // An unknown mouse name leaves control at None, which makes the result false.
            return !control.IsNone;
        }
        if (!device.Equals("Gamepad", StringComparison.OrdinalIgnoreCase)) return false;
        // Names are compared whole, so "leftStickPress" is found here as a button.
        foreach (var (b, n) in PadButtons)
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase)) { control = Of(b); return true; }
        if (name.Equals("leftTrigger", StringComparison.OrdinalIgnoreCase)) { control = Trigger(0); return true; }
        if (name.Equals("rightTrigger", StringComparison.OrdinalIgnoreCase)) { control = Trigger(1); return true; }
        for (int stick = 0; stick < 2; stick++)
        {
            // The slash belongs to the prefix, so only a stick name followed by a direction gets
            // through.
            string prefix = stick == 0 ? "leftStick/" : "rightStick/";
            if (!name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            string dir = name.Substring(prefix.Length);
            for (int d = 0; d < 4; d++)
                if (dir.Equals(Directions[d], StringComparison.OrdinalIgnoreCase)) { control = Stick(stick, d); return true; }
        }
        return false;
    }

    /// <summary>
    /// Tries single characters first, then function keys, then the table. The length checks keep
    /// "f" the letter and "f5" the function key.
    /// </summary>
    private static bool TryKey(string name, out BoundControl control)
    {
        control = None;
        // Lower-casing first makes "W" and "w" the same: both are 22 past 'a' and give Key.A + 22.
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) { control = Of(Key.A + (char.ToLowerInvariant(name[0]) - 'a')); return true; }
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { control = Of(Key.Alpha0 + (name[0] - '0')); return true; }
        // NumberStyles.None admits digits only, so "f+1" and "f 1" fail, while "f01" is still read
        // as F1. Numbers outside 1 to 12 fall through to the table and fail there.
        if (name.Length >= 2 && (name[0] == 'f' || name[0] == 'F') && int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int fn)
            && fn is >= 1 and <= 12)
        {
            control = Of(Key.F1 + (fn - 1));
            return true;
        }
        foreach (var (k, n) in NamedKeys)
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase)) { control = Of(k); return true; }
        return false;
    }

    // ------------------------------------------------------------------ names a player reads

    /// <summary>The name shown on buttons and prompts ("W", "Space", "Left mouse", "X / Square", "Left stick up").</summary>
    public string DisplayName(bool russian)
    {
        // These texts are for reading only: they change with the language and TryParse does not
        // understand them. Use Path for anything that is stored.
        switch (Kind)
        {
            case BoundKind.Key:
                var key = (Key)Code;
                if (key >= Key.A && key <= Key.Z) return ((char)('A' + (key - Key.A))).ToString();
                if (key >= Key.Alpha0 && key <= Key.Alpha9) return ((char)('0' + (key - Key.Alpha0))).ToString();
                if (key >= Key.F1 && key <= Key.F12) return "F" + (1 + (key - Key.F1)).ToString(CultureInfo.InvariantCulture);
                // Arrows and special keys get their own wording; any other key falls back to its
                // enum name, so even a key without a path has a label.
                return key switch
                {
                    Key.Space => russian ? "Пробел" : "Space",
                    Key.Enter => "Enter",
                    Key.Escape => "Esc",
                    Key.Backspace => "Backspace",
                    Key.Tab => "Tab",
                    Key.LeftShift => russian ? "Левый Shift" : "Left Shift",
                    Key.RightShift => russian ? "Правый Shift" : "Right Shift",
                    Key.LeftControl => russian ? "Левый Ctrl" : "Left Ctrl",
                    Key.RightControl => russian ? "Правый Ctrl" : "Right Ctrl",
                    Key.LeftAlt => russian ? "Левый Alt" : "Left Alt",
                    Key.RightAlt => russian ? "Правый Alt" : "Right Alt",
                    Key.Up => "↑",
                    Key.Down => "↓",
                    Key.Left => "←",
                    Key.Right => "→",
                    _ => key.ToString(),
                };
            case BoundKind.Mouse:
                return (MouseButton)Code switch
                {
                    MouseButton.Left => russian ? "Левая кнопка мыши" : "Left mouse",
                    MouseButton.Right => russian ? "Правая кнопка мыши" : "Right mouse",
                    _ => russian ? "Средняя кнопка мыши" : "Middle mouse",
                };
            case BoundKind.PadButton:
                // Face buttons carry two names, one for each common pad layout, because the
                // binding does not record which pad is in use.
                return (GamepadButton)Code switch
                {
                    GamepadButton.South => russian ? "A / Крест" : "A / Cross",
                    GamepadButton.East => russian ? "B / Круг" : "B / Circle",
                    GamepadButton.West => russian ? "X / Квадрат" : "X / Square",
                    GamepadButton.North => russian ? "Y / Треугольник" : "Y / Triangle",
                    GamepadButton.LeftShoulder => "LB / L1",
                    GamepadButton.RightShoulder => "RB / R1",
                    GamepadButton.Select => "Select",
                    GamepadButton.Start => "Start",
                    GamepadButton.LeftStickPress => "L3",
                    GamepadButton.RightStickPress => "R3",
                    GamepadButton.DpadUp => russian ? "Крестовина ↑" : "D-pad ↑",
                    GamepadButton.DpadDown => russian ? "Крестовина ↓" : "D-pad ↓",
                    GamepadButton.DpadLeft => russian ? "Крестовина ←" : "D-pad ←",
                    GamepadButton.DpadRight => russian ? "Крестовина →" : "D-pad →",
                    var b => b.ToString(),
                };
            case BoundKind.PadStick:
                string stick = Code / 4 == 0 ? (russian ? "Левый стик" : "Left stick") : (russian ? "Правый стик" : "Right stick");
                // Same order as Directions: code 2 is the left stick with the third arrow, "Left
                // stick ←".
                string[] arrows = { "↑", "↓", "←", "→" };
                return stick + " " + arrows[Code % 4];
            case BoundKind.PadTrigger:
                return Code == 0 ? (russian ? "Левый курок" : "Left trigger") : (russian ? "Правый курок" : "Right trigger");
            default:
                return russian ? "нет" : "none";
        }
    }
}
