using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Effects;
using TileArena.Game.Player;
using TileArena.Game.Scenes;

namespace TileArena.Game.Waves;

/// <summary>
/// The chasing enemy of the waves. It follows the player over the navigation surface, re-aiming every 0.3 s,
/// and when close lunges at it: a short jump forward and back that deals its damage once at the far point.
/// Its speed, health, colour and lunge damage come from the wave. Near the end of a wave some enemies run away,
/// for a few seconds at most and never once cornered, then come back to fight.
/// </summary>
public class Enemy : LivingEntity
{
    public enum State { Idle = 0, Chasing = 1, Attacking = 2 }

    public const string UpdatePathTask = "UpdatePath";
    public const string AttackTask = "Attack";
    public const float PathPeriod = 0.3f;
    public const float LungeSpeed = 3f;
    public const float EscapeRange = 8f;

    /// <summary>Raised once for every enemy killed by a hit (kill counting and score), before its death is applied.</summary>
    public static Signal OnDeathStatic { get; } = new();

    // ---- per-object settings ----
    /// <summary>Effect made where the killing hit landed; removed after its lifetime.</summary>
    public Template<ParticleEffect>? deathEffect;
    /// <summary>A material shared by every object that uses it, recoloured with the wave colour.</summary>
    public Material? sharedMaterial;
    /// <summary>World-space health text, turned to the camera every frame.</summary>
    public Text3D? HealthE;
    /// <summary>The health bar, scaled along x on each hit.</summary>
    public Transform? healthBar;
    /// <summary>The bar's holder, kept level with the world while the enemy turns.</summary>
    public Transform? healthBarRoot;
    public AudioClip? VoiseClip;
    public float attackDistanceThreshold = 0.5f;
    public float timeBetweenAttacks = 1.5f;
    /// <summary>Whether this enemy lunges at all (stand-in bodies in tests and decoys do not).</summary>
    public bool attacks = true;
    /// <summary>Damage of one lunge; replaced from the wave when the player is known.</summary>
    public float damage = 1f;
    /// <summary>How this kind compares with the wave's speed and health (1 for the standard chaser).</summary>
    public float speedFactor = 1f, healthFactor = 1f;

    // ---- run-time state ----
    public State currentState = State.Idle;
    public float moveSpeed;
    public float enemyHealthPercent = 1f;
    public int HowEnemyToEscape;
    protected NavAgent? pathfinder;
    protected Transform? target;
    protected LivingEntity? targetEntity;
    protected bool hasTarget;
    protected float myCollisionRadius, targetCollisionRadius;
    /// <summary>The enemy's own skin material (its template gives each enemy one); recoloured with the wave.</summary>
    public Material? skinMaterial;
    /// <summary>The body's model: squashed and pushed back for a moment by every hit.</summary>
    public Transform? model;
    /// <summary>Seconds a hit shows: the white flash, the squash and the knock-back.</summary>
    public const float HitShowTime = 0.09f;
    /// <summary>Damage of one hit from which a kill counts as a heavy-gun kill (Magnum, Barrett): a hit-stop and a kick.</summary>
    public const float HeavyHitDamage = 3f;
    private float hitShow;
    private Vector3 knock;
    private Vector3 modelScale = Vector3.One, modelPosition;
    private bool modelKnown;
    protected ColorRgba originalColour;
    protected float nextAttackTime;
    protected Spawner? spawner;
    protected string sceneName = "";
    protected Camera? mainCamera;

    public bool HasTarget => hasTarget;
    public NavAgent? Pathfinder => pathfinder;

    protected override void Awake()
    {
        spawner = Engine.FindObjectOfType<Spawner>();
        sceneName = Engine.Scenes.ActiveSceneName;
        pathfinder = GetComponent<NavAgent>();
        var player = Engine.FindWithTag(Tags.Player);
        if (player != null)
        {
            targetEntity = player.GetComponent<LivingEntity>();
            hasTarget = targetEntity != null;
            target = player.Transform;
            myCollisionRadius = GetComponent<CapsuleCollider>()?.Radius ?? 0.5f;
            targetCollisionRadius = player.GetComponent<CapsuleCollider>()?.Radius ?? 0.5f;
        }
        mainCamera = Engine.Render.MainCamera;
    }

    /// <summary>Takes the wave's speed, lunge strength, health and colour; called right after creation.</summary>
    public void SetCharacteristics(float moveSpeed, int hitToKillPlayer, float enemyHealth, ColorRgba skinColour)
    {
        this.moveSpeed = moveSpeed * speedFactor;
        if (pathfinder != null) pathfinder.Speed = this.moveSpeed;
        // A count below one would divide by zero; one lunge then takes the player's whole health.
        if (hasTarget && targetEntity != null && !targetEntity.IsDestroyed)
            damage = MathF.Ceiling(targetEntity.startingHealth / Math.Max(1, hitToKillPlayer));
        startingHealth = enemyHealth * healthFactor;
        if (skinMaterial == null) skinMaterial = GetComponentInChildren<MeshRenderer>(true)?.Material;
        if (skinMaterial != null) skinMaterial.Color = skinColour;
        originalColour = skinColour;
        if (sharedMaterial != null) sharedMaterial.Color = skinColour;
        // A reused enemy has begun its life already: it starts it at the wave's health, as a new one does.
        if (Lives > 0 && !dead)
        {
            health = startingHealth;
            UpdateHealthBar();
        }
    }

    // Every enemy switched on, in no particular order; pooled enemies leave it while they wait.
    private static readonly List<Enemy> inPlay = new(256);
    private int inPlayIndex = -1;

    /// <summary>Enemies switched on now (any engine's; a finder checks <see cref="Component.Engine"/>).</summary>
    public static int InPlayCount => inPlay.Count;
    public static Enemy InPlayAt(int index) => inPlay[index];

    protected override void OnEnable()
    {
        if (inPlayIndex >= 0) return;
        inPlayIndex = inPlay.Count;
        inPlay.Add(this);
    }

    protected override void OnDisable()
    {
        int i = inPlayIndex;
        if (i < 0 || i >= inPlay.Count || inPlay[i] != this) return;
        var last = inPlay[^1];
        inPlay[i] = last;
        last.inPlayIndex = i;
        inPlay.RemoveAt(inPlay.Count - 1);
        inPlayIndex = -1;
    }

    protected override void Start()
    {
        base.Start();
        HasStarted = true;
        // A reserve enemy starts in its pool and waits there for its first spawn (see Revive).
        if (!waitsForFirstLife) BeginLife();
    }

    /// <summary>True once the start callback has run: the life of a later spawn begins in <see cref="Revive"/>.</summary>
    public bool HasStarted { get; private set; }
    private bool waitsForFirstLife;

    /// <summary>Made ahead by a pool: counted dead, so nothing takes it for an enemy in play, until its first spawn.</summary>
    internal void WaitForFirstLife()
    {
        waitsForFirstLife = true;
        dead = true;
    }

    // What every life begins with, the first (from Start) and each one after a reuse (from Revive).
    private void BeginLife()
    {
        Lives++;
        ShowHealth();
        // Made with the enemy, so its first lunge in the middle of a fight allocates nothing.
        if (attacks) lunge ??= new Routine(begin: BeginLunge, frame: LungeFrame, end: EndLunge);
        if (hasTarget)
        {
            currentState = State.Chasing;
            if (!listensToTarget)
            {
                listensToTarget = true;
                Listen(targetEntity!.OnDeath, onTargetDeath);
            }
            StartTask(UpdatePathTask, UpdatePath());
        }
        int a = Engine.Random.Next(0, 2), b = Engine.Random.Next(0, 3);
        if (a > b && VoiseClip != null) AudioManager.instance?.PlaySound(VoiseClip, Vector3.Zero);
        HowEnemyToEscape = Engine.Random.Next(0, 4);
    }

    // ---- reuse (see EnemyPool) ----

    /// <summary>Lives begun so far: 1 for a new enemy once it has started, one more for every reuse.</summary>
    public int Lives { get; private set; }
    /// <summary>The pool this enemy goes back to after its death; null for an enemy made on its own.</summary>
    public EnemyPool? OwnerPool { get; internal set; }
    internal Template? OwnerTemplate;
    /// <summary>Handed back to its pool and waiting to be switched off at the end of the frame.</summary>
    internal bool Returning;
    /// <summary>The spawner that counts this enemy's deaths (it listens once, for every life).</summary>
    internal Spawner? CountedBy;
    private bool listensToTarget;
    private readonly List<ILifeReset> lifeParts = new(4);
    private bool lifePartsKnown;

    /// <summary>
    /// Brings a pooled enemy (back) to life where it has just been placed and switched on: everything a life changes
    /// goes back to what a new enemy has (health, state, the lunge, the hit show, the escape, the path, the bar and
    /// the label, what its parts keep), then the life begins as a new enemy's does at its start. An enemy that has not
    /// started yet begins its life at its start.
    /// </summary>
    public void Revive()
    {
        waitsForFirstLife = false;
        dead = false;
        // Handed out before its start ran: its life begins there, as a new enemy's does.
        if (!HasStarted) return;
        health = startingHealth;
        currentState = State.Idle;
        hasTarget = targetEntity != null && !targetEntity.IsDestroyed && target != null && !target.SceneObject.IsDestroyed;
        nextAttackTime = 0f;
        escapeEnds = float.NaN;
        hitShow = 0f;
        knock = Vector3.Zero;
        if (model != null && modelKnown)
        {
            model.LocalScale = modelScale;
            model.LocalPosition = modelPosition;
        }
        lungePercent = 0f;
        lungeHit = false;
        if (skinMaterial != null) skinMaterial.Color = originalColour;
        if (pathfinder != null)
        {
            pathfinder.Enabled = true;
            pathfinder.IsStopped = false;
            pathfinder.ResetPath();
        }
        PathPhase = 0f;
        UpdateHealthBar();
        if (!lifePartsKnown)
        {
            lifePartsKnown = true;
            SceneObject.GetComponentsInChildren(lifeParts, includeInactive: true);
        }
        for (int i = 0; i < lifeParts.Count; i++) lifeParts[i].BeginNewLife();
        BeginLife();
    }

    /// <summary>Back to the pool after the death's effects (the burst, the sound, the counts); removed without one.</summary>
    protected override void RemoveAfterDeath()
    {
        if (OwnerPool != null && !OwnerPool.IsDestroyed) OwnerPool.Return(this);
        else base.RemoveAfterDeath();
    }

    /// <summary>Takes the enemy out of play without a death (nothing counts it): back to its pool, or removed.</summary>
    public void Remove()
    {
        if (OwnerPool != null && !OwnerPool.IsDestroyed) OwnerPool.Return(this);
        else Destroy(SceneObject);
    }

    // Enemies that start in the same frame would otherwise refresh their paths in the same frame for ever: each
    // one's second refresh comes after its own share of the period (golden-ratio steps spread any number evenly).
    private static int pathPhaseCounter;
    private const float GoldenFraction = 0.618034f;

    /// <summary>Share of <see cref="PathPeriod"/> this enemy waits after its first refresh, before the regular beat.</summary>
    public float PathPhase { get; private set; }

    private IEnumerator<Wait> UpdatePath()
    {
        bool first = true;
        while (hasTarget)
        {
            if (currentState == State.Chasing && target != null && !target.SceneObject.IsDestroyed)
            {
                if (MayEscape && spawner != null && HowEnemyToEscape == spawner.enemyRemainingAlive && Fleeing()) RunAway();
                else
                {
                    var own = Transform.Position;
                    var goal = target.Position;
                    var dir = Flat(goal - own);
                    var destination = goal - dir * (myCollisionRadius + targetCollisionRadius + attackDistanceThreshold / 2f);
                    if (!dead) pathfinder?.SetDestination(destination);
                }
            }
            if (first)
            {
                first = false;
                float phase = (++pathPhaseCounter * GoldenFraction) % 1f;
                PathPhase = phase;
                if (phase > 0.01f) yield return Wait.Seconds(PathPeriod * phase);
                continue;
            }
            yield return Wait.Seconds(PathPeriod);
        }
    }

    /// <summary>Enemies never flee in the endless and sandbox modes.</summary>
    protected bool MayEscape => sceneName != SceneNames.FSceneInfinity && sceneName != SceneNames.CreativeMode;

    /// <summary>
    /// Game seconds one escape lasts at most. The alive count only falls during a wave, so an enemy whose number
    /// came up could otherwise flee for good: the last one of a wave would hide at the far edge of the arena and
    /// the wave would never end for a player who does not hunt it down.
    /// </summary>
    public const float MaxEscapeTime = 4f;

    /// <summary>When the current escape ends (game time); NaN before the enemy's number has come up.</summary>
    private float escapeEnds = float.NaN;

    /// <summary>Whether the escape that began when the alive count reached this enemy's number goes on.</summary>
    private bool Fleeing()
    {
        if (float.IsNaN(escapeEnds)) escapeEnds = Time.Time + MaxEscapeTime;
        return Time.Time < escapeEnds;
    }

    /// <summary>True while this enemy runs from the player.</summary>
    public bool IsEscaping => !float.IsNaN(escapeEnds) && Time.Time < escapeEnds && spawner != null
                              && HowEnemyToEscape == spawner.enemyRemainingAlive && MayEscape;

    private void RunAway()
    {
        if (target == null || pathfinder == null) return;
        var own = Transform.Position;
        var away = own - target.Position;
        if (away.Length() >= EscapeRange) return;
        pathfinder.SetDestination(own + away);
        // Cornered at the edge or against a wall (the way on ends where it stands): it turns and fights.
        if (pathfinder.PathStatus != NavPathStatus.Complete && pathfinder.RemainingDistance < 0.5f) escapeEnds = Time.Time;
    }

    protected override void Update()
    {
        if (HealthE != null && mainCamera != null && !mainCamera.IsDestroyed)
        {
            HealthE.Transform.LookAt(mainCamera.Transform.Position);
            HealthE.Transform.RotateAroundUp(180f);
        }
        if (healthBarRoot != null) healthBarRoot.Rotation = Quaternion.Identity;
        if (hitShow > 0f)
        {
            hitShow -= Time.UnscaledDeltaTime;
            AnimateHit();
        }
        if (attacks && hasTarget && target != null && Time.Time > nextAttackTime)
        {
            float reach = attackDistanceThreshold + myCollisionRadius + targetCollisionRadius;
            if (Vector3.DistanceSquared(Transform.Position, target.Position) < reach * reach)
            {
                nextAttackTime = Time.Time + timeBetweenAttacks;
                AudioManager.instance?.PlaySound2D(SoundNames.EnemyAttack);
                StartTask(AttackTask, (lunge ??= new Routine(begin: BeginLunge, frame: LungeFrame, end: EndLunge)).Now());
            }
        }
    }

    // The lunge: a short jump at the player and back, dealing its damage once at the far point. One routine per
    // enemy is reused for every lunge, so lunging allocates nothing.
    private void BeginLunge()
    {
        currentState = State.Attacking;
        if (pathfinder != null) pathfinder.Enabled = false;
        lungeStart = Transform.Position;
        var playerPos = target != null ? target.Position : lungeStart;
        var dir = Flat(playerPos - lungeStart);
        lungeTarget = playerPos - dir * myCollisionRadius;
        lungeTarget.Y = lungeStart.Y;
        lungePercent = 0f;
        if (skinMaterial != null) skinMaterial.Color = ColorRgba.Red;
        lungeHit = false;
    }

    private bool LungeFrame()
    {
        if (lungePercent > 1f) return false;
        if (lungePercent >= 0.5f && !lungeHit)
        {
            lungeHit = true;
            targetEntity?.TakeDamage(damage);
        }
        lungePercent += Time.DeltaTime * LungeSpeed;
        float interpolation = 4f * (lungePercent - lungePercent * lungePercent);
        Transform.Position = Vector3.Lerp(lungeStart, lungeTarget, interpolation);
        return true;
    }

    private void EndLunge()
    {
        if (skinMaterial != null) skinMaterial.Color = originalColour;
        // A lunge that outlived its target leaves the enemy idle, as the target's death asked.
        currentState = hasTarget ? State.Chasing : State.Idle;
        if (pathfinder != null && !dead) pathfinder.Enabled = true;
    }

    private Routine? lunge;
    private Vector3 lungeStart, lungeTarget;
    private float lungePercent;
    private bool lungeHit;

    private ShotPool? pool;
    private bool poolLooked;

    // The scene's pool, looked up on the first kill.
    private ShotPool? Pool
    {
        get
        {
            if (!poolLooked || (pool != null && pool.IsDestroyed))
            {
                pool = Engine.FindObjectOfType<ShotPool>();
                poolLooked = true;
            }
            return pool;
        }
    }

    public override void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection)
    {
        AudioManager.instance?.PlaySound2D(SoundNames.Impacts);
        ShowHit(hitDirection);
        if (damage >= health && !dead)
        {
            if (damage >= HeavyHitDamage) Engine.FindObjectOfType<Effects.HitStop>()?.Trigger();
            OnDeathStatic.Raise(Log, "enemy killed");
            AudioManager.instance?.PlaySound2D(SoundNames.EnemyDeath);
            if (deathEffect != null)
            {
                var rotation = hitDirection.LengthSquared() > 1e-8f ? MathX.LookRotation(hitDirection) : Quaternion.Identity;
                // From the scene's pool when it has one: a kill then builds nothing.
                var pool = Pool;
                if (pool != null)
                {
                    var effect = pool.Spawn(deathEffect, hitPoint, rotation);
                    pool.ReleaseAfter(effect, effect.lifetime);
                }
                else
                {
                    var effect = Instantiate(deathEffect, hitPoint, rotation);
                    Destroy(effect.SceneObject, effect.lifetime);
                }
            }
        }
        base.TakeHit(damage, hitPoint, hitDirection);
        UpdateHealthBar();
    }

    /// <summary>A hit shows: the skin flashes white, the body squashes and is pushed a little along the shot.</summary>
    private void ShowHit(Vector3 hitDirection)
    {
        hitShow = HitShowTime;
        var flat = new Vector3(hitDirection.X, 0f, hitDirection.Z);
        knock = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) * 0.16f : Vector3.Zero;
        if (model != null && !modelKnown)
        {
            modelKnown = true;
            modelScale = model.LocalScale;
            modelPosition = model.LocalPosition;
        }
        if (skinMaterial != null) skinMaterial.Color = ColorRgba.White;
        AnimateHit();
    }

    private void AnimateHit()
    {
        float k = Math.Clamp(hitShow / HitShowTime, 0f, 1f);
        if (model != null && modelKnown)
        {
            model.LocalScale = new Vector3(modelScale.X * (1f + 0.22f * k), modelScale.Y * (1f - 0.2f * k), modelScale.Z * (1f + 0.22f * k));
            var local = Vector3.Transform(knock * k, Quaternion.Inverse(Transform.Rotation));
            model.LocalPosition = modelPosition + local;
        }
        if (k <= 0f && skinMaterial != null)
            skinMaterial.Color = currentState == State.Attacking ? ColorRgba.Red : originalColour;
    }

    // The bar shows what is left of the enemy's full health (never below empty).
    private void UpdateHealthBar()
    {
        enemyHealthPercent = startingHealth > 0f ? Math.Clamp(health / startingHealth, 0f, 1f) : 0f;
        if (healthBar != null)
        {
            var s = healthBar.LocalScale;
            healthBar.LocalScale = new Vector3(enemyHealthPercent * BarWidth, s.Y, s.Z);
        }
        ShowHealth();
    }

    /// <summary>Full width of the health bar in its parent's units.</summary>
    public float BarWidth = 1f;

    private void ShowHealth()
    {
        if (HealthE != null) HealthE.Text = HealthText(health);
    }

    private static readonly string[] SmallNumbers = BuildNumbers(100);
    private static string[] BuildNumbers(int n)
    {
        var a = new string[n + 1];
        for (int i = 0; i <= n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    private static string HealthText(float health)
    {
        int shown = Math.Max(0, (int)MathF.Ceiling(health));
        return shown < SmallNumbers.Length ? SmallNumbers[shown] : shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The player died: stop chasing; the path task ends at its next step and no new lunge starts.</summary>
    public void onTargetDeath()
    {
        currentState = State.Idle;
        hasTarget = false;
        pathfinder?.ResetPath();
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    /// <summary>Raises <see cref="OnDeathStatic"/> as a lethal hit does (creative tools and tests).</summary>
    public static void RaiseOnDeathStatic(Log log) => OnDeathStatic.Raise(log, "enemy killed");

    /// <summary>Drops every class-wide subscriber (through <see cref="TileArena.Game.Core.GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        OnDeathStatic.Clear();
        pathPhaseCounter = 0;
        foreach (var e in inPlay) e.inPlayIndex = -1;
        inPlay.Clear();
    }
}
