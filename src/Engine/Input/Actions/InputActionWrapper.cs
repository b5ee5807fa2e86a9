using System.Collections;

namespace TileArena.Engine;

/// <summary>
/// Base of a typed wrapper over one action collection (the game's "PlayerControls" and "NewControls"): the collection
/// itself, its binding mask, devices and schemes, enabling, and the plumbing a wrapper's map structs share. A wrapper
/// adds only its maps, actions and schemes by name.
/// </summary>
public abstract class InputActionWrapper : IEnumerable<InputAction>, IDisposable
{
    protected InputActionWrapper(InputActionAsset asset) { this.asset = asset; }

    public InputActionAsset asset { get; }

    public void Dispose()
    {
        asset.Dispose();
        GC.SuppressFinalize(this);
    }

    public string? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public InputDevices? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    /// <summary>A slot for the scheme of that name, looked up on first use.</summary>
    protected ControlSchemeSlot Scheme(string name) => new(asset, name);

    /// <summary>
    /// Moves the started, performed and cancelled notifications of an action from one handler to another (either may
    /// be null): what a map struct's SetCallbacks does for each of its actions.
    /// </summary>
    public static void Rewire(InputAction action, Action<InputAction.CallbackContext>? from, Action<InputAction.CallbackContext>? to)
    {
        if (from != null) { action.Started -= from; action.Performed -= from; action.Canceled -= from; }
        if (to != null) { action.Started += to; action.Performed += to; action.Canceled += to; }
    }
}

/// <summary>
/// One map of a wrapper, with its actions by name (a wrapper's map class adds them): the map itself, switching it on
/// and off, and standing in for it wherever a map is asked for. Made once per wrapper, so reading it allocates nothing.
/// </summary>
public abstract class InputActionMapActions
{
    private readonly InputActionMap map;

    protected InputActionMapActions(InputActionMap map) { this.map = map; }

    public InputActionMap Get() => map;
    public void Enable() => map.Enable();
    public void Disable() => map.Disable();
    public bool enabled => map.Enabled;

    public static implicit operator InputActionMap(InputActionMapActions set) => set.Get();
}

/// <summary>A wrapper's map whose actions can report to one callbacks object (the map's interface of On... methods).</summary>
public abstract class InputActionMapActions<TCallbacks> : InputActionMapActions where TCallbacks : class
{
    private TCallbacks? callbacks;

    protected InputActionMapActions(InputActionMap map) : base(map) { }

    /// <summary>Makes <paramref name="instance"/> the callbacks object and hands back the one it replaces.</summary>
    protected TCallbacks? SwapCallbacks(TCallbacks? instance)
    {
        var old = callbacks;
        callbacks = instance;
        return old;
    }
}

/// <summary>
/// A control scheme of a collection, asked for by name: looked up once, on first use, and kept. A name the collection
/// lacks gives one log line and a scheme that no device matches.
/// </summary>
public sealed class ControlSchemeSlot
{
    private readonly InputActionAsset asset;
    private InputControlScheme? missing;

    public ControlSchemeSlot(InputActionAsset asset, string name)
    {
        this.asset = asset;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The scheme's place in the collection: -1 before the first use, -2 when the collection has none of that name.</summary>
    public int Index { get; private set; } = -1;

    public InputControlScheme Scheme
    {
        get
        {
            if (Index == -1)
            {
                int found = asset.FindControlSchemeIndex(Name);
                Index = found >= 0 ? found : -2;
            }
            if (Index >= 0) return asset.ControlSchemes[Index];
            if (missing == null)
            {
                asset.System.Log.Error($"Input actions '{asset.SourceName}': there is no control scheme '{Name}'.");
                missing = new InputControlScheme(Name, Name, Array.Empty<DeviceRequirement>());
            }
            return missing;
        }
    }
}
