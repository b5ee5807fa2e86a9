using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Audio;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// The arena's blast objects: a red explosive barrel (bullets fly into its trigger volume and set it off) and a
/// wooden crate that bursts into a cloud of balls when an enemy runs into it. The scene's
/// <see cref="BlastObjectPlacer"/> puts them on free tiles after every arena build.
/// </summary>
public static class ExplosiveTemplates
{
    public const float BarrelHeight = 1.1f;
    public const float BarrelRadius = 0.32f;
    public const float TriggerRadius = 0.8f;
    /// <summary>Height of the trigger sphere's centre: bullets fly at hand height, above the barrel's middle.</summary>
    public const float TriggerHeight = 0.9f;
    public const float CrateSize = 0.8f;

    private static readonly Material BarrelPaint = new("Barrel", new ColorRgba(0.78f, 0.12f, 0.08f));
    private static readonly Material BarrelBand = new("Barrel band", new ColorRgba(0.95f, 0.8f, 0.1f));
    /// <summary>The crates' wood: a dark brown, so orange enemies never stand among crates of their own colour.</summary>
    public static readonly ColorRgba CrateColour = new(0.54f, 0.38f, 0.2f);
    private static readonly Material CrateWood = new("Crate", CrateColour);
    private static readonly Material CrateEdge = new("Crate edge", new ColorRgba(0.36f, 0.24f, 0.1f));
    private static readonly Material PieceColour = EffectTemplates.Unlit("Burst piece", new ColorRgba(1f, 0.6f, 0.15f));

    private static Template<Explosion>? barrel;
    private static Template<BangEnemy>? crate;
    private static Template<BurstPiece>? piece;

    /// <summary>
    /// An explosive barrel standing on its base: a solid capsule that blocks walking and a larger trigger sphere that
    /// bullets enter. Enemy damage 4 within 3.5 units; the player loses 3 health within 2.5 units.
    /// </summary>
    public static Template<Explosion> Barrel() => barrel ??= new("Explosive Barrel", e =>
    {
        var root = e.CreateObject("Explosive Barrel");
        root.Tag = BlastObjectPlacer.ExplosiveTag;
        root.Layer = WeaponLayers.Explosive;
        var explosion = root.AddComponent<Explosion>();
        explosion.radius = 3.5f;
        explosion.distance = 2.5f;
        explosion.damage = 4f;
        explosion.ShakePreset = ShakePresets.Blast;
        explosion.AudioS = SoundBank.Shared.Clip(SoundNames.Blast);

        var solid = root.AddComponent<CapsuleCollider>();
        solid.Radius = BarrelRadius;
        solid.Height = BarrelHeight;
        solid.Center = new Vector3(0f, BarrelHeight * 0.5f, 0f);
        var volume = root.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = TriggerRadius;
        volume.Center = new Vector3(0f, TriggerHeight, 0f);

        var body = e.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, BarrelHeight * 0.5f, 0f);
        body.Transform.LocalScale = new Vector3(BarrelRadius * 2f, BarrelHeight * 0.5f, BarrelRadius * 2f);
        var r = body.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.SharedMaterial = BarrelPaint;
        for (int i = 0; i < 2; i++)
        {
            var band = e.CreateObject("Band", root.Transform);
            band.Transform.LocalPosition = new Vector3(0f, BarrelHeight * (0.3f + 0.4f * i), 0f);
            band.Transform.LocalScale = new Vector3(BarrelRadius * 2.06f, 0.03f, BarrelRadius * 2.06f);
            var br = band.AddComponent<MeshRenderer>();
            br.Shape = PrimitiveShape.Cylinder;
            br.SharedMaterial = BarrelBand;
        }

        var fx = e.CreateObject("Blast Point", root.Transform);
        fx.Transform.LocalPosition = new Vector3(0f, BarrelHeight * 0.5f, 0f);
        explosion.Explosions = EffectTemplates.Blast(e, fx.Transform);
        return explosion;
    });

    /// <summary>
    /// A crate on a rigid body (so an enemy walking into it makes contact) that bursts into 125 balls of 0.2 and pushes
    /// every body within 4 units away.
    /// </summary>
    public static Template<BangEnemy> Crate() => crate ??= new("Burst Crate", e =>
    {
        var root = e.CreateObject("Burst Crate");
        root.Tag = BlastObjectPlacer.BurstTag;
        var bang = root.AddComponent<BangEnemy>();
        bang.Material = PieceColour;
        bang.pieceTemplate = CratePiece();
        var box = e.CreateObject("Box", root.Transform);
        box.Transform.LocalPosition = new Vector3(0f, CrateSize * 0.5f + 0.03f, 0f);
        box.Transform.LocalScale = new Vector3(CrateSize);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 6f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(CrateSize);
        collider.Center = box.Transform.LocalPosition;
        var r = box.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.SharedMaterial = CrateWood;
        for (int i = 0; i < 2; i++)
        {
            var edge = e.CreateObject("Edge", box.Transform);
            edge.Transform.LocalScale = i == 0 ? new Vector3(1.02f, 0.12f, 1.02f) : new Vector3(0.12f, 1.02f, 1.02f);
            var er = edge.AddComponent<MeshRenderer>();
            er.Shape = PrimitiveShape.Box;
            er.SharedMaterial = CrateEdge;
        }
        return bang;
    });

    /// <summary>A ball of a crate's burst, as the scene's shot pool keeps it.</summary>
    public static Template<BurstPiece> CratePiece() => piece ??= BangEnemy.PieceTemplate(0.2f, PieceColour);

    /// <summary>Adds the placer that puts <paramref name="barrels"/> barrels and <paramref name="crates"/> crates on every arena.</summary>
    public static BlastObjectPlacer AddPlacer(GameEngine engine, MapGenerator? map = null, int barrels = 3, int crates = 2)
    {
        var placer = engine.CreateObject("Blast Objects").AddComponent<BlastObjectPlacer>();
        placer.map = map;
        placer.explosive = Barrel();
        placer.burst = Crate();
        placer.explosiveCount = barrels;
        placer.burstCount = crates;
        placer.burstPiece = CratePiece();
        return placer;
    }
}
