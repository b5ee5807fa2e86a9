/*
 * Checks what the engine's InputActions loader makes of JSON action definitions that are sound,
 * damaged or missing. A loading test builds a TestEngine, loads a text or file and then judges two
 * results together: the returned InputActionAsset and the lines in the log sink. The line counts
 * belong to the contract, since a problem must be reported without flooding the log or stopping
 * the game. Where actions are driven, the order is enable the asset, set keys, run a frame, then
 * read.
 */
namespace TileArena.Engine.Tests.Input;

public class DefinitionLoadingTests
{
    /// <summary>
    /// The engine is returned too because the log is part of the result. It is new on each call, so
    /// a line count covers just that load.
    /// </summary>
    private static (InputActionAsset asset, TestEngine t) Load(string json)
    {
        var t = new TestEngine();
        return (t.Engine.InputActions.LoadJson(json, "bad.json"), t);
    }

    /// <summary>
    /// Defines button M/A on the E key and scheme S, which needs a keyboard. Tests rely on these
    /// names, and the LoadFile tests also pass this text as the built-in fallback.
    /// </summary>
    private const string Good = "{ \"name\": \"G\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Button\" } ], " +
                                "\"bindings\": [ { \"path\": \"<Keyboard>/e\", \"action\": \"A\" } ] } ], " +
                                "\"controlSchemes\": [ { \"name\": \"S\", \"bindingGroup\": \"S\", \"devices\": [ { \"devicePath\": \"<Keyboard>\" } ] } ] }";

    /// <summary>
    /// Each row pairs a broken text with the field path and value the message must show. Indexes
    /// count from 0 and the later of two clashing names is blamed: "A" and "a" clash because case
    /// is ignored, so actions[1] is named. The type "1" must fail although .NET's Enum.TryParse
    /// would accept it as a number. A part binding needs a composite ahead of it.
    /// </summary>
    [Theory]
    [InlineData("{ \"maps\": [ ", "not valid JSON")]
    [InlineData("[]", "'(top level)' has value []")]
    [InlineData("{ \"name\": \"X\" }", "'maps' has value (missing)")]
    [InlineData("{ \"maps\": 3 }", "'maps' has value 3")]
    [InlineData("{ \"maps\": [ { \"name\": \"\" } ] }", "'maps[0].name' has value \"\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Toggle\" } ] } ] }", "'maps[0].actions[0].type' has value \"Toggle\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"1\" } ] } ] }", "'maps[0].actions[0].type' has value \"1\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Value\" }, { \"name\": \"a\", \"type\": \"Value\" } ] } ] }", "'maps[0].actions[1].name' has value \"a\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Value\" } ], \"bindings\": [ { \"path\": \"<Keyboard>/e\", \"action\": \"B\" } ] } ] }", "'maps[0].bindings[0].action' has value \"B\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Value\" } ], \"bindings\": [ { \"name\": \"up\", \"path\": \"<Keyboard>/w\", \"action\": \"A\", \"isPartOfComposite\": true } ] } ] }", "'maps[0].bindings[0].isPartOfComposite' has value true")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Value\" } ], \"bindings\": [ { \"path\": \"<Keyboard>/w\", \"action\": \"A\", \"isComposite\": \"yes\" } ] } ] }", "'maps[0].bindings[0].isComposite' has value \"yes\"")]
    [InlineData("{ \"maps\": [], \"controlSchemes\": [ { \"name\": \"S\", \"devices\": [ { \"isOptional\": false } ] } ] }", "'controlSchemes[0].devices[0].devicePath' has value (missing)")]
    [InlineData("{ \"maps\": [], \"controlSchemes\": [ { \"name\": \"S\" }, { \"name\": \"S\" } ] }", "'controlSchemes[1].name' has value \"S\"")]
    public void A_malformed_definition_gives_one_log_line_naming_file_field_and_value_and_an_empty_collection(string json, string expected)
    {
        var (asset, t) = Load(json);
        Assert.True(asset.IsEmpty);
        // A fault discards the whole definition, not just the faulty entry: in the row with two
        // schemes "S" the first one is gone as well.
        Assert.Empty(asset.ControlSchemes);
        var line = Assert.Single(t.LogSink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("'bad.json'", line.Message);
        Assert.Contains(expected, line.Message);
        asset.Enable();            // an empty collection is harmless to use
        t.Frames(2);
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void A_missing_file_gives_one_log_line_and_an_empty_collection()
    {
        var t = new TestEngine();
        // The random GUID keeps the folder from existing, so the read must fail. The message has
        // to quote the bare file name; a quoted full path would not match the check below.
        var asset = t.Engine.InputActions.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "Controls.json"));
        Assert.True(asset.IsEmpty);
        Assert.Contains("'Controls.json'", Assert.Single(t.LogSink.Lines).Message);
    }

    [Fact]
    public void A_well_formed_definition_loads_without_log_lines()
    {
        var (asset, t) = Load(Good);
        Assert.Empty(t.LogSink.Lines);
        Assert.Equal("G", asset.Name);
        var a = asset.FindAction("M/A")!;
        Assert.Same(a, asset.FindAction("A"));
        Assert.Equal(InputActionType.Button, a.Type);
        Assert.Equal("<Keyboard>/e", Assert.Single(a.Bindings).Path);
        var scheme = Assert.Single(asset.ControlSchemes);
        Assert.True(scheme.SupportsDevice(InputDevice.Keyboard));
        Assert.False(scheme.SupportsDevice(InputDevice.Gamepad));
        // The scheme is called "S", so finding it as "s" shows that the lookup ignores case.
        Assert.Equal(0, asset.FindControlSchemeIndex("s"));
    }

    /// <summary>
    /// Unlike a malformed text, a name the engine does not know costs only the entry it stands in,
    /// and the asset stays usable. The text holds five of them: &lt;Joystick&gt;/trigger, Hold,
    /// invert, 1DAxis and forward. The "negative" part adds no sixth line, because its composite is
    /// already reported and left out.
    /// </summary>
    [Fact]
    public void Unknown_paths_composites_parts_interactions_and_processors_get_one_line_each_and_the_rest_works()
    {
        string json = "{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Value\", \"interactions\": \"Hold\" } ], \"bindings\": [ " +
                      "{ \"path\": \"<Joystick>/trigger\", \"action\": \"A\" }, " +
                      "{ \"path\": \"<Keyboard>/q\", \"action\": \"A\", \"processors\": \"invert\" }, " +
                      "{ \"name\": \"c\", \"path\": \"1DAxis\", \"action\": \"A\", \"isComposite\": true }, " +
                      "{ \"name\": \"negative\", \"path\": \"<Keyboard>/z\", \"action\": \"A\", \"isPartOfComposite\": true }, " +
                      "{ \"name\": \"v\", \"path\": \"2DVector\", \"action\": \"A\", \"isComposite\": true }, " +
                      "{ \"name\": \"forward\", \"path\": \"<Keyboard>/x\", \"action\": \"A\", \"isPartOfComposite\": true }, " +
                      "{ \"name\": \"right\", \"path\": \"<Keyboard>/c\", \"action\": \"A\", \"isPartOfComposite\": true } ] } ] }";
        var (asset, t) = Load(json);
        Assert.False(asset.IsEmpty);
        Assert.Equal(5, t.LogSink.Lines.Count);
        Assert.All(t.LogSink.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Contains(t.LogSink.Lines, l => l.Message.Contains("<Joystick>/trigger"));
        Assert.Contains(t.LogSink.Lines, l => l.Message.Contains("\"Hold\""));
        Assert.Contains(t.LogSink.Lines, l => l.Message.Contains("\"invert\""));
        Assert.Contains(t.LogSink.Lines, l => l.Message.Contains("1DAxis"));
        Assert.Contains(t.LogSink.Lines, l => l.Message.Contains("'forward'"));

        var a = asset.FindAction("A")!;
        asset.Enable();
        t.Engine.Input.SetKey(Key.C, true);
        t.Frames(1);
        Assert.Equal(new System.Numerics.Vector2(1, 0), a.ReadValue<System.Numerics.Vector2>()); // the 2DVector's right part
        t.Engine.Input.SetKey(Key.Z, true);   // part of the left-out composite: nothing
        t.Engine.Input.SetKey(Key.C, false);
        t.Frames(1);
        Assert.Equal(0f, a.ReadValue<float>());
        // Q's binding names the unknown processor "invert". It reads 1 rather than -1, so the
        // binding stays in use and the processor is passed over.
        t.Engine.Input.SetKey(Key.Q, true);
        t.Frames(1);
        Assert.Equal(1f, a.ReadValue<float>());
    }

    [Fact]
    public void Missing_maps_and_actions_asked_for_by_name_are_logged_stand_ins_that_never_fire()
    {
        var (asset, t) = Load(Good);
        var map = asset.RequireActionMap("Nope");
        var action = map.RequireAction("Fire");
        Assert.Same(action, asset.FindAction("Nope/Fire"));
        Assert.Equal(2, t.LogSink.Lines.Count(l => l.Level == LogLevel.Error));
        asset.Enable();
        t.Engine.Input.SetKey(Key.E, true);
        t.Frames(1);
        Assert.False(action.IsPressed());
        Assert.True(asset.FindAction("M/A")!.IsPressed());
    }

    /// <summary>
    /// The last flag of a requirement makes it an alternative to the one before, which is why the
    /// test puts it on the keyboard, the second entry. A keyboard alone then satisfies the scheme,
    /// but having neither device still fails it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true, false)]   // pad and keyboard required, only keyboard there
    [InlineData(true, false, false, true, true)]     // both there
    [InlineData(false, true, false, true, true)]     // pad optional
    [InlineData(false, false, true, true, true)]     // pad or keyboard
    [InlineData(false, false, true, false, false)]   // pad or keyboard, neither there
    public void Control_scheme_device_requirements(bool padThere, bool padOptional, bool either, bool keyboardThere, bool expected)
    {
        var t = new TestEngine();
        t.Engine.Input.KeyboardPresent = keyboardThere;
        if (padThere) t.Engine.Input.GetGamepad(0).Connected = true;
        var scheme = new InputControlScheme("S", "S", new[]
        {
            new DeviceRequirement("<Gamepad>", padOptional, false),
            new DeviceRequirement("<Keyboard>", false, either),
        });
        Assert.Equal(expected, scheme.RequiredDevicesPresent(t.Engine.Input));
    }

    /// <summary>
    /// Index doubles as the lookup state: -1 before Scheme is first read, the position in
    /// ControlSchemes once found (0 here), and -2 after a failed search. A failed search can thus
    /// be told from one not yet made, and the second read of a missing name adds no log line.
    /// </summary>
    [Fact]
    public void A_scheme_slot_looks_its_name_up_once_and_a_missing_name_is_logged_once()
    {
        var (asset, t) = Load(Good);
        var slot = new ControlSchemeSlot(asset, "S");
        Assert.Equal(-1, slot.Index);
        var first = slot.Scheme;
        Assert.Equal(0, slot.Index);
        Assert.Same(asset.ControlSchemes[0], first);
        Assert.Same(first, slot.Scheme);

        var missing = new ControlSchemeSlot(asset, "Pad");
        var standIn = missing.Scheme;
        Assert.Equal(-2, missing.Index);
        Assert.Equal("Pad", standIn.Name);
        Assert.Same(standIn, missing.Scheme);
        var line = Assert.Single(t.LogSink.Lines);
        Assert.Contains("no control scheme 'Pad'", line.Message);
    }

    /// <summary>
    /// A null text leaves the file unwritten, the next two rows break the syntax or a field, and
    /// the last is sound JSON that lacks the action the LoadFile call asks for. The single error
    /// line must give both the cause and the switch to the built-in text.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("{ \"maps\": [ ", "not valid JSON")]
    [InlineData("{ \"maps\": [ { \"name\": \"\" } ] }", "'maps[0].name' has value \"\"")]
    [InlineData("{ \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"B\", \"type\": \"Button\" } ] } ] }", "no action 'M/A'")]
    public void A_damaged_file_with_a_built_in_definition_gives_one_line_naming_file_and_field_and_the_built_in_actions(string? text, string expected)
    {
        var t = new TestEngine();
        var dir = Directory.CreateTempSubdirectory("tilearena-actions-");
        // The finally block removes the folder even when an assertion throws, so a failing run
        // leaves nothing behind in the temp directory.
        try
        {
            var path = Path.Combine(dir.FullName, "bad.json");
            if (text != null) File.WriteAllText(path, text);
            // The second argument is the fallback text and the third an action the file must
            // define. With them a bad file yields the built-in actions instead of an empty asset.
            var asset = t.Engine.InputActions.LoadFile(path, Good, "M/A");
            var line = Assert.Single(t.LogSink.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("'bad.json'", line.Message);
            Assert.Contains(expected, line.Message);
            Assert.Contains("using the built-in definitions", line.Message);
            Assert.NotNull(asset.FindAction("M/A"));
            Assert.Equal("S", Assert.Single(asset.ControlSchemes).Name);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_sound_file_is_used_as_it_stands_and_says_nothing()
    {
        var t = new TestEngine();
        var dir = Directory.CreateTempSubdirectory("tilearena-actions-");
        try
        {
            var path = Path.Combine(dir.FullName, "good.json");
            // Only the name differs from the built-in text, so reading "FromDisk" afterwards
            // proves that the asset came from the file.
            File.WriteAllText(path, Good.Replace("\"G\"", "\"FromDisk\"", StringComparison.Ordinal));
            var asset = t.Engine.InputActions.LoadFile(path, Good, "M/A");
            Assert.Empty(t.LogSink.Lines);
            Assert.Equal("FromDisk", asset.Name);
        }
        finally { dir.Delete(true); }
    }
}
