using System.Numerics;

namespace TileArena.Engine;

/// <summary>Gamepad buttons by position, the same on every pad (south is A on an Xbox pad, cross on a PlayStation pad).</summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    /// <summary>The left trigger read as a button (pressed past half way).</summary>
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    Guide,
    LeftStickPress,
    RightStickPress,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Count,
}

/// <summary>Gamepad axes. Sticks are in [-1, 1] with up and right positive; triggers are in [0, 1].</summary>
public enum GamepadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// One gamepad slot as the host last saw it. A pad that is unplugged keeps its slot with <see cref="Connected"/>
/// false and every value at rest, so a pad plugged back in finds its place again.
/// </summary>
public sealed class GamepadState
{
    /// <summary>How far a stick or trigger has to move (from below) before the pad counts as the device in use.</summary>
    public const float UseThreshold = 0.5f;

    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private readonly float[] previousAxes = new float[(int)GamepadAxis.Count];
    private readonly bool[] buttons = new bool[(int)GamepadButton.Count];
    private readonly bool[] previousButtons = new bool[(int)GamepadButton.Count];
    private bool connected;
    private bool previousConnected;

    public GamepadState(int index) { Index = index; }

    /// <summary>The host's slot number of this pad.</summary>
    public int Index { get; }
    public string Name { get; set; } = "";

    public bool Connected
    {
        get => connected;
        set
        {
            connected = value;
            if (!value) ClearValues();
        }
    }

    public bool WasConnectedThisFrame => connected && !previousConnected;
    public bool WasDisconnectedThisFrame => !connected && previousConnected;

    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    /// <summary>Sets an axis, clamped to its range; a value that is not a number reads as rest.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        bool trigger = axis == GamepadAxis.LeftTrigger || axis == GamepadAxis.RightTrigger;
        axes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    public Vector2 LeftStick => new(axes[(int)GamepadAxis.LeftX], axes[(int)GamepadAxis.LeftY]);
    public Vector2 RightStick => new(axes[(int)GamepadAxis.RightX], axes[(int)GamepadAxis.RightY]);

    public void SetLeftStick(Vector2 value) { SetAxis(GamepadAxis.LeftX, value.X); SetAxis(GamepadAxis.LeftY, value.Y); }
    public void SetRightStick(Vector2 value) { SetAxis(GamepadAxis.RightX, value.X); SetAxis(GamepadAxis.RightY, value.Y); }

    /// <summary>The D-pad as a vector, up and right positive.</summary>
    public Vector2 Dpad => new((buttons[(int)GamepadButton.DpadRight] ? 1f : 0f) - (buttons[(int)GamepadButton.DpadLeft] ? 1f : 0f),
                               (buttons[(int)GamepadButton.DpadUp] ? 1f : 0f) - (buttons[(int)GamepadButton.DpadDown] ? 1f : 0f));

    public void SetButton(GamepadButton button, bool down)
    {
        if ((uint)button < (uint)GamepadButton.Count) buttons[(int)button] = down;
    }

    public bool GetButton(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && buttons[(int)button];
    public bool GetButtonDown(GamepadButton button) => GetButton(button) && !previousButtons[(int)button];
    public bool GetButtonUp(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && !buttons[(int)button] && previousButtons[(int)button];

    /// <summary>True when this frame a button went down or a stick or trigger moved out past <see cref="UseThreshold"/>.</summary>
    public bool WasUsedThisFrame
    {
        get
        {
            if (!connected) return false;
            for (int i = 0; i < buttons.Length; i++)
                if (buttons[i] && !previousButtons[i]) return true;
            if (Crossed(LeftStick, PreviousStick(GamepadAxis.LeftX, GamepadAxis.LeftY))) return true;
            if (Crossed(RightStick, PreviousStick(GamepadAxis.RightX, GamepadAxis.RightY))) return true;
            for (int a = (int)GamepadAxis.LeftTrigger; a <= (int)GamepadAxis.RightTrigger; a++)
                if (axes[a] >= UseThreshold && previousAxes[a] < UseThreshold) return true;
            return false;
        }
    }

    private Vector2 PreviousStick(GamepadAxis x, GamepadAxis y) => new(previousAxes[(int)x], previousAxes[(int)y]);

    private static bool Crossed(Vector2 now, Vector2 before) =>
        now.LengthSquared() >= UseThreshold * UseThreshold && before.LengthSquared() < UseThreshold * UseThreshold;

    /// <summary>Puts every axis and button at rest (the connection flag is left alone).</summary>
    public void ClearValues()
    {
        Array.Clear(axes);
        Array.Clear(buttons);
    }

    internal void EndFrame()
    {
        Array.Copy(axes, previousAxes, axes.Length);
        Array.Copy(buttons, previousButtons, buttons.Length);
        previousConnected = connected;
    }
}
