using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Progression;
using TileArena.Game.Services;
using TileArena.Game.Settings;

using static TileArena.Game.Scenes.ModelParts;

namespace TileArena.Game.Scenes;

/// <summary>What a play scene hands its player: the sticks, the time texts, the gamepad indicator.</summary>
public sealed class PlayerLinks
{
    public OnScreenStick? AimStick;
    public OnScreenStick? MovementStick;
    public UIText? TextTime;
    public UIText? GameOverTimer;
    public UIText? BestTime;
    public SceneObject? GamepadIndicate;
    /// <summary>The advert service; null gives the local stand-in.</summary>
    public IVideoAds? VideoAds;
}

/// <summary>
/// The player character: a body capsule with a head, dark glasses, a backpack and arms held forward, and a
/// marker on the floor ahead of its feet, so its facing reads from the top-down camera. The root carries the
/// rigid body, the capsule collider, the player-input component and the player's components; the gun hold
/// and one anchor per gun are named children, and the crosshair floats ahead of the player.
/// </summary>
public static class PlayerTemplate
{
    public const string Name = "Player";
    public const string Tag = Tags.Player;
    /// <summary>Height of the player's position over the floor's surface when standing.</summary>
    public const float StandHeight = 1.025f;
    public const float Radius = 0.45f;
    public const float Height = 2f;
    public const float StartingHealth = 10f;

    public const string WeaponHoldName = "weaponHold";
    public const string CrosshairName = "Crosshair";

    /// <summary>The gun hold anchors, by gun index (0 Pistol … 6 RPD), as named children of the player.</summary>
    public static readonly IReadOnlyList<string> GunAnchorNames = new[]
    {
        "weaponHoldPistol", "weaponHold357", "weaponHoldKriss", "weaponHold870", "weaponHoldM4", "weaponHoldM108", "weaponHoldRPD",
    };

    // One-handed guns are held out at arm's length; long guns sit closer to the shoulder.
    private static readonly Vector3[] AnchorPositions =
    {
        new(0.28f, 0.22f, 0.72f), new(0.28f, 0.22f, 0.72f), new(0.22f, 0.18f, 0.55f), new(0.2f, 0.18f, 0.5f),
        new(0.2f, 0.18f, 0.5f), new(0.2f, 0.16f, 0.45f), new(0.2f, 0.14f, 0.48f),
    };

    /// <summary>The suit's blue; every wave's enemy colour keeps clear of it.</summary>
    public static readonly ColorRgba SuitColour = new(0.22f, 0.5f, 0.92f);
    private static readonly Material Suit = new("Player Suit", SuitColour);
    private static readonly Material SuitDark = new("Player Suit Dark", new ColorRgba(0.12f, 0.24f, 0.45f));
    private static readonly Material Skin = new("Player Skin", new ColorRgba(0.96f, 0.78f, 0.62f));
    private static readonly Material Hair = new("Player Hair", new ColorRgba(0.25f, 0.16f, 0.1f));
    private static readonly Material Glasses = new("Player Glasses", new ColorRgba(0.05f, 0.05f, 0.07f));
    private static readonly Material Marker = new("Player Marker", new ColorRgba(0.55f, 0.9f, 1f)) { Shader = "Unlit" };

    /// <summary>The player wired to the scene's sticks and texts.</summary>
    public static Template<PlayerG> Create(PlayerLinks links) => new(Name, e => Build(e, links));

    private static PlayerG Build(GameEngine e, PlayerLinks links)
    {
        var root = e.CreateObject(Name);
        root.Tag = Tag;
        root.Layer = WeaponLayers.Player;

        var body = root.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // Steered by move requests: it slides along walls instead of sticking to them.
        body.Friction = 0f;
        body.ContinuousCollision = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;

        var input = root.AddComponent<PlayerInput>();
        input.ApplyBindingMask = true; // with a pad in use, the mouse position is not an aim

        var control = root.AddComponent<PlayerControl>();
        control.joystick = links.MovementStick;

        var gunControl = root.AddComponent<GunControl>();

        var player = root.AddComponent<PlayerG>();
        player.startingHealth = StartingHealth;
        player.Player = body;
        player.joystick = links.AimStick;
        player.TextTime = links.TextTime;
        player.GameOverTimer = links.GameOverTimer;
        player.BestTime = links.BestTime;
        player.GamepadIndicate = links.GamepadIndicate;
        player.videoAds = links.VideoAds;
        input.ControlsChanged += player.OnDeviceChange;

        BuildModel(e, root.Transform);

        var hold = e.CreateObject(WeaponHoldName, root.Transform);
        hold.Transform.LocalPosition = AnchorPositions[0];
        gunControl.weaponHold = hold.Transform;
        for (int i = 0; i < GunAnchorNames.Count; i++)
        {
            var anchor = e.CreateObject(GunAnchorNames[i], root.Transform);
            anchor.Transform.LocalPosition = AnchorPositions[i];
        }
        GunTemplates.Arm(gunControl);

        // Animation parameters, driven by the dispatcher.
        root.AddComponent<Animator>();
        var animation = root.AddComponent<AnimationWork>();
        animation.gunControl = gunControl;
        animation.playerG = player;
        animation.joystick = links.MovementStick;
        root.AddComponent<VeskCacheInstallMachine>();

        player.crosshair = BuildCrosshair(e, root.Transform);
        player.mouseAim = root.AddComponent<MouseAim>();
        // On the player, which is active from the start: the crosshair itself only wakes when first shown.
        root.AddComponent<SwithCrosshairs>().Cross = player.crosshair.GetComponent<Text3D>();
        return player;
    }

    // The materials of each character's look, made once.
    private static readonly Material[][] LookMaterials = BuildLookMaterials();

    private static Material[][] BuildLookMaterials()
    {
        var all = new Material[CharacterLooks.All.Length][];
        for (int i = 0; i < all.Length; i++)
        {
            var l = CharacterLooks.All[i];
            all[i] = i == 0
                ? [Suit, SuitDark, Skin, Hair, Glasses]
                : [new("Player Suit " + l.En, l.Suit), new("Player Suit Dark " + l.En, l.SuitDark), new("Player Skin " + l.En, l.Skin),
                   new("Player Head " + l.En, l.Head), new("Player Visor " + l.En, l.Visor)];
        }
        return all;
    }

    /// <summary>The player's figure in the look of the character worn (chosen in the menu's skins page).</summary>
    private static void BuildModel(GameEngine e, Transform root)
    {
        int id = SelectPlayer.Worn(e);
        var look = CharacterLooks.For(id);
        var m = LookMaterials[Math.Clamp(id, 0, LookMaterials.Length - 1)];
        Material suit = m[0], suitDark = m[1], skin = m[2], head = m[3], visor = m[4];
        float b = look.Build;
        var model = e.CreateObject("Model", root).Transform;
        Part(e, model, "Torso", PrimitiveShape.Capsule, suit, new Vector3(0f, -0.22f, 0f), Quaternion.Identity, new Vector3(0.8f * b, 0.76f, 0.68f * b));
        Part(e, model, "Belt", PrimitiveShape.Cylinder, suitDark, new Vector3(0f, -0.35f, 0f), Quaternion.Identity, new Vector3(0.74f * b, 0.05f, 0.64f * b));
        Part(e, model, "Head", PrimitiveShape.Sphere, skin, new Vector3(0f, 0.78f, 0.02f), Quaternion.Identity, new Vector3(0.5f));
        switch (look.Gear)
        {
            case CharacterLooks.Headgear.Helmet:
                Part(e, model, "Helmet", PrimitiveShape.Sphere, head, new Vector3(0f, 0.9f, -0.02f), Quaternion.Identity, new Vector3(0.6f, 0.42f, 0.6f));
                Part(e, model, "Helmet Brim", PrimitiveShape.Box, head, new Vector3(0f, 0.86f, 0.2f), Quaternion.Identity, new Vector3(0.56f, 0.05f, 0.2f));
                break;
            case CharacterLooks.Headgear.Cap:
                Part(e, model, "Cap", PrimitiveShape.Cylinder, head, new Vector3(0f, 0.98f, 0f), Quaternion.Identity, new Vector3(0.54f, 0.07f, 0.54f));
                Part(e, model, "Cap Peak", PrimitiveShape.Box, head, new Vector3(0f, 0.95f, 0.3f), Quaternion.Identity, new Vector3(0.4f, 0.04f, 0.24f));
                break;
            case CharacterLooks.Headgear.Hood:
                Part(e, model, "Hood", PrimitiveShape.Sphere, head, new Vector3(0f, 0.82f, -0.08f), Quaternion.Identity, new Vector3(0.62f, 0.6f, 0.56f));
                break;
            default:
                Part(e, model, "Hair", PrimitiveShape.Sphere, head, new Vector3(0f, 0.86f, -0.03f), Quaternion.Identity, new Vector3(0.53f, 0.36f, 0.53f));
                break;
        }
        Part(e, model, "Glasses", PrimitiveShape.Box, visor, new Vector3(0f, 0.82f, 0.22f), Quaternion.Identity, new Vector3(0.4f, 0.11f, 0.12f));
        Part(e, model, "Backpack", PrimitiveShape.Box, suitDark, new Vector3(0f, 0.08f, -0.38f * b), Quaternion.Identity, new Vector3(0.5f * b, 0.55f, 0.22f));

        // Both arms reach forward to the gun.
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Part(e, model, "Right Arm", PrimitiveShape.Capsule, suit, new Vector3(0.3f, 0.2f, 0.32f),
            forward * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f), new Vector3(0.17f, 0.22f, 0.17f));
        Part(e, model, "Left Arm", PrimitiveShape.Capsule, suit, new Vector3(-0.14f, 0.18f, 0.34f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f) * forward, new Vector3(0.17f, 0.22f, 0.17f));
        Part(e, model, "Right Hand", PrimitiveShape.Sphere, skin, new Vector3(0.28f, 0.2f, 0.62f), Quaternion.Identity, new Vector3(0.16f));

        // A diamond on the floor just ahead of the feet shows where the player faces.
        Part(e, model, "Facing Marker", PrimitiveShape.Box, Marker, new Vector3(0f, 0.06f - StandHeight, 0.85f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(0.26f, 0.03f, 0.26f));

        // A bright outline, and a silhouette through whatever stands between the player and the camera.
        var parts = new List<MeshRenderer>(16);
        model.SceneObject.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var r in parts) r.Outline = OutlineMode.OutlineAndSilhouette;
    }

    private static SceneObject BuildCrosshair(GameEngine e, Transform root)
    {
        var obj = e.CreateObject(CrosshairName, root);
        obj.Transform.LocalPosition = new Vector3(0f, 0.2f - StandHeight, 3.2f);
        var text = obj.AddComponent<Text3D>();
        text.Size = 0.7f;
        text.Color = new ColorRgba(1f, 0.3f, 0.25f);
        // The first glyph until the crosshair setting shows the stored one (an index out of range keeps this).
        text.Text = CrosshairGlyphs.All[0];
        obj.AddComponent<Crosshairs>();
        obj.SetActive(false); // shown while aiming
        return obj;
    }

    /// <summary>
    /// The player's part of a play scene's screen: both sticks, the running survival time (top centre) and the
    /// gamepad indicator (top right). The game-over texts belong to the game-over panel and are set by it.
    /// </summary>
    public static PlayerLinks BuildScreen(GameEngine e, Transform canvas, UIText? survivalTime = null)
    {
        var sticks = TouchSticks.Build(e, canvas);
        var links = new PlayerLinks { AimStick = sticks.Aim, MovementStick = sticks.Movement };
        links.GamepadIndicate = BuildGamepadIcon(e, canvas);
        if (survivalTime != null)
        {
            links.TextTime = survivalTime; // the HUD already has a place for the clock
            return links;
        }

        var time = e.CreateObject("Time Text", canvas);
        var rect = time.AddComponent<RectTransform>();
        rect.Anchor(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -30f);
        rect.SizeDelta = new Vector2(600f, 70f);
        var text = time.AddComponent<UIText>();
        text.FontSize = 48f;
        text.Alignment = TextAlign.UpperCenter;
        links.TextTime = text;
        return links;
    }

    // A small pad drawn from rounded shapes: a body, two grips and two thumb sticks.
    private static SceneObject BuildGamepadIcon(GameEngine e, Transform canvas)
    {
        var icon = e.CreateObject("Gamepad Indicator", canvas);
        var rect = icon.AddComponent<RectTransform>();
        rect.Anchor(1f, 1f);
        rect.Pivot = new Vector2(1f, 1f);
        rect.AnchoredPosition = new Vector2(-40f, -30f);
        rect.SizeDelta = new Vector2(150f, 90f);
        var colour = new ColorRgba(1f, 1f, 1f, 0.85f);
        var dark = new ColorRgba(0.1f, 0.12f, 0.16f, 0.9f);
        IconPart(e, icon.Transform, new Vector2(0f, 8f), new Vector2(130f, 56f), colour, 0.8f);
        IconPart(e, icon.Transform, new Vector2(-44f, -16f), new Vector2(42f, 52f), colour, 1f);
        IconPart(e, icon.Transform, new Vector2(44f, -16f), new Vector2(42f, 52f), colour, 1f);
        IconPart(e, icon.Transform, new Vector2(-30f, 10f), new Vector2(22f, 22f), dark, 1f);
        IconPart(e, icon.Transform, new Vector2(30f, 10f), new Vector2(22f, 22f), dark, 1f);
        icon.SetActive(false);
        return icon;
    }

    private static void IconPart(GameEngine e, Transform parent, Vector2 position, Vector2 size, ColorRgba colour, float roundness)
    {
        var obj = e.CreateObject("Part", parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = obj.AddComponent<UIImage>();
        image.Color = colour;
        image.Roundness = roundness;
        image.RaycastTarget = false;
    }
}
