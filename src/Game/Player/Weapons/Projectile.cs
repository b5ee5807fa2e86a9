using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Game.Player;

/// <summary>
/// A bullet. It is not a physics body: after all per-frame work it casts a ray over the distance it is about to fly
/// (plus a small skin), hits whatever is first on its layers, and then moves straight ahead. Hits damage anything
/// that can take damage; walls get a bullet-hole decal and characters a blood effect, both from the object pool. A
/// bullet is removed at the end of the frame of its first hit, or 0.3 s after it while the Barrett rifle is carried
/// (the rifle's shot goes through), and in any case after <see cref="lifetime"/> seconds.
/// <para>Trigger volumes on <see cref="triggerMask"/> layers are not hits: the bullet's path enters them, and they
/// hear of it through their trigger-enter callback with the bullet's collider (an explosive object blows up). That
/// collider stays out of the physics world; it only names the bullet to what it enters.</para>
/// </summary>
public sealed class Projectile : Component, IPooledShot
{
    public const string BarrettTag = Tags.Barrett;
    public const string DecalTag = Tags.FlareClone;
    public const string FlarePool = Tags.FlarePool;
    public const string BloodPool = Tags.BloodPool;
    public const float StartOverlapRadius = 0.1f;
    /// <summary>How long a Barrett bullet keeps flying after a hit.</summary>
    public const float PenetrationTime = 0.3f;

    /// <summary>Layers the bullet hits (ray and start-up overlap).</summary>
    public int collisionMask = LayerMask.Everything;
    /// <summary>Layers whose trigger volumes the bullet's path enters without being stopped.</summary>
    public int triggerMask;
    public float speed = 10f;
    public float damage = 1f;
    public float lifetime = 1f;
    public float skinWidth = 0.1f;

    public SceneObject? Barrett;
    public ObjectPooler? objectPooler;
    public Spawner? spawner;
    public string sceneName = "";

    public ShotPool? Pool { get; set; }

    private Collider? ownCollider;
    private MeshRenderer? look;
    private Vector3 forward = Vector3.UnitZ;
    private float removeAt;
    private bool removeAtFrameEnd;
    private int removeRequestFrame;
    private bool stepping;

    [ThreadStatic] private static List<Collider>? overlaps;
    [ThreadStatic] private static List<RaycastHit>? hits;
    [ThreadStatic] private static List<SceneObject>? decalScratch;

    /// <summary>The direction the bullet flies in (its forward axis when it was fired).</summary>
    public Vector3 Direction => forward;

    public void SetSpeed(float newSpeed) => speed = newSpeed;

    // The start-up runs every time the bullet is switched on: once for a bullet made on its own, at every reuse for a
    // pooled one. It runs as soon as the bullet is placed, before its first frame.
    protected override void OnEnable()
    {
        removeAtFrameEnd = false;
        removeAt = Time.Time + lifetime;
        forward = Transform.Forward;
        Barrett = null;
        ownCollider ??= GetComponent<Collider>();
        look ??= GetComponentInChildren<MeshRenderer>(true);
        if (look != null) look.Enabled = true;

        // Start-up overlap: a bullet that starts inside a target hits it at once.
        var physics = Engine.Physics;
        var list = overlaps ??= new List<Collider>(8);
        var position = Transform.Position;
        if (triggerMask != 0)
        {
            physics.OverlapSphere(position, StartOverlapRadius, list, triggerMask, QueryTriggers.Collide);
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsTrigger && !LayerMask.Contains(collisionMask, list[i].SceneObject.Layer)) Enter(list[i]);
        }
        physics.OverlapSphere(position, StartOverlapRadius, list, collisionMask);
        var first = list.Count > 0 ? list[0] : null;
        list.Clear();
        if (first != null) OnHitObject(first, position);

        // Looked up after the overlap: a bullet fired into a target is removed at once even with the Barrett carried.
        if (Pool != null)
        {
            Barrett = Pool.Barrett;
            spawner = Pool.Spawner;
        }
        else
        {
            Barrett = Engine.FindWithTag(BarrettTag);
            spawner = Engine.FindObjectOfType<Spawner>();
        }
        objectPooler = ObjectPooler.Instance;
        sceneName = Engine.Scenes.ActiveSceneName;
    }

    protected override void LateUpdate()
    {
        // Removal asked for outside this step (a start-up hit of a pooled bullet): it ends here, without flying on.
        if (removeAtFrameEnd && removeRequestFrame != Time.FrameCount)
        {
            Remove();
            return;
        }
        float step = speed * Time.DeltaTime;
        stepping = true;
        CheckCollision(step);
        stepping = false;
        if (!IsActiveAndEnabled) return;
        Transform.Position += forward * step;
        CleanUpDecals();
        if (removeAtFrameEnd || Time.Time >= removeAt) Remove();
    }

    /// <summary>Casts the ray of one step and handles its first hit.</summary>
    public void CheckCollision(float moveDistance)
    {
        var physics = Engine.Physics;
        var origin = Transform.Position;
        float length = moveDistance + skinWidth;
        // The nearest thing on either set of layers first: almost always a hit (or nothing), which settles it.
        bool found = physics.Raycast(origin, forward, length, collisionMask | triggerMask, QueryTriggers.Collide, out var hit);
        if (found && triggerMask != 0 && !LayerMask.Contains(collisionMask, hit.Collider.SceneObject.Layer))
        {
            // A trigger volume comes first: every volume before the first hit is entered, nearest first.
            var list = hits ??= new List<RaycastHit>(16);
            physics.RaycastAll(origin, forward, length, collisionMask | triggerMask, QueryTriggers.Collide, list);
            found = false;
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var h = list[i];
                if (LayerMask.Contains(collisionMask, h.Collider.SceneObject.Layer)) { hit = h; found = true; break; }
                if (h.Collider.IsTrigger) Enter(h.Collider);
            }
            list.Clear();
        }
        var collider = hit.Collider;
        if (!found || collider == null) return;

        var target = collider.SceneObject;
        OnHitObject(collider, hit.Point);
        if (target.CompareTag(Tags.Tiles))
        {
            AudioManager.instance?.PlaySound(SoundNames.HitWall, Vector3.Zero);
            if (PlaceEffect(FlarePool, hit) is { } decal)
            {
                decal.Tag = DecalTag;
                decal.SetActive(true);
                Pool?.NoteDecalPlaced();
            }
        }
        else if (target.CompareTag(Tags.Enemy) || target.CompareTag(Tags.Player))
        {
            PlaceEffect(BloodPool, hit)?.SetActive(true);
        }
    }

    /// <summary>Damages what was hit, if it can take damage, and schedules the bullet's end.</summary>
    public void OnHitObject(Collider collider, Vector3 hitPoint)
    {
        if (!collider.IsDestroyed) collider.SceneObject.GetComponent<IDamageable>()?.TakeHit(damage, hitPoint, forward);
        if (Barrett != null && !Barrett.IsDestroyed)
        {
            // A later hit never stretches the window: the earliest end stands.
            removeAt = MathF.Min(removeAt, Time.Time + PenetrationTime);
            return;
        }
        if (removeAtFrameEnd) return;
        removeAtFrameEnd = true;
        removeRequestFrame = Time.FrameCount;
        if (stepping) return;
        if (Pool == null) Destroy(SceneObject);
        else if (look != null) look.Enabled = false;
    }

    private void Enter(Collider volume)
    {
        if (ownCollider == null || volume.IsDestroyed) return;
        Engine.SendTriggerEnter(volume.SceneObject, ownCollider);
    }

    private SceneObject? PlaceEffect(string pool, in RaycastHit hit)
    {
        var pooler = objectPooler != null && !objectPooler.IsDestroyed ? objectPooler : ObjectPooler.Instance;
        if (pooler == null) return null;
        var normal = hit.Normal;
        var rotation = normal.LengthSquared() > 1e-12f ? MathX.LookRotation(normal) : Quaternion.Identity;
        var effect = pooler.SpawnFromPool(pool, hit.Point + normal / 33f, rotation);
        if (effect == null) return null;
        effect.Transform.Position += effect.Transform.Forward / 1000f;
        return effect;
    }

    private void CleanUpDecals()
    {
        if (sceneName == SceneNames.FSceneInfinity || sceneName == SceneNames.CreativeMode) return;
        if (spawner == null || spawner.IsDestroyed || spawner.enemyRemainingAlive != 0) return;
        if (Pool != null) Pool.SwitchOffDecals();
        else SwitchOffDecals(Engine, null);
    }

    /// <summary>Switches off every object tagged as a placed bullet hole.</summary>
    internal static void SwitchOffDecals(GameEngine engine, List<SceneObject>? scratch)
    {
        var list = scratch ?? (decalScratch ??= new List<SceneObject>(64));
        engine.FindAllWithTag(DecalTag, list);
        for (int i = 0; i < list.Count; i++) list[i].SetActive(false);
        list.Clear();
    }

    private void Remove()
    {
        removeAtFrameEnd = false;
        if (Pool != null) Pool.Release(this);
        else Destroy(SceneObject);
    }
}
