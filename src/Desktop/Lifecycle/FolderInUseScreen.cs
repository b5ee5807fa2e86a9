/*
 * Runs a small raylib loop of its own, without the game engine, and returns to the caller once the
 * player is done. Show picks its texts once, opens the window, loads the fonts, then reads input
 * and draws in each pass. Layout is worked out afresh every frame, so the window can be resized
 * freely.
 */
using System.Numerics;
using Raylib_cs;
using TileArena.Desktop.Text;
using TileArena.Engine;
using TileArena.Game.Core;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop.Lifecycle;

/// <summary>
/// What a second copy of the game shows when another copy holds the data folder: the reason, the folder, and a
/// Quit button (also Enter, Escape, or the gamepad's south or east button). It touches nothing in the folder:
/// it only peeks at the stored language to speak the player's language.
/// </summary>
internal static class FolderInUseScreen
{
    private static readonly int[] FontSizes = [24, 48];

    /// <summary>Shows the screen until the player quits (or the frame limit, or a stop signal).</summary>
    public static void Show(HostOptions options, Log log, string dataDir, StopSignals signals)
    {
        bool russian = Lang.IsRussian(SettingsStore.Peek(dataDir, log));
        string title = Lang.Pick(russian, "The data folder is in use", "Папка данных занята");
        string body = Lang.Pick(russian,
            "Another copy of TileArena is running with the data folder\n" + dataDir + "\nThis copy has not touched its files. Close the other copy to play here.",
            "Другая копия TileArena уже работает с папкой данных\n" + dataDir + "\nЭта копия не трогала её файлы. Закройте другую копию, чтобы играть здесь.");
        string quit = Lang.Pick(russian, "Quit", "Выйти");

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.WindowWidth, options.WindowHeight, "TileArena");
        // Returning here, ahead of the try block, keeps the clean-up from closing a window that
        // never opened.
        if (!IsWindowReady())
        {
            log.Error("Could not open a window (is there a display?).");
            return;
        }
        // Raylib closes on Escape by default; with that off, Escape goes through the same check as
        // the other quit keys.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(30);
        var fonts = FontSet.Load(log, FontSizes);
        var text = new TextDrawer(fonts);
        int frames = 0;
        try
        {
            // Both conditions are read once per frame, so a stop signal waits about 33 ms at 30
            // FPS.
            while (!WindowShouldClose() && !signals.Requested)
            {
                frames++;
                // A limit of 0 means none; with 1, the first pass is also the last and is still
                // drawn in full.
                bool last = options.Frames > 0 && frames >= options.Frames;
                int w = GetScreenWidth(), h = GetScreenHeight();
                // The tighter side sets the scale: 1920x1080 gives 1.5 and a button 420 pixels
                // wide, 1280x360 gives 0.5.
                float unit = MathF.Min(w / 1280f, h / 720f);
                var button = new Rectangle(w * 0.5f - 140 * unit, h * 0.68f, 280 * unit, 72 * unit);
                bool hover = CheckCollisionPointRec(GetMousePosition(), button);
                // The mouse counts on release over the button, wherever the press began; only pad
                // 0 is asked.
                bool chosen = IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter) || IsKeyPressed(KeyboardKey.Escape)
                    || (hover && IsMouseButtonReleased(Raylib_cs.MouseButton.Left))
                    || IsGamepadButtonPressed(0, Raylib_cs.GamepadButton.RightFaceDown) || IsGamepadButtonPressed(0, Raylib_cs.GamepadButton.RightFaceRight);

                BeginDrawing();
                ClearBackground(new Color(18, 22, 30, 255));
                text.DrawInRect(title, new Rectangle(40 * unit, h * 0.16f, w - 80 * unit, 80 * unit), 56 * unit,
                    TextAlign.MiddleCenter, new Color(255, 196, 64, 255), outline: false);
                text.DrawInRect(body, new Rectangle(80 * unit, h * 0.32f, w - 160 * unit, h * 0.3f), 30 * unit,
                    TextAlign.MiddleCenter, new Color(230, 234, 240, 255), outline: false);
                DrawRectangleRounded(button, 0.25f, 8, hover ? new Color(90, 140, 220, 255) : new Color(60, 100, 170, 255));
                text.DrawInRect(quit, button, 36 * unit, TextAlign.MiddleCenter, Color.White, outline: false);
                if (last && options.Screenshot != null)
                {
                    // Raylib batches its draw calls, so without this flush the screenshot could
                    // miss shapes and text still queued.
                    Rlgl.DrawRenderBatchActive();
                    var image = LoadImageFromScreen();
                    if (ExportImage(image, options.Screenshot)) log.Info($"Screenshot written to {options.Screenshot}.");
                    UnloadImage(image);
                }
                EndDrawing();
                // Leaving only after EndDrawing keeps the Begin/End pair whole and shows the last
                // frame.
                if (chosen || last) break;
            }
        }
        finally
        {
            // The drawer goes before the fonts it was built on, and both before CloseWindow ends
            // the GL context.
            text.Dispose();
            fonts.Dispose();
            CloseWindow();
        }
    }
}
