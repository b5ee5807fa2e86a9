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
        ReservePool();
        // Spawn flashes and pickup drops under way at once (a few spawns overlap): made now, reused for every spawn.
        for (int i = idleFlashes.Count; i < FlashesAhead; i++) idleFlashes.Push(new SpawnFlash(this));
        for (int i = idleDrops.Count; i < DropsAhead; i++) idleDrops.Push(new PickupDrop(this));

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
        LiveText.Show(bestWaveNumbersText, BestPrefix, BestCurrentWaveNumber, default, CultureInfo.CurrentCulture);
        LiveText.Show(bestLevelWaveNumbersText, BestLevelPrefix, BestCurrentWaveNumberLevel, default, CultureInfo.CurrentCulture);
        LiveText.Show(bestHardWaveNumbersText, BestHardPrefix, BestCurrentWaveNumberHard, default, CultureInfo.CurrentCulture);
    }

    private string WavePrefix => Lang.Pick(Russian, "Wave: ", "Волна: ");
    private string BestPrefix => Lang.Pick(Russian, "maximum reached wave: ", "Максимально достигнутая волна: ");
    private string BestLevelPrefix => Lang.Pick(Russian, "maximum reached wave (Levels): ", "Максимально достигнутая волна (Уровни): ");
    private string BestHardPrefix => Lang.Pick(Russian, "maximum reached wave (Survival): ", "Максимально достигнутая волна (Выживание): ");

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
            StartTask("SpawnEnemy", TakeFlash());
            StartTask("SpawnCoinAndHeart", TakeDrop());
        }
    }

    private bool PlayerAlive() => playerT != null && !playerT.SceneObject.IsDestroyed;

    /// <summary>Begins the next wave; after the last configured wave only the number and records go on.</summary>
    public void NextWave()
    {
        if (currentWaveNumber > 0) PlaySound(LevelCompleteSound);

        int n = ++currentWaveNumber;
        LiveText.Show(WaveNumbersText, WavePrefix, n, default, CultureInfo.CurrentCulture);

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

    // The spawn of one enemy: its tile flashes for two seconds, then the enemy appears on it. Several overlap when the
    // spawns come faster than the flash; each is a reusable task, so starting one allocates nothing.
    private const float SpawnDelay = 2f;
    private const float TileFlashSpeed = 4f;

    // A drop that places a pickup goes on until the next wave, one for each spawn of a long wave.
    private const int FlashesAhead = 8, DropsAhead = 64;
    private readonly Stack<SpawnFlash> idleFlashes = new(8);
    private readonly Stack<PickupDrop> idleDrops = new(DropsAhead);

    private SpawnFlash TakeFlash() => (idleFlashes.Count > 0 ? idleFlashes.Pop() : new SpawnFlash(this)).Arm();
    private PickupDrop TakeDrop() => (idleDrops.Count > 0 ? idleDrops.Pop() : new PickupDrop(this)).Arm();

    private sealed class SpawnFlash : IEnumerator<Wait>
    {
        private readonly Spawner owner;
        private Transform? tile;
        private Material? material;
        private ColorRgba initialColour;
        private float timer;
        private int build;
        private bool started, armed;

        public SpawnFlash(Spawner owner) => this.owner = owner;

        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;

        public SpawnFlash Arm()
        {
            started = false;
            armed = true;
            tile = null;
            material = null;
            timer = 0f;
            return this;
        }

        public bool MoveNext()
        {
            var s = owner;
            if (!started)
            {
                started = true;
                tile = s.map?.GetRandomOpenTile();
                if (s.isCamping && s.PlayerAlive() && s.map != null) tile = s.map.GetTileFromPosition(s.playerT!.Position);
                if (tile == null) return false;
                var arenaTile = tile.SceneObject.GetComponent<ArenaTile>();
                material = arenaTile?.Renderer != null ? arenaTile.OwnMaterial() : tile.SceneObject.GetComponentInChildren<MeshRenderer>(true)?.Material;
                initialColour = material?.Color ?? ColorRgba.White;
                build = s.map?.BuildCount ?? 0;
            }
            // A new arena ends the flash (its tiles are moved into the new arena's places), as a removed tile does.
            if (tile == null || tile.SceneObject.IsDestroyed || (s.map?.BuildCount ?? 0) != build) return false;
            if (timer < SpawnDelay)
            {
                if (material != null) material.Color = ColorRgba.Lerp(initialColour, FlashColour, PingPong(timer * TileFlashSpeed, 1f));
                timer += s.Time.DeltaTime;
                return true;
            }
            if (s.enemy.Count > 0) s.Appear(tile);
            return false;
        }

        public void Reset() => Arm();

        // The scheduler calls this when the task ends, done or stopped: free for the next spawn.
        public void Dispose()
        {
            if (!armed) return;
            armed = false;
            tile = null;
            material = null;
            owner.idleFlashes.Push(this);
        }
    }

    // Now and then a coin or a heart on a random free tile, again every ten seconds until the next wave.
    private sealed class PickupDrop : IEnumerator<Wait>
    {
        private readonly Spawner owner;
        private Transform? tile;
        private Template? template;
        private int delay;
        private float timer;
        private bool started, armed;

        public PickupDrop(Spawner owner) => this.owner = owner;

        public Wait Current => Wait.Seconds(10f);
        object System.Collections.IEnumerator.Current => Current;

        public PickupDrop Arm()
        {
            started = false;
            armed = true;
            tile = null;
            template = null;
            return this;
        }

        public bool MoveNext()
        {
            var s = owner;
            if (!started)
            {
                started = true;
                var random = s.Engine.Random;
                delay = random.Next(0, 2);
                timer = random.Next(0, 2);
                if (s.sceneName == SceneNames.CreativeMode) timer = random.NextSingle() * s.spawnTimerCreativeSetting;
                tile = s.map?.GetRandomOpenTile();
                if (tile == null || s.SpawnObjects.Count == 0) return false;
                template = s.SpawnObjects[random.Next(0, s.SpawnObjects.Count)];
            }
            if (!(delay > timer) || tile == null || template == null || tile.SceneObject.IsDestroyed) return false;
            var pickup = s.Engine.Instantiate(template, tile.Position + Vector3.UnitY, Quaternion.Identity);
            s.Engine.Destroy(pickup.SceneObject, 5f);
            return true;
        }

        public void Reset() => Arm();

        public void Dispose()
        {
            if (!armed) return;
            armed = false;
            tile = null;
            template = null;
            owner.idleDrops.Push(this);
        }
    }

    // The enemy of a finished flash appears on its tile, from the pool when there is one.
    private void Appear(Transform spawnTile)
    {
        var template = enemy[Engine.Random.Next(0, enemy.Count)];
        var at = spawnTile.Position + Vector3.UnitY;
        var spawned = Pool != null ? Pool.Spawn(template, at, Quaternion.Identity) : Engine.Instantiate(template, at, Quaternion.Identity);
        // Once per enemy: a reused one is counted by the registration of its first life.
        if (spawned.CountedBy != this)
        {
            spawned.CountedBy = this;
            spawned.OnDeath.Add(onEnemyDeath ??= OnEnemyDeath);
        }
        var wave = currentWave;
        if (wave != null) spawned.SetCharacteristics(wave.moveSpeed, wave.hitToKillPlayer, wave.enemyHealth, wave.skinColour);
    }

    private Action? onEnemyDeath;
    private EnemyPool? pool;
    private bool poolLooked;

    /// <summary>The pool on the spawner's object that spawns take their enemies from; null: every spawn builds one.</summary>
    public EnemyPool? Pool
    {
        get
        {
            if (!poolLooked) { pool = GetComponent<EnemyPool>(); poolLooked = true; }
            return pool != null && !pool.IsDestroyed ? pool : null;
        }
    }

    /// <summary>Most enemies of one wave the pool is filled for; an endless wave is counted as this many.</summary>
    public const int ReserveCap = 60;

    /// <summary>
    /// Asks the pool to keep enough enemies of each template for the scene's largest wave: the template's share of the
    /// spawn list times that wave's count, a quarter more and two over for chance, never above the count itself.
    /// </summary>
    public void ReservePool()
    {
        var p = Pool;
        if (p == null || enemy.Count == 0) return;
        int most = 0;
        for (int i = 0; i < waves.Length; i++)
        {
            var w = waves[i];
            if (w == null) continue;
            most = Math.Max(most, w.infinity ? ReserveCap : Math.Min(ReserveCap, w.enemyCount));
        }
        for (int i = 0; i < enemy.Count; i++)
        {
            var template = enemy[i];
            int share = 0;
            for (int j = 0; j < enemy.Count; j++) if (enemy[j] == template) share++;
            int count = (int)MathF.Ceiling(most * share / (float)enemy.Count * 1.25f) + 2;
            p.Reserve(template, Math.Min(count, Math.Max(1, most)));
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
        if (GameOverWaveNumbersText != null && WaveNumbersText != null) GameOverWaveNumbersText.SetText(WaveNumbersText.Chars);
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
            // Removed, not killed: no death, so nothing counts it.
            if (e.IsDead) continue;
            if (e.OwnerPool == null && onEnemyDeath != null)
            {
                e.OnDeath.Remove(onEnemyDeath);
                e.CountedBy = null;
            }
            e.Remove();
        }
        enemyScratch.Clear();
        NextWave();
    }

    // ---- creative panel ----

    public void AddEnemytoList(Template<Enemy> typeEnemyToAdd)
    {
        enemy.Add(typeEnemyToAdd);
        ReservePool();
    }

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
