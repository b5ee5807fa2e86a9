using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Bench;

/// <summary>
/// 100 and 400 enemies chasing a moving player over the navigation surface of the largest FScene arena: the whole
/// simulation per frame (enemy logic, agents, kinematic bodies, physics step, timed tasks), with hot caches and with
/// every frame started after a walk over a buffer larger than the caches (as in the window, where drawing comes
/// between two steps). Mean, p95, p99 and max per case.
/// </summary>
public static class EnemyBench
{
    private sealed class Runner : Component
    {
        protected override void Update()
        {
            float t = Time.Time * 0.6f;
            Transform.Position = new Vector3(6f * MathF.Cos(t), 1.025f, 6f * MathF.Sin(t));
        }
    }

    /// <summary>Takes no damage, so the chase never ends.</summary>
    private sealed class Unhurt : Game.Core.LivingEntity
    {
        public override void TakeDamage(float damage) { }
    }

    private static readonly byte[] Evictor = new byte[64 << 20];

    public static void Run()
    {
        foreach (int count in new[] { 100, 400 })
            foreach (bool cold in new[] { false, true })
                Run(count, cold);
    }

    private static void Run(int count, bool cold)
    {
        var engine = new GameEngine(seed: 3);
        engine.Time.FixedDeltaTime = 0.03f;
        var content = GameContent.Shared(engine.Log);
        var maps = content.MapsFor(SceneNames.FScene);
        engine.Scenes.Register("Bench", e =>
        {
            var generator = ArenaTemplates.CreateGenerator(e, maps);
            generator.mapIndex = generator.maps.Length - 1;
            var player = e.CreateObject("Player");
            player.Tag = "Ground";
            player.AddComponent<Unhurt>().startingHealth = 10f;
            player.AddComponent<CapsuleCollider>();
            player.AddComponent<Runner>();
        });
        engine.Scenes.LoadNow("Bench");
        engine.Step(1f / 60f);
        var generatorNow = engine.FindObjectOfType<Game.Arena.MapGenerator>()!;
        var kinds = new[] { content.Kind("Chaser")!, content.Kind("Runner")!, content.Kind("Brute")! };
        var templates = new Template<Enemy>[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) templates[i] = EnemyTemplates.Create(kinds[i]);
        for (int i = 0; i < count; i++)
        {
            var tile = generatorNow.GetRandomOpenTile()!;
            var enemy = engine.Instantiate(templates[i % 3], tile.Position + Vector3.UnitY, Quaternion.Identity);
            enemy.SetCharacteristics(4f, 3, 5f, new ColorRgba(0.9f, 0.7f, 0.2f));
        }
        for (int i = 0; i < 600; i++) engine.Step(1f / 60f);
        if (cold) Evict(); // the buffer itself is made here, not counted below
        var times = new List<double>(3000);
        var sw = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++)
        {
            if (cold) Evict();
            sw.Restart();
            engine.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 3000.0;
        FSceneBench.Report($"enemies: {count} chasing{(cold ? ", cold caches" : "")}", times, bytes, "B/frame");
        engine.Physics.Dispose();
    }

    private static void Evict()
    {
        var span = Evictor.AsSpan();
        for (int i = 0; i < span.Length; i += 64) span[i]++;
    }
}
