using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// The input of one frame, written by the host (or a test) before the frame and read by components.
/// Mouse positions are window pixels from the upper left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] previousKeys = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];

    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; set; }
    /// <summary>Whether the mouse moved or clicked this frame (used to tell the device in use).</summary>
    public bool MouseUsedThisFrame { get; set; }

    public void SetKey(Key key, bool down) => keys[(int)key] = down;
    public void SetMouseButton(MouseButton button, bool down) => mouse[(int)button] = down;

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !previousKeys[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && previousKeys[(int)key];
    public bool AnyKey
    {
        get { for (int i = 1; i < keys.Length; i++) if (keys[i]) return true; return false; }
    }

    public bool GetMouseButton(MouseButton b) => mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mouse[(int)b] && !previousMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !mouse[(int)b] && previousMouse[(int)b];

    /// <summary>The raw axes "Horizontal" (A/D, arrows) and "Vertical" (S/W, arrows): -1, 0 or 1.</summary>
    public float GetAxisRaw(string axis)
    {
        if (axis == "Horizontal")
            return (keys[(int)Key.D] || keys[(int)Key.Right] ? 1f : 0f) - (keys[(int)Key.A] || keys[(int)Key.Left] ? 1f : 0f);
        if (axis == "Vertical")
            return (keys[(int)Key.W] || keys[(int)Key.Up] ? 1f : 0f) - (keys[(int)Key.S] || keys[(int)Key.Down] ? 1f : 0f);
        return 0f;
    }

    /// <summary>Called by the engine after each frame: this frame's state becomes the previous one.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(mouse, previousMouse, mouse.Length);
        MouseWheel = 0f;
        MouseUsedThisFrame = false;
    }
}
