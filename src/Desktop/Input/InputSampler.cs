using System.Numerics;
using Raylib_cs;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using EngineMouse = TileArena.Engine.MouseButton;
using RayMouse = Raylib_cs.MouseButton;

namespace TileArena.Desktop.Input;

/// <summary>Copies the window's keyboard and mouse into the engine's input state once per frame, before the step.</summary>
internal sealed class InputSampler
{
    private readonly RaylibGamepads gamepads;
    private readonly bool[] down = new bool[(int)Key.Count];
    private Vector2 lastMouse;
    private bool hasLastMouse;

    public InputSampler(Log log) { gamepads = new RaylibGamepads(log); }

    public void Sample(InputState input)
    {
        Array.Clear(down);
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
            if (IsKeyDown(pairs[i].From)) down[(int)pairs[i].To] = true;
        // A key pressed and released between two frames never reads as down; the press queue still has it,
        // so it counts as down for this one frame.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            var key = KeyMap.ToEngine((KeyboardKey)k);
            if (key != Key.None) down[(int)key] = true;
        }
        for (int i = 1; i < down.Length; i++) input.SetKey((Key)i, down[i]);

        var mouse = GetMousePosition();
        bool moved = hasLastMouse && mouse != lastMouse;
        lastMouse = mouse;
        hasLastMouse = true;
        input.MousePosition = mouse;
        float wheel = GetMouseWheelMove();
        input.MouseWheel = wheel;
        bool anyButton = false;
        anyButton |= SampleButton(input, RayMouse.Left, EngineMouse.Left);
        anyButton |= SampleButton(input, RayMouse.Right, EngineMouse.Right);
        anyButton |= SampleButton(input, RayMouse.Middle, EngineMouse.Middle);
        input.MouseUsedThisFrame = moved || anyButton || wheel != 0f;

        gamepads.Sample(input);
    }

    private static bool SampleButton(InputState input, RayMouse from, EngineMouse to)
    {
        bool isDown = IsMouseButtonDown(from) || IsMouseButtonPressed(from);
        input.SetMouseButton(to, isDown);
        return isDown || IsMouseButtonReleased(from);
    }

}
