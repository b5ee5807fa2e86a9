using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Settings;

/// <summary>The actions a player can rebind, in the order the controls page lists them.</summary>
public enum BindAction { MoveUp = 0, MoveDown, MoveLeft, MoveRight, Reload, Pause, Menu, Fire, Count }

/// <summary>
/// The player's controls: one binding per action for keyboard and mouse and one for the gamepad. The defaults are
/// the input definitions' own bindings where they have one (the "WASD" composite and the left stick of
/// "Movement", "Reload", "Menu" and "Shot") and the game's fixed controls elsewhere (Escape and the pad's east
/// button pause, R reloads, the left mouse button fires with mouse aim). A player's changes are kept in the
/// settings store as control paths ("Bind.KBM.Reload" = "&lt;Keyboard&gt;/f") and applied on top of those
/// defaults; the definition files are never written. Two actions never share a control on one device: binding a
/// control that another action holds swaps the two.
/// Reads are allocation-free; build one per scene (or per page) with <see cref="Load"/>.
/// </summary>
public sealed class KeyBindings
{
    public const int ActionCount = (int)BindAction.Count;

    /// <summary>Keyboard-and-mouse defaults, in the order of <see cref="BindAction"/>.</summary>
    public static readonly BoundControl[] KeyboardDefaults =
    {
        BoundControl.Of(Key.W), BoundControl.Of(Key.S), BoundControl.Of(Key.A), BoundControl.Of(Key.D),
        BoundControl.Of(Key.R), BoundControl.Of(Key.Escape), BoundControl.Of(Key.M), BoundControl.Of(MouseButton.Left),
    };

    /// <summary>Gamepad defaults, in the order of <see cref="BindAction"/>.</summary>
    public static readonly BoundControl[] GamepadDefaults =
    {
        BoundControl.Stick(0, 0), BoundControl.Stick(0, 1), BoundControl.Stick(0, 2), BoundControl.Stick(0, 3),
        BoundControl.Of(GamepadButton.West), BoundControl.Of(GamepadButton.East), BoundControl.Of(GamepadButton.Start), BoundControl.Trigger(1),
    };

    /// <summary>The arrow keys move too, each one as long as no action is bound to it.</summary>
    private static readonly Key[] ArrowKeys = { Key.Up, Key.Down, Key.Left, Key.Right };

    private readonly BoundControl[] keyboard = (BoundControl[])KeyboardDefaults.Clone();
    private readonly BoundControl[] gamepad = (BoundControl[])GamepadDefaults.Clone();
    private readonly bool[] arrowFree = { true, true, true, true };
    private readonly bool[] wasDown = new bool[ActionCount];
    private readonly bool[] downNow = new bool[ActionCount];
    private int sampledFrame = -1;
    private readonly SettingsStore? store;
    private readonly Log? log;

    private KeyBindings(SettingsStore? store, Log? log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>The defaults alone, stored nowhere (tests, a scene without settings).</summary>
    public static KeyBindings Defaults() => new(null, null);

    /// <summary>
    /// The bindings stored in <paramref name="store"/> on top of the defaults. A stored value that names no control
    /// (or a control of the other device) and one that would take an earlier action's control, leaving that
    /// action without one, each give one log line and that action's default.
    /// </summary>
    public static KeyBindings Load(SettingsStore store, Log log)
    {
        var b = new KeyBindings(store, log);
        b.ReadDevice(false);
        b.ReadDevice(true);
        b.RefreshArrows();
        return b;
    }

    /// <summary>The store key of one binding (action names as in <see cref="BindAction"/>).</summary>
    public static string StoreKey(BindAction action, bool onGamepad) => StoreKeys.Binding(onGamepad, Names[(int)action]);

    private static readonly string[] Names = { "MoveUp", "MoveDown", "MoveLeft", "MoveRight", "Reload", "Pause", "Menu", "Fire" };

    private void ReadDevice(bool onGamepad)
    {
        var list = onGamepad ? gamepad : keyboard;
        var defaults = onGamepad ? GamepadDefaults : KeyboardDefaults;
        string device = onGamepad ? "gamepad" : "keyboard/mouse";
        for (int i = 0; i < ActionCount; i++)
        {
            string key = StoreKey((BindAction)i, onGamepad);
            if (!store!.HasKey(key)) continue;
            string path = store.GetString(key);
            if (!BoundControl.TryParse(path, out var control) || control.IsGamepad != onGamepad)
            {
                log!.Warning($"Controls: stored {device} binding {key} = '{path}' names no {device} control; using {defaults[i].Path()}.");
                continue;
            }
            list[i] = control;
        }
        // Every action keeps a control of its own: a stored binding that repeats an earlier action's control takes
        // its default instead (and so on, should the default be taken too); the defaults never repeat.
        for (int pass = 0; pass <= ActionCount; pass++)
        {
            int clash = FirstClash(list);
            if (clash < 0) return;
            if (pass == ActionCount || list[clash] == defaults[clash])
            {
                log!.Warning($"Controls: stored {device} bindings repeat one another; every {device} binding takes its default.");
                Array.Copy(defaults, list, ActionCount);
                return;
            }
            log!.Warning($"Controls: stored {device} binding {Names[clash]} = {list[clash].Path()} is another action's too; using {defaults[clash].Path()}.");
            list[clash] = defaults[clash];
        }
    }

    // The later of the first two actions that share a control, or -1.
    private static int FirstClash(BoundControl[] list)
    {
        for (int i = 1; i < list.Length; i++)
            for (int j = 0; j < i; j++)
                if (list[i] == list[j]) return i;
        return -1;
    }

    private static int IndexOf(BoundControl[] list, BoundControl c, int from = 0)
    {
        for (int i = from; i < list.Length; i++) if (list[i] == c) return i;
        return -1;
    }

    private void RefreshArrows()
    {
        for (int a = 0; a < ArrowKeys.Length; a++) arrowFree[a] = IndexOf(keyboard, BoundControl.Of(ArrowKeys[a])) < 0;
    }

    // ------------------------------------------------------------------ what is bound

    /// <summary>True while every arrow key still moves the player (none is bound to an action).</summary>
    public bool ArrowKeysMove => arrowFree[0] && arrowFree[1] && arrowFree[2] && arrowFree[3];

    public BoundControl Get(BindAction action, bool onGamepad) => (onGamepad ? gamepad : keyboard)[(int)action];

    /// <summary>The action holding the control on its device, or <see cref="BindAction.Count"/> for none.</summary>
    public BindAction ActionOn(BoundControl control)
    {
        int i = IndexOf(control.IsGamepad ? gamepad : keyboard, control);
        return i < 0 ? BindAction.Count : (BindAction)i;
    }

    /// <summary>
    /// Binds the action to the control on the control's device and stores it. When another action held the control,
    /// the two swap and that action is returned (else <see cref="BindAction.Count"/>). A control of no device, or
    /// fire on a stick direction of the stick that aims, changes nothing and returns <see cref="BindAction.Count"/>.
    /// </summary>
    public BindAction Set(BindAction action, BoundControl control)
    {
        if (control.IsNone || action >= BindAction.Count) return BindAction.Count;
        bool onGamepad = control.IsGamepad;
        var list = onGamepad ? gamepad : keyboard;
        int i = (int)action;
        if (list[i] == control) return BindAction.Count;
        int other = IndexOf(list, control);
        var previous = list[i];
        list[i] = control;
        Store(action, onGamepad);
        BindAction swapped = BindAction.Count;
        if (other >= 0)
        {
            list[other] = previous;
            Store((BindAction)other, onGamepad);
            swapped = (BindAction)other;
        }
        RefreshArrows();
        return swapped;
    }

    /// <summary>Puts every binding of one device back to its default and stores them.</summary>
    public void Reset(bool onGamepad)
    {
        var list = onGamepad ? gamepad : keyboard;
        var defaults = onGamepad ? GamepadDefaults : KeyboardDefaults;
        for (int i = 0; i < ActionCount; i++)
        {
            list[i] = defaults[i];
            Store((BindAction)i, onGamepad);
        }
        RefreshArrows();
    }

    private void Store(BindAction action, bool onGamepad)
    {
        if (store == null) return;
        store.SetString(StoreKey(action, onGamepad), Get(action, onGamepad).Path());
    }

    // ------------------------------------------------------------------ reading the player's hands

    /// <summary>How far the action is pushed, 0 to 1, by either of its controls (an arrow key for a free move too).</summary>
    public float Value(InputState input, BindAction action)
    {
        int i = (int)action;
        float v = MathF.Max(keyboard[i].Read(input), gamepad[i].Read(input));
        if (i <= (int)BindAction.MoveRight && arrowFree[i] && input.GetKey(ArrowKeys[i])) v = 1f;
        return v;
    }

    public bool IsDown(InputState input, BindAction action) => Value(input, action) >= BoundControl.PressPoint;

    /// <summary>True in the frame the action went down; call it every frame (or at least every frame it matters).</summary>
    public bool WasPressed(InputState input, int frame, BindAction action)
    {
        Sample(input, frame);
        return downNow[(int)action] && !wasDown[(int)action];
    }

    private void Sample(InputState input, int frame)
    {
        if (frame == sampledFrame) return;
        bool consecutive = frame == sampledFrame + 1;
        sampledFrame = frame;
        for (int i = 0; i < ActionCount; i++)
        {
            wasDown[i] = consecutive && downNow[i];
            downNow[i] = IsDown(input, (BindAction)i);
            // Keys and buttons know their own last frame, so a first sample still sees a fresh press as one.
            if (!consecutive) wasDown[i] = downNow[i] && !WentDownThisFrame(input, (BindAction)i);
        }
    }

    private bool WentDownThisFrame(InputState input, BindAction action)
    {
        int i = (int)action;
        return WentDown(input, keyboard[i]) || WentDown(input, gamepad[i]);
    }

    private static bool WentDown(InputState input, BoundControl c) => c.Kind switch
    {
        BoundKind.Key => input.GetKeyDown((Key)c.Code),
        BoundKind.Mouse => input.GetMouseButtonDown((MouseButton)c.Code),
        BoundKind.PadButton => input.GetGamepadButtonDown((GamepadButton)c.Code),
        _ => false,
    };

    /// <summary>The movement the bound controls ask for, each axis -1 to 1 (a stick gives its analogue value).</summary>
    public Vector2 Move(InputState input) => new(
        Value(input, BindAction.MoveRight) - Value(input, BindAction.MoveLeft),
        Value(input, BindAction.MoveUp) - Value(input, BindAction.MoveDown));

    // ------------------------------------------------------------------ capture

    /// <summary>
    /// The control the player pushed this frame on the device asked for, for "press a key" capture: a key or mouse
    /// button going down, or a pad button going down, a trigger or a stick direction pushed past half way. Escape is
    /// never captured (it cancels); neither is the pad's Select. False when nothing was pushed.
    /// </summary>
    public static bool TryCapture(InputState input, bool onGamepad, bool[] heldBefore, out BoundControl control) =>
        TryCapture(input, onGamepad, heldBefore, true, out control);

    /// <summary>
    /// As above; without <paramref name="leftMouse"/> the left mouse button is passed over (it is the pointer's:
    /// it clicks the menus and drags the on-screen sticks, so only fire may take it).
    /// </summary>
    public static bool TryCapture(InputState input, bool onGamepad, bool[] heldBefore, bool leftMouse, out BoundControl control)
    {
        control = BoundControl.None;
        if (!onGamepad)
        {
            for (int k = 1; k < (int)Key.Count; k++)
            {
                var key = (Key)k;
                if (key == Key.Escape || !input.GetKeyDown(key)) continue;
                var c = BoundControl.Of(key);
                if (c.Path().Length == 0) continue;
                control = c;
                return true;
            }
            for (int m = leftMouse ? 0 : 1; m < 3; m++)
                if (input.GetMouseButtonDown((MouseButton)m)) { control = BoundControl.Of((MouseButton)m); return true; }
            return false;
        }
        for (int b = 0; b < (int)GamepadButton.Count; b++)
        {
            var button = (GamepadButton)b;
            if (button is GamepadButton.Select or GamepadButton.Guide or GamepadButton.LeftTrigger or GamepadButton.RightTrigger) continue;
            if (input.GetGamepadButtonDown(button)) { control = BoundControl.Of(button); return true; }
        }
        // Sticks and triggers: pushed now and not at the last look (heldBefore keeps ten flags between frames).
        for (int i = 0; i < 10; i++)
        {
            var c = i < 8 ? BoundControl.Stick(i / 4, i % 4) : BoundControl.Trigger(i - 8);
            bool down = c.IsDown(input);
            bool fresh = down && !heldBefore[i];
            heldBefore[i] = down;
            if (fresh && control.IsNone) control = c;
        }
        return !control.IsNone;
    }

    /// <summary>Flags for <see cref="TryCapture"/> of a gamepad, primed with what is already held.</summary>
    public static bool[] CaptureFlags(InputState input)
    {
        var flags = new bool[10];
        for (int i = 0; i < 10; i++) flags[i] = (i < 8 ? BoundControl.Stick(i / 4, i % 4) : BoundControl.Trigger(i - 8)).IsDown(input);
        return flags;
    }

    /// <summary>The action's name as the controls page shows it.</summary>
    public static string ActionName(BindAction action, bool russian) => action switch
    {
        BindAction.MoveUp => russian ? "Вперёд" : "Move up",
        BindAction.MoveDown => russian ? "Назад" : "Move down",
        BindAction.MoveLeft => russian ? "Влево" : "Move left",
        BindAction.MoveRight => russian ? "Вправо" : "Move right",
        BindAction.Reload => russian ? "Перезарядка" : "Reload",
        BindAction.Pause => russian ? "Пауза" : "Pause",
        BindAction.Menu => russian ? "В главное меню" : "Main menu",
        BindAction.Fire => russian ? "Огонь" : "Fire",
        _ => "",
    };
}
