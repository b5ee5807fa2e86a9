using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// Every play scene, built by one builder with the mode's own data and extras: the generated arena with its waves,
/// the player, the follow camera, the sun, the HUD (records on the game-over panel), the on-screen sticks with the
/// reload button. "FScene" (Levels) refills health at every wave; "FSceneHard" (Survival) does not; "FSceneInfinity"
/// runs the survival clock on reseeded arenas with waves that never run dry; "FSceneTutorial" adds the instruction
/// pictures and the objective; "CreativeMode" adds the settings page and the stopwatch. What differs by mode is
/// decided by the scene's name, as every component of the scene does.
/// </summary>
public static class FSceneBuilder
{
    /// <summary>The play scenes this builder makes.</summary>
    public static readonly string[] Modes =
    {
        SceneNames.FScene, SceneNames.FSceneHard, SceneNames.FSceneInfinity, SceneNames.FSceneTutorial, SceneNames.CreativeMode,
    };

    /// <summary>Everything a mode's extras and the tests may want after the build.</summary>
    public sealed class PlayScene
    {
        public required string Mode { get; init; }
        public required MapGenerator Map { get; init; }
        public required Spawner Spawner { get; init; }
        public required HudBuilder.HudParts Hud { get; init; }
        public required Canvas Controls { get; init; }
        public required PlayerG Player { get; init; }
        /// <summary>The enemy template of each kind the scene's data names, in the order first named.</summary>
        public required IReadOnlyList<(EnemyKind Kind, Template<Enemy> Template)> Kinds { get; init; }
        /// <summary>The on-screen reload button of the touch layout.</summary>
        public required Button ReloadButton { get; init; }
        /// <summary>Pause, countdown and the Menu action.</summary>
        public required PlayFlow.FlowParts Flow { get; init; }
        /// <summary>The tutorial's component ("FSceneTutorial" only).</summary>
        public Flow.TutorialScene? Tutorial { get; set; }
        /// <summary>The creative page ("CreativeMode" only).</summary>
        public CreativeBuilder.Parts? Creative { get; set; }
    }

    /// <summary>"FScene" (Levels).</summary>
    public static void Build(GameEngine engine) => Build(engine, SceneNames.FScene);

    /// <summary>Builds the play scene of the mode named <paramref name="mode"/> (one of <see cref="Modes"/>).</summary>
    public static PlayScene Build(GameEngine engine, string mode)
    {
        bool tutorial = mode == SceneNames.FSceneTutorial;
        bool creative = mode == SceneNames.CreativeMode;
        // The tutorial speaks the device's language: stored before any text of the scene is written.
        if (tutorial) Flow.TutorialScene.StoreDeviceLanguage(engine.Settings, engine.Device.SystemLanguage);

        Settings.TextSize.Apply(engine);
        var content = GameContent.Shared(engine.Log);
        var maps = content.MapsFor(mode);
        var waves = content.WavesFor(mode);

        var playerStart = new Vector3(0f, PlayerTemplate.StandHeight, 0f);
        CameraRig.Create(engine, playerStart);

        var sun = engine.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(60f, 30f, 0f));

        // The generator comes before the spawner, so the first arena is built before the first wave (the
        // spawner also makes sure of it). The navigation rebuild subscribes to MapGenerator.MapBuilt.
        var map = ArenaTemplates.CreateGenerator(engine, maps);
        ArenaEdge.Create(engine, map);

        var spawnerObject = engine.CreateObject("Spawner");
        var spawner = spawnerObject.AddComponent<Spawner>();
        // The enemies are made ahead and reused (the spawner reserves enough for the scene's largest wave).
        spawnerObject.AddComponent<EnemyPool>();
        spawner.waves = waves.CloneWaves();
        if (creative && spawner.waves.Length > 0 && map.maps.Length > 0)
        {
            // The sandbox plays the one wave and the one map the page edits, wave after wave, on a new arena each time.
            spawner.waves = Repeat(spawner.waves[0], Hud.GameUI.WaveWords.Length);
            map.maps = Repeat(map.maps[0], spawner.waves.Length);
        }

        var kinds = new List<(EnemyKind, Template<Enemy>)>(4);
        var templates = new Dictionary<string, Template<Enemy>>(StringComparer.Ordinal);
        foreach (var name in waves.enemies)
        {
            var kind = content.Kind(name);
            if (kind == null) continue;
            if (!templates.TryGetValue(name, out var template))
            {
                templates[name] = template = kind.armed ? GunnerTemplates.Armed(EnemyTemplates.Create(kind), kind) : EnemyTemplates.Create(kind);
                kinds.Add((kind, template));
            }
            // In the sandbox the page chooses the kinds.
            if (!creative) spawner.enemy.Add(template);
        }

        engine.CreateObject("Driver").AddComponent<VeskCacheEntry>();
        // Effect pools, the shot pool, barrels and crates on the arena (not in the tutorial), the camera's shake target.
        WeaponScene.AddTo(engine, map, withBlastObjects: !tutorial);
        AudioTemplates.AddTo(engine);

        var hud = HudBuilder.BuildHud(engine, spawner);
        AccessibilityScene.Apply(engine, spawner.waves, map.maps, hud);
        AccessibilityScene.AddPrompt(engine, hud);
        // The sticks have a canvas of their own under the HUD's, so the game-over panel gets the pointer.
        var controlsObject = engine.CreateObject("Controls Canvas");
        var controls = controlsObject.AddComponent<Canvas>();
        var links = PlayerTemplate.BuildScreen(engine, controlsObject.Transform, hud.SurvivalTime);
        links.GameOverTimer = hud.GameOverTime;
        links.BestTime = hud.BestTime;
        var player = engine.Instantiate(PlayerTemplate.Create(links), playerStart, Quaternion.Identity);
        var reload = ReloadButton(engine, controlsObject.Transform, player);
        if (!creative)
        {
            spawner.SpawnObjects.Add(PickupTemplates.Coin);
            spawner.SpawnObjects.Add(PickupTemplates.Heart);
        }

        if (engine.LaunchFlag(LaunchKeys.Autopilot)) engine.CreateObject("Autopilot").AddComponent<Player.Autopilot>();

        // Pause, the start countdown and the pad's Menu action, shared by every play scene.
        var flow = PlayFlow.Add(engine);

        var scene = new PlayScene
        {
            Mode = mode, Map = map, Spawner = spawner, Hud = hud, Controls = controls, Player = player, Kinds = kinds,
            ReloadButton = reload, Flow = flow,
        };
        if (tutorial) scene.Tutorial = TutorialBuilder.AddTo(engine, scene);
        if (creative) CreativeBuilder.AddTo(engine, scene);
        return scene;
    }

    private static T[] Repeat<T>(T item, int count)
    {
        var all = new T[Math.Max(1, count)];
        for (int i = 0; i < all.Length; i++) all[i] = item;
        return all;
    }

    /// <summary>Reload button size, in canvas units.</summary>
    public const float ReloadSize = 150f;

    /// <summary>
    /// The touch layout's reload button: a round button beside the aim stick (up and inward of it, clear of its
    /// base), holding its pressed state in a <see cref="Joybutton"/>; a press asks the player's gun to reload.
    /// </summary>
    private static Button ReloadButton(GameEngine engine, Transform canvas, PlayerG player)
    {
        bool rus = Lang.IsRussian(engine.Settings);
        var rect = ModeUi.Rect(engine, canvas, "Reload Button", new Vector2(1f, 0f), new Vector2(0.5f, 0.5f),
            new Vector2(-TouchSticks.CornerInset - TouchSticks.BaseSize * 0.5f - ReloadSize * 0.7f, TouchSticks.CornerInset + TouchSticks.BaseSize * 0.45f),
            new Vector2(ReloadSize, ReloadSize));
        ModeUi.Image(engine, rect, new ColorRgba(0.08f, 0.1f, 0.14f, 0.55f), 1f, catches: true);
        rect.SceneObject.AddComponent<Joybutton>();
        var button = rect.SceneObject.AddComponent<Button>();
        // Touch only: the arrow keys move the player here, and the pad reloads with its own button.
        button.Focusable = false;
        var icon = ModeUi.Centred(engine, rect.Transform, "Icon", new Vector2(0f, 14f), new Vector2(ReloadSize, 70f));
        ModeUi.Text(engine, icon, "↻", 64f, new ColorRgba(1f, 1f, 1f, 0.9f));
        var label = ModeUi.Centred(engine, rect.Transform, "Label", new Vector2(0f, -36f), new Vector2(ReloadSize + 40f, 34f));
        ModeUi.Text(engine, label, Lang.Pick(rus, "RELOAD", "ПЕРЕЗАРЯДКА"), rus ? 19f : 24f, new ColorRgba(1f, 1f, 1f, 0.85f));
        button.OnClick.AddListener(player.PressToReload);
        return button;
    }
}
