using TileArena.Engine;
using TileArena.Desktop.Audio;
using TileArena.Desktop.Lifecycle;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Scenes;

namespace TileArena.Desktop;

public static class Program
{
    public const string LogFileName = LogFile.FileName;

    public static int Main(string[] args) => Run(args, GameScenes.RegisterAll, GameScenes.Default);

    /// <summary>Exit status when no window can open (no display).</summary>
    public const int NoDisplayExitCode = 2;
    /// <summary>Exit status of a copy that found its data folder in use by another copy.</summary>
    public const int FolderInUseExitCode = 3;

    /// <summary>Starts the game with the given scene registry (tools pass their own to try scenes of their own).</summary>
    public static int Run(string[] args, Action<GameEngine> registerScenes, string defaultScene)
    {
        var options = HostOptions.Parse(args);
        var log = new Log { Verbose = options.Verbose || Log.VerboseRequested(Environment.GetEnvironmentVariable) };
        log.AddSink(new TextLogSink(Console.Error));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            log.Write(LogLevel.Error, $"{Log.ExceptionMarker} (fatal): {e.ExceptionObject}");
        using var signals = new StopSignals();

        string dataDir = DataFolder.Resolve(options.DataDir, log);
        // The folder's lock comes before any file in it is opened: a second copy touches none of them.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockOutcome, out string? lockProblem);
        if (lockOutcome == DataFolderLock.Outcome.InUse)
        {
            log.Error($"The data folder '{dataDir}' is in use by another copy of TileArena; this copy leaves its files alone and quits.");
            string? noDisplay = DisplayCheck.Problem();
            if (noDisplay == null) FolderInUseScreen.Show(options, log, dataDir, signals);
            return FolderInUseExitCode;
        }

        var logFile = LogFile.Open(dataDir, log);
        bool clean = false;
        try
        {
            foreach (var message in options.Messages) log.Warning(message);
            if (lockOutcome == DataFolderLock.Outcome.Unavailable)
                log.Warning($"The data folder could not be locked ({lockProblem}); a second copy of the game would not be kept out.");
            string? displayProblem = DisplayCheck.Problem();
            if (displayProblem != null)
            {
                log.Error(displayProblem);
                clean = true;
                return NoDisplayExitCode;
            }
            GameStatics.ResetAll();
            // The content files are read and checked on a worker while the engine and the window open.
            TileArena.Game.Content.GameContent.PreloadShared();
            int seed = options.Seed ?? Environment.TickCount;
            using var engine = new GameEngine(log, SettingsStore.Open(dataDir, log), ProtectedStore.Open(dataDir, log), seed);
            if (options.Wave > 0) engine.LaunchOptions[LaunchKeys.Wave] = options.Wave.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (options.Autopilot) engine.LaunchOptions[LaunchKeys.Autopilot] = "1";
            // The rigid-body simulation is large; it is made on a worker while the window opens.
            engine.PreparePhysics();
            engine.Services.DesktopNotifier = Services.NotifySend.Find(log);
            // Fixed frame lengths (recordings, CI) say nothing of the wall clock, so the speed check sits them out.
            engine.Services.FramesFollowWallClock = !(options.FixedFrameTime > 0f);
            if (options.Page != null)
            {
                engine.Services.StartPage = options.Page;
                // A page asked for on a fresh data folder is looked at, not sent on to the first-run tutorial.
                if (!engine.Settings.HasKey(Game.Progression.StoreKeys.IsFirstRun)) engine.Settings.SetInt(Game.Progression.StoreKeys.IsFirstRun, 0);
            }
            // Sound does not need the window: the output starts opening the device now, so the first scene's music is heard.
            using var audio = new RaylibAudioOutput(log, options.Mute);
            engine.Audio.Output = audio;
            // The sounds are made on a worker while the window and fonts open; the scene waits for them if it must.
            _ = Task.Run(() => SoundBank.Shared);
            registerScenes(engine);
            TileArena.Game.Settings.DisplaySettings.ApplyAtStart(engine); // before the window opens: vsync, size, quality
            string scene = options.Scene ?? defaultScene;
            if (!engine.Scenes.Has(scene))
            {
                log.Warning($"Unknown scene '{scene}'; opening '{defaultScene}'.");
                scene = defaultScene;
            }
            log.Info($"Starting scene '{scene}', seed {seed}, data folder {dataDir}.");

            var host = new DesktopHost(options, engine) { StopRequested = () => signals.Requested };
            int code;
            try
            {
                code = host.Run(() => engine.Scenes.LoadNow(scene));
            }
            catch (Exception e)
            {
                log.Exception(e, "the main loop");
                try { engine.SaveStores(); }
                catch (Exception s) { log.Exception(s, "saving the stores after a main-loop failure"); }
                code = 1;
            }
            if (signals.Requested)
            {
                log.Info($"Stopped by {signals.SignalName}: everything is saved.");
                code = 0;
            }
            Console.Out.WriteLine(host.Stats.Report(host.FramesRun));
            if (host.FirstFrameMs > 0)
                Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame {host.FirstFrameMs:0} ms after launch"));
            clean = code == 0;
            return code;
        }
        finally
        {
            // Only a run that ended well gets the closing line; the next start reports any other as unclean.
            if (clean) logFile?.Close();
            else logFile?.Dispose();
        }
    }
}
