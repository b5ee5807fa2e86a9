using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Bench;

/// <summary>
/// A long headless play of "FScene" by a scripted gamepad player: it walks a slow circle near the centre, aims at
/// the nearest enemy (holding the aim fires), and presses the pad's south button on the game-over panel to play
/// again (it is healed through the first waves, so games also reach the late ones). Frames run at a fixed 1/60 s as fast as the machine allows, with real stores in a fresh data folder, so
/// saving is exercised too. Reports, per minute of wall time, frames, games, exceptions and warnings (NaN warnings
/// apart), managed memory after every restart, and a summary at the end with the stalled waves (a wave still on
/// after three minutes of play: its enemies are described, then the game is ended). Exit status 1 when anything threw.
///   dotnet run -c Release --project bench -- soak --minutes N [--seed S] [--verbose]   (--verbose: a line per restart)
/// </summary>
public static class SoakBench
{
    private const float FrameTime = 1f / 60f;
    private const int HealUntilWave = 8;
    /// <summary>A game this long (about 55 minutes of play) is reported with what it is stuck on.</summary>
    private const int StuckFrames = 200_000;
    /// <summary>After this long on one wave (three minutes of play) the script is no longer kept alive.</summary>
    private const int StallFrames = 3 * 60 * 60;

    private sealed class CountingSink : ILogSink
    {
        public int Exceptions, Warnings, NaNWarnings, Errors;
        public readonly List<string> FirstProblems = new();

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Info || level == LogLevel.Debug) return;
            bool exception = message.Contains(Log.ExceptionMarker, StringComparison.Ordinal);
            if (exception) Exceptions++;
            else if (level == LogLevel.Error) Errors++;
            else Warnings++;
            if (message.Contains("NaN", StringComparison.Ordinal)) NaNWarnings++;
            if (FirstProblems.Count < 8) FirstProblems.Add(message.Length > 400 ? message[..400] + " ..." : message);
        }
    }

    public static int Run(string[] args)
    {
        double minutes = 1;
        int seed = 1;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "tilearena-soak-" + Guid.NewGuid().ToString("N")[..8]);
        Console.WriteLine($"soak: FScene for {minutes} min, seed {seed}, data folder {dataDir}");

        var log = new Log();
        var sink = new CountingSink();
        log.AddSink(sink);
        GameStatics.ResetAll();
        var engine = new GameEngine(log, SettingsStore.Open(dataDir, log), ProtectedStore.Open(dataDir, log), seed);
        GameScenes.RegisterAll(engine);
        int games = 0;
        engine.Scenes.SceneLoaded.Add(_ => games++);
        engine.Scenes.LoadNow(SceneNames.FScene);

        var pad = engine.Input.GetGamepad(0);
        pad.Connected = true;
        var enemies = new List<Enemy>(128);
        var wall = Stopwatch.StartNew();
        long frames = 0, minuteFrames = 0;
        int minute = 0, lastGames = games, bestWave = 0, minuteExceptions = 0, minuteWarnings = 0, minuteNaN = 0;
        float deadFor = 0f;
        var memory = new List<double>();
        var minuteMemory = new List<double>();
        long slowFrames = 0;
        bool verbose = Array.IndexOf(args, "--verbose") >= 0;
        SceneObject? player = null;
        LivingEntity? living = null;
        Spawner? spawner = null;
        int boundGame = -1;
        long gameStartFrame = 0, waveStartFrame = 0;
        int waveSeen = -1, stalls = 0;

        while (wall.Elapsed.TotalMinutes < minutes)
        {
            if (boundGame != games)
            {
                boundGame = games;
                gameStartFrame = frames;
                player = engine.FindWithTag(Tags.Player);
                living = player?.GetComponent<LivingEntity>();
                spawner = engine.FindObjectOfType<Spawner>();
                deadFor = 0f;
                if (games > 1)
                {
                    double mb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                    memory.Add(mb);
                    minuteMemory.Add(mb);
                    if (verbose) Console.WriteLine($"  restart {games - 1,4}: frame {frames,9:N0}, managed memory {mb,7:0.0} MB");
                }
            }
            // The script aims but does not dodge: it is kept alive through the first waves, so games reach the
            // larger arenas, the barrels and the armed enemies before it is let die.
            if (spawner != null && spawner.currentWaveNumber != waveSeen) { waveSeen = spawner.currentWaveNumber; waveStartFrame = frames; }
            bool stalled = frames - waveStartFrame > StallFrames; // a wave it cannot finish: stop keeping it alive
            if (frames - waveStartFrame == StallFrames + 1)
            {
                // Nothing comes for it either (an enemy that never finds its way): end the game to go on.
                stalls++;
                if (stalls <= 10) ReportStall(engine, spawner, player, enemies, games);
                if (living != null && !living.IsDead) living.TakeDamage(1e6f);
            }
            if (living != null && !living.IsDead && spawner != null && spawner.currentWaveNumber < HealUntilWave && !stalled && frames % 30 == 0)
                living.TakeDamage(-100f);
            Drive(engine, pad, player, living, enemies, frames, ref deadFor);
            engine.Step(FrameTime);
            frames++;
            minuteFrames++;
            if (engine.Time.TimeScale > 0f && engine.Time.TimeScale < 1f) slowFrames++;
            if (spawner != null && spawner.currentWaveNumber > bestWave) bestWave = spawner.currentWaveNumber;

            if (frames - gameStartFrame == StuckFrames)
            {
                int alive = 0;
                enemies.Clear();
                engine.FindObjectsOfType(enemies);
                Vector3 where = default;
                foreach (var en in enemies) if (!en.IsDead) { alive++; where = en.Transform.Position; }
                Console.WriteLine($"  game {games} is still on after {StuckFrames:N0} frames: wave {spawner?.currentWaveNumber}, "
                    + $"{alive} enemies alive (one at {where}), player {(living == null ? "missing" : living.IsDead ? "dead" : "alive")} at {player?.Transform.Position}, "
                    + $"time scale {engine.Time.TimeScale}");
            }
            if (wall.Elapsed.TotalMinutes >= minute + 1)
            {
                minute++;
                Console.WriteLine($"minute {minute,3}: {minuteFrames,8:N0} frames, {games - lastGames,3} games started, "
                    + $"{sink.Exceptions - minuteExceptions} exceptions, {sink.Warnings + sink.Errors - minuteWarnings} warnings "
                    + $"({sink.NaNWarnings - minuteNaN} NaN), memory at its restarts {Range(minuteMemory)}");
                minuteMemory.Clear();
                minuteFrames = 0;
                lastGames = games;
                minuteExceptions = sink.Exceptions;
                minuteWarnings = sink.Warnings + sink.Errors;
                minuteNaN = sink.NaNWarnings;
            }
        }
        engine.SaveStores();

        Console.WriteLine($"soak done: {frames:N0} frames ({frames * FrameTime / 60f:0.0} min of play) in {wall.Elapsed.TotalMinutes:0.0} min, "
            + $"{games} games, best wave {bestWave}, {slowFrames:N0} frames in slow motion, {stalls} stalled waves (not finished in 3 min of play; the first 10 are described above)");
        Console.WriteLine($"  unhandled exceptions {sink.Exceptions}, errors {sink.Errors}, warnings {sink.Warnings}, NaN warnings {sink.NaNWarnings}");
        if (memory.Count > 0)
        {
            memory.Sort();
            Console.WriteLine($"  managed memory at restarts: min {memory[0]:0.0} MB, median {memory[memory.Count / 2]:0.0} MB, max {memory[^1]:0.0} MB over {memory.Count} restarts");
        }
        foreach (var p in sink.FirstProblems) Console.WriteLine("  first problems: " + p);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return sink.Exceptions == 0 ? 0 : 1;
    }

    /// <summary>One line per enemy still alive in a wave nobody could finish: where it is and what its agent does.</summary>
    private static void ReportStall(GameEngine e, Spawner? spawner, SceneObject? player, List<Enemy> enemies, int game)
    {
        enemies.Clear();
        e.FindObjectsOfType(enemies);
        var surface = e.Navigation.Surface;
        var me = player?.Transform.Position ?? Vector3.Zero;
        Console.WriteLine($"  stall in game {game}, wave {spawner?.currentWaveNumber}: {spawner?.enemyRemainingAlive} counted alive, "
            + $"{spawner?.enemyRemainingToSpawn} to spawn, {enemies.Count} enemy objects, player at {me} (region {surface?.RegionAt(me)})");
        foreach (var en in enemies)
        {
            var a = en.Pathfinder;
            var p = en.Transform.Position;
            Console.WriteLine($"    {en.Name}: dead {en.IsDead}, at {p}, state {en.currentState}, "
                + $"on surface {surface?.IsWalkable(p)}, region {surface?.RegionAt(p)}, agent "
                + (a == null ? "none" : $"enabled {a.Enabled}, status {a.PathStatus}, path {a.HasPath}, destination {a.Destination}, remaining {a.RemainingDistance:0.0}"));
        }
    }

    private static string Range(List<double> mb)
    {
        if (mb.Count == 0) return "-";
        double lo = double.MaxValue, hi = 0;
        foreach (var m in mb) { lo = Math.Min(lo, m); hi = Math.Max(hi, m); }
        return $"{lo:0.0}..{hi:0.0} MB";
    }

    /// <summary>One frame of the scripted player.</summary>
    private static void Drive(GameEngine e, GamepadState pad, SceneObject? player, LivingEntity? living, List<Enemy> enemies, long frame, ref float deadFor)
    {
        pad.SetButton(GamepadButton.South, false);
        if (player == null || living == null) return;
        if (living.IsDead)
        {
            pad.SetAxis(GamepadAxis.LeftX, 0f);
            pad.SetAxis(GamepadAxis.LeftY, 0f);
            pad.SetAxis(GamepadAxis.RightX, 0f);
            pad.SetAxis(GamepadAxis.RightY, 0f);
            deadFor += FrameTime;
            // The game-over panel takes the focus on its restart button: press south now and then until it loads.
            if (deadFor > 2f && ((int)(deadFor * 60f) % 30) == 0) pad.SetButton(GamepadButton.South, true);
            return;
        }
        float time = e.Time.UnscaledTime;
        var me = player.Transform.Position;
        var toCentre = -new Vector2(me.X, me.Z) * 0.15f;
        var walk = new Vector2(MathF.Cos(time * 0.9f), MathF.Sin(time * 0.9f)) * 0.7f + toCentre;
        if (!float.IsFinite(walk.X) || !float.IsFinite(walk.Y)) walk = Vector2.Zero;
        pad.SetAxis(GamepadAxis.LeftX, Math.Clamp(walk.X, -1f, 1f));
        pad.SetAxis(GamepadAxis.LeftY, Math.Clamp(walk.Y, -1f, 1f));

        var nearest = Autopilot.NearestEnemy(e, me);
        var aim = Vector2.Zero;
        // The single-shot guns (the starting pistol) fire once per push of the stick: let go now and then.
        if (nearest != null && frame % 12 < 9)
        {
            var to = nearest.Transform.Position - me;
            var flat = new Vector2(to.X, to.Z);
            if (flat.LengthSquared() > 1e-6f) aim = Vector2.Normalize(flat);
        }
        pad.SetAxis(GamepadAxis.RightX, aim.X);
        pad.SetAxis(GamepadAxis.RightY, aim.Y);
        if (frame == 1) pad.SetButton(GamepadButton.South, true); // the pad becomes the device in use
    }
}
