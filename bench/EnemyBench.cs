using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Bench;

/// <summary>
/// 100 enemies chasing a moving player over the navigation surface of the largest FScene arena: the whole
/// simulation per frame (enemy logic, agents, kinematic bodies, physics step, timed tasks).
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

    public static void Run()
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
        for (int i = 0; i < 100; i++)
        {
            var tile = generatorNow.GetRandomOpenTile()!;
            var enemy = engine.Instantiate(templates[i % 3], tile.Position + Vector3.UnitY, Quaternion.Identity);
            enemy.SetCharacteristics(4f, 3, 5f, new ColorRgba(0.9f, 0.7f, 0.2f));
        }
        Console.WriteLine($"Enemies: 100 chasing on a {generatorNow.GridSize.x}x{generatorNow.GridSize.y} arena, {engine.ObjectCount} objects");
        Measure.Run("enemies: 100 chasing the player, frame", 600, 3000, () => engine.Step(1f / 60f));
        engine.Physics.Dispose();
    }
}
