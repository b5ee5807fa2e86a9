/*
 * Sets raw keyboard, mouse, gamepad and touch state on an engine's InputState and checks what a
 * game reads back: axes, named buttons, touch phases and the device used last. State set between
 * frames is visible at once, while one-frame signals such as GetButtonDown are over once Frames
 * has run. Tests that follow a sequence of signals therefore record them from a Probe component,
 * whose Update runs inside the frame.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// The stick rows fit a dead zone of 0.19 rescaled over the remaining 0.81: 0.595 gives 0.405 /
    /// 0.81 = 0.5. A key counts as 1, so A beats a stick at 0.6, which reads about 0.51. The winner
    /// is picked by size, not sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.A }, 0f, 0f, -1f, 0f)]
    [InlineData(new[] { Key.Right, Key.Up }, 0f, 0f, 1f, 1f)]
    [InlineData(new[] { Key.Left, Key.S }, 0f, 0f, -1f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f, 0f)]           // opposite keys cancel
    [InlineData(new Key[0], 0.1f, -0.15f, 0f, 0f)]                // stick inside the dead zone reads exactly 0
    [InlineData(new Key[0], 1f, -1f, 1f, -1f)]                    // stick at full deflection; up is positive
    [InlineData(new Key[0], 0.595f, 0f, 0.5f, 0f)]                // rescaled past the dead zone
    [InlineData(new[] { Key.A }, 0.6f, 0f, -1f, 0f)]              // the larger of keys and stick wins
    [InlineData(new[] { Key.W }, 0f, -0.5f, 0f, 1f)]              // key +1 beats stick -0.38
    public void Raw_axes_combine_keys_and_the_left_stick(Key[] keys, float stickX, float stickY, float h, float v)
    {
        var t = new TestEngine();
        foreach (var k in keys) t.Engine.Input.SetKey(k, true);
        var pad = t.Engine.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetLeftStick(new Vector2(stickX, stickY));
        Assert.Equal(h, t.Engine.Input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(v, t.Engine.Input.GetAxisRaw("Vertical"), 4);
    }

    [Fact]
    public void A_disconnected_pad_does_not_move_the_raw_axes_and_unknown_axes_are_logged_once()
    {
        var t = new TestEngine();
        var pad = t.Engine.Input.GetGamepad(1);
        pad.Connected = true;
        pad.SetLeftStick(new Vector2(1, 1));
        pad.Connected = false;
        Assert.Equal(0f, t.Engine.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, pad.GetAxis(GamepadAxis.LeftX)); // unplugging puts the pad at rest
        // Two reads of the unknown axis may leave one log line, so the name has to be remembered
        // after the first miss.
        Assert.Equal(0f, t.Engine.Input.GetAxisRaw("Mouse X"));
        Assert.Equal(0f, t.Engine.Input.GetAxisRaw("Mouse X"));
        Assert.Single(t.LogSink.Lines, l => l.Message.Contains("'Mouse X'"));
    }

    /// <summary>
    /// Each entry takes the input state and whether to press or let go. The cast gives the lambda a
    /// type, which an object array cannot supply. In the last entry slot 3 is the only connected
    /// pad, so the search must not stop at the empty slots before it.
    /// </summary>
    public static IEnumerable<object[]> CancelSources()
    {
        yield return new object[] { (Action<InputState, bool>)((i, d) => i.SetKey(Key.Escape, d)) };
        yield return new object[] { (Action<InputState, bool>)((i, d) => { var p = i.GetGamepad(0); p.Connected = true; p.SetButton(GamepadButton.East, d); }) };
        yield return new object[] { (Action<InputState, bool>)((i, d) => { var p = i.GetGamepad(3); p.Connected = true; p.SetButton(GamepadButton.East, d); }) };
    }

    [Theory]
    [MemberData(nameof(CancelSources))]
    public void Cancel_goes_down_for_one_frame_from_escape_or_any_pads_east_button(Action<InputState, bool> press)
    {
        var t = new TestEngine();
        var input = t.Engine.Input;
        var seen = new List<(bool held, bool down, bool up)>();
        void Frame() { t.Frames(1); }
        var probe = t.Engine.CreateObject("probe").AddComponent<Probe>();
        // Reading inside Update matters, since the down and up signals of a frame are over when
        // Frames returns.
        probe.OnUpdate = () => seen.Add((input.GetButton("Cancel"), input.GetButtonDown("Cancel"), input.GetButtonUp("Cancel")));

        Frame();
        press(input, true); Frame(); Frame();
        press(input, false); Frame(); Frame();

        // One tuple per frame: idle, pressed with the down signal, still held, released with the
        // up signal, idle again. Held is already false in the frame that reports up.
        Assert.Equal(new[] { (false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void Named_buttons_map_as_documented_and_unknown_names_read_false_with_one_log_line()
    {
        var t = new TestEngine();
        var input = t.Engine.Input;
        input.SetKey(Key.Enter, true);
        Assert.True(input.GetButton("Submit"));
        Assert.False(input.GetButton("Cancel"));
        input.SetMouseButton(MouseButton.Left, true);
        Assert.True(input.GetButton("Fire1"));
        // GetButton and GetButtonDown share the record of unknown names, so these two calls log
        // 'Nope' once between them.
        Assert.False(input.GetButton("Nope"));
        Assert.False(input.GetButtonDown("Nope"));
        Assert.Single(t.LogSink.Lines, l => l.Message.Contains("'Nope'"));
    }

    [Fact]
    public void Gamepad_buttons_report_the_frame_they_went_down_and_up_and_slots_survive_replugging()
    {
        var t = new TestEngine();
        var input = t.Engine.Input;
        var pad = input.GetGamepad(2);
        // Asking for slot 2 brings the count to 3 although no pad is connected: it counts slots,
        // not plugged-in pads.
        Assert.Equal(3, input.GamepadCount);
        Assert.Null(input.CurrentGamepad);

        pad.Connected = true;
        pad.Name = "Test Pad";
        Assert.True(pad.WasConnectedThisFrame);
        pad.SetButton(GamepadButton.West, true);
        Assert.True(pad.GetButtonDown(GamepadButton.West));
        Assert.True(input.GetGamepadButtonDown(GamepadButton.West));
        t.Frames(1);
        Assert.False(pad.WasConnectedThisFrame);
        Assert.True(pad.GetButton(GamepadButton.West));
        Assert.False(pad.GetButtonDown(GamepadButton.West));

        // Unplugging releases held buttons, so the game gets the up signal and is not left with
        // West stuck down.
        pad.Connected = false; // pulled out while held
        Assert.True(pad.WasDisconnectedThisFrame);
        Assert.True(pad.GetButtonUp(GamepadButton.West));
        Assert.False(input.AnyGamepadConnected);
        t.Frames(1);
        // The slot keeps its object and name across replugging, so code may hold on to a
        // GamepadState.
        Assert.Same(pad, input.GetGamepad(2));
        pad.Connected = true;
        Assert.Same(pad, input.CurrentGamepad);
        Assert.Equal("Test Pad", pad.Name);
    }

    /// <summary>
    /// A stick value of 3 is cut to 1. NaN becomes 0, which keeps it from spreading through later
    /// arithmetic. A trigger's range starts at 0, so -1 reads as 0.
    /// </summary>
    [Fact]
    public void Axes_are_clamped_and_bad_values_read_as_rest()
    {
        var pad = new GamepadState(0);
        pad.SetAxis(GamepadAxis.LeftX, 3f);
        pad.SetAxis(GamepadAxis.LeftY, float.NaN);
        pad.SetAxis(GamepadAxis.RightTrigger, -1f);
        Assert.Equal(new Vector2(1f, 0f), pad.LeftStick);
        Assert.Equal(0f, pad.GetAxis(GamepadAxis.RightTrigger));
    }

    [Fact]
    public void Touch_phases_follow_the_fingers_and_a_frame_without_report_holds_them()
    {
        var t = new TestEngine();
        var input = t.Engine.Input;
        var log = new List<string>();
        var probe = t.Engine.CreateObject("probe").AddComponent<Probe>();
        probe.OnUpdate = () =>
        {
            var parts = new List<string>();
            for (int i = 0; i < input.TouchCount; i++) { var p = input.GetTouch(i); parts.Add($"{p.Id}:{p.Phase}:{p.Position.X}"); }
            log.Add(string.Join(" ", parts));
        };

        // Sends one complete report and runs one frame. Called with no fingers it still reports,
        // which lifts those that were down; a frame without any report leaves them in place.
        void Report(params (int id, float x)[] fingers)
        {
            input.BeginTouches();
            foreach (var f in fingers) input.AddTouch(f.id, new Vector2(f.x, 10));
            input.EndTouches();
            t.Frames(1);
        }

        Report((7, 100));
        Report((7, 100), (8, 300));
        Report((7, 120), (8, 300));
        t.Frames(1);                 // no report: both still down where they were
        Report((8, 310));
        Report();

        // A finger missing from a report shows once more as Ended at its last place, listed after
        // those still down: 7 ends at 120 while 8 moves to 310. In the fourth entry, the frame
        // without a report, 7 turns from Moved to Stationary.
        Assert.Equal(new[]
        {
            "7:Began:100",
            "7:Stationary:100 8:Began:300",
            "7:Moved:120 8:Stationary:300",
            "7:Stationary:120 8:Stationary:300",
            "8:Moved:310 7:Ended:120",
            "8:Ended:310",
        }, log);
    }

    public static IEnumerable<object[]> DeviceUses()
    {
        yield return new object[] { (Action<InputState>)(i => i.SetKey(Key.Space, true)), InputDevice.Keyboard };
        yield return new object[] { (Action<InputState>)(i => i.SetMouseButton(MouseButton.Right, true)), InputDevice.Mouse };
        yield return new object[] { (Action<InputState>)(i => i.MousePosition = new Vector2(5, 5)), InputDevice.Mouse };
        yield return new object[] { (Action<InputState>)(i => i.MouseWheel = 1), InputDevice.Mouse };
        yield return new object[] { (Action<InputState>)(i => { i.BeginTouches(); i.AddTouch(1, Vector2.One); i.EndTouches(); }), InputDevice.Touchscreen };
        yield return new object[] { (Action<InputState>)(i => { var p = i.GetGamepad(0); p.Connected = true; p.SetButton(GamepadButton.South, true); }), InputDevice.Gamepad };
        yield return new object[] { (Action<InputState>)(i => { var p = i.GetGamepad(0); p.Connected = true; p.SetRightStick(new Vector2(0, -0.8f)); }), InputDevice.Gamepad };
        yield return new object[] { (Action<InputState>)(i => { var p = i.GetGamepad(0); p.Connected = true; p.SetAxis(GamepadAxis.LeftTrigger, 0.9f); }), InputDevice.Gamepad };
        // Claims the device by hand, without any control changing.
        yield return new object[] { (Action<InputState>)(i => i.NoteDeviceUsed(InputDevice.Gamepad)), InputDevice.Gamepad };
    }

    [Theory]
    [MemberData(nameof(DeviceUses))]
    public void The_device_used_last_follows_what_the_player_touched(Action<InputState> use, InputDevice expected)
    {
        var t = new TestEngine();
        t.Engine.Input.SetKey(Key.Q, true); // the keyboard was used first
        t.Frames(2);
        Assert.Equal(InputDevice.Keyboard, t.Engine.Input.LastUsedDevice);
        // Q is still down here, so the rows for other devices also show that a held key does not
        // win the claim back.
        use(t.Engine.Input);
        t.Frames(1);
        Assert.Equal(expected, t.Engine.Input.LastUsedDevice);
    }

    [Fact]
    public void Holding_a_stick_does_not_claim_the_pad_again_after_the_keyboard_was_used()
    {
        var t = new TestEngine();
        var input = t.Engine.Input;
        var pad = input.GetGamepad(0);
        pad.Connected = true;
        pad.SetLeftStick(new Vector2(1, 0));
        t.Frames(1);
        Assert.Equal(InputDevice.Gamepad, input.LastUsedDevice);
        input.SetKey(Key.W, true);
        // The stick stays at full deflection through these three frames. Holding it is no new use,
        // so the keyboard keeps the claim.
        t.Frames(3);
        Assert.Equal(InputDevice.Keyboard, input.LastUsedDevice);
        // Going back near rest makes the next push a fresh use, which claims the pad again.
        pad.SetLeftStick(new Vector2(0.2f, 0));   // back near rest ...
        t.Frames(1);
        pad.SetLeftStick(new Vector2(0, 1));      // ... and out again
        t.Frames(1);
        Assert.Equal(InputDevice.Gamepad, input.LastUsedDevice);
    }
}

/// <summary>Runs a callback in its per-frame hook.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// While this is null, Update does nothing, so a test can add the component first and assign
    /// the callback afterwards.
    /// </summary>
    public Action? OnUpdate;
    protected internal override void Update() => OnUpdate?.Invoke();
}
