namespace TileArena.Engine;

/// <summary>One device a control scheme asks for.</summary>
public readonly record struct DeviceRequirement(string DevicePath, bool IsOptional, bool IsOR)
{
    /// <summary>The kind of device the path names (None for a device the engine does not know).</summary>
    public InputDevice Device { get; } = InputControlPath.DeviceOf(DevicePath);
}

/// <summary>A named set of devices ("Gamepad", "KBM") and the binding group its bindings carry.</summary>
public sealed class InputControlScheme
{
    private readonly DeviceRequirement[] devices;

    public InputControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> devices)
    {
        Name = name;
        BindingGroup = bindingGroup;
        this.devices = new DeviceRequirement[devices.Count];
        for (int i = 0; i < devices.Count; i++) this.devices[i] = devices[i];
    }

    public string Name { get; }
    public string BindingGroup { get; }
    public IReadOnlyList<DeviceRequirement> DeviceRequirements => devices;

    /// <summary>Whether a device of this kind takes part in the scheme (required or optional).</summary>
    public bool SupportsDevice(InputDevice device)
    {
        if (device == InputDevice.None) return false;
        for (int i = 0; i < devices.Length; i++) if (devices[i].Device == device) return true;
        return false;
    }

    /// <summary>
    /// Whether the devices the scheme needs are there: every required device, except that in a run of
    /// either-or requirements one present device is enough. Optional devices never matter.
    /// </summary>
    public bool RequiredDevicesPresent(InputState input)
    {
        int i = 0;
        while (i < devices.Length)
        {
            // A run is one requirement and the either-or requirements that follow it.
            int end = i + 1;
            while (end < devices.Length && devices[end].IsOR) end++;
            bool needed = false, met = false;
            for (int k = i; k < end; k++)
            {
                if (devices[k].IsOptional) continue;
                needed = true;
                if (IsPresent(input, devices[k].Device)) met = true;
            }
            if (needed && !met) return false;
            i = end;
        }
        return true;
    }

    internal static bool IsPresent(InputState input, InputDevice device) => device switch
    {
        InputDevice.Keyboard => input.KeyboardPresent,
        InputDevice.Mouse => input.MousePresent,
        InputDevice.Gamepad => input.AnyGamepadConnected,
        InputDevice.Touchscreen => input.TouchscreenPresent,
        _ => false,
    };

    public override string ToString() => Name;
}
