using TileArena.Engine;

namespace TileArena.Game.Content;

/// <summary>
/// The arena and wave data the scene builders read: loaded once from the content folder, checked field by
/// field, with built-in defaults for anything that cannot be used. Scenes take copies, never the originals.
/// </summary>
public sealed class GameContent
{
    private static GameContent? shared;
    private static Task<(GameContent Content, MemoryLogSink Lines)>? preloading;
    private Log log;

    public IReadOnlyDictionary<string, SceneMaps> Maps { get; }
    public IReadOnlyDictionary<string, SceneWaves> Waves { get; }
    public IReadOnlyList<EnemyKind> EnemyKinds { get; }
    /// <summary>The player's seven guns, in selection order.</summary>
    public IReadOnlyList<GunSettings> Guns { get; }

    private GameContent(Dictionary<string, SceneMaps> maps, Dictionary<string, SceneWaves> waves, List<EnemyKind> kinds, GunSettings[] guns, Log log)
    {
        Maps = maps;
        Waves = waves;
        EnemyKinds = kinds;
        Guns = guns;
        this.log = log;
    }

    /// <summary>Where the game's data files are copied next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// The content of the game's own folder, loaded on first use (or taken from <see cref="PreloadShared"/>, whose
    /// log lines then go to <paramref name="log"/> as a load here would have written them).
    /// </summary>
    public static GameContent Shared(Log log)
    {
        if (shared != null) return shared;
        var pending = preloading;
        preloading = null;
        if (pending == null) return shared = Load(DefaultDirectory, log);
        var (content, lines) = pending.GetAwaiter().GetResult();
        foreach (var (level, message) in lines.Lines)
            if (level != LogLevel.Debug || log.Verbose) log.Write(level, message);
        content.log = log;
        return shared = content;
    }

    /// <summary>
    /// Starts loading <see cref="Shared"/>'s content on a worker thread: the host does so before its window opens,
    /// so the first scene finds the files read and checked. Loading touches nothing but the files and a log of its own.
    /// </summary>
    public static void PreloadShared() => PreloadShared(DefaultDirectory);

    internal static void PreloadShared(string directory)
    {
        if (shared != null || preloading != null) return;
        preloading = Task.Run(() =>
        {
            var lines = new MemoryLogSink();
            var own = new Log { Verbose = true };
            own.AddSink(lines);
            return (Load(directory, own), lines);
        });
    }

    /// <summary>Forgets the loaded content (through <see cref="TileArena.Game.Core.GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        shared = null;
        preloading = null;
    }

    /// <summary>Loads and checks the content files of a folder; never throws.</summary>
    public static GameContent Load(string directory, Log log)
    {
        var maps = MapContent.Load(Path.Combine(directory, MapContent.FileName), log);
        var waves = WaveContent.Load(Path.Combine(directory, WaveContent.FileName), log);
        var kinds = EnemyKindContent.Load(Path.Combine(directory, EnemyKindContent.FileName), log);
        var guns = GunContent.Load(Path.Combine(directory, GunContent.FileName), log);
        CrossCheck(maps, waves, kinds, log);
        return new GameContent(maps, waves, kinds, guns, log);
    }

    // Waves name enemy kinds, and each wave builds the map of the same number.
    private static void CrossCheck(Dictionary<string, SceneMaps> maps, Dictionary<string, SceneWaves> waves, List<EnemyKind> kinds, Log log)
    {
        foreach (var (scene, w) in waves)
        {
            var known = new List<string>(w.enemies.Length);
            for (int i = 0; i < w.enemies.Length; i++)
            {
                string name = w.enemies[i];
                if (kinds.Exists(k => k.name == name)) known.Add(name);
                else log.Warning($"Content file '{WaveContent.FileName}': field 'scenes.{scene}.enemies[{i}]' has value \"{name}\" (not a kind of '{EnemyKindContent.FileName}'); it is left out.");
            }
            if (known.Count == 0)
            {
                log.Warning($"Content file '{WaveContent.FileName}': scene '{scene}' names no known enemy kind; using \"{kinds[0].name}\".");
                known.Add(kinds[0].name);
            }
            w.enemies = known.ToArray();

            if (maps.TryGetValue(scene, out var m) && m.maps.Length < w.waves.Length)
                log.Warning($"Content files '{WaveContent.FileName}' and '{MapContent.FileName}': scene '{scene}' has {w.waves.Length} waves but {m.maps.Length} maps; the later waves build the last map.");
        }
    }

    /// <summary>The scene's arena data; the built-in defaults (with one log line) when the scene has none.</summary>
    public SceneMaps MapsFor(string scene)
    {
        if (Maps.TryGetValue(scene, out var m)) return m;
        log.Warning($"Content file '{MapContent.FileName}' has no scene '{scene}'; using the built-in maps.");
        return MapContent.BuiltIn();
    }

    /// <summary>The scene's waves; the built-in defaults (with one log line) when the scene has none.</summary>
    public SceneWaves WavesFor(string scene)
    {
        if (Waves.TryGetValue(scene, out var w)) return w;
        log.Warning($"Content file '{WaveContent.FileName}' has no scene '{scene}'; using the built-in waves.");
        return WaveContent.BuiltIn();
    }

    /// <summary>The kind of that name, or null.</summary>
    public EnemyKind? Kind(string name)
    {
        for (int i = 0; i < EnemyKinds.Count; i++)
            if (EnemyKinds[i].name == name) return EnemyKinds[i];
        return null;
    }
}
