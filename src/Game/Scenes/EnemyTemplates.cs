/*
 * Turns an EnemyKind into a complete scene object, wrapped in a template whose callback does the
 * building. Create and StandIn both lead to BuildEnemy, which sets up the root and its collider,
 * lets a switch on the kind's name pick the method that adds the visible pieces, then attaches
 * movement and the health display. Pieces are laid out at size one under a model object that
 * carries the kind's scale, so one layout serves any size. The skin material is made per enemy,
 * while the visor, eye, bar and death materials are static and shared between enemies.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Effects;
using TileArena.Game.Waves;

namespace TileArena.Game.Scenes;

/// <summary>
/// Enemy bodies built from primitives, one look per kind: the standard chaser (a capsule with a visor), the
/// small fast runner (a spiky ball) and the big brute (a block with shoulders). Every kind walks the navigation
/// surface, carries its health number and bar, a death burst and a voice.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>Height of an enemy's position above the floor (its spawn point is one unit over the tile).</summary>
    public const float StandHeight = 1f;

    /// <summary>The playing enemy of a kind.</summary>
    public static Template<Enemy> Create(EnemyKind kind) => new("Enemy " + kind.name, e => BuildEnemy(e, kind, playing: true));

    /// <summary>A body of the kind that stands where it spawns (tests of the waves).</summary>
    public static Template<Enemy> StandIn(EnemyKind kind) => new("Enemy " + kind.name, e => BuildEnemy(e, kind, playing: false));

    /// <summary>
    /// Both variants get the same collider, model and health display. Only a playing one gets the
    /// rigid body, navigation agent, speed and health factors, death effect and voice; the other
    /// has its attacks switched off.
    /// </summary>
    private static Enemy BuildEnemy(GameEngine e, EnemyKind kind, bool playing)
    {
        float size = kind.size;
        var root = e.CreateObject("Enemy " + kind.name);
        root.Tag = Tags.Enemy;
        root.Layer = WeaponLayers.Enemy;
        var enemy = root.AddComponent<Enemy>();
        var capsule = root.AddComponent<CapsuleCollider>();
        // Radius and height grow with size while the centre rises by size - 1, so the capsule's
        // foot stays at size - 1 - size = -1, which is StandHeight below the pivot. At size 1.5 it
        // is 3 high, centred at 0.5, and reaches from -1 to 2.
        capsule.Radius = 0.5f * size;
        capsule.Height = 2f * size;
        // Every kind stands on the floor: bigger bodies sit higher on the same pivot.
        capsule.Center = new Vector3(0f, size - 1f, 0f);

        var model = e.CreateObject("Model", root.Transform);
        // The same offset as the collider's centre, so the visible body and the capsule stay
        // together at any size.
        model.Transform.LocalPosition = new Vector3(0f, size - 1f, 0f);
        model.Transform.LocalScale = new Vector3(size);
        // A new material for each body, handed to the enemy below, so recolouring one enemy's skin
        // leaves the others alone.
        var skin = new Material("Enemy " + kind.name, ColorRgba.White);
        int voice;
        switch (kind.name)
        {
            case "Runner": BuildRunner(e, model.Transform, skin); voice = 1; break;
            case "Brute": BuildBrute(e, model.Transform, skin); voice = 2; break;
            case "Gunner": BuildGunner(e, model.Transform, skin); voice = 0; break;
            // A kind whose name has no case of its own still gets a body: the chaser's, with voice
            // 0.
            default: BuildChaser(e, model.Transform, skin); voice = 0; break;
        }
        enemy.skinMaterial = skin;
        enemy.model = model.Transform;
        var parts = new List<MeshRenderer>(16);
        // Has to run after the switch, when the pieces exist. It searches under the model only, so
        // the health bar and number, which hang from the root, get no outline.
        model.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var r in parts) r.Outline = OutlineMode.Outline;

        if (playing)
        {
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var agent = root.AddComponent<NavAgent>();
            agent.Radius = 0.45f * size;
            // Matches the capsule's foot at one unit below the pivot; changing one without the
            // other would sink the enemy or make it float.
            agent.BaseOffset = StandHeight;
            agent.Acceleration = 20f;
            agent.AngularSpeed = 540f;
            enemy.speedFactor = kind.speedFactor;
            enemy.healthFactor = kind.healthFactor;
            enemy.deathEffect = DeathBurst;
            // The remainder keeps the index in range when there are fewer voices than the numbers
            // handed out above.
            enemy.VoiseClip = SoundBank.Shared.Clip(SoundNames.EnemyVoice(voice % SoundNames.EnemyVoiceCount));
        }
        else enemy.attacks = false;

        // Health: a number and a bar floating over the head.
        float top = 2f * size - 1f + 0.35f;
        // The head is at 2 * size - 1 and the bar 0.35 over it, with the number another 0.45 up.
        // At size 1 that puts the bar at 1.35 and the number at 1.8.
        var label = e.CreateObject("HealthE", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, top + 0.45f, 0f);
        var text = label.AddComponent<Text3D>();
        text.Size = 0.42f;
        text.Color = new ColorRgba(1f, 0.95f, 0.9f);
        enemy.HealthE = text;

        // The bar keeps level with the world (the enemy turns under it), filled from the left.
        var barRoot = e.CreateObject("Health Bar Root", root.Transform);
        barRoot.Transform.LocalPosition = new Vector3(0f, top, 0f);
        var barBack = e.CreateObject("Health Bar Back", barRoot.Transform);
        // Slightly longer and deeper than the fill, so a dark rim of 0.02 shows at either end of a
        // full bar.
        barBack.Transform.LocalScale = new Vector3(1.04f, 0.1f, 0.14f);
        Part(barBack, PrimitiveShape.Box, BarBackMaterial);
        var barPivot = e.CreateObject("Health Bar", barRoot.Transform);
        // The pivot sits at the bar's left end and the fill's centre half a unit to its right, so
        // scaling the pivot along X shrinks the bar towards the left. At a scale of 0.25 the fill
        // covers -0.5 to -0.25. The 0.02 lift keeps the fill's top face above the backing's.
        barPivot.Transform.LocalPosition = new Vector3(-0.5f, 0.02f, 0f);
        var fill = e.CreateObject("Fill", barPivot.Transform);
        fill.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        fill.Transform.LocalScale = new Vector3(1f, 0.1f, 0.12f);
        Part(fill, PrimitiveShape.Box, BarFillMaterial);
        enemy.healthBarRoot = barRoot.Transform;
        enemy.healthBar = barPivot.Transform;
        return enemy;
    }

    /// <summary>
    /// Positions are in the model's own space, before the kind's size applies, with the face
    /// towards positive Z.
    /// </summary>
    private static void BuildChaser(GameEngine e, Transform model, Material skin)
    {
        Piece(e, model, PrimitiveShape.Capsule, skin, Vector3.Zero, new Vector3(1f, 1f, 1f));
        Piece(e, model, PrimitiveShape.Box, Visor, new Vector3(0f, 0.45f, 0.38f), new Vector3(0.7f, 0.22f, 0.3f));
        Piece(e, model, PrimitiveShape.Sphere, Eye, new Vector3(-0.17f, 0.46f, 0.52f), new Vector3(0.14f));
        Piece(e, model, PrimitiveShape.Sphere, Eye, new Vector3(0.17f, 0.46f, 0.52f), new Vector3(0.14f));
        Piece(e, model, PrimitiveShape.Box, skin, new Vector3(-0.55f, -0.05f, 0.15f), new Vector3(0.18f, 0.6f, 0.18f));
        Piece(e, model, PrimitiveShape.Box, skin, new Vector3(0.55f, -0.05f, 0.15f), new Vector3(0.18f, 0.6f, 0.18f));
    }

    /// <summary>The chaser's body with a crest and a shoulder plate: the armed kind reads apart at a glance.</summary>
    private static void BuildGunner(GameEngine e, Transform model, Material skin)
    {
        // Starts from the whole chaser, so any change to that body shows on this kind too.
        BuildChaser(e, model, skin);
        Piece(e, model, PrimitiveShape.Box, Visor, new Vector3(0f, 0.98f, -0.05f), new Vector3(0.16f, 0.3f, 0.7f));
        Piece(e, model, PrimitiveShape.Box, Visor, new Vector3(0.5f, 0.38f, 0f), new Vector3(0.36f, 0.12f, 0.5f));
        Piece(e, model, PrimitiveShape.Box, Visor, new Vector3(-0.5f, 0.38f, 0f), new Vector3(0.36f, 0.12f, 0.5f));
    }

    private static void BuildRunner(GameEngine e, Transform model, Material skin)
    {
        Piece(e, model, PrimitiveShape.Sphere, skin, new Vector3(0f, -0.2f, 0f), new Vector3(1.2f));
        Piece(e, model, PrimitiveShape.Sphere, Eye, new Vector3(-0.2f, 0.05f, 0.5f), new Vector3(0.2f));
        Piece(e, model, PrimitiveShape.Sphere, Eye, new Vector3(0.2f, 0.05f, 0.5f), new Vector3(0.2f));
        for (int i = 0; i < 5; i++)
        {
            // Five spikes, 72 degrees apart, on a ring of radius 0.45 whose centre is shifted back
            // by 0.1.
            float a = i * MathF.Tau / 5f;
            var spike = Piece(e, model, PrimitiveShape.Box, Visor, new Vector3(MathF.Sin(a) * 0.45f, 0.3f, MathF.Cos(a) * 0.45f - 0.1f), new Vector3(0.12f, 0.5f, 0.12f));
            // The axis is level and at right angles to the spike's direction, so each tip leans
            // outwards by 0.5 radians, about 29 degrees. For i = 0 the axis is X and the spike
            // tilts towards positive Z.
            spike.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)), 0.5f);
        }
    }

    private static void BuildBrute(GameEngine e, Transform model, Material skin)
    {
        Piece(e, model, PrimitiveShape.Box, skin, new Vector3(0f, -0.1f, 0f), new Vector3(0.95f, 1.3f, 0.75f));
        // The shoulders reach 0.1 into the torso's sides, which leaves no gap between the boxes.
        Piece(e, model, PrimitiveShape.Box, skin, new Vector3(-0.55f, 0.35f, 0f), new Vector3(0.35f, 0.4f, 0.55f));
        Piece(e, model, PrimitiveShape.Box, skin, new Vector3(0.55f, 0.35f, 0f), new Vector3(0.35f, 0.4f, 0.55f));
        Piece(e, model, PrimitiveShape.Box, Visor, new Vector3(0f, 0.35f, 0.36f), new Vector3(0.6f, 0.16f, 0.1f));
        Piece(e, model, PrimitiveShape.Sphere, Eye, new Vector3(-0.15f, 0.36f, 0.42f), new Vector3(0.12f));
        Piece(e, model, PrimitiveShape.Sphere, Eye, new Vector3(0.15f, 0.36f, 0.42f), new Vector3(0.12f));
    }

    private static readonly Material Visor = new("Enemy Visor", new ColorRgba(0.08f, 0.08f, 0.1f));
    private static readonly Material Eye = new("Enemy Eye", new ColorRgba(1f, 0.95f, 0.55f)) { Shader = "Unlit" };
    private static readonly Material BarBackMaterial = new("Health Back", new ColorRgba(0.12f, 0.05f, 0.05f)) { Shader = "Unlit" };
    private static readonly ColorRgba BarFill = new(0.35f, 0.95f, 0.4f);
    /// <summary>
    /// Must stay below BarFill, since static fields are initialised in textual order and this one
    /// reads it. The fills share this material, so UsePalette changes the colour in one place.
    /// </summary>
    private static readonly Material BarFillMaterial = new("Health Fill", BarFill) { Shader = "Unlit" };

    /// <summary>The enemies' health bars in the colour-vision palette's health colour (their own green when off).</summary>
    public static void UsePalette(Settings.PaletteKind palette) =>
        BarFillMaterial.Color = palette == Settings.PaletteKind.Off ? BarFill : Settings.ColourPalette.Signal(palette, Settings.PaletteRole.Health);

    /// <summary>
    /// Burst deals these out in turn, so the repeated red entry acts as a weight: of 28 pieces, 14
    /// are red, 7 dark and 7 bright.
    /// </summary>
    private static readonly Material[] DeathMaterials =
    {
        new("Enemy Death", new ColorRgba(0.95f, 0.25f, 0.2f)),
        new("Enemy Death Dark", new ColorRgba(0.55f, 0.08f, 0.1f)),
        new("Enemy Death Spark", new ColorRgba(1f, 0.9f, 0.55f)) { Shader = "Unlit" },
        new("Enemy Death", new ColorRgba(0.95f, 0.25f, 0.2f)),
    };

    /// <summary>The burst left where a killing hit lands, thrown on along the hit.</summary>
    public static readonly Template<ParticleEffect> DeathBurst = new("Enemy Death", e =>
    {
        // Built without a parent, so the burst does not hang from the enemy that died.
        var burst = EffectTemplates.Burst(e, null, "Enemy Death", 28, DeathMaterials, PrimitiveShape.Box);
        burst.lifetime = 0.8f;
        burst.speedMin = 3f;
        burst.speedMax = 9.5f;
        burst.spreadAngle = 110f;
        burst.gravity = new Vector3(0f, -14f, 0f);
        burst.startSize = 0.24f;
        // Pieces shrink to nothing by the end of their life instead of vanishing at a visible
        // size.
        burst.endSize = 0f;
        burst.playOnEnable = true;
        return burst;
    });

    /// <summary>
    /// Returns the transform so that a caller can turn the piece afterwards, as the runner's spikes
    /// need.
    /// </summary>
    private static Transform Piece(GameEngine e, Transform parent, PrimitiveShape shape, Material material, Vector3 position, Vector3 scale)
    {
        var obj = e.CreateObject(shape.ToString(), parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        Part(obj, shape, material);
        return obj.Transform;
    }

    /// <summary>
    /// Kept apart from Piece for objects that already exist with their own name and placement, such
    /// as the two bar boxes.
    /// </summary>
    private static void Part(SceneObject obj, PrimitiveShape shape, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
    }
}
