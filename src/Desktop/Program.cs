using TileArena.Engine;
using TileArena.Desktop.Audio;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Scenes;

namespace TileArena.Desktop;

public static class Program
{
    public const string LogFileName = "TileArena.log";

    public static int Main(string[] args) => Run(args, GameScenes.RegisterAll, GameScenes.Default);

    /// <summary>Starts the game with the given scene registry (tools pass their own to try scenes of their own).</summary>
    public static int Run(string[] args, Action<GameEngine> registerScenes, string defaultScene)
    {
        var options = HostOptions.Parse(args);
        var log = new Log();
        log.AddSink(new TextLogSink(Console.Error));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            log.Write(LogLevel.Error, $"{Log.ExceptionMarker} (fatal): {e.ExceptionObject}");

        string dataDir = DataFolder.Resolve(options.DataDir, log);
        StreamWriter? logFile = OpenLogFile(dataDir, log);
        try
        {
            foreach (var message in options.Messages) log.Warning(message);
            int seed = options.Seed ?? Environment.TickCount;
            var engine = new GameEngine(log, SettingsStore.Open(dataDir, log), ProtectedStore.Open(dataDir, log), seed);
            if (options.Wave > 0) engine.LaunchOptions[LaunchKeys.Wave] = options.Wave.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (options.Autopilot) engine.LaunchOptions[LaunchKeys.Autopilot] = "1";
            // Sound does not need the window: the output opens the device now, so the first scene's music is heard.
            using var audio = new RaylibAudioOutput(log, options.Mute);
            engine.Audio.Output = audio;
            // The sounds are made on a worker while the window and fonts open; the scene waits for them if it must.
            _ = Task.Run(() => SoundBank.Shared);
            registerScenes(engine);
            string scene = options.Scene ?? defaultScene;
            if (!engine.Scenes.Has(scene))
            {
                log.Warning($"Unknown scene '{scene}'; opening '{defaultScene}'.");
                scene = defaultScene;
            }
            log.Info($"Starting scene '{scene}', seed {seed}, data folder {dataDir}.");

            var host = new DesktopHost(options, engine);
            int code;
            try
            {
                code = host.Run(() => engine.Scenes.LoadNow(scene));
            }
            catch (Exception e)
            {
                log.Exception(e, "the main loop");
                code = 1;
            }
            Console.Out.WriteLine(host.Stats.Report(host.FramesRun));
            if (host.FirstFrameMs > 0)
                Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame {host.FirstFrameMs:0} ms after launch"));
            return code;
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    private static StreamWriter? OpenLogFile(string dataDir, Log log)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var stream = new FileStream(Path.Combine(dataDir, LogFileName), FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
            log.AddSink(new TextLogSink(writer));
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"No log file in {dataDir}: {e.Message}");
            return null;
        }
    }
}
