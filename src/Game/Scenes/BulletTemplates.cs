using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;

namespace TileArena.Game.Scenes;

/// <summary>
/// Bullets and casings. A bullet is a glowing tracer with the <see cref="Projectile"/> and a small collider that only
/// names it to the trigger volumes it flies into (tag "Projectile"); the player's bullets hit the arena, the player's
/// world and every enemy, an enemy's bullet ("EnemyBulletPistol") the arena and the player.
/// </summary>
public static class BulletTemplates
{
    public const string ProjectileTag = Tags.Projectile;

    private static readonly Material Brass = new("Brass", new ColorRgba(0.86f, 0.66f, 0.24f));
    private static readonly Material ShotgunHull = new("Shotgun hull", new ColorRgba(0.75f, 0.12f, 0.1f));
    private static readonly Material EnemyGlow = EffectTemplates.Unlit("Enemy bullet", new ColorRgba(1f, 0.2f, 0.35f));

    /// <summary>A player bullet: <paramref name="damage"/> per hit, a tracer of the given colour and length.</summary>
    public static Template<Projectile> Player(string name, float damage, ColorRgba colour, float length = 0.32f, float width = 0.05f)
    {
        var material = EffectTemplates.Unlit(name, colour);
        return new Template<Projectile>(name, e => Build(e, name, damage, WeaponLayers.PlayerBulletMask, material, PrimitiveShape.Box,
            new Vector3(width, width, length)));
    }

    /// <summary>The bullet of a monster's pistol: a slow red ball the player can see coming.</summary>
    public static Template<Projectile> EnemyPistol(float damage = 1f) => new(Gun.EnemyBulletName, e =>
        Build(e, Gun.EnemyBulletName, damage, WeaponLayers.EnemyBulletMask, EnemyGlow, PrimitiveShape.Sphere, new Vector3(0.16f)));

    private static Projectile Build(GameEngine e, string name, float damage, int mask, Material material, PrimitiveShape shape, Vector3 size)
    {
        var root = e.CreateObject(name);
        root.Tag = ProjectileTag;
        root.Layer = WeaponLayers.Projectile;
        var projectile = root.AddComponent<Projectile>();
        projectile.damage = damage;
        projectile.collisionMask = mask;
        projectile.triggerMask = WeaponLayers.BulletTriggerMask;
        // Named to the volumes the bullet enters; switched off, so it never takes part in the simulation.
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 0.06f;
        collider.IsTrigger = true;
        collider.Enabled = false;
        var tracer = e.CreateObject("Tracer", root.Transform);
        tracer.Transform.LocalScale = size;
        var r = tracer.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        return projectile;
    }

    /// <summary>A pistol or sub-machine-gun casing.</summary>
    public static Template<Shell> SmallCasing() => Casing("Casing small", new Vector3(0.03f, 0.03f, 0.055f), Brass, 0.5f, 0.9f);
    /// <summary>A rifle or machine-gun casing.</summary>
    public static Template<Shell> RifleCasing() => Casing("Casing rifle", new Vector3(0.032f, 0.032f, 0.09f), Brass, 0.6f, 1.1f);
    /// <summary>A red shotgun hull.</summary>
    public static Template<Shell> ShotgunCasing() => Casing("Casing shotgun", new Vector3(0.06f, 0.06f, 0.11f), ShotgunHull, 0.9f, 1.4f);
    /// <summary>The Barrett's big casing.</summary>
    public static Template<Shell> HeavyCasing() => Casing("Casing heavy", new Vector3(0.045f, 0.045f, 0.14f), Brass, 1.2f, 1.8f);

    /// <summary>A casing: a brass box on the debris layer, pushed out along its right axis with a force from the range.</summary>
    public static Template<Shell> Casing(string name, Vector3 size, Material material, float forceMin, float forceMax) => new(name, e =>
    {
        var root = e.CreateObject(name);
        root.Layer = WeaponLayers.Capsule;
        root.Transform.LocalScale = size;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.02f;
        body.ContinuousCollision = true;
        body.AngularDrag = 0.5f;
        root.AddComponent<BoxCollider>();
        var r = root.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.SharedMaterial = material;
        // Its own copy, made with the casing: the fade recolours it, so the first fade in play allocates nothing.
        r.Material = material.Clone();
        var shell = root.AddComponent<Shell>();
        shell.body = body;
        shell.casing = r;
        shell.forceMin = forceMin;
        shell.forceMax = forceMax;
        return shell;
    });
}
