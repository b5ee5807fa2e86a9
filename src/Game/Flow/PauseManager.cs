using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Flow;

/// <summary>
/// Pauses and resumes a play scene: pausing stops game time, sets <see cref="IsPaused"/> and tells two kinds of
/// listeners — the callback lists made in the scene (<see cref="pauseEvent"/>, <see cref="resumeEvent"/>) and the
/// class-wide <see cref="PauseAction"/>. By default the named button "Cancel" (Escape, the pad's east button)
/// toggles pause; the app going to the background pauses a running game and coming back never resumes it.
/// It also stops and restarts game time for the countdown and the tutorial, at once or after a delay.
/// </summary>
public sealed class PauseManager : Component
{
    public bool useTimeScale = true;
    public bool useNamedButton = true;
    public string buttonName = "Cancel";
    public bool useInputAction;
    public InputAction? pauseAction;
    public bool useActionReference;
    /// <summary>A project-wide action that replaces <see cref="pauseAction"/> when <see cref="useActionReference"/> is set.</summary>
    public InputAction? pauseActionReference;
    public Key pauseKey = Key.Escape;
    public bool assignKeyFromPrefs;
    public string propertyFromPrefs = StoreKeys.Pause;
    public UIEvent pauseEvent { get; } = new();
    public UIEvent resumeEvent { get; } = new();
    public bool executeEvents = true;
    public bool executeDelegateActions = true;

    /// <summary>Whether the game is paused; set to false whenever a manager is created.</summary>
    public static bool IsPaused { get; set; }

    /// <summary>Raised with true on pause and false on resume (when the manager raises delegate actions).</summary>
    public static Signal<bool> PauseAction { get; } = new();

    /// <summary>Forgets the class-wide state (app start and tests).</summary>
    public static void ResetStatics()
    {
        IsPaused = false;
        PauseAction.Clear();
    }

    public bool ExecuteEvents { set => executeEvents = value; }
    public bool ExecuteDelegateActions { set => executeDelegateActions = value; }

    private Action<InputAction.CallbackContext>? onAction;
    private Action<bool>? onBackground;

    protected override void Awake()
    {
        if (useInputAction)
        {
            if (useActionReference && pauseActionReference != null) pauseAction = pauseActionReference;
            if (pauseAction != null)
            {
                onAction = _ => TogglePause();
                pauseAction.Performed += onAction;
            }
        }
        if (assignKeyFromPrefs && Settings.HasKey(propertyFromPrefs))
        {
            string stored = Settings.GetString(propertyFromPrefs);
            if (Enum.TryParse<Key>(stored, ignoreCase: false, out var key) && key is not Key.None and not Key.Count && Enum.IsDefined(key)) pauseKey = key;
            else Log.Warning($"Pause key '{Trim(stored)}' stored under '{propertyFromPrefs}' names no key; keeping {pauseKey}.");
        }
        IsPaused = false;
    }

    private static string Trim(string s) => s.Length <= 40 ? s : s[..40] + "…";

    protected override void OnEnable()
    {
        if (useInputAction) pauseAction?.Enable();
        onBackground ??= OnBackground;
        Engine.Device.BackgroundChanged.Add(onBackground);
    }

    protected override void OnDisable()
    {
        if (useInputAction) pauseAction?.Disable();
        if (onBackground != null) Engine.Device.BackgroundChanged.Remove(onBackground);
    }

    protected override void OnDestroy()
    {
        if (pauseAction != null && onAction != null) pauseAction.Performed -= onAction;
    }

    protected override void Update()
    {
        if (useInputAction) return;
        if (useNamedButton)
        {
            if (Input.GetButtonDown(buttonName) && !Engine.UIEvents.CancelHandledThisFrame) TogglePause();
            return;
        }
        if (Input.GetKeyDown(pauseKey)) TogglePause();
    }

    private void OnBackground(bool inBackground)
    {
        if (inBackground && !IsPaused) Pause();
    }

    public void TogglePause()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (useTimeScale) Time.TimeScale = 0f;
        IsPaused = true;
        if (executeEvents) pauseEvent.Invoke(Log);
        if (executeDelegateActions) Raise(true);
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        IsPaused = false;
        if (executeEvents) resumeEvent.Invoke(Log);
        if (executeDelegateActions) Raise(false);
    }

    private void Raise(bool paused)
    {
        if (PauseAction.Count > 0) PauseAction.Raise(paused, Log, "PauseAction");
    }

    public void StopTime() => Time.TimeScale = 0f;

    public void ResetTime() => Time.TimeScale = 1f;

    public void StopTimeDelayed(float time) => Invoke(nameof(StopTime), time);

    public void ResetTimeDelayed(float time) => Invoke(nameof(ResetTime), time);

    public void SavePauseKeyOnPrefs() => Settings.SetString(propertyFromPrefs, pauseKey.ToString());
}
