/*
 * Loads the NewControls and PlayerControls collections into a fresh TestEngine for each test and
 * checks them at three levels: loaded data, generated-style wrapper access, and reaction to
 * simulated devices. The data tests compare names, types, ids, paths and groups literally, so an
 * edit to a shipped definition needs the same edit here. The behaviour tests enable a map, change
 * the engine's input state and run frames, because the actions are read after a frame has
 * processed that state. The last tests feed damaged or embedded text to the loader and check what
 * it logs and what still works.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;

namespace TileArena.Game.Tests.PlayerTests;

/// <summary>The two shipped action collections: their content, their wrappers and how they respond.</summary>
public class ActionDefinitionTests
{
    /// <summary>
    /// Pins the whole Gamepad map. Sequences are compared position by position and tuples by value,
    /// so a reordered action or binding fails just as a changed id does.
    /// </summary>
    [Fact]
    public void NewControls_loads_its_gamepad_map_exactly()
    {
        var t = new TestEngine();
        var c = new NewControls(t.Engine);
        // Checked before any content, so a load that reported a problem fails here and not at some
        // later field that happens to differ.
        Assert.Empty(t.LogSink.Lines);
        Assert.Equal("NewControls", c.asset.Name);
        var map = Assert.Single(c.asset.ActionMaps);
        Assert.Equal(("Gamepad", "e04f071d-dcec-4d8e-a567-4130a2230298"), (map.Name, map.Id));
        Assert.Equal(new[]
        {
            ("JoyLeft", InputActionType.PassThrough, "Vector2", "32e2d287-b02c-45d7-96f4-62153568630c"),
            ("JoyRight", InputActionType.PassThrough, "Vector2", "1de7bc4d-27e9-410f-99fa-77cdafa78882"),
            ("Menu", InputActionType.Button, "Button", "b487456c-429a-4010-a58e-3aaae564a0dd"),
            ("Reload", InputActionType.Button, "Button", "bfbfbb27-d24f-48a3-9dfb-530ded60deb0"),
            ("Shot", InputActionType.Button, "Button", "9e276e7c-6b49-4f2e-9ce0-a02154f06ac0"),
        }, map.Actions.Select(a => (a.Name, a.Type, a.ExpectedControlType, a.Id)));
        Assert.All(map.Actions, a => Assert.Equal(("", ""), (a.Processors, a.Interactions)));
        Assert.Equal(new[]
        {
            ("<Gamepad>/leftStick", "JoyLeft", "d2cecbb9-5bfa-4ffe-bff4-8a2d9a14278f"),
            ("<Gamepad>/rightStick", "JoyRight", "ddf3298c-1fcd-48b6-8ebc-52a3620c4f99"),
            ("<Gamepad>/start", "Menu", "fea235d3-f9d0-47c0-b91c-1393801800b9"),
            ("<Gamepad>/buttonWest", "Reload", "5ed8332b-b0a3-415d-864c-881a67e5b073"),
            ("<Gamepad>/rightTrigger", "Shot", "2064f8c9-d52b-4df4-b013-cc06126e1f40"),
        }, map.Bindings.Select(b => (b.Path, b.Action, b.Id)));
        // The tuple order is name, groups, interactions, processors, composite, part of composite.
        // The empty group list of these bindings is what the scheme check at the end of this test
        // builds on.
        Assert.All(map.Bindings, b => Assert.Equal(("", "", "", "", false, false), (b.Name, b.Groups, b.Interactions, b.Processors, b.IsComposite, b.IsPartOfComposite)));

        var scheme = Assert.Single(c.controlSchemes);
        Assert.Same(scheme, c.NewcontrolschemeScheme);
        Assert.Equal(("New control scheme", "New control scheme"), (scheme.Name, scheme.BindingGroup));
        Assert.Equal(new[] { new DeviceRequirement("<Keyboard>", false, false), new DeviceRequirement("<Mouse>", false, false) }, scheme.DeviceRequirements);
        // The scheme asks for a keyboard and a mouse, while the five bindings are gamepad paths
        // without a group. Selecting bindings by this scheme's group therefore matches none of
        // them, and the test holds that as the expected content.
        Assert.DoesNotContain(map.Bindings, b => b.InGroup(scheme.BindingGroup));
    }

    /// <summary>
    /// Pins the Controls map and its two schemes. Unlike the Gamepad map above, these bindings
    /// carry groups, and their group names must equal the BindingGroup of the schemes for a scheme
    /// to select them.
    /// </summary>
    [Fact]
    public void PlayerControls_loads_its_controls_map_and_both_schemes_exactly()
    {
        var t = new TestEngine();
        var c = new PlayerControls(t.Engine);
        Assert.Empty(t.LogSink.Lines);
        Assert.Equal("PlayerControls", c.asset.Name);
        var map = Assert.Single(c.asset.ActionMaps);
        Assert.Equal(("Controls", "831ebf7e-ee5f-461c-a45d-89dec491c777"), (map.Name, map.Id));
        Assert.Equal(new[]
        {
            ("Movement", InputActionType.PassThrough, "", "81bdafb3-0703-4765-b872-4619e4c613cf"),
            ("Aim", InputActionType.PassThrough, "", "4169e23c-b15d-4e08-98d9-9b5251082dfd"),
        }, map.Actions.Select(a => (a.Name, a.Type, a.ExpectedControlType, a.Id)));
        // The order of rows carries meaning: the WASD row is a composite header whose path is the
        // kind "2DVector" and which has no group of its own, and the four part rows after it
        // supply its directions. Each part has the KBM group and names the direction it feeds, so
        // "up" is the W key.
        Assert.Equal(new[]
        {
            ("", "<Gamepad>/leftStick", "Gamepad", "Movement", false, false, "9662bde6-99db-419b-bcd5-3a182eafd2e1"),
            ("WASD", "2DVector", "", "Movement", true, false, "e7c5ba14-0265-44d6-8561-cb8b6397c7ea"),
            ("up", "<Keyboard>/w", "KBM", "Movement", false, true, "2c9bed23-1f3b-46cf-a8da-ad9ab87fe9ef"),
            ("down", "<Keyboard>/s", "KBM", "Movement", false, true, "f4fef4f0-105b-48d6-8683-5d0509e5f93b"),
            ("left", "<Keyboard>/a", "KBM", "Movement", false, true, "0300beea-e885-4db9-bcd7-4558a3551ca7"),
            ("right", "<Keyboard>/d", "KBM", "Movement", false, true, "5e506143-e752-4661-ab32-ec0a9dc1efe1"),
            ("", "<Gamepad>/rightStick", "Gamepad", "Aim", false, false, "310466f8-6e58-4ee9-88d0-af94cc3a596e"),
            ("", "<Mouse>/position", "KBM", "Aim", false, false, "a60dd5e7-1ffc-4f20-a629-5559b2e472a2"),
        }, map.Bindings.Select(b => (b.Name, b.Path, b.Groups, b.Action, b.IsComposite, b.IsPartOfComposite, b.Id)));
        Assert.All(map.Bindings, b => Assert.Equal(("", ""), (b.Interactions, b.Processors)));

        // Gamepad comes first and KBM second; the test of the scheme properties below indexes
        // controlSchemes by these positions.
        Assert.Equal(new[] { "Gamepad", "KBM" }, c.controlSchemes.Select(s => s.Name));
        Assert.Equal("Gamepad", c.GamepadScheme.BindingGroup);
        Assert.Equal(new[] { new DeviceRequirement("<Gamepad>", false, false) }, c.GamepadScheme.DeviceRequirements);
        Assert.Equal("KBM", c.KBMScheme.BindingGroup);
        Assert.Equal(new[] { new DeviceRequirement("<Keyboard>", false, false), new DeviceRequirement("<Mouse>", false, false) }, c.KBMScheme.DeviceRequirements);
    }

    /// <summary>
    /// Covers the wrapper structs and collections as views: they must hand out the objects held by
    /// the asset, and enabling or disabling through them must act on those same objects.
    /// </summary>
    [Fact]
    public void The_wrappers_expose_the_maps_and_actions_by_name()
    {
        var t = new TestEngine();
        var n = new NewControls(t.Engine);
        var p = new PlayerControls(t.Engine);
        // Same checks reference identity. A wrapper returning an equal copy would pass a
        // comparison of names, but handlers added to it would sit on a different action from the
        // one in the asset.
        Assert.Same(n.asset.FindAction("Gamepad/Reload"), n.Gamepad.Reload);
        Assert.Same(n.asset.ActionMaps[0], (InputActionMap)n.Gamepad);
        Assert.Equal(new[] { "JoyLeft", "JoyRight", "Menu", "Reload", "Shot" }, n.Select(a => a.Name));
        Assert.Same(p.asset.FindAction("Controls/Aim"), p.Controls.Aim);
        Assert.True(p.Contains(p.Controls.Movement));
        // Membership is per collection: an action from the other collection is refused, although
        // both were loaded by one engine.
        Assert.False(p.Contains(n.Gamepad.Menu));

        // A map starts disabled, so callers have to enable it before its actions respond.
        Assert.False(p.Controls.enabled);
        p.Controls.Enable();
        Assert.True(p.Controls.enabled);
        Assert.True(p.Controls.Aim.Enabled);
        // Enabling went through the map and disabling goes through the whole collection, which
        // shows that both routes change the same state.
        p.Disable();
        Assert.False(p.Controls.enabled);
        // Enabled first so that the last assertion proves something: without this call the map
        // would be disabled whether or not Dispose had any effect.
        n.Enable();
        n.Dispose();
        Assert.False(n.Gamepad.enabled);
    }

    /// <summary>
    /// Scheme properties must return the entry of controlSchemes itself, on the first read and on
    /// later ones, so comparing schemes by reference works.
    /// </summary>
    [Fact]
    public void The_wrappers_schemes_are_the_collections_own()
    {
        var t = new TestEngine();
        var p = new PlayerControls(t.Engine);
        var first = p.KBMScheme;
        Assert.Same(p.controlSchemes[1], first);
        Assert.Same(first, p.KBMScheme);
        Assert.Same(p.controlSchemes[0], p.GamepadScheme);
        var n = new NewControls(t.Engine);
        Assert.Same(n.controlSchemes[0], n.NewcontrolschemeScheme);
        // Info lines are tolerated here, but a warning or error from looking up a scheme by name
        // fails the test.
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Walks both actions through their competing sources in one run. Keys and stick positions set
    /// earlier are kept until changed, so later steps also test which source wins.
    /// </summary>
    [Fact]
    public void Movement_reads_wasd_normalised_and_the_left_stick_and_aim_reads_the_right_stick_and_the_mouse()
    {
        var t = new TestEngine();
        var p = new PlayerControls(t.Engine);
        p.Controls.Enable();
        var input = t.Engine.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        // Input written to the state becomes visible to the actions after a frame has run, hence
        // one frame between each write and its check.
        t.Frames(1);
        var move = p.Controls.Movement.ReadValue<Vector2>();
        // W and D give (1, 1), whose length is √2. Normalising divides both parts by it, leaving
        // about 0.70711 each, compared to five decimals.
        Assert.Equal(MathF.Sqrt(0.5f), move.X, 5);
        Assert.Equal(MathF.Sqrt(0.5f), move.Y, 5);
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.A, true);
        t.Frames(1);
        Assert.Equal(new Vector2(-1, 0), p.Controls.Movement.ReadValue<Vector2>());

        var pad = input.GetGamepad(0);
        pad.Connected = true;
        // A is still held at this point, so the keyboard composite still stands at (-1, 0) and the
        // stick has to displace it.
        pad.SetLeftStick(new Vector2(0, -1));
        pad.SetRightStick(new Vector2(1, 0));
        t.Frames(1);
        Assert.Equal(new Vector2(0, -1), p.Controls.Movement.ReadValue<Vector2>());   // the last control that changed
        Assert.Equal(new Vector2(1, 0), p.Controls.Aim.ReadValue<Vector2>());
        input.MousePosition = new Vector2(10, 20);
        t.Frames(1);
        // Mouse aim arrives in pixels, not as a unit direction, and with y counted from the
        // bottom: 20 pixels below the top becomes the screen height minus 20. Code reading Aim has
        // to tell the two kinds of value apart.
        Assert.Equal(new Vector2(10, t.Engine.Render.ScreenHeight - 20), p.Controls.Aim.ReadValue<Vector2>());
    }

    /// <summary>
    /// Performed must follow the press itself, not the time the button is held, and must stop once
    /// the map is disabled.
    /// </summary>
    [Fact]
    public void Reload_and_Menu_are_performed_once_per_press_of_the_west_and_start_buttons()
    {
        var t = new TestEngine();
        var n = new NewControls(t.Engine);
        int reloads = 0, menus = 0;
        n.Gamepad.Reload.Performed += _ => reloads++;
        n.Gamepad.Menu.Performed += _ => menus++;
        n.Gamepad.Enable();
        var pad = t.Engine.Input.GetGamepad(0);
        pad.Connected = true;
        for (int i = 0; i < 2; i++)
        {
            // Held for three frames, which would count three times if Performed were raised per
            // frame. The released frame afterwards is needed so that the second round is a new
            // press.
            pad.SetButton(GamepadButton.West, true); t.Frames(3);
            pad.SetButton(GamepadButton.West, false); t.Frames(1);
        }
        pad.SetButton(GamepadButton.Start, true); t.Frames(1);
        // South has no binding in this map, and Start is still down from the line before, so
        // neither counter may move in this frame.
        pad.SetButton(GamepadButton.South, true); t.Frames(1);
        Assert.Equal((2, 1), (reloads, menus));
        n.Gamepad.Disable();
        // Start is released before it is pressed again; otherwise no new press would occur and the
        // unchanged count would say nothing about Disable.
        pad.SetButton(GamepadButton.Start, false); t.Frames(1);
        pad.SetButton(GamepadButton.Start, true); t.Frames(1);
        Assert.Equal(1, menus);
    }

    /// <summary>
    /// Writes each callback as "action phase" in order of arrival, so a test can compare both which
    /// notifications came and their sequence.
    /// </summary>
    private sealed class GamepadCallbacks : NewControls.IGamepadActions
    {
        public readonly List<string> Calls = new();
        public void OnJoyLeft(InputAction.CallbackContext c) => Calls.Add($"JoyLeft {c.Phase}");
        public void OnJoyRight(InputAction.CallbackContext c) => Calls.Add($"JoyRight {c.Phase}");
        public void OnMenu(InputAction.CallbackContext c) => Calls.Add($"Menu {c.Phase}");
        public void OnReload(InputAction.CallbackContext c) => Calls.Add($"Reload {c.Phase}");
        public void OnShot(InputAction.CallbackContext c) => Calls.Add($"Shot {c.Phase}");
    }

    /// <summary>
    /// Splits one button press between two receivers, which shows that replacing the callbacks
    /// detaches the old instance and attaches the new one for each phase.
    /// </summary>
    [Fact]
    public void SetCallbacks_moves_all_three_notifications_of_every_action_to_the_new_instance()
    {
        var t = new TestEngine();
        var n = new NewControls(t.Engine);
        var first = new GamepadCallbacks();
        var second = new GamepadCallbacks();
        n.Gamepad.SetCallbacks(first);
        n.Gamepad.Enable();
        var pad = t.Engine.Input.GetGamepad(0);
        pad.Connected = true;
        pad.SetButton(GamepadButton.West, true); t.Frames(1);
        // Swapped while West is held. The press has already given Started and Performed to the
        // first instance, so the Canceled from the release must reach the second alone.
        n.Gamepad.SetCallbacks(second);
        pad.SetButton(GamepadButton.West, false); t.Frames(1);
        // Null detaches the current instance and attaches nothing, so the Start press below leaves
        // no "Menu" entry in either list.
        n.Gamepad.SetCallbacks(null);
        pad.SetButton(GamepadButton.Start, true); t.Frames(1);
        Assert.Equal(new[] { "Reload Started", "Reload Performed" }, first.Calls);
        Assert.Equal(new[] { "Reload Canceled" }, second.Calls);
    }

    /// <summary>
    /// Loads a broken copy directly, without a fallback, and follows the result into a wrapper: the
    /// caller gets an empty asset and actions that read zero, not an exception.
    /// </summary>
    [Fact]
    public void A_damaged_definition_file_logs_one_line_and_gives_collections_that_never_fire()
    {
        var t = new TestEngine();
        // The random directory name keeps parallel runs apart. The file inside keeps its usual
        // name, because the log message is expected to quote it.
        var dir = Path.Combine(Path.GetTempPath(), "tilearena-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "PlayerControls.json");
            // Replace alters each matching value, so both actions are wrong, yet one line is
            // expected and it names the first, maps[0].actions[0].type.
            File.WriteAllText(path, File.ReadAllText(ActionDefinitions.PathOf(PlayerControls.FileName)).Replace("\"PassThrough\"", "\"Passthru\""));
            var asset = t.Engine.InputActions.LoadFile(path);
            var bad = Assert.Single(t.LogSink.Lines);
            Assert.Contains("'PlayerControls.json'", bad.Message);
            Assert.Contains("'maps[0].actions[0].type'", bad.Message);
            Assert.Contains("\"Passthru\"", bad.Message);
            Assert.True(asset.IsEmpty);

            var p = new PlayerControls(asset);
            p.Controls.Enable();
            // W would move the player with an intact definition, so the zero read below shows that
            // the action exists but has nothing bound to it.
            t.Engine.Input.SetKey(Key.W, true);
            t.Frames(2);
            Assert.Equal(Vector2.Zero, p.Controls.Movement.ReadValue<Vector2>());
            Assert.Equal("KBM", p.KBMScheme.Name);   // a stand-in, logged
            Assert.True(t.NoExceptionsLogged);
            Assert.Equal(LogLevel.Error, t.LogSink.Lines[^1].Level);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Checks that the reported scheme follows the device used last, with names taken from the
    /// shipped schemes.
    /// </summary>
    [Fact]
    public void The_player_input_reports_Gamepad_or_KBM_from_the_shipped_schemes()
    {
        var t = new TestEngine();
        var controls = new PlayerControls(t.Engine);
        var pi = t.Engine.CreateObject("Player").AddComponent<PlayerInput>();
        pi.Actions = controls.asset;
        var seen = new List<string>();
        // Subscribed after Actions is set, so the list holds later switches and the starting value
        // is checked separately below.
        pi.ControlsChanged += p => seen.Add(p.CurrentControlScheme);
        Assert.Equal("KBM", pi.CurrentControlScheme);
        var pad = t.Engine.Input.GetGamepad(0);
        pad.Connected = true;
        // Neither North nor Escape is bound in PlayerControls, so the switch has to come from
        // device activity and not from a triggered action.
        pad.SetButton(GamepadButton.North, true);
        t.Frames(2);
        t.Engine.Input.SetKey(Key.Escape, true);
        t.Frames(2);
        Assert.Equal(new[] { "Gamepad", "KBM" }, seen);
    }

    /// <summary>
    /// Keeps the embedded text identical to the file on disk, character for character including
    /// line endings, and proves that it loads without a log line. Changing one of the two copies
    /// alone fails here.
    /// </summary>
    [Theory]
    [InlineData(PlayerControls.FileName)]
    [InlineData(NewControls.FileName)]
    public void The_game_carries_the_shipped_definitions_to_fall_back_on(string fileName)
    {
        var builtIn = Game.Content.BuiltInContent.Text(fileName);
        // Also guards against missing embedded text: a null result differs from the file's content
        // and fails here, before it reaches LoadJson.
        Assert.Equal(File.ReadAllText(ActionDefinitions.PathOf(fileName)), builtIn);
        var t = new TestEngine();
        var asset = t.Engine.InputActions.LoadJson(builtIn!, fileName);
        Assert.False(asset.IsEmpty);
        Assert.Empty(t.LogSink.Lines);
    }

    /// <summary>
    /// The counterpart of the damaged-file test: LoadFrom is given the directory, file name and
    /// required actions, reports the bad value and still yields a working collection.
    /// </summary>
    [Fact]
    public void With_one_bad_field_in_its_file_the_pad_still_aims_through_the_built_in_definition()
    {
        var t = new TestEngine();
        var dir = Directory.CreateTempSubdirectory("tilearena-controls-");
        try
        {
            var text = File.ReadAllText(ActionDefinitions.PathOf(PlayerControls.FileName));
            File.WriteAllText(Path.Combine(dir.FullName, PlayerControls.FileName), text.Replace("\"type\": \"PassThrough\"", "\"type\": \"PassThru\"", StringComparison.Ordinal));
            var p = new PlayerControls(ActionDefinitions.LoadFrom(t.Engine, dir.FullName, PlayerControls.FileName, PlayerControls.RequiredActions));
            // Exactly one line: the bad field is reported, and switching to the built-in
            // definition adds no further message.
            var line = Assert.Single(t.LogSink.Lines);
            Assert.Contains("'PlayerControls.json'", line.Message);
            Assert.Contains(".type' has value \"PassThru\"", line.Message);
            p.Controls.Enable();
            var pad = t.Engine.Input.GetGamepad(0);
            pad.Connected = true;
            // One frame with the pad connected and its stick at rest, so that the deflection below
            // is a change seen on an already connected device.
            t.Frames(1);
            pad.SetRightStick(new Vector2(1, 0));
            t.Frames(1);
            Assert.Equal(new Vector2(1, 0), p.Controls.Aim.ReadValue<Vector2>());
        }
        finally { dir.Delete(true); }
    }
}
