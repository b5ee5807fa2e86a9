using System.Diagnostics;
using Raylib_cs;
using TileArena.Desktop.Input;
using TileArena.Desktop.Rendering;
using TileArena.Desktop.Text;
using TileArena.Desktop.UI;
using TileArena.Engine;
using static Raylib_cs.Raylib;

namespace TileArena.Desktop;

/// <summary>
/// The window and the main loop: input into the engine, one engine step, then the scene and the UI on top.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>Longest real frame fed to the engine: after a stall (window hidden, debugger) time resumes gently.</summary>
    public const float MaxFrameTime = 0.1f;
    private static readonly int[] FontSizes = [24, 48, 96];
    private const int MaxLoggedFrameErrors = 20;
    private const int WarmUpFrames = 30;

    private readonly HostOptions options;
    private readonly GameEngine engine;
    private readonly Log log;
    private readonly FrameStats stats = new();
    private int appliedFps = int.MinValue;
    private bool appliedVSync;
    private int frameErrors;
    private readonly WindowModes windows;
    private readonly DrawProfile profile = new();
    private ScriptedInput? script;
    private bool hadFocus;

    public DesktopHost(HostOptions options, GameEngine engine)
    {
        this.options = options;
        this.engine = engine;
        log = engine.Log;
        windows = new WindowModes(log, options.WindowWidth, options.WindowHeight);
        // A size given on the command line wins over the stored one.
        if (options.WindowSizeGiven)
        {
            engine.Render.WindowWidth = options.WindowWidth;
            engine.Render.WindowHeight = options.WindowHeight;
        }
    }

    public FrameStats Stats => stats;
    /// <summary>Asked every frame; true ends the loop as closing the window does (a stop signal).</summary>
    public Func<bool>? StopRequested { get; set; }
    public int FramesRun { get; private set; }

    /// <summary>Milliseconds from the process start to the end of the first frame (the cold start), or 0 before it.</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>
    /// Runs until the window closes, the frame limit is reached or the game quits. Returns the exit code.
    /// <paramref name="loadScene"/> runs once the window and fonts are open, so whatever the game prepares on workers
    /// meanwhile (the sounds) overlaps with them.
    /// </summary>
    public int Run(Action? loadScene = null)
    {
        var startup = Stopwatch.StartNew();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts are found and rasterised on a worker while the window opens.
        var preparedFonts = Task.Run(() => FontSet.Prepare(FontSizes));
        var flags = ConfigFlags.ResizableWindow;
        appliedVSync = engine.Render.VSync;
        if (appliedVSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.WindowWidth, options.WindowHeight, "TileArena");
        if (!IsWindowReady())
        {
            log.Error("Could not open a window (is there a display?).");
            return 1;
        }
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        SetWindowMinSize(320, 180);
        double windowMs = startup.Elapsed.TotalMilliseconds;

        var fonts = FontSet.Load(log, preparedFonts.GetAwaiter().GetResult());
        var text = new TextDrawer(fonts);
        var scene = new SceneRenderer { Profile = options.ProfileDraw ? profile : null };
        if (!scene.ShadersValid) log.Warning("The lit shader did not compile; surfaces will draw without light.");
        var ui = new UiRenderer(text);
        var input = new InputSampler(engine.Log);
        double drawersMs = startup.Elapsed.TotalMilliseconds;
        var scriptMessages = new List<string>();
        script = ScriptedInput.Parse(options.Press, scriptMessages);
        foreach (var m in scriptMessages) log.Warning(m);

        var clock = Stopwatch.StartNew();
        long last = 0;
        try
        {
            loadScene?.Invoke();
            last = clock.ElapsedTicks;
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Start-up: window {windowMs:0} ms, fonts and shaders {drawersMs - windowMs:0} ms, scene {startup.Elapsed.TotalMilliseconds - drawersMs:0} ms."));
            // The first step runs before the first picture; every frame after draws the last step's state, then runs
            // the next step while the picture is being rasterised, then shows it.
            long start = clock.ElapsedTicks;
            float stepMs = Step(input, 1);
            while (!WindowShouldClose() && StopRequested?.Invoke() != true)
            {
                FramesRun++;
                bool lastFrame = (options.Frames > 0 && FramesRun >= options.Frames) || engine.IsQuitting;
                float drawMs = Frame(scene, ui, text, lastFrame, clock, input, out float nextStepMs);
                long end = clock.ElapsedTicks;
                if (FramesRun > 1)
                {
                    stats.Add(Ms(end - last));
                    stats.AddParts(stepMs, drawMs);
                }
                stepMs = nextStepMs;
                // Start counting after the warm-up frames that fill caches and pools.
                if (FramesRun >= WarmUpFrames) stats.SampleAllocations(GC.GetAllocatedBytesForCurrentThread());
                if (FramesRun == WarmUpFrames && options.ProfileAlloc) engine.Allocations = new AllocationLedger();
                last = end;
                if (FramesRun == 1) FirstFrameDone(startup, end - start);
                if (lastFrame) break;
            }
        }
        finally
        {
            try { engine.SaveStores(); }
            catch (Exception e) { log.Exception(e, "saving the stores at exit"); }
            if (options.ProfileDraw) Console.Out.WriteLine(profile.Report());
            if (engine.Allocations != null) Console.Out.Write("allocations in the engine step after the warm-up:\n" + engine.Allocations.Report());
            ui.Dispose();
            text.Dispose();
            scene.Dispose();
            fonts.Dispose();
            CloseWindow();
        }
        return 0;
    }

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    /// <summary>The cold start's other two parts: from the launch to the window's opening, and the first frame itself.</summary>
    private void FirstFrameDone(Stopwatch sinceWindow, long frameTicks)
    {
        FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Start-up: {FirstFrameMs - sinceWindow.Elapsed.TotalMilliseconds:0} ms before the window, first frame {Ms(frameTicks):0} ms, {FirstFrameMs:0} ms in all."));
    }

    /// <summary>
    /// One frame: draws the state of the last step, then (unless it is the last frame) runs the next step and
    /// prepares the next picture's CPU side while the software rasteriser finishes this one on its own threads,
    /// then shows the picture. Returns the drawing's milliseconds (the preparing included); <paramref name="stepMs"/>
    /// is the next step's (0 when none ran).
    /// </summary>
    private float Frame(SceneRenderer scene, UiRenderer ui, TextDrawer text, bool lastFrame, Stopwatch clock,
        InputSampler input, out float stepMs)
    {
        var render = engine.Render;
        try
        {
            windows.Apply(engine);
            ApplyDisplaySettings(render);
        }
        catch (Exception e) { FrameError(e, "the window settings"); }
        long begin = clock.ElapsedTicks;
        int w = GetScreenWidth(), h = GetScreenHeight();
        float drawMs;
        stepMs = 0f;
        BeginDrawing();
        try
        {
            try
            {
                if (scene.Profile != null) profile.Begin();
                // The frame being dumped notes its flat draw calls; no other frame holds a recorder.
                var recorder = lastFrame && options.DumpScene != null ? new DrawRecorder() : null;
                if (recorder != null) text.Recorder = ui.Recorder = recorder;
                scene.Draw(render, w, h);
                scene.DrawTexts3D(render, text, w, h);
                ui.Draw(render, w, h, engine.UIEvents);
                if (recorder != null) text.Recorder = ui.Recorder = null;
                scene.Profile?.Lap(DrawProfile.Ui);
                if (lastFrame && options.Screenshot != null) SaveScreenshot(options.Screenshot);
                if (recorder != null) DumpScene(options.DumpScene!, render, w, h, recorder);
                Rlgl.DrawRenderBatchActive();
                GlQueue.Flush(); // hand the picture to the rasteriser's threads now, not at the swap
            }
            catch (Exception e) { FrameError(e, "drawing"); }
            drawMs = Ms(clock.ElapsedTicks - begin);
            if (!lastFrame)
            {
                stepMs = Step(input, FramesRun + 1);
                // The next picture's CPU side, while the rasteriser is still busy with this one.
                long prepareBegin = clock.ElapsedTicks;
                try { scene.Prepare(render, GetScreenWidth(), GetScreenHeight()); }
                catch (Exception e) { FrameError(e, "preparing the picture"); }
                drawMs += Ms(clock.ElapsedTicks - prepareBegin);
            }
        }
        finally { EndDrawing(); }
        return drawMs;
    }

    /// <summary>Samples the input and runs one engine step (the given frame's); returns its milliseconds.</summary>
    private float Step(InputSampler input, int frameNumber)
    {
        long begin = Stopwatch.GetTimestamp();
        var render = engine.Render;
        try
        {
            render.ScreenWidth = GetScreenWidth();
            render.ScreenHeight = GetScreenHeight();
            input.Sample(engine.Input);
            script?.Apply(engine.Input, frameNumber);
            // Losing the focus or being minimised sends the game to the background (a running game pauses).
            // (A window that never had the focus, as under a bare X server, is not in the background.)
            bool focused = IsWindowFocused();
            hadFocus |= focused;
            engine.Device.SetBackground(IsWindowMinimized() || (hadFocus && !focused));
            float dt = options.FixedFrameTime > 0f ? options.FixedFrameTime : MathF.Min(GetFrameTime(), MaxFrameTime);
            engine.Step(dt);
            engine.Audio.Output.Update(); // after the step, so sounds started this frame play now
        }
        catch (Exception e) { FrameError(e, "the frame"); }
        return Ms(Stopwatch.GetTimestamp() - begin);
    }

    private void FrameError(Exception e, string where)
    {
        frameErrors++;
        if (frameErrors <= MaxLoggedFrameErrors) log.Exception(e, where);
        if (frameErrors == MaxLoggedFrameErrors) log.Error("Further frame errors are not logged.");
    }

    private void ApplyDisplaySettings(RenderWorld render)
    {
        int fps = render.TargetFrameRate > 0 ? render.TargetFrameRate : options.MaxFps;
        if (fps != appliedFps)
        {
            SetTargetFPS(fps);
            appliedFps = fps;
        }
        if (render.VSync != appliedVSync)
        {
            if (render.VSync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = render.VSync;
        }
    }

    private void DumpScene(string path, RenderWorld render, int w, int h, DrawRecorder recorded)
    {
        try
        {
            SceneDump.Write(path, render, w, h, recorded);
            log.Info($"Scene written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not write the scene to {path}: {e.Message}");
        }
    }

    private void SaveScreenshot(string path)
    {
        int colours = Screenshot.Save(path, log);
        // One line on stdout that checks read: "screenshot colours N" (-1: not written or not readable).
        Console.Out.WriteLine($"screenshot colours {colours}");
    }
}
