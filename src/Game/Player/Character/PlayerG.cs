using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Progression;
using TileArena.Game.Scenes;
using TileArena.Game.Services;
using TileArena.Game.Settings;
using TileArena.Game.Waves;

namespace TileArena.Game.Player;

/// <summary>
/// The player: health and death, aiming (the on-screen aim stick, or the right stick of a gamepad) with the gun's
/// trigger held while an aim direction is held, the fall check, pickups, and the survival clock of the Infinity
/// scene. Movement itself is done by <see cref="PlayerControl"/> from the velocity this component hands it.
/// </summary>
public class PlayerG : LivingEntity
{
    public const string InterstitialPlacement = "Interstitial_Android";
    public const string SkillAttackName = "skillAttack1";
    public const string ControlSchemeTask = "CheckControlSchemeName";
    public const float FallHeight = 0.93f;
    public const float ClampAboveHeight = 1.026f;
    public const float ClampToHeight = 1.025f;

    // ---- per-object settings ----
    public float moveSpeed = 5f;
    /// <summary>The aim stick.</summary>
    public OnScreenStick? joystick;
    /// <summary>Shown while the player aims.</summary>
    public SceneObject? crosshair;
    /// <summary>Aims at the cursor while the aim stick rests, when the settings switch it on; may be absent.</summary>
    public MouseAim? mouseAim;
    public UIText? TextTime;
    public UIText? GameOverTimer;
    public UIText? BestTime;
    /// <summary>The player's rigid body, whose constraints <see cref="CheckPauseTimeWhenGo"/> switches.</summary>
    public Rigidbody? Player;
    /// <summary>Gamepad aim dead zone, per axis.</summary>
    public float controllerDeadzone = 0.1f;
    /// <summary>Gamepad turning speed in degrees per second; replaced from the settings before the first frame.</summary>
    public float gamepadRatateSmoothing = 1000f;
    public bool isGamepad;
    /// <summary>Shown for 3 seconds when a gamepad is in use.</summary>
    public SceneObject? GamepadIndicate;
    /// <summary>The advert service; a local stand-in when the scene gives none.</summary>
    public IVideoAds? videoAds;
    /// <summary>The game's identifier with the advert service.</summary>
    public string adsGameId = "tilearena-desktop";

    // ---- run-time state ----
    public float GameSeconds;
    public float GameMinutes;
    public bool playing;
    public float bestGameMinutes;
    public string language = "";
    public string sceneName = "";
    public Template? skillAttack1;
    public PlayerControl? contol;
    public GunControl? gunControl;
    public NewControls? Gamepad_control;
    public PlayerControls? playerControls;
    public PlayerInput? playerInput;
    public Vector3 moveInput;
    public Vector2 movementOs;
    public Vector2 _aim;
    /// <summary>True when the raw movement axes are not both 0; refreshed only in gamepad mode.</summary>
    public bool IsPlayerRun;

    /// <summary>Whether the trigger was last held (true) or released (false) by the aiming.</summary>
    public bool IsTriggerHeld { get; private set; }

    /// <summary>The player's controls (the settings' bindings over the defaults), read as the scene starts.</summary>
    public KeyBindings Bindings { get; private set; } = KeyBindings.Defaults();
    /// <summary>Fire toggles instead of firing while held (settings).</summary>
    public bool toggleFire;
    /// <summary>The device the player aimed with last: the mouse aims while this is not the gamepad.</summary>
    public InputDevice LastAimDevice { get; private set; } = InputDevice.Mouse;

    private FireSwitch mouseFire, padFire;
    private Spawner? spawner;
    private bool aimFromPad;

    protected override void Awake()
    {
        Listen(Engine.Scenes.SceneLoaded, OnSceneLoaded);

        contol = GetComponent<PlayerControl>();
        gunControl = GetComponent<GunControl>();

        spawner = Engine.FindObjectOfType<Spawner>();
        if (spawner != null) Listen(spawner.OnNewWave, OnNewWave);

        // Reload, fire and movement come from the player's bindings; the collections still report the scheme.
        Gamepad_control = new NewControls(Engine);
        Bindings = KeyBindings.Load(Settings, Log);
        toggleFire = FireOptions.IsToggle(Engine);

        playerControls = new PlayerControls(Engine);
        playerInput = GetComponent<PlayerInput>();
        // The player-input component reports the schemes of the collection the player reads.
        if (playerInput != null && playerInput.Actions == null) playerInput.Actions = playerControls.asset;
    }

    protected override void OnEnable()
    {
        Gamepad_control?.Gamepad.Enable();
        playerControls?.Controls.Enable();
    }

    protected override void OnDisable()
    {
        Gamepad_control?.Gamepad.Disable();
        playerControls?.Controls.Disable();
    }

    protected override void OnDestroy()
    {
        Gamepad_control?.Dispose();
        playerControls?.Dispose();
    }

    protected override void Start()
    {
        language = Settings.GetString(StoreKeys.Language);
        playing = true;

        bestGameMinutes = Protected.GetFloat(StoreKeys.BestGameMinutes);
        WriteBestTime();

        base.Start();

        skillAttack1 = GameResources.Load(SkillAttackName, Log);

        videoAds ??= GameServicesHub.Adverts(Engine);
        if (videoAds.IsSupported) videoAds.Initialize(adsGameId, false);

        StartTask(ControlSchemeTask, CheckControlSchemeName());
        CheckGamepadSensitiveAndIsGamepadConnect();
    }

    // ------------------------------------------------------------------ control scheme

    /// <summary>Reads the turning speed from the settings and flashes the gamepad indicator when a pad is in use.</summary>
    public void CheckGamepadSensitiveAndIsGamepadConnect()
    {
        gamepadRatateSmoothing = ReadSensitivity() * 100f;
        if (!isGamepad) return;
        GamepadIndicate?.SetActive(true);
        Invoke(nameof(OffIndicate), 3f);
    }

    // The stored step, 7 when absent; a damaged value (outside 1 to 10) counts as 7, with one log line per run.
    private int ReadSensitivity()
    {
        if (!Settings.HasKey(StoreKeys.GamepadSensitive)) return TileArena.Game.Settings.StickSensitiveSetting.DefaultValue;
        int v = Settings.GetInt(StoreKeys.GamepadSensitive);
        if (v is >= TileArena.Game.Settings.StickSensitiveSetting.MinValue and <= TileArena.Game.Settings.StickSensitiveSetting.MaxValue) return v;
        TileArena.Game.Settings.BadStoredValue.Report(Engine, StoreKeys.GamepadSensitive, $"Settings: stored sensitivity {v} is not 1 to 10; using 7.");
        return TileArena.Game.Settings.StickSensitiveSetting.DefaultValue;
    }

    private void OffIndicate() => GamepadIndicate?.SetActive(false);

    /// <summary>Called by the player-input component when the control scheme changes.</summary>
    public void OnDeviceChange(PlayerInput pi)
    {
        isGamepad = pi != null && pi.CurrentControlScheme == "Gamepad";
        CheckGamepadSensitiveAndIsGamepadConnect();
    }

    // Once per second of game time; it stands still while the game is paused.
    private IEnumerator<Wait> CheckControlSchemeName()
    {
        while (true)
        {
            isGamepad = playerInput != null && playerInput.CurrentControlScheme == "Gamepad";
            yield return Wait.Seconds(1f);
        }
    }

    // ------------------------------------------------------------------ scene and waves

    private void OnSceneLoaded(string name)
    {
        var active = Engine.Scenes.ActiveSceneName;
        if (active == sceneName) return;
        sceneName = active;
        if (contol != null) Invoke(nameof(NewWaveAfterSceneLoad), 0.4f);
    }

    private void NewWaveAfterSceneLoad() => OnNewWave(0);

    /// <summary>In Levels every wave starts at full health; the other modes keep what is left.</summary>
    public void OnNewWave(int waveNumber)
    {
        if (sceneName == SceneNames.FScene) health = startingHealth;
    }

    // ------------------------------------------------------------------ health and pickups

    /// <summary>One more point of health, above the starting health too.</summary>
    public virtual void PlusHealth() => health += 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Heart)) PlusHealth();
        else if (other.CompareTag(Tags.Coin) && skillAttack1 != null) SpawnAtPlayer(skillAttack1);
    }

    // The effect keeps its template's own rotation; it is placed before its creation callbacks run.
    private void SpawnAtPlayer(Template template)
    {
        Engine.BeginBuild();
        try { Engine.Instantiate(template).Transform.Position = Transform.Position; }
        finally { Engine.EndBuild(); }
    }

    protected override void Die()
    {
        playing = false;
        if (GameOverTimer != null) GameOverTimer.Text = SurvivalTime.Format(GameMinutes, CultureInfo.CurrentCulture);
        // A new best time shows on the game-over panel at once (it showed the record the game began with).
        if (sceneName == SceneNames.FSceneInfinity && Records.RaiseIfHigher(Protected, StoreKeys.BestGameMinutes, ref bestGameMinutes, GameMinutes))
            WriteBestTime();
        AudioManager.instance?.PlaySound2D(SoundNames.PlayerDeath);
        base.Die();
    }

    private void WriteBestTime()
    {
        if (BestTime == null) return;
        string prefix = Lang.Pick(Lang.IsRussian(language), "Best time (Infinity Mode): ", "Лучшее время (Бесконечный режим): ");
        BestTime.Text = prefix + SurvivalTime.Format(bestGameMinutes, CultureInfo.CurrentCulture);
    }

    public void PressToReload() => gunControl?.Reload();

    /// <summary>The player's body at normal speed: it moves freely and turns only about the vertical axis.</summary>
    public const RigidbodyConstraints Moving = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>
    /// The body held in place (pause, slow motion): every axis locked, whatever it had. A body whose position is
    /// frozen but that may still turn has contacts the solver cannot weigh (a push has nowhere to go but into a
    /// spin), so its spin runs away until the physics breaks down; the game turns the player through its
    /// transform, so no turning freedom is needed while it is held.
    /// </summary>
    public static RigidbodyConstraints Pinned(RigidbodyConstraints current) => current | RigidbodyConstraints.FreezeAll;

    /// <summary>Holds the body still while the game is paused and lets it move again at normal speed.</summary>
    public void CheckPauseTimeWhenGo()
    {
        if (Player == null) return;
        float scale = Time.TimeScale;
        if (scale == 0f) Player.Constraints = Pinned(Player.Constraints);
        else if (scale == 1f) Player.Constraints = Moving;
    }

    // ------------------------------------------------------------------ per step

    protected override void FixedUpdate()
    {
        if (sceneName != SceneNames.FSceneInfinity || !playing) return;
        GameSeconds += Time.DeltaTime;
        GameMinutes = GameSeconds / 60f;
        SurvivalTime.Show(TextTime, GameMinutes, CultureInfo.CurrentCulture);
    }

    protected override void LateUpdate()
    {
        // Movement from the bound controls (W A S D, the arrows and the left stick unless rebound).
        var move = Bindings.Move(Input);
        float h = move.X, v = move.Y;
        if (Bindings.WasPressed(Input, Time.FrameCount, BindAction.Reload)) gunControl?.Reload();
        NoteAimDevice();
        movementOs = new Vector2(h, v);
        moveInput = new Vector3(h, 0f, v);
        if (contol != null)
            contol.velocity = moveInput == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(moveInput) * moveSpeed;

        // The on-screen aim stick.
        float a = joystick != null ? joystick.Horizontal : 0f;
        float b = joystick != null ? joystick.Vertical : 0f;
        if (a != 0f && b != 0f)
        {
            float yaw = (MathF.Atan2(a, b) * 180f / 3.1415927f) % 360f;
            Transform.Rotation = MathX.FromEulerDegrees(new Vector3(0f, yaw, 0f));
            crosshair?.SetActive(true);
            HoldTrigger();
        }
        else if (a == 0f && b == 0f)
        {
            atRest = true;
            if (LastAimDevice != InputDevice.Gamepad && mouseAim != null && mouseAim.TryAim(out bool fireDown))
            {
                crosshair?.SetActive(true);
                if (mouseFire.Update(fireDown, toggleFire)) HoldTrigger();
            }
            else
            {
                mouseFire.Update(false, toggleFire);
                crosshair?.SetActive(false);
            }
        }

        // Fallen off the arena: the whole health goes at once.
        float y = Transform.Position.Y;
        if (y < FallHeight && !dead)
        {
            TakeDamage(health);
            showAdvertisement();
        }

        // Never higher than standing on the floor.
        if (y > ClampAboveHeight)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, ClampToHeight, p.Z);
            Log.Debug("transform.position.y > 1.025");
        }

        HandleInput();
        HandleRotation();
        // Released only in a frame nothing held it, so a pad's held aim is one long pull (the single-shot guns
        // fire once per push of the stick, not once per frame).
        if (atRest && !heldThisFrame) ReleaseTrigger();
        heldThisFrame = false;
        atRest = false;
    }

    private bool heldThisFrame, atRest;

    private void HandleInput()
    {
        if (playerControls == null) return;
        var action = playerControls.Controls.Aim;
        _aim = action.ReadValue<Vector2>();
        aimFromPad = action.ActiveControlPath.StartsWith("<Gamepad>", StringComparison.Ordinal);
    }

    private void HandleRotation()
    {
        if (!isGamepad) return;
        IsPlayerRun = !(movementOs.X == 0f && movementOs.Y == 0f);
        // In the frame the pad takes over, the aim may still hold the mouse position: that is no stick direction.
        var aim = aimFromPad ? _aim : Vector2.Zero;
        if (MathF.Abs(aim.X) > controllerDeadzone || MathF.Abs(aim.Y) > controllerDeadzone)
        {
            var direction = new Vector3(aim.X, 0f, aim.Y);
            if (direction.LengthSquared() > 0f)
            {
                var target = MathX.LookRotation(direction);
                Transform.Rotation = RotateTowards(Transform.Rotation, target, gamepadRatateSmoothing * Time.DeltaTime);
            }
            crosshair?.SetActive(true);
            HoldTrigger();
        }
        else if (padFiring)
        {
            // The pad's fire control shoots where the player faces.
            crosshair?.SetActive(true);
            HoldTrigger();
        }
        else crosshair?.SetActive(false);
    }

    private bool padFiring;

    // The mouse takes the aim when it moves or clicks; the pad's right stick takes it when pushed.
    private void NoteAimDevice()
    {
        var fire = Bindings.Get(BindAction.Fire, true);
        padFiring = padFire.Update(fire.Read(Input) >= BoundControl.PressPoint, toggleFire);
        if (Input.MouseUsedThisFrame || Input.MouseDelta != Vector2.Zero || Input.GetMouseButtonDown(MouseButton.Left))
        {
            LastAimDevice = InputDevice.Mouse;
            padFire.Clear();
            padFiring = false;
        }
        var pad = Input.CurrentGamepad;
        if ((pad != null && pad.RightStick.LengthSquared() > controllerDeadzone * controllerDeadzone * 4f) || padFiring)
        {
            LastAimDevice = InputDevice.Gamepad;
            mouseFire.Clear();
        }
    }

    private void HoldTrigger()
    {
        heldThisFrame = true;
        gunControl?.OnTriggerHold();
        IsTriggerHeld = true;
    }

    private void ReleaseTrigger()
    {
        gunControl?.OnTriggerRelease();
        IsTriggerHeld = false;
    }

    /// <summary>An interstitial advert after a fall, except in the tutorial.</summary>
    public void showAdvertisement()
    {
        if (sceneName == SceneNames.FSceneTutorial || videoAds == null) return;
        if (videoAds.IsReady()) videoAds.Show(InterstitialPlacement);
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        float angle = 2f * MathF.Acos(dot) * MathX.Rad2Deg;
        if (angle <= 1e-4f) return to;
        if (maxDegrees <= 0f) return from;
        if (maxDegrees >= angle) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }
}
