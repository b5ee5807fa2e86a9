/*
 * Drives one input action at a time through whole engine frames and checks its events, values and
 * phase. A test builds a small JSON definition with OneAction and Bind, hands it to a Fixture,
 * changes raw device state and calls Frame, since actions react to devices when a frame runs. The
 * Fixture records started, performed and canceled events as text, and Take hands over those
 * gathered since its last call.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>A definition with one map "M" holding one action "A" of the given type and bindings.</summary>
    internal static string OneAction(string type, params string[] bindings) =>
        "{ \"name\": \"T\", \"maps\": [ { \"name\": \"M\", \"id\": \"m1\", " +
        $"\"actions\": [ {{ \"name\": \"A\", \"type\": \"{type}\", \"id\": \"a1\", \"expectedControlType\": \"\", \"processors\": \"\", \"interactions\": \"\" }} ], " +
        $"\"bindings\": [ {string.Join(", ", bindings)} ] }} ], \"controlSchemes\": [] }}";

    /// <summary>
    /// The action is fixed to "A" to match OneAction. The flags are spelt out as true and false
    /// because C# would format a bool as True, which is not valid JSON.
    /// </summary>
    internal static string Bind(string path, string groups = "", string name = "", bool composite = false, bool part = false) =>
        $"{{ \"name\": \"{name}\", \"id\": \"\", \"path\": \"{path}\", \"interactions\": \"\", \"processors\": \"\", \"groups\": \"{groups}\", " +
        $"\"action\": \"A\", \"isComposite\": {(composite ? "true" : "false")}, \"isPartOfComposite\": {(part ? "true" : "false")} }}";

    private sealed class Fixture
    {
        public readonly TestEngine T = new();
        public readonly List<string> Events = new();
        public readonly InputAction Action;
        public readonly InputActionAsset Asset;
        public InputState Input => T.Engine.Input;

        /// <summary>
        /// The json must define action A in map M. The handlers are attached before the asset is
        /// enabled, so no early event is missed.
        /// </summary>
        public Fixture(string json, bool enable = true)
        {
            Asset = T.Engine.InputActions.LoadJson(json, "test.json");
            Action = Asset.FindAction("M/A")!;
            Action.Started += c => Events.Add($"started {Fmt(c)}");
            Action.Performed += c => Events.Add($"performed {Fmt(c)}");
            Action.Canceled += c => Events.Add($"canceled {Fmt(c)}");
            if (enable) Asset.Enable();
        }

        /// <summary>
        /// Reads each value as a Vector2 so that buttons and sticks share one text form: a button
        /// at 1 shows as (1,0). Rounding to two decimals hides float noise.
        /// </summary>
        private static string Fmt(InputAction.CallbackContext c)
        {
            var v = c.ReadValue<Vector2>();
            return $"({v.X:0.##},{v.Y:0.##})";
        }

        public GamepadState Pad(int i = 0) { var p = Input.GetGamepad(i); p.Connected = true; return p; }
        public void Frame() => T.Frames(1);
        /// <summary>
        /// Copies before clearing, as the returned list would otherwise be emptied too.
        /// </summary>
        public List<string> Take() { var r = new List<string>(Events); Events.Clear(); return r; }
    }

    [Fact]
    public void A_button_is_started_and_performed_on_press_and_cancelled_on_release()
    {
        var f = new Fixture(OneAction("Button", Bind("<Gamepad>/buttonWest"), Bind("<Keyboard>/r")));
        f.Frame();
        Assert.Empty(f.Take());
        f.Pad().SetButton(GamepadButton.West, true);
        f.Frame();
        Assert.Equal(new[] { "started (1,0)", "performed (1,0)" }, f.Take());
        Assert.True(f.Action.IsPressed());
        Assert.True(f.Action.WasPressedThisFrame());
        f.Frame();
        Assert.Empty(f.Take());                                  // held: nothing new
        Assert.False(f.Action.WasPressedThisFrame());
        f.Input.SetKey(Key.R, true);                             // a second control while the first is held
        f.Frame();
        Assert.Empty(f.Take());
        f.Pad().SetButton(GamepadButton.West, false);
        f.Input.SetKey(Key.R, false);
        f.Frame();
        Assert.Equal(new[] { "canceled (0,0)" }, f.Take());
        Assert.False(f.Action.IsPressed());
        Assert.True(f.Action.WasReleasedThisFrame());
    }

    /// <summary>
    /// At 0.3 the action starts, at 0 it cancels without having performed, and 0.8 performs it. The
    /// step to 0.4 gives no event because it is above the release point, and 0.3 then cancels. That
    /// last cancel carries 0.3, since the trigger counts as released but is not at rest.
    /// </summary>
    [Fact]
    public void A_trigger_pressed_part_way_starts_a_button_without_performing_it()
    {
        var f = new Fixture(OneAction("Button", Bind("<Gamepad>/rightTrigger")));
        var pad = f.Pad();
        pad.SetAxis(GamepadAxis.RightTrigger, 0.3f); f.Frame();
        pad.SetAxis(GamepadAxis.RightTrigger, 0.0f); f.Frame();
        pad.SetAxis(GamepadAxis.RightTrigger, 0.3f); f.Frame();
        pad.SetAxis(GamepadAxis.RightTrigger, 0.8f); f.Frame();
        pad.SetAxis(GamepadAxis.RightTrigger, 0.4f); f.Frame();  // above the release point (0.375): still pressed
        pad.SetAxis(GamepadAxis.RightTrigger, 0.3f); f.Frame();
        Assert.Equal(new[] { "started (0.3,0)", "canceled (0,0)", "started (0.3,0)", "performed (0.8,0)", "canceled (0.3,0)" }, f.Take());
    }

    [Fact]
    public void A_value_stick_starts_performs_on_every_change_and_cancels_at_rest()
    {
        var f = new Fixture(OneAction("Value", Bind("<Gamepad>/leftStick")));
        // A dead zone from 0 to 1 passes stick values unchanged. With the default zone 0.5 would
        // arrive as (0.5 - 0.125) / 0.8, about 0.47, and the expected texts would not match.
        f.T.Engine.InputActions.StickDeadZoneMin = 0f;
        f.T.Engine.InputActions.StickDeadZoneMax = 1f;
        var pad = f.Pad();
        pad.SetLeftStick(new Vector2(0.5f, 0)); f.Frame();
        pad.SetLeftStick(new Vector2(0.5f, 0)); f.Frame();
        pad.SetLeftStick(new Vector2(0, -1)); f.Frame();
        pad.SetLeftStick(Vector2.Zero); f.Frame();
        Assert.Equal(new[] { "started (0.5,0)", "performed (0.5,0)", "performed (0,-1)", "canceled (0,0)" }, f.Take());
        Assert.Equal(Vector2.Zero, f.Action.ReadValue<Vector2>());
    }

    [Fact]
    public void A_pass_through_stick_performs_on_every_change_even_to_rest_and_cancels_only_when_switched_off()
    {
        var f = new Fixture(OneAction("PassThrough", Bind("<Gamepad>/rightStick")));
        f.T.Engine.InputActions.StickDeadZoneMin = 0f;
        var pad = f.Pad();
        pad.SetRightStick(new Vector2(0, 0.925f)); f.Frame();
        pad.SetRightStick(Vector2.Zero); f.Frame();
        pad.SetRightStick(new Vector2(-0.925f, 0)); f.Frame();
        f.Frame();
        Assert.Equal(new[] { "performed (0,1)", "performed (0,0)", "performed (-1,0)" }, f.Take());
        // Switching off raises the cancel within the call itself, so Take sees it without another
        // frame.
        f.Asset.Disable();
        Assert.Equal(new[] { "canceled (0,0)" }, f.Take());
        Assert.Equal(InputActionPhase.Disabled, f.Action.Phase);
        f.Frame();
        Assert.Empty(f.Take());
        f.Asset.Enable();                // the stick is still held: the first frame reports it
        f.Frame();
        Assert.Equal(new[] { "performed (-1,0)" }, f.Take());
    }

    /// <summary>
    /// W and D together give (1,1), whose length is 1.414. The normalising modes divide by it, 1 /
    /// 1.414 = 0.7071 on each axis, while the others leave the corner at (1,1).
    /// </summary>
    [Theory]
    [InlineData("2DVector", 0.7071f, 0.7071f)]            // the default mode normalises
    [InlineData("2DVector(mode=2)", 0.7071f, 0.7071f)]
    [InlineData("2DVector(mode=1)", 1f, 1f)]
    [InlineData("2DVector(mode=Digital)", 1f, 1f)]
    [InlineData("2DVector(mode=0)", 1f, 1f)]               // analog keeps the parts' values (keys are 0 or 1)
    public void A_wasd_composite_reads_as_its_mode_says(string compositePath, float x, float y)
    {
        // The composite has to come before its parts, since a part binding belongs to the
        // composite ahead of it.
        var f = new Fixture(OneAction("Value",
            Bind(compositePath, name: "WASD", composite: true),
            Bind("<Keyboard>/w", name: "up", part: true), Bind("<Keyboard>/s", name: "down", part: true),
            Bind("<Keyboard>/a", name: "left", part: true), Bind("<Keyboard>/d", name: "right", part: true)));
        f.Input.SetKey(Key.W, true);
        f.Input.SetKey(Key.D, true);
        f.Frame();
        var v = f.Action.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        f.Input.SetKey(Key.D, false);
        f.Frame();
        Assert.Equal(new Vector2(0, 1), f.Action.ReadValue<Vector2>());
        f.Input.SetKey(Key.S, true);   // up and down cancel
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Action.ReadValue<Vector2>());
        // Only the event names are compared, as the values differ by mode. The first frame gives
        // started and performed, letting go of D performs again at (0,1), and adding S brings the
        // value to zero and cancels.
        Assert.Equal(new[] { "started", "performed", "performed", "canceled" }, f.Take().Select(e => e.Split(' ')[0]));
    }

    /// <summary>
    /// Strength is compared without the sign, so -0.9 beats 0.3. Once pad 1 is unplugged, pad 0
    /// takes over on the next frame.
    /// </summary>
    [Fact]
    public void The_most_actuated_pad_drives_a_value_and_unplugged_pads_are_ignored()
    {
        var f = new Fixture(OneAction("Value", Bind("<Gamepad>/leftStick/x")));
        f.T.Engine.InputActions.StickDeadZoneMin = 0f;
        f.T.Engine.InputActions.StickDeadZoneMax = 1f;
        f.Pad(0).SetLeftStick(new Vector2(0.3f, 0));
        f.Pad(1).SetLeftStick(new Vector2(-0.9f, 0));
        f.Frame();
        Assert.Equal(-0.9f, f.Action.ReadValue<float>(), 4);
        f.Input.GetGamepad(1).Connected = false;
        f.Frame();
        Assert.Equal(0.3f, f.Action.ReadValue<float>(), 4);
    }

    /// <summary>
    /// The length is rescaled from the range 0.125 to 0.925 onto 0 to 1 and held at the ends: 0.525
    /// gives (0.525 - 0.125) / 0.8 = 0.5, and a full 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]     // inside the dead zone
    [InlineData(0.125f, 0f)]
    [InlineData(0.525f, 0.5f)]
    [InlineData(0.925f, 1f)]
    [InlineData(1f, 1f)]
    public void Gamepad_sticks_have_a_radial_dead_zone(float deflection, float expectedLength)
    {
        var f = new Fixture(OneAction("PassThrough", Bind("<Gamepad>/leftStick")));
        // A diagonal tells a radial zone from a per-axis one. At 0.525 each axis is about 0.371;
        // rescaled singly they would give a length near 0.435 instead of 0.5.
        var dir = Vector2.Normalize(new Vector2(1, -1));
        f.Pad().SetLeftStick(dir * deflection);
        f.Frame();
        var v = f.Action.ReadValue<Vector2>();
        Assert.Equal(expectedLength, v.Length(), 4);
        if (expectedLength > 0) Assert.Equal(dir.X, Vector2.Normalize(v).X, 4);
        else Assert.Equal(Vector2.Zero, v);
    }

    /// <summary>
    /// Groups are a list split by semicolons and matched without regard to case, so the mask "kbm"
    /// admits "KBM;Other" and shuts out "Gamepad". Mask and device filter can change while the
    /// asset is enabled and count from the next frame.
    /// </summary>
    [Fact]
    public void A_binding_mask_leaves_out_other_groups_and_a_device_filter_other_devices()
    {
        var f = new Fixture(OneAction("Value", Bind("<Gamepad>/buttonSouth", "Gamepad"), Bind("<Keyboard>/space", "KBM;Other")));
        f.Asset.BindingMask = "kbm";
        f.Pad().SetButton(GamepadButton.South, true);
        f.Frame();
        Assert.False(f.Action.IsPressed());
        f.Input.SetKey(Key.Space, true);
        f.Frame();
        Assert.True(f.Action.IsPressed());
        f.Asset.BindingMask = null;
        f.Asset.Devices = InputDevices.Gamepad;
        f.Input.SetKey(Key.Space, false);
        f.Frame();
        Assert.True(f.Action.IsPressed());   // the pad's button still counts
        f.Asset.Devices = InputDevices.Keyboard | InputDevices.Mouse;
        f.Frame();
        Assert.False(f.Action.IsPressed());
    }

    [Fact]
    public void Mouse_position_reads_in_pixels_from_the_lower_left_and_touch_press_works_as_a_button()
    {
        var f = new Fixture(OneAction("PassThrough", Bind("<Mouse>/position"), Bind("<Touchscreen>/primaryTouch/press")));
        // The height is needed to flip the mouse's y, which the raw state counts from the top: 720
        // - 20 = 700.
        f.T.Engine.Render.ScreenHeight = 720;
        f.Input.MousePosition = new Vector2(100, 20);
        f.Frame();
        Assert.Equal(new Vector2(100, 700), f.Action.ReadValue<Vector2>());
        f.Input.BeginTouches(); f.Input.AddTouch(3, new Vector2(5, 5)); f.Input.EndTouches();
        f.Frame();
        // The touch press changed in this frame and now drives the action, although the unmoved
        // mouse position is far larger.
        Assert.Equal(1f, f.Action.ReadValue<float>());
        Assert.True(f.Action.IsPressed());
    }

    [Fact]
    public void Only_enabled_actions_fire_and_a_callback_may_switch_its_map_off()
    {
        var f = new Fixture(OneAction("Button", Bind("<Keyboard>/e")), enable: false);
        f.Input.SetKey(Key.E, true);
        f.Frame();
        Assert.Empty(f.Take());
        // This handler is attached after the Fixture's own, so "started" is recorded before the
        // asset goes off. The cancel is raised from inside the disable, and performed never comes.
        f.Action.Started += _ => f.Asset.Disable();
        f.Asset.Enable();
        f.Frame();
        Assert.Equal(new[] { "started (1,0)", "canceled (0,0)" }, f.Take()); // disabled inside its own started
        Assert.False(f.Asset.Enabled);
        Assert.True(f.T.NoExceptionsLogged);
    }

    /// <summary>
    /// One "boom" line means the exception was caught and reported once; the cancel on release
    /// shows that later events still reach their handlers.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_the_game_goes_on()
    {
        var f = new Fixture(OneAction("Button", Bind("<Keyboard>/e")));
        f.Action.Performed += _ => throw new InvalidOperationException("boom");
        f.Input.SetKey(Key.E, true);
        f.Frame();
        f.Input.SetKey(Key.E, false);
        f.Frame();
        Assert.Contains("canceled (0,0)", f.Take());
        Assert.Single(f.T.LogSink.Lines, l => l.Message.Contains("boom"));
    }

    /// <summary>
    /// Two int reads leave one log line, so a game that reads every frame does not flood the log.
    /// Reading as bool is supported and gives true while the button is pressed.
    /// </summary>
    [Fact]
    public void Reading_as_an_unsupported_type_logs_once_and_gives_the_default()
    {
        var f = new Fixture(OneAction("Button", Bind("<Keyboard>/e")));
        f.Input.SetKey(Key.E, true);
        f.Frame();
        Assert.Equal(0, f.Action.ReadValue<int>());
        Assert.Equal(0, f.Action.ReadValue<int>());
        Assert.True(f.Action.ReadValue<bool>());
        Assert.Single(f.T.LogSink.Lines, l => l.Message.Contains("cannot be read as Int32"));
    }

    /// <summary>
    /// Enabling after Dispose must have no effect: the action stays silent and does not count among
    /// the enabled ones.
    /// </summary>
    [Fact]
    public void A_disposed_collection_never_fires_again()
    {
        var f = new Fixture(OneAction("Button", Bind("<Keyboard>/e")));
        f.Asset.Dispose();
        f.Asset.Enable();
        f.Input.SetKey(Key.E, true);
        f.Frame();
        Assert.Empty(f.Take());
        Assert.Equal(0, f.T.Engine.InputActions.EnabledActionCount);
    }
}
