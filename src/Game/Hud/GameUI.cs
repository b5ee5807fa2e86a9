using System.Globalization;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Hud;

/// <summary>
/// The in-game heads-up display: score, health bar and lives, enemies alive, the gun's magazine text, the streak
/// indicator and the banner that slides in with every wave. At the player's death it fades to black and shows
/// the game-over panel. It also keeps the lifetime kill total and the Infinity kill total.
/// Driven by the update dispatcher after all per-frame work.
/// </summary>
public sealed class GameUI : VeskCache, IVeskLateRun
{
    public const string BannerTask = "AnimateNewWaveBanner";
    public const string FadeTask = "Display";
    /// <summary>Delay, in game seconds, before the streak indicator follows the streak.</summary>
    public const float StreakDelay = 3.5f;
    /// <summary>
    /// The banner's height above the canvas centre while hidden, and while shown on a 16:9 window: its lower
    /// edge stays in the upper third of the screen, clear of the player (the layout adapts it to other windows).
    /// </summary>
    public const float BannerHiddenY = 750f, BannerShownY = 275f;
    /// <summary>Lives shown at full health.</summary>
    public const float Lives = 5f;

    /// <summary>Wave names, indexed by wave number minus 1 (the same English words in both languages).</summary>
    public static readonly string[] WaveWords =
    {
        "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten",
        "Eleven", "Twelve", "Thirteen", "Fourteen", "Fifteen", "Sixteen", "Seventeen", "Eighteen", "Nineteen", "Twenty",
        "Twenty-One", "Twenty-Two", "Twenty-Three", "Twenty-Four", "Twenty-Five", "Twenty-Six", "Twenty-Seven", "Twenty-Eight", "Twenty-Nine", "Thirty",
        "Thirty-One", "Thirty-Two", "Thirty-Three", "Thirty-Four", "Thirty-Five", "Thirty-Six", "Thirty-Seven", "Thirty-Eight", "Thirty-Nine", "Forty",
        "Forty-One", "Forty-Two", "Forty-Three", "Forty-Four", "Forty-Five", "Forty-Six", "Forty-Seven", "Forty-Eight", "Forty-Nine", "Fifty",
        "Fifty-One",
    };

    public const string InfiniteCount = "Infinite. Good Luck:)";

    // ---- per-object settings (made in the scene) ----
    public UIImage? displayPlane;
    public SceneObject? gameOverUI;
    public RectTransform? newWaveBanner;
    public UIText? newWaveTitle;
    public UIText? newWaveEnemyCount;
    public UIText? HowEnemyKill;
    public UIText? HowHealth;
    public SceneObject? merchandise;
    public UIText? scoreUI;
    public UIText? gameOverScore;
    public UIText? GameOverEnemy;
    public RectTransform? healthBar;
    /// <summary>Health above the starting health, shown over the bar as a second, golden segment (up to one more bar).</summary>
    public RectTransform? extraHealthBar;
    /// <summary>Where the banner stops while shown (the HUD layout sets it for the window's shape).</summary>
    public float bannerShownY = BannerShownY;
    /// <summary>Where the banner waits while hidden: above the top edge (the layout raises it for tall windows).</summary>
    public float bannerHiddenY = BannerHiddenY;
    public UIText? streak;
    public UIText? HowEnemyDie;
    public UIText? HowEnemyDieInfinity;
    public UIText? HowProjectileText;

    // ---- own state ----
    public SafeInt totalMurders;
    /// <summary>The Infinity kill total, shared by every HUD.</summary>
    public static SafeInt totalMurdersInfinity;
    public string language = "";
    public string sceneName = "";
    public string HowProjectile = "";
    public Spawner? spawner;
    /// <summary>The player (the object tagged "Ground"), found before the first frame.</summary>
    public LivingEntity? player;
    public ScoreKeeper? scoreKeeper;

    // What the texts show now, so a value is formatted only when it changes.
    private int shownScore = int.MinValue;
    private int shownAlive = int.MinValue;
    private float shownLives = float.NaN;
    private float streakScheduledAt = float.NaN;
    // Enemies killed in this Infinity run; added to the Infinity total at game over.
    private int killsThisRun;

    private bool Russian => Lang.IsRussian(language);

    protected override void Awake()
    {
        sceneName = Engine.Scenes.ActiveSceneName;

        spawner = Engine.FindObjectOfType<Spawner>();
        scoreKeeper = Engine.FindObjectOfType<ScoreKeeper>();

        if (spawner != null) Listen(spawner.OnNewWave, OnNewWave);
        Listen(Enemy.OnDeathStatic, OnEnemyKilled);

        totalMurders = Protected.GetInt(StoreKeys.TotalEnemyDie, 0);
        totalMurdersInfinity = Protected.GetInt(StoreKeys.TotalEnemyDieInfinity1, 0);
        language = Settings.GetString(StoreKeys.Language);

        Listen(Engine.Scenes.SceneLoaded, OnSceneLoaded);
    }

    private void OnSceneLoaded(string name)
    {
        if (sceneName != name) sceneName = name;
    }

    protected override void Start()
    {
        player = Engine.FindWithTag(Tags.Player)?.GetComponent<LivingEntity>();
        if (player != null) Listen(player.OnDeath, ShowGameOver);

        WriteKillTotals();
    }

    /// <summary>The two lifetime kill lines of the game-over panel, as the totals now stand.</summary>
    private void WriteKillTotals()
    {
        SetText(HowEnemyDie, Lang.Pick(Russian, "Total enemies killed: ", "Всего убитых врагов: ") + totalMurders);
        SetText(HowEnemyDieInfinity, Lang.Pick(Russian, "Total enemies killed (Infinity Mode): ", "Всего убитых врагов (бесконечный режим): ") + totalMurdersInfinity);
    }


    // ------------------------------------------------------------------ the late-frame pass

    public void LateRun()
    {
        int score = ScoreKeeper.score;
        if (scoreUI != null && score != shownScore)
        {
            shownScore = score;
            LiveText.Show(scoreUI, default, score, "D1", CultureInfo.InvariantCulture);
        }

        bool playerExists = player != null && !player.IsDestroyed;
        float fraction = playerExists ? HealthFraction(player!) : 0f;
        // The bar never grows past its frame: what lies above the starting health is the golden extra segment.
        if (healthBar != null) healthBar.Scale = new System.Numerics.Vector2(MathF.Min(fraction, 1f), 1f);
        if (extraHealthBar != null) extraHealthBar.Scale = new System.Numerics.Vector2(Math.Clamp(fraction - 1f, 0f, 1f), 1f);

        int alive = spawner != null ? spawner.enemyRemainingAlive : 0;
        if (HowEnemyKill != null && alive != shownAlive)
        {
            shownAlive = alive;
            LiveText.Show(HowEnemyKill, default, alive, default, CultureInfo.InvariantCulture);
        }
        if (playerExists && HowHealth != null)
        {
            float lives = fraction * Lives;
            if (lives != shownLives)
            {
                shownLives = lives;
                LiveText.Show(HowHealth, Lang.Pick(Russian, "Health: ", "Жизни: "), lives, "G7", CultureInfo.CurrentCulture);
            }
        }

        // One delayed call per frame of game time; frames at a standing clock would only add copies that all
        // fall due in the same later frame and do the same thing.
        float now = Time.Time;
        if (now != streakScheduledAt)
        {
            streakScheduledAt = now;
            Invoke(nameof(OnEnemyKilledStreak), StreakDelay);
        }

        HowProjectile = Settings.GetString(StoreKeys.HowProjectile);
        if (HowProjectileText != null) HowProjectileText.Text = HowProjectile;
    }

    /// <summary>Health over starting health; never below 0 (an overkill), and 0 for an entity without health.</summary>
    private static float HealthFraction(LivingEntity entity)
    {
        if (!(entity.startingHealth > 0f)) return 0f;
        float f = entity.health / entity.startingHealth;
        return f > 0f ? f : 0f;
    }

    private void OnEnemyKilledStreak()
    {
        if (sceneName == SceneNames.FSceneTutorial || streak == null) return;
        streak.Enabled = scoreKeeper != null && !scoreKeeper.IsDestroyed && scoreKeeper.streakCount != 0;
    }

    /// <summary>Shows or hides the in-game merchandise panel (bound to a button).</summary>
    public void WeaponOnOff()
    {
        if (merchandise != null) merchandise.SetActive(!merchandise.ActiveSelf);
    }

    // ------------------------------------------------------------------ events

    private void OnEnemyKilled()
    {
        if (sceneName == SceneNames.CreativeMode) return;
        if (sceneName == SceneNames.FSceneInfinity) killsThisRun++;
        totalMurders++;
        Protected.SetInt(StoreKeys.TotalEnemyDie, totalMurders);
    }

    private void OnNewWave(int waveNumber)
    {
        PrepareBannerTexts();
        int i = waveNumber - 1;
        var waves = spawner?.waves;
        var wave = waves != null && waveNumber >= 1 && waveNumber <= waves.Length ? waves[i] : null;
        bool made = i >= 0 && i < bannerTitles.Length;
        SetText(newWaveTitle, made ? bannerTitles[i] : BannerTitle(waveNumber));
        SetText(newWaveEnemyCount, made && bannerCountOf[i] == CountKey(wave) ? bannerCounts[i] : BannerCount(wave));

        StopTask(BannerTask);
        if (newWaveBanner != null && SceneObject.ActiveInHierarchy) StartTask(BannerTask, (bannerSlide ??= new Routine(begin: BeginBannerSlide, frame: BannerSlideFrame)).Now());
    }

    // The banner's two lines for every wave of the spawner, made at the first wave for the language then in use, so a
    // later wave builds no text. A wave past the list, or one whose count has changed since, has its line built then.
    private string[] bannerTitles = Array.Empty<string>();
    private string[] bannerCounts = Array.Empty<string>();
    private int[] bannerCountOf = Array.Empty<int>();
    private string? bannerLanguage;

    private void PrepareBannerTexts()
    {
        var waves = spawner?.waves ?? Array.Empty<Wave>();
        if (bannerLanguage == language && bannerTitles.Length == waves.Length) return;
        bannerLanguage = language;
        bannerTitles = new string[waves.Length];
        bannerCounts = new string[waves.Length];
        bannerCountOf = new int[waves.Length];
        for (int i = 0; i < waves.Length; i++)
        {
            bannerTitles[i] = BannerTitle(i + 1);
            bannerCounts[i] = BannerCount(waves[i]);
            bannerCountOf[i] = CountKey(waves[i]);
        }
    }

    private string BannerTitle(int waveNumber)
    {
        string word = waveNumber >= 1 && waveNumber <= WaveWords.Length
            ? WaveWords[waveNumber - 1]
            : waveNumber.ToString(CultureInfo.InvariantCulture);
        return Lang.Pick(Russian, "- Wave Number ", "- Номер Волны ") + word + " -";
    }

    private string BannerCount(Wave? wave)
    {
        string count = wave == null ? "" : wave.infinity ? InfiniteCount : wave.enemyCount.ToString(CultureInfo.InvariantCulture);
        return Lang.Pick(Russian, "Enemies: ", "Врагов: ") + count;
    }

    // What a wave's count line was made from: its count, or -1 for an endless wave (-2: no wave).
    private static int CountKey(Wave? wave) => wave == null ? -2 : wave.infinity ? -1 : wave.enemyCount;

    private void ShowGameOver()
    {
        if (displayPlane != null && SceneObject.ActiveInHierarchy)
            StartTask(FadeTask, Display(new ColorRgba(0f, 0f, 0f, 0f), new ColorRgba(0f, 0f, 0f, 1f), 1f));

        string shown = scoreUI?.Text ?? "";
        SetText(gameOverScore, Lang.Pick(Russian, "Score: ", "Счёт: ") + shown);

        if (sceneName == SceneNames.FSceneInfinity)
        {
            SetText(GameOverEnemy, HowEnemyKill?.Text ?? "");
            // The kills of this run: the spawner's alive count says how many kills the current wave still wants,
            // which in an infinite wave falls below zero, so it cannot be the count of enemies killed.
            totalMurdersInfinity = totalMurdersInfinity + killsThisRun;
            Protected.SetInt(StoreKeys.TotalEnemyDieInfinity1, totalMurdersInfinity);
        }
        if (sceneName == SceneNames.CreativeMode) SetText(GameOverEnemy, HowEnemyKill?.Text ?? "");
        // The totals with this game's kills in them (written at start only, the panel showed the totals before it).
        WriteKillTotals();

        scoreUI?.SceneObject.SetActive(false);
        gameOverUI?.SetActive(true);
    }

    // ------------------------------------------------------------------ timed tasks

    // The banner's slide: down from above the screen, a hold, and back up (game time). The routine is made once and
    // started again at every wave, so a wave's banner makes no task object.
    private Routine? bannerSlide;
    private float bannerShown, bannerDirection, bannerHoldEnd;
    private const float BannerSpeed = 2.4f;

    private void BeginBannerSlide()
    {
        bannerShown = 0f;
        bannerDirection = 3f;
        bannerHoldEnd = Time.Time + 1f / BannerSpeed + 1.5f;
    }

    private bool BannerSlideFrame()
    {
        if (!(bannerShown >= 0f)) return false;
        bannerShown += Time.DeltaTime * BannerSpeed * bannerDirection;
        if (bannerShown >= 1f)
        {
            bannerShown = 1f;
            if (Time.Time > bannerHoldEnd) bannerDirection = -1f;
        }
        if (newWaveBanner == null || newWaveBanner.IsDestroyed) return false;
        newWaveBanner.AnchoredPosition = new System.Numerics.Vector2(0f, MathX.Lerp(bannerHiddenY, bannerShownY, bannerShown));
        return true;
    }

    /// <summary>Fades <see cref="displayPlane"/> from one colour to another over <paramref name="time"/> game seconds.</summary>
    private IEnumerator<Wait> Display(ColorRgba from, ColorRgba to, float time)
    {
        if (!(time > 0f))
        {
            if (displayPlane != null && !displayPlane.IsDestroyed) displayPlane.Color = to;
            yield break;
        }
        float speed = 1f / time;
        float p = 0f;
        do
        {
            p += Time.DeltaTime * speed;
            if (displayPlane == null || displayPlane.IsDestroyed) yield break;
            displayPlane.Color = ColorRgba.Lerp(from, to, p);
            yield return Wait.Frame;
        } while (p < 1f);
    }

    private static void SetText(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    /// <summary>Forgets the class-wide Infinity kill total (through <see cref="TileArena.Game.Core.GameStatics"/>).</summary>
    internal static void ResetStatics() => totalMurdersInfinity = 0;
}
