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
        long steadyBytes = 0, maxSpawnBytes = 0, maxKillBytes = 0, maxOtherBytes = 0, maxWaveBytes = 0;
        var enemyList = new List<Enemy>(512);
        engine.FindObjectsOfType(enemyList);
        int enemyCount = enemyList.Count;
        int objects = engine.ObjectCount;
        var spawner = engine.FindObjectOfType<Spawner>()!;
        int enemiesSeen = 0;
        int waveNumber = spawner.currentWaveNumber;
        using var listener = sample ? new AllocationSampler() : null;
        // Where the steady frames' bytes go, by stage of the step (hot caches only: the probes cost time).
        if (!cold) engine.Allocations = new AllocationLedger();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            if (cold) Evict();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(Frame);
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            int now = engine.ObjectCount;
            if (now == objects)
            {
                steady.Add(ms);
                steadyBytes += bytes;
            }
            else
            {
                enemyList.Clear();
                engine.FindObjectsOfType(enemyList);
                int alive = 0;
                foreach (var en in enemyList) if (!en.IsDead) alive++;
                if (spawner.currentWaveNumber != waveNumber) { waves.Add(ms); maxWaveBytes = Math.Max(maxWaveBytes, bytes); }
                else if (alive > enemyCount) { spawns.Add(ms); maxSpawnBytes = Math.Max(maxSpawnBytes, bytes); }
                else if (alive < enemyCount) { kills.Add(ms); maxKillBytes = Math.Max(maxKillBytes, bytes); }
                else { others.Add(ms); maxOtherBytes = Math.Max(maxOtherBytes, bytes); }
                enemyCount = alive;
            }
            waveNumber = spawner.currentWaveNumber;
            objects = now;
            enemiesSeen = Math.Max(enemiesSeen, spawner.enemyRemainingAlive);
        }
        string name = $"fscene: wave {wave}{(cold ? ", cold caches" : "")}";
        Console.WriteLine($"{name} (wave now {spawner.currentWaveNumber}, up to {enemiesSeen} enemies alive, {engine.ObjectCount} objects)");
        Report("  steady frames", steady, steady.Count == 0 ? 0 : steadyBytes / (double)steady.Count, "B/frame");
        Report("  spawn frames", spawns, maxSpawnBytes, "B max");
        Report("  kill frames", kills, maxKillBytes, "B max");
        Report("  other frames (bursts, pickups)", others, maxOtherBytes, "B max");
        Report("  new-wave frames (arena rebuilt)", waves, maxWaveBytes, "B max");
        listener?.Print();
        if (engine.Allocations != null) Console.Write(engine.Allocations.Report(8));
        engine.Allocations = null;
        engine.Physics.Dispose();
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

