/*
 * Tests the binding table that maps each action to one control per device, together with its
 * stored form, its path text and the capture of a new control. Tests change bindings with Set or
 * by writing raw text to the store, then load a second table from that store to see what a restart
 * would give. Keyboard and mouse share one set and the gamepad has its own, and the boolean passed
 * to the calls picks between them. The rule behind most cases is that no action may end up without
 * a control, which is why clashes swap and bad entries fall back. The stored text size is checked
 * at the end in the same way.
 */
using TileArena.Engine;
using TileArena.Game.Player;
using TileArena.Game.Settings;
using TileArena.Game.Progression;

namespace TileArena.Game.Tests.SettingsTests;

/// <summary>The player's bindings: stored and read back, swaps, resets, damaged entries, and what the definitions say.</summary>
public class KeyBindingsTests
{
    /// <summary>
    /// Collects the bare messages without their level, so a test can count how many lines a load or
    /// an apply wrote.
    /// </summary>
    private sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();
        public void Write(LogLevel level, string message) => All.Add(message);
    }

    /// <summary>
    /// Set takes no device argument: the kind of control decides which set is changed. Reload is
    /// therefore given F and then the north button, and both must survive. Move up gets a stick
    /// direction on the pad while its W key stays.
    /// </summary>
    [Fact]
    public void A_rebinding_survives_a_restart_and_the_other_device_keeps_its_own()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tilearena-bind-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new Log();
            var store = SettingsStore.Open(dir, log);
            var b = KeyBindings.Load(store, log);
            b.Set(BindAction.Reload, BoundControl.Of(Key.F));
            b.Set(BindAction.Fire, BoundControl.Of(MouseButton.Right));
            b.Set(BindAction.Reload, BoundControl.Of(GamepadButton.North));
            b.Set(BindAction.MoveUp, BoundControl.Stick(1, 0));
            // Writes the store to disk, since the second load opens the folder anew and shares
            // nothing with this instance.
            store.Save();

            var again = KeyBindings.Load(SettingsStore.Open(dir, log), log);
            Assert.Equal(BoundControl.Of(Key.F), again.Get(BindAction.Reload, false));
            Assert.Equal(BoundControl.Of(MouseButton.Right), again.Get(BindAction.Fire, false));
            Assert.Equal(BoundControl.Of(GamepadButton.North), again.Get(BindAction.Reload, true));
            Assert.Equal(BoundControl.Stick(1, 0), again.Get(BindAction.MoveUp, true));
            Assert.Equal(BoundControl.Of(Key.W), again.Get(BindAction.MoveUp, false));
            Assert.Equal("<Keyboard>/f", store.GetString("Bind.KBM.Reload"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// While no action uses an arrow key, the arrows also move the player. Binding Down to reload
    /// would make one press do both, so the arrows stop counting as movement until the keyboard set
    /// is reset.
    /// </summary>
    [Fact]
    public void An_arrow_key_bound_to_an_action_stops_the_arrows_counting_as_movement_until_reset()
    {
        var b = KeyBindings.Load(SettingsStore.InMemory(new Log()), new Log());
        Assert.True(b.ArrowKeysMove);
        b.Set(BindAction.Reload, BoundControl.Of(Key.Down));
        Assert.False(b.ArrowKeysMove);
        b.Reset(false);
        Assert.True(b.ArrowKeysMove);
    }

    /// <summary>
    /// Set returns the action that lost its control, and that action receives the old one in
    /// exchange. Move up takes S from move down, so move down gets W. On the pad, reload takes East
    /// from pause, so pause gets West, which was reload's default.
    /// </summary>
    [Fact]
    public void Taking_another_actions_control_swaps_the_two_and_reset_restores_one_device()
    {
        var store = SettingsStore.InMemory(new Log());
        var b = KeyBindings.Load(store, new Log());
        Assert.Equal(BindAction.MoveDown, b.Set(BindAction.MoveUp, BoundControl.Of(Key.S)));
        Assert.Equal(BoundControl.Of(Key.S), b.Get(BindAction.MoveUp, false));
        Assert.Equal(BoundControl.Of(Key.W), b.Get(BindAction.MoveDown, false));
        Assert.Equal(BindAction.Pause, b.Set(BindAction.Reload, BoundControl.Of(GamepadButton.East)));
        Assert.Equal(BoundControl.Of(GamepadButton.West), b.Get(BindAction.Pause, true));
        // A fresh load reads the swap as stored: no clash, no fallback.
        var again = KeyBindings.Load(store, new Log());
        Assert.Equal(BoundControl.Of(Key.W), again.Get(BindAction.MoveDown, false));
        Assert.Equal(BoundControl.Of(GamepadButton.West), again.Get(BindAction.Pause, true));

        // Passing false resets keyboard and mouse only, so the pad's swapped reload button is
        // checked to be still in place.
        again.Reset(false);
        for (int i = 0; i < KeyBindings.ActionCount; i++) Assert.Equal(KeyBindings.KeyboardDefaults[i], again.Get((BindAction)i, false));
        Assert.Equal(BoundControl.Of(GamepadButton.East), again.Get(BindAction.Reload, true)); // the pad keeps its change
        // Loads once more from the store, which shows that the reset was written there and did not
        // just change the table in memory.
        Assert.Equal(KeyBindings.KeyboardDefaults[0], KeyBindings.Load(store, new Log()).Get(BindAction.MoveUp, false));
    }

    /// <summary>
    /// Covers text that names no control, controls of the wrong device, and valid controls that
    /// clash. A clash in the store is not swapped as Set would do: "&lt;Keyboard&gt;/w" for reload
    /// is dropped in favour of reload's default, so move up keeps W.
    /// </summary>
    [Theory]
    [InlineData("Bind.KBM.Reload", "<Keyboard>/nokey", BindAction.Reload, false)]
    [InlineData("Bind.KBM.Reload", "", BindAction.Reload, false)]
    [InlineData("Bind.KBM.Pause", "<Gamepad>/buttonNorth", BindAction.Pause, false)] // the other device's control
    [InlineData("Bind.Pad.Menu", "<Keyboard>/m", BindAction.Menu, true)]
    [InlineData("Bind.Pad.MoveUp", "<Gamepad>/leftStick/sideways", BindAction.MoveUp, true)]
    [InlineData("Bind.KBM.Reload", "<Keyboard>/w", BindAction.Reload, false)] // would leave "move up" without a key
    [InlineData("Bind.Pad.Fire", "<Gamepad>/start", BindAction.Fire, true)]   // would leave "menu" without a button
    public void A_damaged_entry_takes_its_default_with_one_log_line(string key, string stored, BindAction action, bool pad)
    {
        var log = new Log();
        var lines = new Lines();
        log.AddSink(lines);
        var store = SettingsStore.InMemory(log);
        store.SetString(key, stored);
        var b = KeyBindings.Load(store, log);
        var defaults = pad ? KeyBindings.GamepadDefaults : KeyBindings.KeyboardDefaults;
        Assert.Equal(defaults[(int)action], b.Get(action, pad));
        // The whole device set is compared, because a bad entry must not disturb any other
        // action's binding.
        for (int i = 0; i < KeyBindings.ActionCount; i++) Assert.Equal(defaults[i], b.Get((BindAction)i, pad));
        Assert.Single(lines.All, l => l.StartsWith("Controls:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns each control into its path and parses it back, then compares the default tables with
    /// the input definitions. The second part matters because the defaults are kept apart from the
    /// definitions, and a change to just one of them would otherwise go unnoticed.
    /// </summary>
    [Fact]
    public void Every_path_reads_back_as_itself_and_the_defaults_are_the_definitions_own()
    {
        var all = new List<BoundControl>();
        for (var k = Key.A; k < Key.Count; k++) all.Add(BoundControl.Of(k));
        for (int m = 0; m < 3; m++) all.Add(BoundControl.Of((MouseButton)m));
        for (var g = GamepadButton.South; g < GamepadButton.Count; g++) all.Add(BoundControl.Of(g));
        // Eight numbers cover two sticks with four directions each: i / 4 is the stick and i % 4
        // the direction, so 5 means stick 1, direction 1.
        for (int i = 0; i < 8; i++) all.Add(BoundControl.Stick(i / 4, i % 4));
        all.Add(BoundControl.Trigger(0));
        all.Add(BoundControl.Trigger(1));
        foreach (var c in all)
        {
            string path = c.Path();
            if (path.Length == 0) continue; // controls a binding cannot name (the guide button, triggers as buttons)
            // The path is parsed in capitals, so this also requires reading to ignore case.
            // Hand-edited entries may differ in case from the written form.
            Assert.True(BoundControl.TryParse(path.ToUpperInvariant(), out var back), path);
            Assert.Equal(c, back);
            Assert.NotEqual("", c.DisplayName(false));
            Assert.NotEqual("", c.DisplayName(true));
        }

        using var t = new TestEngine();
        using var player = new PlayerControls(t.Engine);
        using var pad = new NewControls(t.Engine);
        var movement = player.Controls.Movement.Bindings;
        // This order must match the first four entries of the default tables, as the same index is
        // used for both.
        string[] parts = { "up", "down", "left", "right" };
        for (int i = 0; i < 4; i++)
        {
            var part = movement.First(b => b.IsPartOfComposite && b.Name == parts[i]);
            Assert.Equal(part.Path, KeyBindings.KeyboardDefaults[i].Path(), ignoreCase: true);
            // The definition binds the whole stick, while the default names one direction of it,
            // so the default's path only has to begin with the definition's.
            Assert.StartsWith(movement.First(b => b.Path.StartsWith("<Gamepad>", StringComparison.Ordinal)).Path, KeyBindings.GamepadDefaults[i].Path());
        }
        Assert.Equal(pad.Gamepad.Reload.Bindings[0].Path, KeyBindings.GamepadDefaults[(int)BindAction.Reload].Path());
        Assert.Equal(pad.Gamepad.Menu.Bindings[0].Path, KeyBindings.GamepadDefaults[(int)BindAction.Menu].Path());
        Assert.Equal(pad.Gamepad.Shot.Bindings[0].Path, KeyBindings.GamepadDefaults[(int)BindAction.Fire].Path());
    }

    /// <summary>
    /// The flags record what was held when the capture began, so that the stick or button used to
    /// reach the settings page is not taken as the answer. Escape is refused for both devices. The
    /// trigger pulled afterwards is taken for the pad.
    /// </summary>
    [Fact]
    public void Capture_takes_fresh_presses_only_and_never_escape()
    {
        var input = new InputState();
        var pad = input.GetGamepad(0);
        pad.Connected = true;
        pad.SetLeftStick(new System.Numerics.Vector2(0f, 1f)); // already held when the capture starts
        var flags = KeyBindings.CaptureFlags(input);
        input.SetKey(Key.Escape, true);
        Assert.False(KeyBindings.TryCapture(input, false, flags, out _));
        Assert.False(KeyBindings.TryCapture(input, true, flags, out _));
        pad.SetAxis(GamepadAxis.RightTrigger, 0.9f);
        Assert.True(KeyBindings.TryCapture(input, true, flags, out var c));
        Assert.Equal(BoundControl.Trigger(1), c);
        input.SetKey(Key.Space, true);
        // The trigger and Escape are still held here. Asking for keyboard and mouse must pass over
        // both and return Space.
        Assert.True(KeyBindings.TryCapture(input, false, flags, out c));
        Assert.Equal(BoundControl.Of(Key.Space), c);
    }

    /// <summary>
    /// The stored number is a percentage: 125 gives a scale of 1.25 and is accepted silently. 900
    /// and 0 are no choices, so both give 1.0 and one log line.
    /// </summary>
    [Theory]
    [InlineData(900, 100, true)]
    [InlineData(125, 125, false)]
    [InlineData(0, 100, true)]
    public void A_stored_text_size_that_is_no_choice_is_100_percent_with_one_log_line(int stored, int expected, bool logged)
    {
        using var w = new SettingsWorld();
        var lines = new Lines();
        w.Engine.Log.AddSink(lines);
        w.Settings.SetInt(StoreKeys.TextSize, stored);
        TextSize.Apply(w.Engine);
        Assert.Equal(expected / 100f, w.Render.TextScale, 4);
        Assert.Equal(logged ? 1 : 0, lines.All.Count(l => l.Contains("text size", StringComparison.Ordinal)));
    }
}
