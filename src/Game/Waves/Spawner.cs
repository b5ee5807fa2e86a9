using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;

namespace TileArena.Game.Waves;

/// <summary>
/// Runs the waves of a play scene: begins each wave, spawns its enemies one at a time on flashing tiles,
/// drops pickups now and then, counts the wave's enemies off as they die and begins the next wave shortly
/// after the last one. It punishes standing still, keeps the best-wave records and offers a developer skip.
/// </summary>
public sealed class Spawner : Component
{
    public const string BestWaveKey = "BestWave";
    public const string BestWaveLevelKey = "BestWaveLevel";
    public const string BestWaveHardKey = "BestWaveHard";
    /// <summary>The sound of a wave beginning after another.</summary>
    public const string LevelCompleteSound = "LevelComplite";

    // ---- class-wide records, shared by every spawner ----
    public static int BestCurrentWaveNumber;
    public static int BestCurrentWaveNumberLevel;
    public static int BestCurrentWaveNumberHard;

    // ---- per-object settings ----
    /// <summary>Enables <see cref="SkipDevMode"/>.</summary>
    public bool DevMode;
    /// <summary>The waves in play order; wave n uses element n - 1.</summary>
    public Wave[] waves = Array.Empty<Wave>();
    /// <summary>The enemy templates each spawn picks from uniformly (a template may appear several times).</summary>
    public readonly List<Template<Enemy>> enemy = new(8);
    /// <summary>The pickup templates (coins, hearts).</summary>
    public readonly List<Template> SpawnObjects = new(4);

    public UIText? WaveNumbersText;
    public UIText? GameOverWaveNumbersText;
    public UIText? bestWaveNumbersText;
    public UIText? bestLevelWaveNumbersText;
    public UIText? bestHardWaveNumbersText;
    public UIText? spawnTimerSettingText;
    public UIText? setTimeBetweenSpawnsText;

    /// <summary>
    /// Sets the interactable flag of one enemy-type button of the creative panel each (the panel wires them).
    /// </summary>
    public readonly List<Action<bool>> Enemybutton = new(4);
    /// <summary>Sets the interactable flag of one pickup button of the creative panel each.</summary>
    public readonly List<Action<bool>> Objectbutton = new(4);

    /// <summary>Seconds of game time between camping checks.</summary>
    public float timeBetweenCampingChecks = 2f;
    /// <summary>World units the player must move between two checks not to count as camping.</summary>
    public float campThresholdDistance = 1.5f;
    /// <summary>Bound of the creative pickup roll.</summary>
    public float spawnTimerCreativeSetting = 2f;

    // ---- run-time state ----
    public LivingEntity? playerEntity;
    public Transform? playerT;
    public MapGenerator? map;
    public Wave? currentWave;
    public int currentWaveNumber;
    public int enemyRemainingToSpawn;
    public int enemyRemainingAlive;
    public float nextSpawnTime;
    public float nextCampCheckTime;
    public Vector3 campPositionOld;
    public bool isCamping;
    public bool isDisabled;
    /// <summary>Set when a developer option started the waves later than the first: no record is claimed then.</summary>
    public bool startedLater;
    public string language = "";
    public string sceneName = "";

    /// <summary>Raised when wave n (from 1) begins; the arena is rebuilt here.</summary>
    public Signal<int> OnNewWave { get; } = new();

    private readonly List<Enemy> enemyScratch = new(64);

    private static readonly ColorRgba FlashColour = new(0f, 0f, 1f, 1f);

    private bool Russian => Lang.IsRussian(language);
    private string SecondsUnit => Lang.Pick(Russian, " sec.", " сек.");

    protected override void Awake()
    {
        sceneName = Engine.Scenes.ActiveSceneName;
        Listen(Engine.Scenes.SceneLoaded, OnSceneLoaded);
    }

    private void OnSceneLoaded(string name)
    {
        if (sceneName != name) sceneName = name;
    }

    protected override void Start()
    {
        language = Settings.GetString(StoreKeys.Language);

        // The player: the object tagged "Ground".
        var player = Engine.FindWithTag(Tags.Player);
        playerEntity = player?.GetComponent<LivingEntity>();
        playerT = player?.Transform;
        nextCampCheckTime = Time.Time + timeBetweenCampingChecks;
        if (playerT != null) campPositionOld = playerT.Position;
        if (playerEntity != null) Listen(playerEntity.OnDeath, OnPlayerDeath);

        // The arena, built before the first wave whatever order the start-up steps run in.
        map = Engine.FindObjectOfType<MapGenerator>();
        map?.EnsureStarted();

        BestCurrentWaveNumber = Protected.GetInt(BestWaveKey);
        BestCurrentWaveNumberLevel = Protected.GetInt(BestWaveLevelKey);
        BestCurrentWaveNumberHard = Protected.GetInt(BestWaveHardKey);
        WriteRecordTexts();

        // A developer start begins at a later wave, as if the ones before had been played.
        int startWave = Engine.LaunchInt(LaunchKeys.Wave, 1);
        if (startWave > 1 && waves.Length > 0)
        {
            currentWaveNumber = Math.Min(startWave, waves.Length) - 1;
            startedLater = true;
        }
        NextWave();
    }

    /// <summary>The three best-wave lines of the game-over panel, as the records now stand.</summary>
    private void WriteRecordTexts()
    {
        SetText(bestWaveNumbersText, Lang.Pick(Russian, "maximum reached wave: ", "Максимально достигнутая волна: ") + BestCurrentWaveNumber);
        SetText(bestLevelWaveNumbersText, Lang.Pick(Russian, "maximum reached wave (Levels): ", "Максимально достигнутая волна (Уровни): ") + BestCurrentWaveNumberLevel);
        SetText(bestHardWaveNumbersText, Lang.Pick(Russian, "maximum reached wave (Survival): ", "Максимально достигнутая волна (Выживание): ") + BestCurrentWaveNumberHard);
    }

    protected override void Update()
    {
        if (isDisabled) return;
        float now = Time.Time;

        if (now > nextCampCheckTime && PlayerAlive())
        {
            nextCampCheckTime = now + timeBetweenCampingChecks;
            var position = playerT!.Position;
            isCamping = Vector3.Distance(position, campPositionOld) < campThresholdDistance;
            campPositionOld = position;
        }

        if (currentWave != null && (enemyRemainingToSpawn > 0 || currentWave.infinity) && now > nextSpawnTime)
        {
            enemyRemainingToSpawn--;
            nextSpawnTime = now + currentWave.timeBetweenSpawns;
            StartTask("SpawnEnemy", SpawnEnemy());
            StartTask("SpawnCoinAndHeart", SpawnCoinAndHeart());
        }
    }

    private bool PlayerAlive() => playerT != null && !playerT.SceneObject.IsDestroyed;

    /// <summary>Begins the next wave; after the last configured wave only the number and records go on.</summary>
    public void NextWave()
    {
        if (currentWaveNumber > 0) PlaySound(LevelCompleteSound);

        int n = ++currentWaveNumber;
        SetText(WaveNumbersText, Lang.Pick(Russian, "Wave: ", "Волна: ") + n);

        // Records: an equal value is written again, a smaller one never. The game-over lines follow a raised
        // record, so the panel never shows a best wave below the wave just played. A developer start claims none.
        bool raised = false;
        if (!startedLater)
        {
            if (sceneName != SceneNames.FSceneTutorial && sceneName != SceneNames.CreativeMode && n >= BestCurrentWaveNumber)
            {
                raised |= n > BestCurrentWaveNumber;
                BestCurrentWaveNumber = n;
                Protected.SetInt(BestWaveKey, n);
            }
            if (sceneName == SceneNames.FScene && n >= BestCurrentWaveNumberLevel)
            {
                raised |= n > BestCurrentWaveNumberLevel;
                BestCurrentWaveNumberLevel = n;
                Protected.SetInt(BestWaveLevelKey, n);
            }
            if (sceneName == SceneNames.FSceneHard && n >= BestCurrentWaveNumberHard)
            {
                raised |= n > BestCurrentWaveNumberHard;
                BestCurrentWaveNumberHard = n;
                Protected.SetInt(BestWaveHardKey, n);
            }
        }
        if (raised) WriteRecordTexts();

        if (n - 1 >= waves.Length) return;

        currentWave = waves[n - 1] ?? (waves[n - 1] = new Wave());
        enemyRemainingToSpawn = currentWave.enemyCount;
        enemyRemainingAlive = currentWave.enemyCount;

        RaiseNewWave(n);

        StopTask("SpawnCoinAndHeart");

        if (PlayerAlive() && map != null)
        {
            var centre = map.GetTileFromPosition(Vector3.Zero);
            if (centre != null)
            {
                // On the centre tile at the height the player stood at (never below one unit over the tile): a
                // body put lower sits inside the thin floor and can sink through it.
                var to = centre.Position + Vector3.UnitY;
                to.Y = MathF.Max(to.Y, playerT!.Position.Y);
                playerT.Position = to;
            }
        }
    }

    private void RaiseNewWave(int n) => OnNewWave.Raise(n, Log, "Spawner.OnNewWave");

    private IEnumerator<Wait> SpawnEnemy()
    {
        const float spawnDelay = 2f;
        const float tileFlashSpeed = 4f;

        var spawnTile = map?.GetRandomOpenTile();
        if (isCamping && PlayerAlive() && map != null) spawnTile = map.GetTileFromPosition(playerT!.Position);
        if (spawnTile == null) yield break;

        var renderer = spawnTile.SceneObject.GetComponent<ArenaTile>()?.Renderer
                       ?? spawnTile.SceneObject.GetComponentInChildren<MeshRenderer>(true);
        var tileMaterial = renderer?.Material;
        var initialColour = tileMaterial?.Color ?? ColorRgba.White;
        float spawnTimer = 0f;
        while (spawnTimer < spawnDelay)
        {
            if (spawnTile.SceneObject.IsDestroyed) yield break;
            if (tileMaterial != null) tileMaterial.Color = ColorRgba.Lerp(initialColour, FlashColour, PingPong(spawnTimer * tileFlashSpeed, 1f));
            spawnTimer += Time.DeltaTime;
            yield return Wait.Frame;
        }
        if (spawnTile.SceneObject.IsDestroyed || enemy.Count == 0) yield break;

        var template = enemy[Engine.Random.Next(0, enemy.Count)];
        var spawned = Engine.Instantiate(template, spawnTile.Position + Vector3.UnitY, Quaternion.Identity);
        spawned.OnDeath.Add(OnEnemyDeath);
        var wave = currentWave;
        if (wave != null) spawned.SetCharacteristics(wave.moveSpeed, wave.hitToKillPlayer, wave.enemyHealth, wave.skinColour);
    }

    private IEnumerator<Wait> SpawnCoinAndHeart()
    {
        int spawnDelay = Engine.Random.Next(0, 2);
        float spawnTimer = Engine.Random.Next(0, 2);
        if (sceneName == SceneNames.CreativeMode) spawnTimer = Engine.Random.NextSingle() * spawnTimerCreativeSetting;

        var spawnTile = map?.GetRandomOpenTile();
        if (spawnTile == null || SpawnObjects.Count == 0) yield break;
        var template = SpawnObjects[Engine.Random.Next(0, SpawnObjects.Count)];

        while (spawnDelay > spawnTimer)
        {
            if (spawnTile.SceneObject.IsDestroyed) yield break;
            var pickup = Engine.Instantiate(template, spawnTile.Position + Vector3.UnitY, Quaternion.Identity);
            Engine.Destroy(pickup.SceneObject, 5f);
            yield return Wait.Seconds(10f);
        }
    }

    private void OnEnemyDeath()
    {
        if (IsDestroyed) return;
        enemyRemainingAlive--;
        if (enemyRemainingAlive == 0) Invoke(nameof(NextWave), 0.15f);
    }

    private void OnPlayerDeath()
    {
        isDisabled = true;
        if (GameOverWaveNumbersText != null && WaveNumbersText != null) GameOverWaveNumbersText.Text = WaveNumbersText.Text;
    }

    /// <summary>Developer skip: removes every enemy without a death, then begins the next wave.</summary>
    public void SkipDevMode()
    {
        if (!DevMode) return;
        StopTask("SpawnEnemy");
        enemyScratch.Clear();
        Engine.FindObjectsOfType(enemyScratch);
        for (int i = 0; i < enemyScratch.Count; i++)
        {
            var e = enemyScratch[i];
            // Removed, not killed: nothing counts it any more.
            e.OnDeath.Remove(OnEnemyDeath);
            Engine.Destroy(e.SceneObject);
        }
        enemyScratch.Clear();
        NextWave();
    }

    // ---- creative panel ----

    public void AddEnemytoList(Template<Enemy> typeEnemyToAdd) => enemy.Add(typeEnemyToAdd);

    public void RemoveEnemyFromList()
    {
        enemy.Clear();
        for (int i = 0; i < Enemybutton.Count; i++) Enemybutton[i](true);
    }

    public void AddSpawnObjectstoList(Template template) => SpawnObjects.Add(template);

    public void RemoveSpawnObjectsFromList()
    {
        SpawnObjects.Clear();
        for (int i = 0; i < Objectbutton.Count && i < 2; i++) Objectbutton[i](true);
    }

    public void SpawnTimerCreativeSetting(float spawnTimerSetting)
    {
        spawnTimerCreativeSetting = spawnTimerSetting;
        SetText(spawnTimerSettingText, (spawnTimerSetting * 10f).ToString("G7", CultureInfo.CurrentCulture) + SecondsUnit);
    }

    public void timeBetweenSpawnsVreativeSettings(float setTimeBetweenSpawns)
    {
        if (currentWave != null) currentWave.timeBetweenSpawns = setTimeBetweenSpawns;
        SetText(setTimeBetweenSpawnsText, setTimeBetweenSpawns.ToString("F1", CultureInfo.CurrentCulture) + SecondsUnit);
    }

    // ---- helpers ----

    private static void SetText(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    // A failing sound must never stop a wave.
    private void PlaySound(string name)
    {
        try
        {
            Audio.AudioManager.instance?.PlaySound2D(name);
        }
        catch (Exception e) { Log.Exception(e, $"playing '{name}'"); }
    }

    /// <summary>Goes from 0 up to <paramref name="length"/> and back, over and over.</summary>
    private static float PingPong(float t, float length)
    {
        float period = length * 2f;
        float m = t - MathF.Floor(t / period) * period;
        return length - MathF.Abs(m - length);
    }

    /// <summary>Forgets the class-wide records (through <see cref="TileArena.Game.Core.GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        BestCurrentWaveNumber = 0;
        BestCurrentWaveNumberLevel = 0;
        BestCurrentWaveNumberHard = 0;
    }
}
