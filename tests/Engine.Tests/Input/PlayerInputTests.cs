/*
 * Checks how a player input component picks its control scheme and follows the device in use. The
 * fixture loads a small action collection with two schemes, puts the component on an object and
 * records the scheme name at each ControlsChanged call. Tests then change the simulated devices,
 * run frames and compare both the current scheme and that record. The record shows how often the
 * handler ran, which the current scheme alone cannot tell.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Input;

public class PlayerInputTests
{
    /// <summary>
    /// Order matters: Gamepad comes first, so it wins when the devices of both schemes are present.
    /// KBM requires a keyboard and a mouse. Action A is bound to one control from each scheme,
    /// which lets the mask test see whose input gets through, and neither scheme lists a touch
    /// screen.
    /// </summary>
    private const string Schemes =
        "{ \"name\": \"P\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"PassThrough\" } ], \"bindings\": [ " +
        "{ \"path\": \"<Gamepad>/rightStick\", \"groups\": \"Gamepad\", \"action\": \"A\" }, { \"path\": \"<Mouse>/position\", \"groups\": \"KBM\", \"action\": \"A\" } ] } ], " +
        "\"controlSchemes\": [ { \"name\": \"Gamepad\", \"bindingGroup\": \"Gamepad\", \"devices\": [ { \"devicePath\": \"<Gamepad>\", \"isOptional\": false, \"isOR\": false } ] }, " +
        "{ \"name\": \"KBM\", \"bindingGroup\": \"KBM\", \"devices\": [ { \"devicePath\": \"<Keyboard>\", \"isOptional\": false, \"isOR\": false }, { \"devicePath\": \"<Mouse>\", \"isOptional\": false, \"isOR\": false } ] } ] }";

    private sealed class Fixture
    {
        public readonly TestEngine T = new();
        public readonly PlayerInput Player;
        public readonly List<string> Changes = new();
        public InputState Input => T.Engine.Input;

        /// <summary>
        /// The pad is connected before the component exists, and the default scheme and mask are
        /// set before Actions, so the choice made for the collection can take them into account.
        /// Changes records what is raised after Actions has been assigned.
        /// </summary>
        public Fixture(bool padConnected = false, string defaultScheme = "", bool mask = false)
        {
            if (padConnected) Pad.Connected = true;
            Player = T.Engine.CreateObject("player").AddComponent<PlayerInput>();
            Player.DefaultControlScheme = defaultScheme;
            Player.ApplyBindingMask = mask;
            Player.Actions = T.Engine.InputActions.LoadJson(Schemes, "p.json");
            Player.ControlsChanged += p => Changes.Add(p.CurrentControlScheme);
        }

        public GamepadState Pad => Input.GetGamepad(0);
        public void Frame(int n = 1) => T.Frames(n);
    }

    [Theory]
    [InlineData(false, "", "KBM")]
    [InlineData(true, "", "Gamepad")]       // the first scheme whose devices are all there
    [InlineData(true, "KBM", "KBM")]
    [InlineData(false, "Nope", "KBM")]
    public void The_first_scheme_is_chosen_without_raising_the_handler(bool padConnected, string defaultScheme, string expected)
    {
        var f = new Fixture(padConnected, defaultScheme);
        // The scheme is already known before a frame has run; the three frames after it must
        // neither alter it nor raise the handler.
        Assert.Equal(expected, f.Player.CurrentControlScheme);
        f.Frame(3);
        Assert.Equal(expected, f.Player.CurrentControlScheme);
        Assert.Empty(f.Changes);
    }

    [Fact]
    public void Switching_between_gamepad_and_keyboard_raises_the_handler_once_per_change()
    {
        var f = new Fixture();
        f.Pad.Connected = true;
        f.Frame();
        Assert.Empty(f.Changes);                       // plugging a pad in is not using it

        f.Pad.SetButton(GamepadButton.West, true);
        f.Frame(5);
        Assert.Equal(new[] { "Gamepad" }, f.Changes);

        // West is still held down from before. A held button must not claim the scheme again, or
        // the record would alternate between the two during these frames.
        f.Input.SetKey(Key.W, true);
        f.Frame(3);
        f.Input.MousePosition = new Vector2(40, 40);   // the mouse belongs to the same scheme
        f.Frame(2);
        Assert.Equal(new[] { "Gamepad", "KBM" }, f.Changes);

        f.Input.BeginTouches(); f.Input.AddTouch(0, new Vector2(3, 3)); f.Input.EndTouches();
        f.Frame(2);                                    // no scheme lists the touch screen: no change
        Assert.Equal("KBM", f.Player.CurrentControlScheme);

        f.Pad.SetRightStick(new Vector2(0, 1));
        f.Frame();
        Assert.Equal(new[] { "Gamepad", "KBM", "Gamepad" }, f.Changes);
        Assert.Equal("Gamepad", f.Player.CurrentControlScheme);
    }

    [Fact]
    public void Unplugging_the_pad_in_use_falls_back_to_the_keyboard_scheme_once()
    {
        var f = new Fixture(padConnected: true);
        Assert.Equal("Gamepad", f.Player.CurrentControlScheme);
        // No key or mouse input is given: losing the pad is enough to cause the switch, and the
        // further frames must not repeat it.
        f.Pad.Connected = false;
        f.Frame(3);
        Assert.Equal(new[] { "KBM" }, f.Changes);
    }

    [Fact]
    public void With_the_binding_mask_applied_the_collection_hears_only_the_scheme_in_use()
    {
        var f = new Fixture(padConnected: true, mask: true);
        var asset = f.Player.Actions!;
        var aim = asset.FindAction("A")!;
        asset.Enable();
        Assert.Equal("Gamepad", asset.BindingMask);
        f.Frame();                                       // (the first frame has no mouse movement to tell)
        f.Input.MousePosition = new Vector2(100, 100);   // mouse use switches the scheme ...
        f.Frame();
        Assert.Equal("KBM", asset.BindingMask);
        // With no dead zone, the 0.3 nudge would reach the action if the mask let it pass, so the
        // final assertion really tests the mask.
        f.T.Engine.InputActions.StickDeadZoneMin = 0f;
        f.Pad.SetRightStick(new Vector2(0.3f, 0));       // ... and a small stick nudge that does not claim the pad is not heard
        f.Frame();
        // This is still the mouse position, with y counted from the bottom: 720 − 100 = 620. A pad
        // value getting through would read (0.3, 0).
        Assert.Equal(new Vector2(100, 620), aim.ReadValue<Vector2>());
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_scheme_still_changes()
    {
        var f = new Fixture();
        f.Player.ControlsChanged += _ => throw new InvalidOperationException("handler broke");
        f.Pad.Connected = true;
        f.Pad.SetButton(GamepadButton.South, true);
        f.Frame();
        // The exception is caught and logged by the engine and does not reach the test, so both
        // the new scheme and the log line have to be checked.
        Assert.Equal("Gamepad", f.Player.CurrentControlScheme);
        Assert.Single(f.T.LogSink.Lines, l => l.Message.Contains("handler broke"));
    }

    [Fact]
    public void Without_a_collection_it_reports_no_scheme_and_says_so_once()
    {
        var t = new TestEngine();
        var p = t.Engine.CreateObject("p").AddComponent<PlayerInput>();
        t.Engine.Input.SetKey(Key.A, true);
        // The component meets the missing collection over three frames, but the message may appear
        // only once.
        t.Frames(3);
        Assert.Equal("", p.CurrentControlScheme);
        Assert.Single(t.LogSink.Lines, l => l.Message.Contains("no action collection"));
    }

    [Fact]
    public void A_switched_off_player_input_does_not_follow_devices()
    {
        var f = new Fixture(padConnected: true);
        f.Player.Enabled = false;
        f.Input.SetKey(Key.Space, true);
        f.Frame(2);
        Assert.Equal("Gamepad", f.Player.CurrentControlScheme);
        // An explicit switch works while the component is disabled and ignores case. The handler
        // gets the name as the collection spells it, KBM. An unknown name returns false and adds
        // nothing to the record.
        Assert.True(f.Player.SwitchControlScheme("kbm"));
        Assert.False(f.Player.SwitchControlScheme("Joystick"));
        Assert.Equal(new[] { "KBM" }, f.Changes);
    }
}
