using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Effects;

namespace TileArena.Game.Waves;

/// <summary>
/// An explosive object. A projectile entering its trigger volume sets it off: flash, sound, camera shake (when the
/// player has camera shake on), damage to
/// every enemy within <see cref="radius"/> and a fixed 3 points to the player when closer than <see cref="distance"/>;
/// the object goes 0.1 s later. It is also a living entity with no health, so a projectile that hits it directly
/// (through damage rather than its volume) just knocks it out, without a blast.
/// </summary>
public sealed class Explosion : LivingEntity
{
    public const string ProjectileTag = Tags.Projectile;
    public const float PlayerDamage = 3f;
    public const float RemovalDelay = 0.1f;

    public ShakePreset? ShakePreset;
    /// <summary>The blast effect; it leaves the object when it plays, so it outlives the removal.</summary>
    public ParticleEffect? Explosions;
    public AudioClip? AudioS;
    /// <summary>Radius of the enemy damage.</summary>
    public float radius = 3f;
    /// <summary>The player is damaged when closer than this.</summary>
    public float distance = 2f;
    /// <summary>Damage to each enemy in the radius.</summary>
    public float damage = 1f;

    public Transform? player;
    public LivingEntity? targetEntity;
    /// <summary>The player's camera-shake setting ("shakeState", 1 = on), read at start-up as the guns read it.</summary>
    public int SwitchShakeState;

    private readonly List<Collider> inRange = new(16);

    /// <summary>Blasts so far.</summary>
    public int Blasts { get; private set; }

    // Replaces the entity start-up: health stays 0, so any direct hit ends the object.
    protected override void Start()
    {
        SwitchShakeState = Protected.GetInt(Player.Gun.ShakeStateKey, 0);
        var ground = Engine.FindWithTag(Tags.Player);
        if (ground == null) return;
        player = ground.Transform;
        targetEntity = ground.GetComponent<LivingEntity>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag(ProjectileTag)) return;
        Blasts++;
        Destroy(SceneObject, RemovalDelay);

        if (Explosions != null && !Explosions.IsDestroyed)
        {
            if (Explosions.Transform.Parent != null) Explosions.Transform.SetParent(null, true);
            Explosions.Play();
        }
        AudioManager.instance?.PlayClip(AudioS);
        // A player who turned camera shake off is not shaken by blasts either.
        if (SwitchShakeState == 1) Engine.Shakes.Shake(ShakePreset);

        var centre = Transform.Position;
        Engine.Physics.OverlapSphere(centre, radius, inRange);
        for (int i = 0; i < inRange.Count; i++)
        {
            var enemy = inRange[i].SceneObject.GetComponent<Enemy>();
            if (enemy == null) continue;
            // The enemy's own position is both the hit point and the direction: its death effect points away from the
            // arena's centre.
            var p = enemy.Transform.Position;
            enemy.TakeHit(damage, p, p);
        }
        inRange.Clear();

        if (player != null && !player.SceneObject.IsDestroyed && targetEntity != null
            && System.Numerics.Vector3.Distance(player.Position, centre) < distance)
            targetEntity.TakeDamage(PlayerDamage);
    }
}
