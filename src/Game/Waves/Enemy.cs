using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Waves;

/// <summary>
/// An enemy of the waves. For now it only takes the wave's characteristics and dies; chasing and lunging
/// come with its behaviour.
/// </summary>
public class Enemy : LivingEntity
{
    /// <summary>Raised once for every enemy killed by a hit (kill counting and score).</summary>
    public static event Action? OnDeathStatic;

    /// <summary>A material shared by every object that uses it, recoloured with the wave colour.</summary>
    public Material? sharedMaterial;
    /// <summary>Damage of one lunge; replaced from the wave when the player is known.</summary>
    public float damage = 1f;

    /// <summary>The navigation speed the wave asked for.</summary>
    public float moveSpeed;
    protected Material? skinMaterial;
    protected ColorRgba originalColour;
    protected LivingEntity? targetEntity;
    protected bool hasTarget;

    protected override void Awake()
    {
        var player = Engine.FindWithTag("Ground");
        if (player == null) return;
        targetEntity = player.GetComponent<LivingEntity>();
        hasTarget = targetEntity != null;
    }

    /// <summary>Takes the wave's speed, lunge strength, health and colour; called right after creation.</summary>
    public void SetCharacteristics(float moveSpeed, int hitToKillPlayer, float enemyHealth, ColorRgba skinColour)
    {
        this.moveSpeed = moveSpeed;
        // A count below one would divide by zero; one lunge then takes the player's whole health.
        if (hasTarget && targetEntity != null && !targetEntity.IsDestroyed)
            damage = MathF.Ceiling(targetEntity.startingHealth / Math.Max(1, hitToKillPlayer));
        startingHealth = enemyHealth;
        var renderer = GetComponentInChildren<MeshRenderer>(true);
        if (renderer != null)
        {
            skinMaterial = renderer.Material;
            skinMaterial.Color = skinColour;
            originalColour = skinColour;
        }
        if (sharedMaterial != null) sharedMaterial.Color = skinColour;
    }

    /// <summary>Raises <see cref="OnDeathStatic"/> (for a lethal hit, before the damage is applied).</summary>
    protected static void RaiseOnDeathStatic() => OnDeathStatic?.Invoke();

    /// <summary>Drops every class-wide subscriber (app start and tests).</summary>
    public static void ResetStatics() => OnDeathStatic = null;
}
