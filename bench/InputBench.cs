/*
 * Sets up the devices, a canvas and the sticks once, then hands a local Step to Measure.Run. Each
 * Step derives the state of the pad, keys, mouse and fingers from one frame counter, so the input
 * sequence is the same in each run, and only then steps the engine, which thus sees the new state
 * in that same frame. The aim handler and the button clicks do nothing but raise a shared counter.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Player;

namespace TileArena.Bench;

/// <summary>
/// Frame cost of input: both action collections enabled, a player-input component, two on-screen sticks and
/// 40 buttons on a canvas, with a pad, the keyboard, the mouse and two fingers busy every frame.
/// </summary>
public static class InputBench
{
    public static void Run()
    {
        var engine = new GameEngine();
        var newControls = new NewControls(engine);
        var playerControls = new PlayerControls(engine);
        newControls.Enable();
        playerControls.Enable();
        int performed = 0;
        playerControls.Controls.Aim.Performed += _ => performed++;
        var pi = engine.CreateObject("Player").AddComponent<PlayerInput>();
        pi.Actions = playerControls.asset;

        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 40; i++)
        {
            var b = engine.CreateObject("Button" + i, canvas.Transform);
            var r = b.AddComponent<RectTransform>();
            r.Anchor(0.5f, 1f);
            // Columns run from x -800 to 760 in steps of 40, leaving 4 between buttons 36 wide; i
            // % 4 cycles the heights -100, -160, -220 and -280.
            r.AnchoredPosition = new Vector2(-800 + i * 40, -100 - (i % 4) * 60);
            r.SizeDelta = new Vector2(36, 50);
            b.AddComponent<UIImage>();
            b.AddComponent<Button>().OnClick.AddListener(() => performed++);
        }
        var sticks = TouchSticks.Build(engine, canvas.Transform);

        var input = engine.Input;
        var pad = input.GetGamepad(0);
        pad.Connected = true;
        int frame = 0;
        void Step()
        {
            frame++;
            float a = frame * 0.05f;
            pad.SetLeftStick(new Vector2(MathF.Cos(a), MathF.Sin(a)));
            pad.SetRightStick(new Vector2(MathF.Sin(a), MathF.Cos(a)));
            // Testing one bit of the counter toggles the button every 16 frames; the same trick
            // toggles W every 8 and D every 32.
            pad.SetButton(GamepadButton.West, (frame & 16) != 0);
            input.SetKey(Key.W, (frame & 8) != 0);
            input.SetKey(Key.D, (frame & 32) != 0);
            input.MousePosition = new Vector2(1080 + 60 * MathF.Cos(a), 520 + 60 * MathF.Sin(a));
            input.SetMouseButton(MouseButton.Left, (frame % 120) < 100);
            input.BeginTouches();
            // Both fingers are down for 80 frames out of 90, so touches also start and end during
            // the run.
            if ((frame % 90) < 80)
            {
                input.AddTouch(1, new Vector2(200 + 40 * MathF.Sin(a), 550));
                input.AddTouch(2, new Vector2(640, 100 + frame % 7));
            }
            input.EndTouches();
            engine.Step(1f / 60f);
        }
        Measure.Run("input: 2 collections, 2 sticks, 40 buttons, frame", 300, 5000, Step);
        GC.KeepAlive(sticks);
        GC.KeepAlive(performed);
    }
}
