using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Audio;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;
using TileArena.Game.Tests.Arena;
using TileArena.Game.Tests.Audio;

namespace TileArena.Game.Tests.Waves;

/// <summary>A player that only stands where it is put (or where test code moves it).</summary>
public sealed class StillPlayer : LivingEntity { }

/// <summary>
/// A real play scene for the spawner: the arena with the scenes' templates, a spawner with the given waves,
/// stand-in enemies, a still player tagged "Ground" and the spawner's texts. Records sounds and new waves.
/// </summary>
public sealed class WaveWorld : IDisposable
{
    public readonly TestEngine T = new();
    public MapGenerator Map = null!;
    public Spawner Spawner = null!;
    public StillPlayer? Player;
    /// <summary>The names of the sounds played so far (the scene's audio manager knows only the spawner's).</summary>
    public List<string> Sounds => T.Engine.Audio.Recorder!.Played.ConvertAll(p => p.Clip.Name);
    public readonly List<int> NewWaves = new();
    public UIText WaveText = null!, GameOverText = null!, BestText = null!, BestLevelText = null!, BestHardText = null!;

    private static readonly Template<AudioManager> Audio = AudioTemplates.Manager(
        () => [new SoundGroup(Spawner.LevelCompleteSound, [AudioWorld.Clip(Spawner.LevelCompleteSound, 0.1f)])], null, null, null);

    public static readonly Template<Enemy> Chaser = EnemyTemplates.StandIn(new EnemyKind { name = "Chaser" });

    public WaveWorld(string scene, Wave[] waves, Action<Spawner>? configure = null, bool withPlayer = true,
        Action<GameEngine>? beforeBuild = null, params Map[] maps)
    {
        GameStatics.ResetAll();
        if (maps.Length == 0) maps = new[] { ArenaSetup.MakeMap(10, 10, 0.2f, 3), ArenaSetup.MakeMap(12, 12, 0.2f, 4), ArenaSetup.MakeMap(14, 10, 0.2f, 5) };
        beforeBuild?.Invoke(T.Engine);
        T.Engine.Scenes.Register(scene, e =>
        {
            e.Instantiate(Audio);
            Map = ArenaTemplates.CreateGenerator(e, ArenaSetup.Data(maps: maps));
            Spawner = e.CreateObject("Spawner").AddComponent<Spawner>();
            Spawner.waves = waves;
            Spawner.enemy.Add(Chaser);
            Spawner.WaveNumbersText = Text(e, "Wave");
            Spawner.GameOverWaveNumbersText = Text(e, "Game Over Wave");
            Spawner.bestWaveNumbersText = Text(e, "Best");
            Spawner.bestLevelWaveNumbersText = Text(e, "Best Level");
            Spawner.bestHardWaveNumbersText = Text(e, "Best Hard");
            Spawner.spawnTimerSettingText = Text(e, "Spawn Timer");
            Spawner.setTimeBetweenSpawnsText = Text(e, "Between Spawns");
            WaveText = Spawner.WaveNumbersText; GameOverText = Spawner.GameOverWaveNumbersText;
            BestText = Spawner.bestWaveNumbersText; BestLevelText = Spawner.bestLevelWaveNumbersText; BestHardText = Spawner.bestHardWaveNumbersText;
            Spawner.OnNewWave.Add(NewWaves.Add);
            configure?.Invoke(Spawner);
            if (withPlayer)
            {
                var p = e.CreateObject("Player");
                p.Tag = "Ground";
                Player = p.AddComponent<StillPlayer>();
                Player.startingHealth = 10f;
                p.AddComponent<CapsuleCollider>();
            }
        });
        T.Engine.Scenes.LoadNow(scene);
    }

    private static UIText Text(GameEngine e, string name) => e.CreateObject(name).AddComponent<UIText>();

    public void Frames(int n) => T.Frames(n);
    public void Seconds(float s) => T.Seconds(s);

    public List<Enemy> Enemies()
    {
        var list = new List<Enemy>();
        T.Engine.FindObjectsOfType(list);
        return list;
    }

    /// <summary>Kills every living enemy as a hit would, and lets the frame end.</summary>
    public int KillAll()
    {
        var all = Enemies();
        foreach (var e in all) e.TakeDamage(1000f);
        Frames(1);
        return all.Count;
    }

    /// <summary>The tile the flash is on: the only tiles with their own material are flashed ones.</summary>
    public List<Transform> FlashedTiles()
    {
        var list = new List<Transform>();
        for (int x = 0; x < Map.GridSize.x; x++)
        for (int y = 0; y < Map.GridSize.y; y++)
        {
            var t = Map.tileMap[x, y];
            if (t.SceneObject.GetComponent<ArenaTile>()!.Renderer!.HasOwnMaterial) list.Add(t);
        }
        return list;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose()
    {
        T.Dispose();
        GameStatics.ResetAll();
    }
}
