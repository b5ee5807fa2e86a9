using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Effects;

namespace TileArena.Game.Player;

/// <summary>
/// A gun: the player's seven and the ones monsters carry. Fires one <see cref="Projectile"/> per muzzle point at a
/// limited rate, in one of three fire modes, from a magazine that reloads by itself when empty. Every shot ejects a
/// casing, flashes the muzzle, kicks the gun back and tilts it up (both spring back), plays its sound and, when the
/// player allowed it, shakes the camera. The player's gun publishes its magazine text for the HUD.
/// <para>The gun's object is the one that kicks and tilts; its rest pose is local position zero and no tilt under the
/// weapon hold it is carried by.</para>
/// </summary>
public sealed class Gun : Component, TileArena.Game.Core.ILifeReset
{
    public enum FireMode { Auto = 0, Burst = 1, Single = 2 }

    /// <summary>Object name of the bullet template that marks an enemy's gun.</summary>
    public const string EnemyBulletName = "EnemyBulletPistol";
    public const string HowProjectileKey = "HowProjectile";
    public const string ShakeStateKey = "shakeState";
    public const string ReloadTask = "AnimateReload";
    public const string ShellSoundTask = "ShellSound";
    public const float MaxRecoilAngle = 30f;
    public const float ReloadPause = 0.2f;
    public const float ReloadSwingAngle = 45f;
    public const float ShellSoundDelay = 0.489f;

    // ---- per-gun settings ----
    public FireMode fireMode = FireMode.Auto;
    /// <summary>Muzzle points, used in list order.</summary>
    public readonly List<Transform> projectileSpawn = new(4);
    public Template<Projectile>? projectile;
    public float msBetweenShots = 100f;
    public float muzzleVelocity = 35f;
    public int burstCount;
    public int projectilesPerMag;
    public float reloadTime = 0.3f;
    public Vector2 kickMinMax = new(0.05f, 0.2f);
    public Vector2 recoilAngleMinMax = new(3f, 5f);
    public float TostartingPosRecoil = 0.1f;
    public float TostartingPosRotate = 0.1f;
    public AudioClip? reloadAudio;
    public AudioClip? shootAudio;
    public Template<Shell>? shell;
    public Transform? shellEjection;
    public Transform? Soundd;
    public ParticleEffect? ShotEffect;
    public ParticleEffect? Smoke;
    public ShakePreset? ShakePreset;

    // ---- run-time state ----
    public float nextShotTime;
    public int projectileRemainingInMag;
    public int shotRemainingInBrurst;
    public bool triggerReleasedSinceLastShot;
    /// <summary>A single-shot gun keeps firing at its own rate while the trigger is held (an accessibility setting).</summary>
    public bool repeatSingleShots;
    public bool isReloading;
    public float recoiAngle;
    public float recoilRotSmoothDampVelocity;
    public Vector3 recoilSmoothDampVelocity;
    public string HowProjectile = "";
    public int SwitchShakeState;
    public MuzzleFlash? muzzleFlash;

    private ShotPool? pool;
    private string[] magazineTexts = Array.Empty<string>();
    private Routine? reload;
    private float reloadPercent;
    private Vector3 reloadStartRotation;
    // One casing sound per shot in flight; a routine goes back here once its sound has played or was stopped.
    private readonly Stack<Routine> idleShellSounds = new(8);
    private int shellSoundsMade;

    /// <summary>Successful shots so far (each may fire several projectiles).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>True when the bullet template marks this as a monster's gun (it publishes no magazine text).</summary>
    public bool IsEnemyGun => projectile != null && projectile.Name == EnemyBulletName;

    // Game time as the caller sees it: the fixed clock inside a fixed step (monster guns fire there), else the frame's.
    private float Now => Time.InFixedStep ? Time.FixedTime : Time.Time;

    protected override void Start()
    {
        SwitchShakeState = Protected.GetInt(ShakeStateKey, 0);
        muzzleFlash = GetComponent<MuzzleFlash>();
        shotRemainingInBrurst = burstCount;
        projectileRemainingInMag = projectilesPerMag;
        if (!IsEnemyGun) MagazineText(projectileRemainingInMag);
        pool = Engine.FindObjectOfType<ShotPool>();
        if (pool != null) Prewarm(pool);
        // Made with the gun, so its first reload and its first shots in the middle of a fight allocate nothing.
        reload ??= NewReload();
        for (int i = shellSoundsMade; i < ShellSoundsAhead; i++) idleShellSounds.Push(NewShellSound());
    }

    // Casing sounds under way at once: one per shot within the sound's delay, and a spare.
    private int ShellSoundsAhead => (int)MathF.Ceiling(ShellSoundDelay * 1000f / MathF.Max(10f, msBetweenShots)) + 1;

    private Routine NewReload() => new(start: StartReload, begin: BeginReloadSwing, frame: ReloadSwingFrame, end: FinishReload);

    private Routine NewShellSound()
    {
        // Room for every routine there is, made now: one coming back later never grows the stack mid-fight.
        idleShellSounds.EnsureCapacity(++shellSoundsMade);
        return new Routine(end: PlayShellSound, finished: idleShellSounds.Push);
    }

    protected override void OnEnable() => (pool ?? Engine.FindObjectOfType<ShotPool>())?.InvalidateLookups();

    protected override void OnDisable()
    {
        pool?.InvalidateLookups();
        // The swing stops with the gun; a gun switched on again may reload afresh.
        isReloading = false;
    }

    // Enough bullets and casings for one second of steady fire, so the first bursts build nothing.
    private void Prewarm(ShotPool shots)
    {
        int perSecond = (int)MathF.Ceiling(1000f / MathF.Max(10f, msBetweenShots));
        if (projectile != null) shots.Prewarm(projectile, Math.Min(200, perSecond * Math.Max(1, projectileSpawn.Count) + 2));
        // Casings wait parked, their bodies built: the first shots of a fight build nothing.
        if (shell != null) shots.PrewarmParked(shell, Math.Min(200, perSecond * 4 + 2));
    }

    /// <summary>A reused monster's gun comes back as a new one: full magazine, no reload, no recoil, at its rest pose.</summary>
    public void BeginNewLife()
    {
        StopTask(ReloadTask);
        isReloading = false;
        projectileRemainingInMag = projectilesPerMag;
        shotRemainingInBrurst = burstCount;
        triggerReleasedSinceLastShot = false;
        nextShotTime = 0f;
        recoiAngle = 0f;
        recoilRotSmoothDampVelocity = 0f;
        recoilSmoothDampVelocity = Vector3.Zero;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
        ShotsFired = 0;
        muzzleFlash?.Deactivate();
    }

    public void OnTriggerHold()
    {
        Shoot();
        triggerReleasedSinceLastShot = false;
    }

    public void OnTriggerRelease()
    {
        triggerReleasedSinceLastShot = true;
        shotRemainingInBrurst = burstCount;
    }

    /// <summary>Fires if the reload, the fire rate, the magazine and the fire mode allow it.</summary>
    public void Shoot()
    {
        if (isReloading) return;
        float now = Now;
        if (!(now > nextShotTime)) return;
        if (projectileRemainingInMag < 1) return;
        switch (fireMode)
        {
            case FireMode.Single:
                if (!triggerReleasedSinceLastShot && !repeatSingleShots) return;
                break;
            case FireMode.Burst:
                if (shotRemainingInBrurst == 0) return;
                shotRemainingInBrurst--;
                break;
        }

        int fired = 0;
        for (int i = 0; i < projectileSpawn.Count; i++)
        {
            if (projectileRemainingInMag == 0) break;
            projectileRemainingInMag--;
            nextShotTime = now + msBetweenShots / 1000f;
            var point = projectileSpawn[i];
            if (projectile != null)
            {
                var bullet = pool != null && !pool.IsDestroyed
                    ? pool.Spawn(projectile, point.Position, point.Rotation)
                    : Engine.Instantiate(projectile, point.Position, point.Rotation);
                bullet.SetSpeed(muzzleVelocity);
            }
            ShotEffect?.Play();
            Smoke?.Play();
            fired++;
        }
        // A gun without muzzle points fires nothing, so nothing else of a shot happens either.
        if (fired == 0) return;
        ShotsFired++;

        if (shell != null && shellEjection != null)
        {
            if (pool != null && !pool.IsDestroyed) pool.Spawn(shell, shellEjection.Position, shellEjection.Rotation);
            else Engine.Instantiate(shell, shellEjection.Position, shellEjection.Rotation);
        }
        StartShellSound();
        muzzleFlash?.Activate();

        var random = Engine.Random;
        float kick = WeaponMath.Range(random, kickMinMax);
        Transform.LocalPosition -= new Vector3(0f, 0f, kick);
        recoiAngle = Math.Clamp(recoiAngle + WeaponMath.Range(random, recoilAngleMinMax), 0f, MaxRecoilAngle);

        AudioManager.instance?.PlaySound(shootAudio, SoundPosition);
        if (SwitchShakeState == 1) Engine.Shakes.Shake(ShakePreset);
    }

    /// <summary>Starts the reload swing, unless one is under way or the magazine is full.</summary>
    public void Reload()
    {
        if (isReloading || projectileRemainingInMag == projectilesPerMag) return;
        reload ??= NewReload();
        StartTask(ReloadTask, reload.After(ReloadPause));
        AudioManager.instance?.PlaySound(reloadAudio, SoundPosition);
    }

    private Vector3 SoundPosition => Soundd != null && !Soundd.SceneObject.IsDestroyed ? Soundd.Position : Transform.Position;

    protected override void Update() => Transform.LocalEulerAngles = new Vector3(-recoiAngle, 0f, 0f);

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        Transform.LocalPosition = WeaponMath.SmoothDamp(Transform.LocalPosition, Vector3.Zero, ref recoilSmoothDampVelocity, TostartingPosRecoil, dt);
        recoiAngle = WeaponMath.SmoothDamp(recoiAngle, 0f, ref recoilRotSmoothDampVelocity, TostartingPosRotate, dt);
        Transform.LocalEulerAngles += new Vector3(-recoiAngle, 0f, 0f);

        if (!isReloading && projectileRemainingInMag == 0) Reload();

        if (!IsEnemyGun)
        {
            HowProjectile = MagazineText(projectileRemainingInMag);
            Settings.SetString(HowProjectileKey, HowProjectile);
        }
    }

    // "shots/size": the texts of every count of a magazine size, made once for all guns of that size (as the gun
    // templates are built, or when the first gun of a size starts), so the text written every frame costs nothing,
    // not even on a gun's first time through its magazine.
    private string MagazineText(int remaining)
    {
        int size = Math.Max(0, projectilesPerMag);
        if (magazineTexts.Length != size + 1 && size <= MaxSharedMagazine) magazineTexts = MagazineTextsOf(size);
        if ((uint)remaining > (uint)size || magazineTexts.Length != size + 1) return Format(remaining, size);
        return magazineTexts[remaining];
    }

    /// <summary>Largest magazine whose texts are kept (an absurd size in a data file must not fill the memory).</summary>
    private const int MaxSharedMagazine = 1000;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string[]> MagazineTextsBySize = new();
    private static readonly Func<int, string[]> MakeMagazineTexts = size =>
    {
        var texts = new string[size + 1];
        for (int i = 0; i <= size; i++) texts[i] = Format(i, size);
        return texts;
    };

    private static string[] MagazineTextsOf(int size) => MagazineTextsBySize.GetOrAdd(size, MakeMagazineTexts);

    /// <summary>Makes the magazine texts of a size ahead (a gun template does, as it is built with the scene).</summary>
    public static void PrepareMagazineTexts(int size)
    {
        if (size >= 0 && size <= MaxSharedMagazine) MagazineTextsOf(size);
    }

    private static string Format(int remaining, int size) =>
        remaining.ToString(CultureInfo.InvariantCulture) + "/" + size.ToString(CultureInfo.InvariantCulture);

    private void StartShellSound()
    {
        var routine = idleShellSounds.Count > 0 ? idleShellSounds.Pop() : NewShellSound();
        StartTask(ShellSoundTask, routine.After(ShellSoundDelay));
    }

    private void PlayShellSound() => AudioManager.instance?.PlaySound(SoundNames.ShellSound, SoundPosition);

    // The reload swing: a pause, then the gun tips forward and back while the reload runs.
    private void StartReload() => isReloading = true;

    private void BeginReloadSwing()
    {
        reloadPercent = 0f;
        reloadStartRotation = Transform.LocalEulerAngles;
    }

    private bool ReloadSwingFrame()
    {
        if (reloadPercent >= 1f) return false;
        reloadPercent += Time.DeltaTime * (1f / reloadTime);
        float swing = 4f * (reloadPercent - reloadPercent * reloadPercent);
        float angle = MathX.Lerp(0f, ReloadSwingAngle, swing);
        Transform.LocalEulerAngles = reloadStartRotation + new Vector3(-angle, 0f, 0f);
        return true;
    }

    private void FinishReload()
    {
        isReloading = false;
        projectileRemainingInMag = projectilesPerMag;
    }
}
