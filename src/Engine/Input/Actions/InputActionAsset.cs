/*
 * Turns JSON text into a tree of action maps, actions, bindings and control schemes, then answers
 * lookups on that tree and switches its actions on and off. The LoadFile overloads and FromJson
 * all go through TryParse, which runs Parse on a fresh collection and returns it only when the
 * whole text was accepted. Parse reads the maps first, each with its actions before its bindings,
 * and then the schemes. Errors in shape travel as DefinitionError up to TryParse, while content
 * the engine does not know is gathered as warnings and left without effect. The public loaders
 * turn a failure into a log line and a usable collection.
 */
using System.Collections;
using System.Text.Json;

namespace TileArena.Engine;

/// <summary>
/// An action collection built from a JSON definition: a name, action maps (each with actions and bindings) and
/// control schemes. See <see cref="FromJson"/> for the format.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    /// <summary>
    /// Kept in definition order, which decides the winner when several maps could answer a lookup.
    /// It can still grow after loading, because RequireActionMap appends to it.
    /// </summary>
    private readonly List<InputActionMap> maps = new();
    private readonly List<InputControlScheme> schemes = new();
    private string? bindingMask;
    private InputDevices? devices;

    private InputActionAsset(InputActionSystem system, string sourceName, string name)
    {
        System = system;
        SourceName = sourceName;
        Name = name;
    }

    /// <summary>
    /// Inside this class the simple name System means this property and not the namespace, so a
    /// qualified name that starts with System would not resolve to a framework type here.
    /// </summary>
    public InputActionSystem System { get; }
    /// <summary>Where the definition came from (a file name), for log lines.</summary>
    public string SourceName { get; }
    public string Name { get; private set; }
    public IReadOnlyList<InputActionMap> ActionMaps => maps;
    public IReadOnlyList<InputControlScheme> ControlSchemes => schemes;
    public bool IsEmpty => maps.Count == 0;
    public bool IsDisposed { get; private set; }

    /// <summary>Only bindings of this group count (null or "" = all bindings).</summary>
    public string? BindingMask
    {
        get => bindingMask;
        set { bindingMask = value; FilterVersion++; }
    }

    /// <summary>Only bindings to these devices count (null = every device).</summary>
    public InputDevices? Devices
    {
        get => devices;
        set { devices = value; FilterVersion++; }
    }

    /// <summary>
    /// Goes up by one on each set of BindingMask or Devices, even when the new value equals the old
    /// one. Code that remembers the number it last saw can tell from a difference that a filtered
    /// result is out of date.
    /// </summary>
    internal int FilterVersion { get; private set; }

    public bool Enabled
    {
        // Derived from the actions on each read and not stored: one enabled action in one map is
        // enough, and a collection without maps reads false.
        get { for (int i = 0; i < maps.Count; i++) if (maps[i].Enabled) return true; return false; }
    }

    public void Enable() { for (int i = 0; i < maps.Count; i++) maps[i].Enable(); }
    public void Disable() { for (int i = 0; i < maps.Count; i++) maps[i].Disable(); }

    /// <summary>Switches everything off for good; the collection stays readable but never fires again.</summary>
    public void Dispose()
    {
        // Makes a second call harmless. On the first call the actions are switched off while
        // IsDisposed still reads false.
        if (IsDisposed) return;
        Disable();
        IsDisposed = true;
    }

    /// <summary>
    /// Searches names over the whole list before it looks at an id, so a name wins over an id. If
    /// the first map has the id "Menu" and the second is named "Menu", the lookup "Menu" returns
    /// the second. Both passes ignore case.
    /// </summary>
    public InputActionMap? FindActionMap(string nameOrId)
    {
        for (int i = 0; i < maps.Count; i++)
            if (string.Equals(maps[i].Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return maps[i];
        // The length test keeps maps without an id out of this pass; otherwise an empty search
        // text would match the first of them.
        for (int i = 0; i < maps.Count; i++)
            if (maps[i].Id.Length > 0 && string.Equals(maps[i].Id, nameOrId, StringComparison.OrdinalIgnoreCase)) return maps[i];
        return null;
    }

    /// <summary>The map of that name; when missing, one log line and an empty map of that name.</summary>
    public InputActionMap RequireActionMap(string name)
    {
        var found = FindActionMap(name);
        if (found != null) return found;
        System.Log.Error($"Input actions '{SourceName}': there is no map '{name}'; its actions will never fire.");
        var standIn = new InputActionMap(this, name, "");
        maps.Add(standIn);
        return standIn;
    }

    /// <summary>Finds "Map/Action" or, without a slash, the first action of that name in any map.</summary>
    public InputAction? FindAction(string path)
    {
        int slash = path.IndexOf('/');
        // Only the first slash separates, so "Player/Move/Fast" looks for the action "Move/Fast"
        // in the map "Player". An unknown map gives null; the other maps are not tried. Either
        // half may be an id, because both lookups accept one.
        if (slash >= 0) return FindActionMap(path.Substring(0, slash))?.FindAction(path.Substring(slash + 1));
        // Without a slash the maps are asked in definition order, so an action name used in two
        // maps yields the one from the earlier map.
        for (int i = 0; i < maps.Count; i++)
        {
            var a = maps[i].FindAction(path);
            if (a != null) return a;
        }
        return null;
    }

    /// <summary>
    /// Compares the owning collection by reference and does not search the lists, so an action of
    /// the same name from another loaded copy does not count. Null gives false.
    /// </summary>
    public bool Contains(InputAction action) => action != null && action.Map.Asset == this;

    /// <summary>Index of the control scheme of that name (case-insensitive), or -1.</summary>
    public int FindControlSchemeIndex(string name)
    {
        // At most one scheme can match, because Parse refuses a second scheme whose name differs
        // only in case.
        for (int i = 0; i < schemes.Count; i++)
            if (string.Equals(schemes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public InputControlScheme? FindControlScheme(string name)
    {
        int i = FindControlSchemeIndex(name);
        return i < 0 ? null : schemes[i];
    }

    /// <summary>The first control scheme the device takes part in, or null.</summary>
    public InputControlScheme? SchemeForDevice(InputDevice device)
    {
        // Definition order is the priority: when two schemes support the device, the one listed
        // first is returned.
        for (int i = 0; i < schemes.Count; i++) if (schemes[i].SupportsDevice(device)) return schemes[i];
        return null;
    }

    /// <summary>
    /// Walks by index and reads the counts again at each step, so a map or action appended during
    /// the enumeration does not throw as a foreach over the lists would; it is visited when its
    /// turn comes.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator()
    {
        for (int m = 0; m < maps.Count; m++)
        {
            var actions = maps[m].Actions;
            for (int a = 0; a < actions.Count; a++) yield return actions[a];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;

    // ------------------------------------------------------------------ loading

    /// <summary>An empty collection (no maps, no schemes).</summary>
    public static InputActionAsset Empty(InputActionSystem system, string sourceName) => new(system, sourceName, "");

    /// <summary>Reads a definition file; a missing or malformed file gives an empty collection and one log line.</summary>
    public static InputActionAsset LoadFile(InputActionSystem system, string path)
    {
        string name = Path.GetFileName(path);
        if (!TryRead(path, out var text, out var problem))
        {
            system.Log.Error($"Input actions '{name}': {problem}; using an empty collection.");
            return Empty(system, name);
        }
        return FromJson(system, text, name);
    }

    /// <summary>
    /// Reads a definition file that has a built-in definition to fall back on. When the file is missing, unreadable or
    /// malformed, or lacks one of <paramref name="requiredActions"/> ("Map/Action"), one log line names the file and the
    /// field, and the built-in definition is used instead: the game's controls keep working.
    /// </summary>
    public static InputActionAsset LoadFile(InputActionSystem system, string path, string builtInJson, IReadOnlyList<string> requiredActions)
    {
        string name = Path.GetFileName(path);
        InputActionAsset? asset = null;
        // On a failed read the problem from TryRead stays; on a successful one TryParse replaces
        // it. Either way a null asset arrives at the log line below with the reason that belongs
        // to it.
        if (TryRead(path, out var text, out var problem)) asset = TryParse(system, text, name, logWarnings: true, out problem);
        if (asset != null)
        {
            // Stops at the first required action that is missing, so the log names one action even
            // when several are absent. The whole file is then dropped; its maps are not merged
            // with the built-in ones.
            for (int i = 0; i < requiredActions.Count; i++)
            {
                if (asset.FindAction(requiredActions[i]) != null) continue;
                problem = $"field 'maps' has no action '{requiredActions[i]}'";
                asset.Dispose();
                asset = null;
                break;
            }
        }
        if (asset != null) return asset;
        system.Log.Error($"Input actions '{name}': {problem}; using the built-in definitions.");
        var builtIn = TryParse(system, builtInJson, name, logWarnings: false, out var builtInProblem);
        if (builtIn != null) return builtIn;
        system.Log.Error($"Input actions '{name}': the built-in definitions do not load either ({builtInProblem}); using an empty collection.");
        return Empty(system, name);
    }

    /// <summary>
    /// Turns the expected file failures into a problem text; a missing file or folder is covered
    /// because those exceptions derive from IOException. Other exception types pass through to the
    /// caller.
    /// </summary>
    private static bool TryRead(string path, out string text, out string problem)
    {
        try
        {
            text = File.ReadAllText(path);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            text = "";
            problem = $"cannot read '{path}' ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Builds a collection from its JSON text. Top level: "name", "maps" (list), "controlSchemes" (list). A map:
    /// "name", "id", "actions", "bindings". An action: "name", "type" (Value, Button or PassThrough), "id",
    /// "expectedControlType", "processors", "interactions". A binding: "name", "id", "path", "interactions",
    /// "processors", "groups", "action", "isComposite", "isPartOfComposite"; a composite ("2DVector", optionally
    /// "2DVector(mode=0|1|2)") is followed by its part bindings named "up", "down", "left" and "right". A control
    /// scheme: "name", "bindingGroup", "devices" (each "devicePath", "isOptional", "isOR").
    /// Text that breaks this shape gives one log line naming the field and the value, and an empty collection.
    /// Paths, composites, interactions and processors the engine does not know get one log line each and are left out.
    /// </summary>
    public static InputActionAsset FromJson(InputActionSystem system, string json, string sourceName)
    {
        var asset = TryParse(system, json, sourceName, logWarnings: true, out var problem);
        if (asset != null) return asset;
        system.Log.Error($"Input actions '{sourceName}': {problem}; using an empty collection.");
        return Empty(system, sourceName);
    }

    /// <summary>The collection, or null with the problem that stopped it (naming the field and the value).</summary>
    private static InputActionAsset? TryParse(InputActionSystem system, string json, string sourceName, bool logWarnings, out string problem)
    {
        var asset = new InputActionAsset(system, sourceName, "");
        // Collected first and logged only after a successful parse, so a definition that is
        // refused produces its error without a trail of warnings about content that is not used.
        var warnings = new List<string>();
        try
        {
            // Comments and trailing commas are accepted, which strict JSON forbids. The elements
            // are valid only until the document is disposed at the end of this block, so Parse
            // must copy out what it keeps and must not store a JsonElement.
            using var doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            asset.Parse(doc.RootElement, warnings);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}";
            return null;
        }
        catch (DefinitionError e)
        {
            problem = $"field '{e.Field}' has value {e.Value}: {e.Problem}";
            return null;
        }
        if (logWarnings)
            for (int i = 0; i < warnings.Count; i++) system.Log.Warning($"Input actions '{sourceName}': {warnings[i]}");
        problem = "";
        return asset;
    }

    /// <summary>
    /// Carries the field, value and problem from a reader at any depth straight to TryParse, the
    /// one place that catches it. The partly filled collection is dropped there, so callers never
    /// receive half a definition.
    /// </summary>
    private sealed class DefinitionError : Exception
    {
        public DefinitionError(string field, string value, string problem) : base(problem)
        {
            Field = field; Value = value; Problem = problem;
        }
        public string Field { get; }
        public string Value { get; }
        public string Problem { get; }
    }

    private static string Show(JsonElement e)
    {
        string raw = e.GetRawText();
        // Keeps a log line short: text over 60 characters is cut to 57 plus three dots, 60 in all.
        // The raw text keeps its quotes, so the number 5 and the text "5" look different in the
        // message.
        return raw.Length > 60 ? raw.Substring(0, 57) + "..." : raw;
    }

    /// <summary>
    /// Run this on an element before reading its properties. TryGetProperty throws
    /// InvalidOperationException on anything but an object, and TryParse does not catch that.
    /// </summary>
    private static JsonElement Object(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new DefinitionError(field, Show(e), "expected an object");
        return e;
    }

    /// <summary>
    /// A key that is absent and a key set to null are treated alike: an error when required,
    /// otherwise null. An empty list is accepted even when required.
    /// </summary>
    private static JsonElement? Array(JsonElement parent, string key, string field, bool required)
    {
        if (!parent.TryGetProperty(key, out var e) || e.ValueKind == JsonValueKind.Null)
        {
            if (required) throw new DefinitionError(field, "(missing)", "expected a list");
            return null;
        }
        if (e.ValueKind != JsonValueKind.Array) throw new DefinitionError(field, Show(e), "expected a list");
        return e;
    }

    /// <summary>
    /// An optional text that is absent or null becomes "", so callers test the length and never
    /// null. With required set, absent, null and empty are all errors, so the result has at least
    /// one character.
    /// </summary>
    private static string Text(JsonElement parent, string key, string field, bool required = false)
    {
        if (!parent.TryGetProperty(key, out var e) || e.ValueKind == JsonValueKind.Null)
        {
            if (required) throw new DefinitionError(field, "(missing)", "expected a non-empty text");
            return "";
        }
        if (e.ValueKind != JsonValueKind.String) throw new DefinitionError(field, Show(e), "expected a text");
        string s = e.GetString() ?? "";
        if (required && s.Length == 0) throw new DefinitionError(field, Show(e), "expected a non-empty text");
        return s;
    }

    /// <summary>
    /// Absent and null both mean false. Only the JSON literals count, so the quoted text "true" is
    /// refused instead of being read as a flag.
    /// </summary>
    private static bool Flag(JsonElement parent, string key, string field)
    {
        if (!parent.TryGetProperty(key, out var e) || e.ValueKind == JsonValueKind.Null) return false;
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        throw new DefinitionError(field, Show(e), "expected true or false");
    }

    /// <summary>
    /// Fills this new collection in place and throws on the first break in shape. The index
    /// counters exist only to build field paths for messages, such as maps[0].bindings[2].path, and
    /// must advance once per list entry.
    /// </summary>
    private void Parse(JsonElement root, List<string> warnings)
    {
        Object(root, "(top level)");
        Name = Text(root, "name", "name");
        var mapList = Array(root, "maps", "maps", required: true)!.Value;
        int mi = 0;
        foreach (var mapJson in mapList.EnumerateArray())
        {
            string at = $"maps[{mi}]";
            Object(mapJson, at);
            string mapName = Text(mapJson, "name", at + ".name", required: true);
            // The check uses FindActionMap, so a name equal to the id of an earlier map is refused
            // as well, which keeps later lookups by that text unambiguous.
            if (FindActionMap(mapName) != null) throw new DefinitionError(at + ".name", Show(mapJson.GetProperty("name")), "a map of this name already exists");
            var map = new InputActionMap(this, mapName, Text(mapJson, "id", at + ".id"));
            // Actions must come before bindings, because ParseBindings resolves each binding's
            // action through the map and throws when it is not there yet.
            ParseActions(map, mapJson, at, warnings);
            ParseBindings(map, mapJson, at, warnings);
            maps.Add(map);
            mi++;
        }

        var schemeList = Array(root, "controlSchemes", "controlSchemes", required: false);
        if (schemeList == null) return;
        int si = 0;
        foreach (var schemeJson in schemeList.Value.EnumerateArray())
        {
            string at = $"controlSchemes[{si}]";
            Object(schemeJson, at);
            string name = Text(schemeJson, "name", at + ".name", required: true);
            if (FindControlSchemeIndex(name) >= 0) throw new DefinitionError(at + ".name", Show(schemeJson.GetProperty("name")), "a control scheme of this name already exists");
            string group = Text(schemeJson, "bindingGroup", at + ".bindingGroup");
            var requirements = new List<DeviceRequirement>();
            var deviceList = Array(schemeJson, "devices", at + ".devices", required: false);
            if (deviceList != null)
            {
                int di = 0;
                foreach (var d in deviceList.Value.EnumerateArray())
                {
                    string dat = $"{at}.devices[{di}]";
                    Object(d, dat);
                    string path = Text(d, "devicePath", dat + ".devicePath", required: true);
                    var req = new DeviceRequirement(path, Flag(d, "isOptional", dat + ".isOptional"), Flag(d, "isOR", dat + ".isOR"));
                    // An unknown device is only a warning; the requirement still goes into the
                    // scheme.
                    if (req.Device == InputDevice.None) warnings.Add($"control scheme '{name}' asks for device '{path}', which this engine does not know.");
                    requirements.Add(req);
                    di++;
                }
            }
            // A scheme without a bindingGroup uses its own name as the group, so a scheme
            // "Gamepad" then selects bindings whose groups contain "Gamepad".
            schemes.Add(new InputControlScheme(name, group.Length > 0 ? group : name, requirements));
            si++;
        }
    }

    private void ParseActions(InputActionMap map, JsonElement mapJson, string at, List<string> warnings)
    {
        var list = Array(mapJson, "actions", at + ".actions", required: false);
        if (list == null) return;
        int ai = 0;
        foreach (var a in list.Value.EnumerateArray())
        {
            string aat = $"{at}.actions[{ai}]";
            Object(a, aat);
            string name = Text(a, "name", aat + ".name", required: true);
            if (map.FindAction(name) != null) throw new DefinitionError(aat + ".name", Show(a.GetProperty("name")), "an action of this name already exists in the map");
            string typeText = Text(a, "type", aat + ".type", required: true);
            // Enum.TryParse also accepts numbers, so "1" could pass the first two tests; the digit
            // test refuses it and leaves names, in any case. Reading typeText[0] cannot fail,
            // since a required text is not empty.
            if (!Enum.TryParse<InputActionType>(typeText, ignoreCase: true, out var type) || !Enum.IsDefined(type) || char.IsDigit(typeText[0]))
                throw new DefinitionError(aat + ".type", Show(a.GetProperty("type")), "expected Value, Button or PassThrough");
            string processors = Text(a, "processors", aat + ".processors");
            string interactions = Text(a, "interactions", aat + ".interactions");
            if (processors.Length > 0) warnings.Add($"action '{map.Name}/{name}': processors \"{processors}\" are not supported and are ignored.");
            if (interactions.Length > 0) warnings.Add($"action '{map.Name}/{name}': interactions \"{interactions}\" are not supported and are ignored.");
            map.AddAction(new InputAction(map, name, Text(a, "id", aat + ".id"), type, Text(a, "expectedControlType", aat + ".expectedControlType"),
                                          processors, interactions));
            ai++;
        }
    }

    /// <summary>
    /// Each binding is recorded on the map and on its action, but only one the engine can read also
    /// becomes an ActionSource. A composite and the parts after it form a single source, so the
    /// loop carries the open composite from one entry to the next.
    /// </summary>
    private void ParseBindings(InputActionMap map, JsonElement mapJson, string at, List<string> warnings)
    {
        var list = Array(mapJson, "bindings", at + ".bindings", required: false);
        if (list == null) return;
        var sources = new Dictionary<InputAction, List<ActionSource>>();
        ActionSource? composite = null;      // the composite the following parts join
        InputAction? compositeAction = null;
        List<CompositePart>? parts = null;
        bool compositeUsable = false;

        // Stores the collected parts in the open composite and clears the state, so a later part
        // without a new composite is detected. Does nothing when no composite is open.
        void CloseComposite()
        {
            if (composite != null && parts != null) composite.Parts = parts.ToArray();
            composite = null; compositeAction = null; parts = null;
        }

        int bi = 0;
        foreach (var b in list.Value.EnumerateArray())
        {
            string bat = $"{at}.bindings[{bi}]";
            Object(b, bat);
            // Kept as written in Groups and also split into GroupList: "; Gamepad;Keyboard;" gives
            // the two entries "Gamepad" and "Keyboard", with blanks and empty pieces removed.
            string groups = Text(b, "groups", bat + ".groups");
            var binding = new InputBinding
            {
                Name = Text(b, "name", bat + ".name"),
                Id = Text(b, "id", bat + ".id"),
                Path = Text(b, "path", bat + ".path"),
                Interactions = Text(b, "interactions", bat + ".interactions"),
                Processors = Text(b, "processors", bat + ".processors"),
                Groups = groups,
                Action = Text(b, "action", bat + ".action"),
                IsComposite = Flag(b, "isComposite", bat + ".isComposite"),
                IsPartOfComposite = Flag(b, "isPartOfComposite", bat + ".isPartOfComposite"),
                GroupList = groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            };
            var action = map.FindAction(binding.Action)
                         ?? throw new DefinitionError(bat + ".action", b.TryGetProperty("action", out var av) ? Show(av) : "(missing)",
                                                      $"map '{map.Name}' has no such action");
            if (binding.IsComposite && binding.IsPartOfComposite)
                throw new DefinitionError(bat + ".isPartOfComposite", "true", "a binding cannot be a composite and a part of one");
            if (binding.Interactions.Length > 0) warnings.Add($"binding '{binding.Path}' of '{map.Name}/{action.Name}': interactions \"{binding.Interactions}\" are not supported and are ignored.");
            if (binding.Processors.Length > 0) warnings.Add($"binding '{binding.Path}' of '{map.Name}/{action.Name}': processors \"{binding.Processors}\" are not supported and are ignored.");
            // Done before the checks on path and composite, so a binding that ends up ignored is
            // still listed on the map and the action.
            map.AddBinding(binding);
            action.AddBinding(binding);

            if (binding.IsPartOfComposite)
            {
                // compositeAction is null at the start and after an ordinary binding, so a part is
                // accepted only in the unbroken run behind its composite.
                if (compositeAction == null)
                    throw new DefinitionError(bat + ".isPartOfComposite", "true", "a composite part must follow its composite");
                if (compositeAction != action)
                    throw new DefinitionError(bat + ".action", Show(b.GetProperty("action")), $"a part of a composite of '{compositeAction.Name}' must drive the same action");
                // The unsupported composite already gave its warning, so its parts are passed over
                // quietly. Each early continue has to advance bi itself, or later messages would
                // name the wrong entry.
                if (!compositeUsable) { bi++; continue; }
                int dir = binding.Name.ToLowerInvariant() switch { "up" => 0, "down" => 1, "left" => 2, "right" => 3, _ => -1 };
                if (dir < 0) { warnings.Add($"composite part '{binding.Name}' of '{map.Name}/{action.Name}' is not up, down, left or right; ignored."); bi++; continue; }
                if (!InputControlPath.TryParse(binding.Path, out var partControl))
                {
                    // A part with an empty path is skipped without a warning; only a path that
                    // says something unknown is reported.
                    if (binding.Path.Length > 0) warnings.Add($"binding path '{binding.Path}' of '{map.Name}/{action.Name}' is not known to this engine; ignored.");
                    bi++; continue;
                }
                parts!.Add(new CompositePart { Direction = dir, Control = partControl, Binding = binding, Active = true });
                bi++;
                continue;
            }

            // Any binding that is not a part ends the composite before it, so its parts are stored
            // before the variables are reused.
            CloseComposite();
            if (binding.IsComposite)
            {
                composite = new ActionSource { Binding = binding, IsComposite = true };
                compositeAction = action;
                parts = new List<CompositePart>(4);
                compositeUsable = TryCompositeMode(binding.Path, out var mode);
                if (!compositeUsable)
                    warnings.Add($"composite '{binding.Path}' of '{map.Name}/{action.Name}' is not supported (only 2DVector); ignored.");
                else
                {
                    composite.Mode = mode;
                    // The composite enters the list before its parts are known. That works because
                    // the list holds the same object that CloseComposite later gives its Parts.
                    Add(sources, action, composite);
                }
            }
            else if (InputControlPath.TryParse(binding.Path, out var control))
                Add(sources, action, new ActionSource { Binding = binding, Control = control });
            else if (binding.Path.Length > 0)
                warnings.Add($"binding path '{binding.Path}' of '{map.Name}/{action.Name}' is not known to this engine; ignored.");
            bi++;
        }
        // The last composite in the list has no following binding to close it; without this call
        // it would never receive its parts.
        CloseComposite();
        // Actions without a usable binding are not in the dictionary, so their Sources are left as
        // they were.
        foreach (var (action, list2) in sources) action.Sources = list2.ToArray();
    }

    private static void Add(Dictionary<InputAction, List<ActionSource>> sources, InputAction action, ActionSource source)
    {
        if (!sources.TryGetValue(action, out var list)) sources[action] = list = new List<ActionSource>(2);
        list.Add(source);
    }

    // "2DVector", "2DVector(mode=1)", "Dpad" (an older name of the same composite).
    private static bool TryCompositeMode(string path, out CompositeMode mode)
    {
        mode = CompositeMode.DigitalNormalized;
        string p = path.Trim();
        string args = "";
        int open = p.IndexOf('(');
        if (open >= 0)
        {
            if (!p.EndsWith(')')) return false;
            // For "2DVector(mode=1)" the bracket is at 8 and the length is 16, so 6 characters
            // from index 9 give "mode=1". The closing bracket was checked above, so the length
            // cannot be negative.
            args = p.Substring(open + 1, p.Length - open - 2);
            p = p.Substring(0, open).Trim();
        }
        if (!p.Equals("2DVector", StringComparison.OrdinalIgnoreCase) && !p.Equals("Dpad", StringComparison.OrdinalIgnoreCase)) return false;
        // Without arguments, or with empty brackets, the loop does not run and the mode stays
        // DigitalNormalized. An unknown key or a piece without "=" refuses the whole composite,
        // and if mode is given twice the last one counts.
        foreach (var pair in args.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq < 0) return false;
            string key = pair.Substring(0, eq).Trim(), value = pair.Substring(eq + 1).Trim();
            if (!key.Equals("mode", StringComparison.OrdinalIgnoreCase)) return false;
            // The numbers 0 to 2 are cast directly. Anything else is tried as a member name of
            // CompositeMode in any case, and IsDefined then refuses a number that parsed but names
            // no member.
            if (int.TryParse(value, out int m) && m is >= 0 and <= 2) mode = (CompositeMode)m;
            else if (!Enum.TryParse(value, ignoreCase: true, out mode) || !Enum.IsDefined(mode)) return false;
        }
        return true;
    }
}
