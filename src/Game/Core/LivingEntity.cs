using System.Numerics;
using TileArena.Engine;

namespace TileArena.Game.Core;

/// <summary>
/// Anything in the arena with health. Damage always lowers health; the first time health reaches 0 or below
/// the entity dies once, tells its listeners and removes its object at the end of the frame.
/// </summary>
public abstract class LivingEntity : Component, IDamageable
{
    public float startingHealth;
    /// <summary>Takes no damage at all (the developer autopilot's player); healing still works.</summary>
    public bool invulnerable;
    protected bool dead;

    public float health { get; protected set; }

    /// <summary>Raised once, when the entity dies.</summary>
    public Signal OnDeath { get; } = new();

    public bool IsDead => dead;

    protected override void Start() => health = startingHealth;

    public virtual void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection) => TakeDamage(damage);

    public virtual void TakeDamage(float damage)
    {
        if (invulnerable && damage > 0f) return;
        health -= damage;
        if (health <= 0f && !dead) Die();
    }

    protected virtual void Die()
    {
        dead = true;
        OnDeath.Raise(Log, $"death of '{Name}'");
        RemoveAfterDeath();
    }

    /// <summary>What becomes of the body after its death: removed at the end of the frame (a pooled enemy goes back).</summary>
    protected virtual void RemoveAfterDeath() => Destroy(SceneObject);
}
