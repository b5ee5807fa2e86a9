using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// "FScene" (Levels): the generated arena with its twenty waves, the player, the follow camera, the sun, the
/// HUD and the on-screen sticks.
/// </summary>
public static class FSceneBuilder
{
    public static void Build(GameEngine engine)
    {
        var content = GameContent.Shared(engine.Log);
        var maps = content.MapsFor(SceneNames.FScene);
        var waves = content.WavesFor(SceneNames.FScene);

        var playerStart = new Vector3(0f, PlayerTemplate.StandHeight, 0f);
        CameraRig.Create(engine, playerStart);

        var sun = engine.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(60f, 30f, 0f));

        // The generator comes before the spawner, so the first arena is built before the first wave (the
        // spawner also makes sure of it). The navigation rebuild subscribes to MapGenerator.MapBuilt.
        var map = ArenaTemplates.CreateGenerator(engine, maps);

        var spawner = engine.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.waves = waves.CloneWaves();
        var templates = new Dictionary<string, Template<Enemy>>(StringComparer.Ordinal);
        foreach (var name in waves.enemies)
        {
            var kind = content.Kind(name);
            if (kind == null) continue;
            if (!templates.TryGetValue(name, out var template)) templates[name] = template = kind.armed
                ? GunnerTemplates.Armed(EnemyTemplates.Create(kind), kind)
                : EnemyTemplates.Create(kind);
            spawner.enemy.Add(template);
        }

        engine.CreateObject("Driver").AddComponent<VeskCacheEntry>();
        // Effect pools, the shot pool, barrels and crates on the arena, and the camera's shake target.
        WeaponScene.AddTo(engine, map);
        AudioTemplates.AddTo(engine);

        var hud = HudBuilder.BuildHud(engine, spawner);
        // The sticks have a canvas of their own under the HUD's, so the game-over panel gets the pointer.
        var controls = engine.CreateObject("Controls Canvas");
        controls.AddComponent<Canvas>();
        var links = PlayerTemplate.BuildScreen(engine, controls.Transform, hud.SurvivalTime);
        links.GameOverTimer = hud.GameOverTime;
        links.BestTime = hud.BestTime;
        engine.Instantiate(PlayerTemplate.Create(links), playerStart, Quaternion.Identity);
        spawner.SpawnObjects.Add(PickupTemplates.Coin);
        spawner.SpawnObjects.Add(PickupTemplates.Heart);
        if (engine.LaunchFlag(LaunchKeys.Autopilot)) engine.CreateObject("Autopilot").AddComponent<Player.Autopilot>();
    }
}
