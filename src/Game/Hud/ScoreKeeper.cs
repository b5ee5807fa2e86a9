using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Hud;

/// <summary>
/// Counts the score of one game: every kill earns 2 × streak + 1 points, where the streak counts the kills that
/// followed each other within <see cref="streakExpiryTime"/>. Keeps the best score ever reached and gives the
/// slow-motion effect its chance on every kill. Listens to kills from its creation until the player dies.
/// </summary>
public sealed class ScoreKeeper : Component
{
    /// <summary>The fixed physics step of the play scenes at normal speed, in game seconds.</summary>
    public const float FixedStep = 0.03f;
    /// <summary>The slow-motion setting value that switches slow motion off.</summary>
    public const int SlowMotionOff = 8;

    /// <summary>Points of the current game.</summary>
    public static int score { get; private set; }
    /// <summary>The best score, as read from the store and raised during play.</summary>
    public static SafeInt bestScore;

    /// <summary>Game time of the previous counted kill.</summary>
    public float lastEnemyKillTime;
    /// <summary>Kills in the current streak after the first; 0 = no streak.</summary>
    public int streakCount;
    /// <summary>Longest gap between two kills that keeps a streak going (a gap of exactly this breaks it).</summary>
    public float streakExpiryTime = 0.55f;

    /// <summary>Shows the best score as it stood when the game began.</summary>
    public UIText? BestScore;
    /// <summary>The scene's slow-motion effect; may be absent.</summary>
    public SlowMotionEffect? slowMotion;

    public string language = "";
    public int _spawnTimerValueInt;
    public string sceneName = "";

    private LivingEntity? player;
    private bool listening;

    protected override void Awake()
    {
        sceneName = Engine.Scenes.ActiveSceneName;

        Listen(Enemy.OnDeathStatic, OnEnemyKilled);
        listening = true;
        player = Engine.FindWithTag(Tags.Player)?.GetComponent<LivingEntity>();
        if (player != null) Listen(player.OnDeath, onPlayerDeath);

        language = Settings.GetString(StoreKeys.Language);
        bestScore = Protected.GetInt(StoreKeys.BestScore, 0);
        ShowBestScore();

        score = 0;
        _spawnTimerValueInt = Settings.GetInt(StoreKeys.SlowMoValue);
        Time.FixedDeltaTime = FixedStep;
    }

    private void StopCountingKills()
    {
        if (!listening) return;
        listening = false;
        StopListening(Enemy.OnDeathStatic, (Action)OnEnemyKilled);
    }

    // A fault here never breaks the hit that killed the enemy: the signal logs it and goes on.
    private void OnEnemyKilled()
    {
        if (_spawnTimerValueInt == SlowMotionOff) Log.Info("_spawnTimerValueInt == 8");
        else if (slowMotion != null && !slowMotion.IsDestroyed)
        {
            slowMotion.SlowMotionStart();
            Log.Info("slowMotion is Here");
        }
        else Log.Info("Where is slowMotion");

        float now = Time.Time;
        if (now < lastEnemyKillTime + streakExpiryTime) streakCount++;
        else streakCount = 0;
        lastEnemyKillTime = now;

        score += 2 * streakCount + 1;

        if (sceneName != SceneNames.CreativeMode) Records.RaiseIfHigher(Protected, StoreKeys.BestScore, ref bestScore, score);
    }

    private void onPlayerDeath()
    {
        StopCountingKills();
        ShowBestScore(); // the game-over panel shows a record set in this very game
        score = 0;
    }

    private void ShowBestScore()
    {
        if (BestScore != null) BestScore.Text = Lang.Pick(Lang.IsRussian(language), "Best Score: ", "Лучший счёт: ") + bestScore;
    }

    /// <summary>Forgets the class-wide score and best score (through <see cref="TileArena.Game.Core.GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        score = 0;
        bestScore = 0;
    }
}
