using System.Numerics;
using TileArena.Engine;
using static Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace TileArena.Desktop.Input;

/// <summary>
/// Copies raylib's gamepads (slots 0 to 3) and touch points into the engine's input state once per frame.
/// Pads are checked every frame, so plugging one in or pulling it out mid-game just works; each change is
/// logged once. Stick y is flipped so that up is positive; triggers are brought to [0, 1].
/// </summary>
public sealed class RaylibGamepads
{
    public const int MaxGamepads = 4;

    // Engine button -> raylib button, in the order of the engine's enum.
    private static readonly RlButton[] ButtonMap =
    {
        RlButton.RightFaceDown,  // South
        RlButton.RightFaceRight, // East
        RlButton.RightFaceLeft,  // West
        RlButton.RightFaceUp,    // North
        RlButton.LeftTrigger1,   // LeftShoulder
        RlButton.RightTrigger1,  // RightShoulder
        RlButton.LeftTrigger2,   // LeftTrigger
        RlButton.RightTrigger2,  // RightTrigger
        RlButton.MiddleLeft,     // Select
        RlButton.MiddleRight,    // Start
        RlButton.Middle,         // Guide
        RlButton.LeftThumb,      // LeftStickPress
        RlButton.RightThumb,     // RightStickPress
        RlButton.LeftFaceUp,     // DpadUp
        RlButton.LeftFaceDown,   // DpadDown
        RlButton.LeftFaceLeft,   // DpadLeft
        RlButton.LeftFaceRight,  // DpadRight
    };

    private readonly Log? log;
    private readonly bool[] wasAvailable = new bool[MaxGamepads];
    // Triggers rest at -1 on most pads and at 0 on some: the full -1..1 range is used once -1 has been seen.
    private readonly bool[,] triggerRestsLow = new bool[MaxGamepads, 2];
    private bool reportedNone;

    public RaylibGamepads(Log? log = null)
    {
        this.log = log;
        if (ButtonMap.Length != (int)TileArena.Engine.GamepadButton.Count)
            throw new InvalidOperationException("Gamepad button map is out of step with the engine's buttons.");
    }

    /// <summary>Call once per frame, after raylib polled its events (EndDrawing) and before the engine's Step.</summary>
    public void Sample(InputState input)
    {
        bool any = false;
        for (int i = 0; i < MaxGamepads; i++)
        {
            var pad = input.GetGamepad(i);
            bool available = IsGamepadAvailable(i);
            if (available != wasAvailable[i])
            {
                wasAvailable[i] = available;
                if (available)
                {
                    pad.Name = GetGamepadName_(i) ?? "";
                    triggerRestsLow[i, 0] = triggerRestsLow[i, 1] = false;
                    log?.Info($"Gamepad {i} connected: {pad.Name}");
                }
                else log?.Info($"Gamepad {i} disconnected");
            }
            pad.Connected = available;
            if (!available) continue;
            any = true;

            pad.SetAxis(TileArena.Engine.GamepadAxis.LeftX, GetGamepadAxisMovement(i, RlAxis.LeftX));
            pad.SetAxis(TileArena.Engine.GamepadAxis.LeftY, -GetGamepadAxisMovement(i, RlAxis.LeftY));
            pad.SetAxis(TileArena.Engine.GamepadAxis.RightX, GetGamepadAxisMovement(i, RlAxis.RightX));
            pad.SetAxis(TileArena.Engine.GamepadAxis.RightY, -GetGamepadAxisMovement(i, RlAxis.RightY));
            pad.SetAxis(TileArena.Engine.GamepadAxis.LeftTrigger, Trigger(i, 0, GetGamepadAxisMovement(i, RlAxis.LeftTrigger)));
            pad.SetAxis(TileArena.Engine.GamepadAxis.RightTrigger, Trigger(i, 1, GetGamepadAxisMovement(i, RlAxis.RightTrigger)));
            for (int b = 0; b < ButtonMap.Length; b++)
                pad.SetButton((TileArena.Engine.GamepadButton)b, IsGamepadButtonDown(i, ButtonMap[b]));
        }
        if (!any && !reportedNone)
        {
            reportedNone = true;
            log?.Info("No gamepad connected; keyboard, mouse and touch work as usual (a pad can be plugged in at any time).");
        }

        int touches = GetTouchPointCount();
        if (touches > 0) input.TouchscreenPresent = true;
        input.BeginTouches();
        for (int k = 0; k < touches; k++)
        {
            Vector2 p = GetTouchPosition(k);
            input.AddTouch(GetTouchPointId(k), p);
        }
        input.EndTouches();
    }

    private float Trigger(int pad, int which, float raw)
    {
        if (raw < -0.5f) triggerRestsLow[pad, which] = true;
        return triggerRestsLow[pad, which] ? (raw + 1f) * 0.5f : MathF.Max(0f, raw);
    }
}
