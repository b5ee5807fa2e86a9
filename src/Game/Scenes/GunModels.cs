/*
 * Builds the visible body of each player gun from boxes and cylinders parented to the transform
 * the caller passes in. GunTemplates keeps the model methods in a table by gun index and runs one
 * whenever a gun template builds its object. Each method places its pieces through Part, directly
 * or by way of Barrel, and Part also marks them for skinning according to their material. Muzzle,
 * ejection and flash positions come from the gun's settings, so reshaping a barrel here does not
 * move them.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes;

/// <summary>The player guns' models: primitives in local metres, +z forward from the hand, the grip at the origin.</summary>
internal static class GunModels
{
    /// <summary>
    /// The materials are shared by all the gun models, and Part compares against these instances to
    /// choose the skin shade. A new metal material has to be added to that test, or its pieces
    /// count as body parts.
    /// </summary>
    private static readonly Material Polymer = new("Gun polymer", new ColorRgba(0.11f, 0.11f, 0.12f));
    private static readonly Material Steel = new("Gun steel", new ColorRgba(0.32f, 0.33f, 0.36f));
    private static readonly Material Blued = new("Gun blued", new ColorRgba(0.16f, 0.18f, 0.22f));
    private static readonly Material Wood = new("Gun wood", new ColorRgba(0.46f, 0.28f, 0.13f));
    private static readonly Material Tan = new("Gun tan", new ColorRgba(0.62f, 0.53f, 0.38f));
    private static readonly Material Olive = new("Gun olive", new ColorRgba(0.3f, 0.33f, 0.22f));
    private static readonly Material Glass = EffectTemplates.Unlit("Scope glass", new ColorRgba(0.35f, 0.7f, 0.95f));

    /// <summary>One piece of a gun, named after its shape, tipped by <paramref name="pitch"/> and rolled by <paramref name="roll"/> (degrees).
    /// Every piece but the scope glass wears the gun's skin; steel and blued pieces a darker shade of it.</summary>
    internal static MeshRenderer Part(GameEngine e, Transform parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material,
        float pitch = 0f, float roll = 0f)
    {
        // Rotation applies about the piece's own centre, so a tilted grip swings both its ends and
        // may need its position adjusted too.
        var r = ModelParts.Part(e, parent, shape.ToString(), shape, material, position, MathX.FromEulerDegrees(new Vector3(pitch, 0f, roll)), scale);
        // Glass gets no SkinnedPiece and so keeps its own colour. GunTemplates builds the muzzle
        // flash through this method as well, so a change here reaches those pieces.
        if (material != Glass) r.SceneObject.AddComponent<SkinnedPiece>().Metal = material == Steel || material == Blued;
        return r;
    }

    /// <summary>A barrel along +z: a cylinder of the given diameter from z0 to z1.</summary>
    private static void Barrel(GameEngine e, Transform parent, float y, float z0, float z1, float diameter, Material material) =>
        Part(e, parent, PrimitiveShape.Cylinder, new(0f, y, (z0 + z1) * 0.5f), new(diameter, (z1 - z0) * 0.5f, diameter), material, pitch: 90f);

    /// <summary>
    /// Serves both the player's pistol and the monsters' pistol; only the player's gets a GunSkin.
    /// </summary>
    internal static void PistolModel(GameEngine e, Transform m)
    {
        // Spans z -0.055 to 0.235, just short of the monster pistol's muzzle point at z 0.24 and
        // on the same height, 0.055.
        Part(e, m, PrimitiveShape.Box, new(0f, 0.055f, 0.09f), new(0.06f, 0.06f, 0.29f), Steel);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.01f, 0.07f), new(0.055f, 0.04f, 0.22f), Polymer);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.07f, -0.03f), new(0.055f, 0.15f, 0.075f), Polymer, pitch: -12f);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.025f, 0.04f), new(0.012f, 0.035f, 0.06f), Polymer);
    }

    internal static void MagnumModel(GameEngine e, Transform m)
    {
        // Barrel passes half the length as the y scale, because the cylinder is two units tall
        // before scaling: 0.08 to 0.35 gives centre 0.215 and scale 0.135.
        Barrel(e, m, 0.05f, 0.08f, 0.35f, 0.045f, Steel);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.075f, 0.2f), new(0.02f, 0.02f, 0.27f), Steel);
        // Placed without Barrel, so the y scale 0.05 is again a half length: the drum is 0.1 long
        // and reaches z 0.09, overlapping the barrel's start at 0.08.
        Part(e, m, PrimitiveShape.Cylinder, new(0f, 0.04f, 0.04f), new(0.1f, 0.05f, 0.1f), Blued, pitch: 90f);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.03f, -0.01f), new(0.05f, 0.08f, 0.12f), Steel);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.07f, -0.05f), new(0.05f, 0.14f, 0.07f), Wood, pitch: -15f);
    }

    internal static void KrissModel(GameEngine e, Transform m)
    {
        Part(e, m, PrimitiveShape.Box, new(0f, 0.03f, 0.12f), new(0.07f, 0.12f, 0.32f), Polymer);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.06f, 0.34f), new(0.045f, 0.045f, 0.13f), Steel);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.08f, 0f), new(0.05f, 0.13f, 0.06f), Polymer, pitch: -10f);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.1f, 0.14f), new(0.045f, 0.17f, 0.06f), Tan);
        // Its front face, at -0.13 + 0.09 = -0.04, meets the back of the body exactly; moving or
        // shortening either opens a gap.
        Part(e, m, PrimitiveShape.Box, new(0f, 0.03f, -0.13f), new(0.05f, 0.08f, 0.18f), Tan);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.1f, 0.12f), new(0.02f, 0.025f, 0.2f), Steel);
    }

    internal static void RemingtonModel(GameEngine e, Transform m)
    {
        Barrel(e, m, 0.06f, 0.08f, 0.66f, 0.045f, Blued);
        // The tube's top, 0.02 + 0.0175, touches the barrel's underside, 0.06 - 0.0225, both at y
        // 0.0375. Changing a diameter means moving a height.
        Barrel(e, m, 0.02f, 0.08f, 0.5f, 0.035f, Blued);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.04f, 0.01f), new(0.07f, 0.1f, 0.2f), Steel);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.02f, 0.32f), new(0.065f, 0.06f, 0.17f), Wood);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.01f, -0.23f), new(0.06f, 0.12f, 0.3f), Wood, pitch: 6f);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.05f, -0.06f), new(0.05f, 0.1f, 0.06f), Wood, pitch: -20f);
    }

    internal static void M4Model(GameEngine e, Transform m)
    {
        Part(e, m, PrimitiveShape.Box, new(0f, 0.04f, 0.05f), new(0.065f, 0.1f, 0.3f), Polymer);
        Barrel(e, m, 0.05f, 0.2f, 0.62f, 0.03f, Steel);
        // Covers z 0.19 to 0.41, hiding the joint at 0.2 where the barrel meets the receiver.
        Part(e, m, PrimitiveShape.Box, new(0f, 0.05f, 0.3f), new(0.06f, 0.07f, 0.22f), Tan);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.08f, 0.1f), new(0.04f, 0.16f, 0.07f), Polymer, pitch: 10f);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.07f, -0.05f), new(0.05f, 0.12f, 0.06f), Polymer, pitch: -15f);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.02f, -0.23f), new(0.05f, 0.09f, 0.22f), Tan);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.11f, 0.05f), new(0.02f, 0.035f, 0.12f), Polymer);
    }

    internal static void BarrettModel(GameEngine e, Transform m)
    {
        Part(e, m, PrimitiveShape.Box, new(0f, 0.05f, 0.05f), new(0.09f, 0.12f, 0.5f), Olive);
        Barrel(e, m, 0.07f, 0.28f, 0.97f, 0.045f, Blued);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.07f, 0.99f), new(0.09f, 0.055f, 0.08f), Blued);
        Barrel(e, m, 0.17f, -0.1f, 0.22f, 0.055f, Polymer);
        // The scope tube is a solid cylinder ending at z 0.22, so the thin lens sits just beyond
        // it, from 0.221 to 0.229; further back it would be buried.
        Part(e, m, PrimitiveShape.Cylinder, new(0f, 0.17f, 0.225f), new(0.045f, 0.004f, 0.045f), Glass, pitch: 90f);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.06f, 0.14f), new(0.06f, 0.12f, 0.1f), Olive);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.08f, -0.1f), new(0.05f, 0.13f, 0.06f), Polymer, pitch: -15f);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.04f, -0.33f), new(0.07f, 0.12f, 0.26f), Olive);
        // The two legs mirror each other: x and roll change sign together, while pitch stays the
        // same.
        Part(e, m, PrimitiveShape.Box, new(0.03f, -0.06f, 0.7f), new(0.012f, 0.16f, 0.012f), Blued, pitch: 20f, roll: 15f);
        Part(e, m, PrimitiveShape.Box, new(-0.03f, -0.06f, 0.7f), new(0.012f, 0.16f, 0.012f), Blued, pitch: 20f, roll: -15f);
    }

    internal static void RpdModel(GameEngine e, Transform m)
    {
        Part(e, m, PrimitiveShape.Box, new(0f, 0.04f, 0.05f), new(0.07f, 0.1f, 0.28f), Steel);
        Barrel(e, m, 0.05f, 0.19f, 0.72f, 0.035f, Blued);
        Part(e, m, PrimitiveShape.Box, new(0f, 0.03f, 0.28f), new(0.07f, 0.07f, 0.2f), Wood);
        // Roll instead of pitch lays the cylinder's axis across the gun, giving a drum 0.17 in
        // diameter and 0.06 wide.
        Part(e, m, PrimitiveShape.Cylinder, new(0f, -0.1f, 0.08f), new(0.17f, 0.03f, 0.17f), Blued, roll: 90f);
        Part(e, m, PrimitiveShape.Box, new(0f, 0f, -0.25f), new(0.06f, 0.11f, 0.3f), Wood, pitch: 6f);
        Part(e, m, PrimitiveShape.Box, new(0f, -0.07f, -0.05f), new(0.05f, 0.12f, 0.06f), Wood, pitch: -15f);
    }
}
