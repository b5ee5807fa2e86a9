using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Waves;

namespace TileArena.Game.Flow;

/// <summary>
/// Runs the tutorial: the interface follows the device's language, the instruction pictures are shown over frozen
/// time until the last one is closed, the objective is struck through when the spawner has no enemy left alive, and
/// time stops again half a second later with the tutorial's achievement unlocked.
/// </summary>
public sealed class TutorialScene : Component
{
    public const string AchievementId = Services.ServiceIds.achievement_great_learning_is_behind;
    public const string Objective = "• destroy all enemies";
    public const string ObjectiveRussian = "• уничтожьте всех врагов";
    /// <summary>Game seconds between the objective being met and time stopping.</summary>
    public const float StopDelay = 0.5f;

    // ---- per-object settings ----
    /// <summary>The scene's pause manager, which stops and resets time; without one the time scale is set directly.</summary>
    public PauseManager? pauseManager;
    /// <summary>The first, second and third instruction pictures and their common parent.</summary>
    public SceneObject? TutorImage, TotorImageTwo, TotorImage1, AllTotorImage1;
    /// <summary>The objective line.</summary>
    public UIText? Task;
    /// <summary>The objective-done mark.</summary>
    public SceneObject? TaskDone;
    public Spawner? spawner;
    /// <summary>The game-services wrapper the tutorial's achievement is reported through.</summary>
    public Services.PlayGames? playGames;
    /// <summary>Takes the unlock instead of <see cref="playGames"/> when set (a test records it).</summary>
    public Action<string>? unlockAchievement;

    // ---- state ----
    public string language = "";
    /// <summary>Whether the objective has been met.</summary>
    public bool objectiveDone;

    /// <summary>Raised once, when the objective is met.</summary>
    public Signal ObjectiveMet { get; } = new();

    protected override void Awake()
    {
        StoreDeviceLanguage(Settings, Engine.Device.SystemLanguage);
        // Read after the device's language is stored: a first visit, when nothing was chosen yet, must still see
        // its objective struck through.
        language = Settings.GetString(StoreKeys.Language);
        Time.FixedDeltaTime = 0.03f;
        // Frozen from the scene's first frame, not just from this component's first one.
        if (AllTotorImage1 != null && AllTotorImage1.ActiveSelf) StopTime();
    }

    /// <summary>
    /// A Russian device stores "Rus", an English one "Eng"; any other language leaves the stored choice. Returns
    /// the language the scene then shows.
    /// </summary>
    public static string StoreDeviceLanguage(SettingsStore settings, SystemLanguage device)
    {
        if (device == SystemLanguage.Russian) settings.SetString(StoreKeys.Language, Lang.Russian);
        else if (device == SystemLanguage.English) settings.SetString(StoreKeys.Language, Lang.English);
        return settings.GetString(StoreKeys.Language);
    }

    protected override void Start()
    {
        // The pictures are read over frozen time.
        if (AllTotorImage1 != null && AllTotorImage1.ActiveSelf) StopTime();
    }

    // After the frame's timed tasks, so a release by the countdown never lets a frame of play through.
    protected override void LateUpdate()
    {
        // Whatever else releases time (the start countdown, a resume), it stays frozen while a picture is shown.
        if (AllTotorImage1 != null && AllTotorImage1.ActiveInHierarchy && Time.TimeScale != 0f) StopTime();
    }

    public void NextTutorImage()
    {
        TutorImage?.SetActive(false);
        TotorImageTwo?.SetActive(true);
    }

    public void NextTutorImage2()
    {
        TotorImageTwo?.SetActive(false);
        TotorImage1?.SetActive(true);
    }

    public void CloseTutorImage()
    {
        AllTotorImage1?.SetActive(false);
        ResetTime();
    }

    protected override void FixedUpdate()
    {
        if (spawner == null || spawner.IsDestroyed || spawner.enemyRemainingAlive != 0) return;
        if (Task != null) Task.Text = Lang.IsRussian(language) ? StruckRussian : StruckEnglish;
        TaskDone?.SetActive(true);
        if (objectiveDone) return;
        // Once: the stop is scheduled and the achievement reported a single time.
        objectiveDone = true;
        Invoke(nameof(stopTime), StopDelay);
        try
        {
            if (unlockAchievement != null) unlockAchievement(AchievementId);
            else if (playGames != null && !playGames.IsDestroyed) playGames.UnlockAchievement(AchievementId);
        }
        catch (Exception e) { Log.Exception(e, "tutorial achievement"); }
        ObjectiveMet.Raise(Log, "tutorial objective met");
    }

    /// <summary>The tutorial ends with time frozen.</summary>
    public void stopTime() => StopTime();

    private void StopTime()
    {
        if (pauseManager != null && !pauseManager.IsDestroyed) pauseManager.StopTime();
        else Time.TimeScale = 0f;
    }

    private void ResetTime()
    {
        if (pauseManager != null && !pauseManager.IsDestroyed) pauseManager.ResetTime();
        else Time.TimeScale = 1f;
    }

    /// <summary>Every character followed by the long stroke overlay, so the line shows struck through.</summary>
    public static string StrikeThrough(string text)
    {
        var chars = new char[text.Length * 2];
        for (int i = 0; i < text.Length; i++)
        {
            chars[2 * i] = text[i];
            chars[2 * i + 1] = '\u0336';
        }
        return new string(chars);
    }

    public static readonly string StruckEnglish = StrikeThrough(Objective);
    public static readonly string StruckRussian = StrikeThrough(ObjectiveRussian);
}
