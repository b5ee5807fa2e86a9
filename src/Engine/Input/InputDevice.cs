namespace TileArena.Engine;

/// <summary>A kind of input device, as control schemes and the "device used last" name them.</summary>
public enum InputDevice { None = 0, Keyboard, Mouse, Gamepad, Touchscreen }

/// <summary>A set of device kinds (an action collection restricted to some devices).</summary>
[Flags]
public enum InputDevices
{
    None = 0,
    Keyboard = 1 << InputDevice.Keyboard,
    Mouse = 1 << InputDevice.Mouse,
    Gamepad = 1 << InputDevice.Gamepad,
    Touchscreen = 1 << InputDevice.Touchscreen,
    All = Keyboard | Mouse | Gamepad | Touchscreen,
}

public static class InputDeviceExtensions
{
    public static InputDevices AsSet(this InputDevice device) => device == InputDevice.None ? InputDevices.None : (InputDevices)(1 << (int)device);
}
