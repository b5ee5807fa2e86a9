using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Effects;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Player;

using static TileArena.Game.Scenes.ModelParts;

namespace TileArena.Game.Scenes;

/// <summary>
/// The pickups the spawner drops on the arena (a gold coin and a red heart, both turning slowly and bobbing over
/// the tile above a glowing halo)
/// and the golden burst the player shows when it takes a coin.
/// </summary>
public static class PickupTemplates
{
    public const string SkillAttackName = "skillAttack1";
    /// <summary>Coins one coin pickup is worth.</summary>
    public const int CoinWorth = 5;
    /// <summary>Reach of a pickup's trigger around its centre.</summary>
    public const float PickupRadius = 0.6f;
    /// <summary>The pickups appear one unit over the tile; their models hover lower, near the floor.</summary>
    private const float ModelHeight = -0.45f;

    private static readonly Material Gold = new("Coin", new ColorRgba(1f, 0.78f, 0.15f));
    private static readonly Material GoldRim = new("Coin Rim", new ColorRgba(0.8f, 0.55f, 0.05f));
    private static readonly Material HeartRed = new("Heart", new ColorRgba(0.92f, 0.12f, 0.2f));
    private static readonly Material HeartShine = new("Heart Shine", new ColorRgba(1f, 0.7f, 0.75f)) { Shader = "Unlit" };

    private static readonly ColorRgba GoldColour = Gold.Color, GoldRimColour = GoldRim.Color, HeartColour = HeartRed.Color;

    /// <summary>Coins and hearts in the colour-vision palette's colours (their own when off).</summary>
    public static void UsePalette(Settings.PaletteKind palette)
    {
        bool off = palette == Settings.PaletteKind.Off;
        Gold.Color = off ? GoldColour : Settings.ColourPalette.Signal(palette, Settings.PaletteRole.Coin);
        GoldRim.Color = off ? GoldRimColour : ColorRgba.Lerp(Gold.Color, ColorRgba.Black, 0.25f);
        HeartRed.Color = off ? HeartColour : Settings.ColourPalette.Signal(palette, Settings.PaletteRole.Heart);
    }

    public static readonly Template<Coins> Coin = new("Coin", e =>
    {
        var root = e.CreateObject("Coin");
        root.Tag = Tags.Coin;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = PickupRadius;
        trigger.IsTrigger = true;
        var coins = root.AddComponent<Coins>();
        coins.CoinsToAdd = CoinWorth;
        coins.CollectAudio = SoundBank.Shared.Clip(SoundNames.Coin);

        // A standing disc with a raised face, turning about the vertical.
        var spin = Spinner(e, root.Transform);
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Part(e, spin, "Disc", PrimitiveShape.Cylinder, GoldRim, Vector3.Zero, upright, new Vector3(0.7f, 0.05f, 0.7f));
        Part(e, spin, "Face", PrimitiveShape.Cylinder, Gold, Vector3.Zero, upright, new Vector3(0.52f, 0.07f, 0.52f));
        Glow(e, root.Transform, spin, new ColorRgba(1f, 0.82f, 0.25f, 0.5f));
        return coins;
    });

    public static readonly Template<Hearts> Heart = new("Heart", e =>
    {
        var root = e.CreateObject("Heart");
        root.Tag = Tags.Heart;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = PickupRadius;
        trigger.IsTrigger = true;
        var hearts = root.AddComponent<Hearts>();
        hearts.startingHealth = 1f;
        hearts.CollectAudio = SoundBank.Shared.Clip(SoundNames.Heart);

        // Two lobes over a point, tipped back a little toward the camera.
        var spin = Spinner(e, root.Transform);
        var shape = e.CreateObject("Shape", spin);
        shape.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
        var t = shape.Transform;
        Part(e, t, "Left Lobe", PrimitiveShape.Sphere, HeartRed, new Vector3(-0.14f, 0.1f, 0f), Quaternion.Identity, new Vector3(0.34f, 0.34f, 0.26f));
        Part(e, t, "Right Lobe", PrimitiveShape.Sphere, HeartRed, new Vector3(0.14f, 0.1f, 0f), Quaternion.Identity, new Vector3(0.34f, 0.34f, 0.26f));
        Part(e, t, "Point", PrimitiveShape.Box, HeartRed, new Vector3(0f, -0.06f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), new Vector3(0.3f, 0.3f, 0.22f));
        Part(e, t, "Shine", PrimitiveShape.Sphere, HeartShine, new Vector3(-0.17f, 0.17f, 0.1f), Quaternion.Identity, new Vector3(0.08f));
        Glow(e, root.Transform, spin, new ColorRgba(1f, 0.3f, 0.4f, 0.5f));
        return hearts;
    });

    private static readonly Material[] GoldMaterials =
    {
        new("Skill Gold", new ColorRgba(1f, 0.84f, 0.25f)),
        new("Skill Light", new ColorRgba(1f, 0.95f, 0.6f)),
    };

    /// <summary>A short shower of gold rising from the player; it removes itself when done.</summary>
    public static readonly Template<ParticleEffect> SkillAttack1 = new(SkillAttackName, e =>
    {
        var burst = EffectTemplates.Burst(e, null, SkillAttackName, 12, GoldMaterials, PrimitiveShape.Sphere);
        // The burst flies along its own forward: point that up.
        burst.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        burst.lifetime = 0.6f;
        burst.speedMin = 2.5f;
        burst.speedMax = 5f;
        burst.spreadAngle = 40f;
        burst.gravity = new Vector3(0f, -6f, 0f);
        burst.startSize = 0.14f;
        burst.endSize = 0f;
        burst.playOnEnable = true;
        burst.destroyWhenDone = true;
        return burst;
    });


    /// <summary>The bob of the model and a breathing halo on the floor under it.</summary>
    private static void Glow(GameEngine e, Transform root, Transform model, ColorRgba colour)
    {
        var halo = e.CreateObject("Halo", root);
        halo.Transform.LocalPosition = new Vector3(0f, 0.04f - 1f, 0f); // just over the tile (the pickup stands 1 up)
        halo.Transform.LocalScale = new Vector3(0.95f, 0.01f, 0.95f);
        var r = halo.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.SharedMaterial = EffectTemplates.Unlit("Pickup Halo", colour);
        var glow = root.SceneObject.AddComponent<PickupGlow>();
        glow.Model = model;
        glow.Halo = r;
        glow.HaloColour = colour;
    }

    private static Transform Spinner(GameEngine e, Transform root)
    {
        var spin = e.CreateObject("Model", root);
        spin.Transform.LocalPosition = new Vector3(0f, ModelHeight, 0f);
        spin.AddComponent<Rotate>();
        spin.AddComponent<VeskCacheInstallMachine>();
        return spin.Transform;
    }
}
