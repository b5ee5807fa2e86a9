using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Effects;

namespace TileArena.Game.Scenes;

/// <summary>
/// The shot and blast effects, built from small primitives with bright unlit materials: bullet-hole decals and blood
/// (the object pool's "Flare" and "Blood"), muzzle sparks and smoke, and the blast of an explosive object.
/// </summary>
public static class EffectTemplates
{
    public const int FlarePoolSize = 64;
    public const int BloodPoolSize = 24;

    private static readonly Material HoleMaterial = Unlit("Bullet hole", new ColorRgba(0.06f, 0.06f, 0.07f));
    private static readonly Material[] BloodMaterials =
    [
        Unlit("Blood", new ColorRgba(0.75f, 0.04f, 0.06f)),
        Unlit("Blood dark", new ColorRgba(0.45f, 0.02f, 0.04f)),
    ];
    private static readonly Material[] SparkMaterials =
    [
        Unlit("Spark", new ColorRgba(1f, 0.95f, 0.55f)),
        Unlit("Spark hot", new ColorRgba(1f, 0.75f, 0.25f)),
    ];
    /// <summary>A hit: blood with white-hot sparks among it.</summary>
    private static readonly Material[] HitMaterials =
    [
        BloodMaterials[0], BloodMaterials[1], Unlit("Hit spark", new ColorRgba(1f, 1f, 0.85f)),
    ];
    private static readonly Material[] SmokeMaterials =
    [
        Unlit("Smoke", new ColorRgba(0.72f, 0.72f, 0.74f, 0.55f)),
        Unlit("Smoke dark", new ColorRgba(0.5f, 0.5f, 0.52f, 0.5f)),
    ];
    private static readonly Material[] BlastMaterials =
    [
        Unlit("Blast core", new ColorRgba(1f, 0.92f, 0.5f)),
        Unlit("Blast fire", new ColorRgba(1f, 0.55f, 0.12f)),
        Unlit("Blast ember", new ColorRgba(0.9f, 0.25f, 0.05f)),
        Unlit("Blast smoke", new ColorRgba(0.25f, 0.24f, 0.24f, 0.8f)),
    ];

    public static Material Unlit(string name, ColorRgba colour) => new(name, colour) { Shader = "Unlit" };

    /// <summary>A bullet hole: a thin dark disc lying across its forward axis.</summary>
    public static Template<Decal> Flare() => new("Flare", e =>
    {
        var root = e.CreateObject("Flare");
        var decal = root.AddComponent<Decal>();
        var disc = e.CreateObject("Hole", root.Transform);
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        disc.Transform.LocalScale = new Vector3(0.13f, 0.004f, 0.13f);
        var r = disc.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.SharedMaterial = HoleMaterial;
        return decal;
    });

    /// <summary>A spray of blood and sparks thrown back along the hit normal; it switches itself off when done (pooled).</summary>
    public static Template<ParticleEffect> Blood() => new("Blood", e =>
    {
        var burst = Burst(e, null, "Blood", 14, HitMaterials, PrimitiveShape.Box);
        burst.lifetime = 0.45f;
        burst.speedMin = 1.5f;
        burst.speedMax = 4f;
        burst.spreadAngle = 55f;
        burst.gravity = new Vector3(0f, -12f, 0f);
        burst.startSize = 0.09f;
        burst.endSize = 0.02f;
        burst.playOnEnable = true;
        burst.deactivateWhenDone = true;
        return burst;
    });

    /// <summary>Quick sparks out of a muzzle.</summary>
    public static ParticleEffect MuzzleSparks(GameEngine e, Transform parent, float scale = 1f)
    {
        var burst = Burst(e, parent, "Shot Effect", 6, SparkMaterials, PrimitiveShape.Box);
        burst.lifetime = 0.08f;
        burst.speedMin = 4f * scale;
        burst.speedMax = 9f * scale;
        burst.spreadAngle = 18f;
        burst.startSize = 0.05f * scale;
        burst.endSize = 0.01f;
        return burst;
    }

    /// <summary>A puff of smoke that drifts up from a muzzle.</summary>
    public static ParticleEffect MuzzleSmoke(GameEngine e, Transform parent, float scale = 1f)
    {
        var burst = Burst(e, parent, "Smoke", 4, SmokeMaterials, PrimitiveShape.Sphere);
        burst.lifetime = 0.5f;
        burst.speedMin = 0.4f;
        burst.speedMax = 1.4f * scale;
        burst.spreadAngle = 35f;
        burst.gravity = new Vector3(0f, 1.2f, 0f);
        burst.drag = 2.5f;
        burst.startSize = 0.05f * scale;
        burst.endSize = 0.2f * scale;
        return burst;
    }

    /// <summary>The fireball of an explosive object; it leaves its object when played and destroys itself when done.</summary>
    public static ParticleEffect Blast(GameEngine e, Transform parent)
    {
        var burst = Burst(e, parent, "Explosions", 28, BlastMaterials, PrimitiveShape.Sphere);
        burst.lifetime = 0.65f;
        burst.speedMin = 2.5f;
        burst.speedMax = 8f;
        burst.spreadAngle = 180f;
        burst.gravity = new Vector3(0f, 2f, 0f);
        burst.drag = 3f;
        burst.startSize = 0.55f;
        burst.endSize = 0.05f;
        burst.destroyWhenDone = true;
        return burst;
    }

    /// <summary>A burst object with <paramref name="count"/> particles, each with one of the materials in turn.</summary>
    public static ParticleEffect Burst(GameEngine e, Transform? parent, string name, int count, Material[] materials, PrimitiveShape shape)
    {
        var root = e.CreateObject(name, parent);
        var burst = root.AddComponent<ParticleEffect>();
        root.Transform.ReserveChildren(count);
        burst.particles.EnsureCapacity(count);
        for (int i = 0; i < count; i++)
        {
            var p = e.CreateObject("Particle", root.Transform);
            var r = p.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.SharedMaterial = materials[i % materials.Length];
            burst.particles.Add(p.Transform);
        }
        return burst;
    }

    /// <summary>
    /// The scene's object pool with its two effect pools, "Flare" (bullet holes) and "Blood". Every play scene calls this
    /// once while it is built.
    /// </summary>
    public static ObjectPooler AddPools(GameEngine engine, int flares = FlarePoolSize, int bloods = BloodPoolSize)
    {
        var pooler = engine.CreateObject("Object Pooler").AddComponent<ObjectPooler>();
        pooler.pools.Add(new Pool(Tags.FlarePool, Flare(), flares));
        pooler.pools.Add(new Pool(Tags.BloodPool, Blood(), bloods));
        return pooler;
    }
}
