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

    /// <summary>Forgets the class-wide state (through <see cref="Core.GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        IsPaused = false;
        PauseAction.Clear();
    }

    public bool ExecuteEvents { set => executeEvents = value; }
    public bool ExecuteDelegateActions { set => executeDelegateActions = value; }

    private Game.Settings.KeyBindings? bindings;
    // Whether game time is to stay still after the resume: it was already held still when the pause came (the start
    // countdown, the tutorial's pictures, the creative page), or the holder asked for it while paused.
    private bool holdAfterResume;

    protected override void Awake()
    {
        if (useInputAction)
        {
            if (useActionReference && pauseActionReference != null) pauseAction = pauseActionReference;
            if (pauseAction != null) pauseAction.Performed += OnPausePerformed;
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
        Engine.Device.BackgroundChanged.Add(OnBackground);
    }

    protected override void OnDisable()
    {
        if (useInputAction) pauseAction?.Disable();
        Engine.Device.BackgroundChanged.Remove(OnBackground);
    }

    protected override void OnDestroy()
    {
        if (pauseAction != null) pauseAction.Performed -= OnPausePerformed;
    }

    private void OnPausePerformed(InputAction.CallbackContext context) => TogglePause();

    protected override void Update()
    {
        if (useInputAction) return;
        if (useNamedButton)
        {
            // "Cancel" stands for the player's pause binding (Escape and the pad's east button unless rebound).
            bool pressed = buttonName == "Cancel"
                ? (bindings ??= Game.Settings.KeyBindings.Load(Engine.Settings, Log)).WasPressed(Input, Time.FrameCount, Game.Settings.BindAction.Pause)
                : Input.GetButtonDown(buttonName);
            if (pressed && !Engine.UIEvents.CancelHandledThisFrame) TogglePause();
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
        if (!IsPaused) holdAfterResume = Time.TimeScale == 0f;
        if (useTimeScale) Time.TimeScale = 0f;
        IsPaused = true;
        if (executeEvents) pauseEvent.Invoke(Log);
        if (executeDelegateActions) Raise(true);
    }

    /// <summary>
    /// Full speed again (slow motion caught by the pause ends too) — unless game time was being held still when the
    /// pause came and nobody released it since: then it stays still for its holder to release.
    /// </summary>
    public void Resume()
    {
        Time.TimeScale = IsPaused && holdAfterResume ? 0f : 1f;
        holdAfterResume = false;
        IsPaused = false;
        if (executeEvents) resumeEvent.Invoke(Log);
        if (executeDelegateActions) Raise(false);
    }

    private void Raise(bool paused)
    {
        if (PauseAction.Count > 0) PauseAction.Raise(paused, Log, "PauseAction");
    }

    /// <summary>Stops game time (no pause, nobody told). While paused it only marks time to stay still after the resume.</summary>
    public void StopTime()
    {
        if (IsPaused) holdAfterResume = true;
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Game time at full speed (no pause, nobody told). While paused it waits for the resume instead, so a countdown
    /// that ends under the pause panel does not start the game behind it.
    /// </summary>
    public void ResetTime()
    {
        if (IsPaused) { holdAfterResume = false; return; }
        Time.TimeScale = 1f;
    }

    public void StopTimeDelayed(float time) => Invoke(nameof(StopTime), time);

    public void ResetTimeDelayed(float time) => Invoke(nameof(ResetTime), time);

    public void SavePauseKeyOnPrefs() => Settings.SetString(propertyFromPrefs, pauseKey.ToString());
}
