namespace TileArena.Engine;

/// <summary>
/// Tells which control scheme of its action collection the player is using, from the device used last: a pad
/// press switches to the scheme that lists "&lt;Gamepad&gt;", a key or the mouse to the one that lists
/// "&lt;Keyboard&gt;"/"&lt;Mouse&gt;". A device that no scheme lists (the touch screen) changes nothing. When the
/// scheme in use needs a device that goes away (a pad unplugged), the first scheme whose devices are all there
/// takes over. Each change raises <see cref="ControlsChanged"/> once; the first choice does not.
/// </summary>
public sealed class PlayerInput : Component
{
    private InputActionAsset? actions;
    private InputControlScheme? current;
    private InputDevice seenDevice;
    private bool warnedNoActions;

    /// <summary>The collection whose control schemes are reported.</summary>
    public InputActionAsset? Actions
    {
        get => actions;
        set
        {
            actions = value;
            current = null;
            if (Awakened) ChooseInitialScheme();
        }
    }

    /// <summary>Scheme to start with; empty = the scheme of the device used last, else the first whose devices are there.</summary>
    public string DefaultControlScheme { get; set; } = "";
    public bool AutoSwitchControlSchemes { get; set; } = true;
    /// <summary>When set, <see cref="Actions"/> only hears the bindings of the scheme in use.</summary>
    public bool ApplyBindingMask { get; set; }

    /// <summary>Name of the scheme in use ("Gamepad", "KBM"), or "" when there is none.</summary>
    public string CurrentControlScheme => current?.Name ?? "";
    public InputControlScheme? CurrentScheme => current;

    /// <summary>Raised after the scheme in use changed.</summary>
    public event Action<PlayerInput>? ControlsChanged;

    protected internal override void OnEnable()
    {
        Engine.RegisterPlayerInput(this);
        if (current == null) ChooseInitialScheme();
    }

    protected internal override void OnDisable() => Engine.UnregisterPlayerInput(this);

    protected internal override void Start()
    {
        if (actions == null && !warnedNoActions)
        {
            warnedNoActions = true;
            Log.Warning($"PlayerInput on '{Name}' has no action collection; it reports no control scheme.");
        }
    }

    /// <summary>Switches to the named scheme; false when the collection has none of that name.</summary>
    public bool SwitchControlScheme(string name)
    {
        var scheme = actions?.FindControlScheme(name);
        if (scheme == null) return false;
        if (scheme != current) SwitchTo(scheme);
        return true;
    }

    /// <summary>Called by the engine each frame, after input sampling and before the game's per-frame work.</summary>
    internal void Refresh()
    {
        if (actions == null) return;
        if (current == null) { ChooseInitialScheme(); return; }
        var input = Input;
        if (AutoSwitchControlSchemes)
        {
            var device = input.LastUsedDevice;
            if (device != seenDevice)
            {
                seenDevice = device;
                var scheme = actions.SchemeForDevice(device);
                if (scheme != null && scheme != current) { SwitchTo(scheme); return; }
            }
        }
        if (!current.RequiredDevicesPresent(input))
        {
            var fallback = FirstSchemeWithDevices(input);
            if (fallback != null && fallback != current) SwitchTo(fallback);
        }
    }

    private void ChooseInitialScheme()
    {
        if (actions == null) return;
        var input = Input;
        seenDevice = input.LastUsedDevice;
        InputControlScheme? chosen = null;
        if (DefaultControlScheme.Length > 0) chosen = actions.FindControlScheme(DefaultControlScheme);
        if (chosen == null)
        {
            var byDevice = actions.SchemeForDevice(input.LastUsedDevice);
            if (byDevice != null && byDevice.RequiredDevicesPresent(input)) chosen = byDevice;
        }
        chosen ??= FirstSchemeWithDevices(input);
        current = chosen;
        ApplyMask();
    }

    private InputControlScheme? FirstSchemeWithDevices(InputState input)
    {
        var schemes = actions!.ControlSchemes;
        for (int i = 0; i < schemes.Count; i++) if (schemes[i].RequiredDevicesPresent(input)) return schemes[i];
        return null;
    }

    private void SwitchTo(InputControlScheme scheme)
    {
        current = scheme;
        ApplyMask();
        if (ControlsChanged == null) return;
        try { ControlsChanged(this); }
        catch (Exception e) { Log.Exception(e, $"controls-changed handler of {this}"); }
    }

    private void ApplyMask()
    {
        if (ApplyBindingMask && actions != null) actions.BindingMask = current?.BindingGroup;
    }
}
