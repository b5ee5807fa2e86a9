using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// "FScene" (Levels): the generated arena with its twenty waves, a camera looking down on it, the sun, the
/// wave text and a stand-in player walking a route for the enemies to find.
/// </summary>
public static class FSceneBuilder
{
    public static void Build(GameEngine engine)
    {
        var content = GameContent.Shared(engine.Log);
        var maps = content.MapsFor(SceneNames.FScene);
        var waves = content.WavesFor(SceneNames.FScene);

        // Camera above and behind the player's start; the follow camera keeps this offset.
        var camera = engine.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 17f, -10.5f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0.5f));

        var sun = engine.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(60f, 30f, 0f));

        // The generator comes before the spawner, so the first arena is built before the first wave (the
        // spawner also makes sure of it). The navigation rebuild subscribes to MapGenerator.MapBuilt.
        ArenaTemplates.CreateGenerator(engine, maps);

        var spawner = engine.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.waves = waves.CloneWaves();
        var templates = new Dictionary<string, Template<Enemy>>(StringComparer.Ordinal);
        foreach (var name in waves.enemies)
        {
            var kind = content.Kind(name);
            if (kind == null) continue;
            if (!templates.TryGetValue(name, out var template)) templates[name] = template = EnemyTemplates.Create(kind);
            spawner.enemy.Add(template);
        }

        var player = engine.CreateObject("Player");
        player.Tag = "Ground";
        player.Transform.Position = new Vector3(0f, 1.025f, 0f);
        var standIn = player.AddComponent<StandInPlayer>();
        standIn.startingHealth = 10f;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        var body = player.AddComponent<MeshRenderer>();
        body.Shape = PrimitiveShape.Capsule;
        body.SharedMaterial = new Material("Player", new ColorRgba(0.25f, 0.55f, 0.95f));

        engine.CreateObject("Driver").AddComponent<VeskCacheEntry>();
        AudioTemplates.AddTo(engine);

        HudBuilder.Build(engine, spawner);
    }
}
