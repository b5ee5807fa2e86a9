using System.Diagnostics;
using System.Diagnostics.Tracing;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Hud;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Bench;

/// <summary>
/// The real "FScene" as the window runs it, without the window: started at a wave by the developer option, the
/// player on the autopilot (walking, turning to the nearest enemy, firing, never dying), so the enemies chase, get
/// shot, die in bursts and new ones spawn. Per rendered frame at 60 frames a second: steady frames (no object made
/// or removed) and event frames (a spawn, a kill, a burst) apart, mean, p95, p99 and max, bytes allocated. In the
/// cold-cache mode every frame starts after a walk over a buffer larger than the processor's caches, as in the window,
/// where drawing evicts the simulation's data between two steps.
/// </summary>
public static class FSceneBench
{
    private const float Frame = 1f / 60f;
    private static readonly byte[] Evictor = new byte[64 << 20];

    public static void Run(bool sampleAllocations = false)
    {
        foreach (int wave in new[] { 1, 20 })
            foreach (bool cold in new[] { false, true })
                One(wave, cold, sampleAllocations && wave == 20 && !cold);
    }

    private static void One(int wave, bool cold, bool sample)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine(seed: 1);
        engine.LaunchOptions[LaunchKeys.Wave] = wave.ToString(System.Globalization.CultureInfo.InvariantCulture);
        engine.LaunchOptions[LaunchKeys.Autopilot] = "1";
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(SceneNames.FScene);
        for (int i = 0; i < 900; i++) engine.Step(Frame); // fifteen seconds: the wave is on, the pools are filled

        const int frames = 3600;
        var steady = new List<double>(frames);
        var spawns = new List<double>(256);
        var kills = new List<double>(256);
        var others = new List<double>(256);
        var waves = new List<double>(16);
        var growth = new List<double>(64);
        long steadyBytes = 0, maxSpawnBytes = 0, maxKillBytes = 0, maxOtherBytes = 0, maxWaveBytes = 0, maxGrowthBytes = 0;
        var enemyList = new List<Enemy>(512);
        var spawner = engine.FindObjectOfType<Spawner>()!;
        var pool = engine.FindObjectOfType<EnemyPool>();
        int enemyCount = Alive(engine, enemyList);
        int objects = engine.ObjectCount;
        int made = pool?.Created ?? 0;
        int enemiesSeen = 0;
        int waveNumber = spawner.currentWaveNumber;
        // What kind of frame the last step was: a new wave, a spawn, a kill (the count of living enemies in play went up
        // or down), the pool making an enemy, another event (objects made or removed: bursts, pickups), or steady.
        string Kind()
        {
            int alive = Alive(engine, enemyList);
            if (spawner.currentWaveNumber != waveNumber) return "new-wave";
            if (alive > enemyCount) return "spawn";
            if (alive < enemyCount) return "kill";
            if ((pool?.Created ?? 0) != made) return "pool growth";
            return engine.ObjectCount != objects ? "other" : "steady";
        }
        using var listener = sample ? new AllocationSampler() : null;
        // Where the steady frames' bytes go, by stage of the step (hot caches only: the probes cost time).
        if (!cold) engine.Allocations = new AllocationLedger { EventKind = Kind, ListFramesOver = 12 * 1024 };
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            if (cold) Evict();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(Frame);
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            switch (Kind())
            {
                case "new-wave": waves.Add(ms); maxWaveBytes = Math.Max(maxWaveBytes, bytes); break;
                case "spawn": spawns.Add(ms); maxSpawnBytes = Math.Max(maxSpawnBytes, bytes); break;
                case "kill": kills.Add(ms); maxKillBytes = Math.Max(maxKillBytes, bytes); break;
                case "pool growth": growth.Add(ms); maxGrowthBytes = Math.Max(maxGrowthBytes, bytes); break;
                case "other": others.Add(ms); maxOtherBytes = Math.Max(maxOtherBytes, bytes); break;
                default: steady.Add(ms); steadyBytes += bytes; break;
            }
            enemyCount = Alive(engine, enemyList);
            waveNumber = spawner.currentWaveNumber;
            objects = engine.ObjectCount;
            made = pool?.Created ?? 0;
            enemiesSeen = Math.Max(enemiesSeen, spawner.enemyRemainingAlive);
        }
        string name = $"fscene: wave {wave}{(cold ? ", cold caches" : "")}";
        Console.WriteLine($"{name} (wave now {spawner.currentWaveNumber}, up to {enemiesSeen} enemies alive, {engine.ObjectCount} objects)");
        Report("  steady frames", steady, steady.Count == 0 ? 0 : steadyBytes / (double)steady.Count, "B/frame");
        Report("  spawn frames", spawns, maxSpawnBytes, "B max");
        Report("  kill frames", kills, maxKillBytes, "B max");
        Report("  other frames (bursts, pickups)", others, maxOtherBytes, "B max");
        Report("  new-wave frames (arena rebuilt)", waves, maxWaveBytes, "B max");
        Report("  pool growth frames (an enemy made)", growth, maxGrowthBytes, "B max");
        if (pool != null) Console.WriteLine($"  enemy pool: {pool.Created} made, {pool.Reused} spawns reused one, {pool.Shortfalls} found their stock empty");
        listener?.Print();
        if (engine.Allocations != null) Console.Write(engine.Allocations.Report(8));
        engine.Allocations = null;
        engine.Physics.Dispose();
    }

    // Enemies in play and alive (a pooled enemy waits switched off, where no search finds it).
    private static int Alive(GameEngine engine, List<Enemy> buffer)
    {
        buffer.Clear();
        engine.FindObjectsOfType(buffer);
        int alive = 0;
        foreach (var en in buffer) if (!en.IsDead) alive++;
        buffer.Clear();
        return alive;
    }

    private static void Evict()
    {
        var span = Evictor.AsSpan();
        for (int i = 0; i < span.Length; i += 64) span[i]++;
    }

    public static void Report(string name, List<double> times, double bytes, string unit)
    {
        if (times.Count == 0)
        {
            Console.WriteLine($"{name,-40} (none)");
            return;
        }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var t in sorted) mean += t;
        mean /= sorted.Length;
        Console.WriteLine($"{name,-40} {sorted.Length,5} frames  mean {mean,7:0.000} ms  p95 {Pct(sorted, 0.95),7:0.000}  p99 {Pct(sorted, 0.99),7:0.000}  " +
                          $"max {sorted[^1],7:0.000} ms  {bytes,8:0.#} {unit}");
    }

    public static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>The runtime's allocation samples (one per ~100 KB) by type: where the bytes of the steady frames go.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, int> counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
        }

        public void Print()
        {
            lock (counts)
                foreach (var kv in counts.OrderByDescending(k => k.Value).Take(12))
                    Console.WriteLine($"    ~{kv.Value * 100} KB  {kv.Key}");
        }
    }
}

