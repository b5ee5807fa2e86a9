using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Progression;

namespace TileArena.Game.Scenes;

/// <summary>
/// The seven player guns, in the order of the stored selection (0 Pistol, 1 Magnum 357, 2 Kriss Vector, 3 Remington
/// 870, 4 M4A1, 5 Barrett M107, 6 RPD), the monsters' pistol, and the player's gun hold with its seven anchors.
/// Each gun is a model of primitives (forward is +z, the hand at the origin) with its muzzle points, casing, flash,
/// sparks and smoke, shot and reload sounds and camera shake.
/// </summary>
public static class GunTemplates
{
    public const int Pistol = 0, Magnum357 = 1, KrissVector = 2, Remington870 = 3, M4A1 = 4, BarrettM107 = 5, Rpd = 6;
    public const int Count = 7;
    public const string PistolTag = Tags.Glock;

    private static readonly Material[] FlashSprites =
    [
        EffectTemplates.Unlit("Flash white", new ColorRgba(1f, 0.97f, 0.72f)),
        EffectTemplates.Unlit("Flash orange", new ColorRgba(1f, 0.7f, 0.22f)),
        EffectTemplates.Unlit("Flash gold", new ColorRgba(1f, 0.86f, 0.4f)),
    ];

    private static readonly Template<Shell> SmallCasing = BulletTemplates.SmallCasing();
    private static readonly Template<Shell> RifleCasing = BulletTemplates.RifleCasing();
    private static readonly Template<Shell> ShotgunCasing = BulletTemplates.ShotgunCasing();
    private static readonly Template<Shell> HeavyCasing = BulletTemplates.HeavyCasing();

    /// <summary>The code side of each gun, in selection order: its model and its tag (what other code knows it by).</summary>
    private static readonly (Action<GameEngine, Transform> Model, string Tag)[] Kinds =
    [
        (GunModels.PistolModel, PistolTag), (GunModels.MagnumModel, "Untagged"), (GunModels.KrissModel, "Untagged"), (GunModels.RemingtonModel, "Untagged"),
        (GunModels.M4Model, "Untagged"), (GunModels.BarrettModel, Projectile.BarrettTag), (GunModels.RpdModel, "Untagged"),
    ];

    // The templates made from the content they were made for; new content (a reload, a test) makes new ones.
    private static GameContent? madeFor;
    private static Template<Projectile>[] bullets = [];
    private static Template<Gun>[] guns = [];
    private static Template<Gun>? enemyPistol;

    private static Template<Gun>[] Guns(Log log)
    {
        var content = GameContent.Shared(log);
        if (madeFor == content) return guns;
        var settings = content.Guns;
        bullets = new Template<Projectile>[Count];
        guns = new Template<Gun>[Count];
        for (int i = 0; i < Count; i++)
        {
            var g = settings[i];
            bullets[i] = BulletTemplates.Player("Bullet " + g.Name, g.Damage, g.Tracer, g.TracerLength);
            guns[i] = Make(g, bullets[i], Kinds[i].Model, Kinds[i].Tag, skinned: true);
        }
        madeFor = content;
        return guns;
    }

    /// <summary>The bullet of player gun <paramref name="index"/>.</summary>
    public static Template<Projectile> PlayerBullet(Log log, int index)
    {
        Guns(log);
        return bullets[index];
    }

    /// <summary>The seven guns in selection order, from "guns.json" (the list is new; the templates are shared).</summary>
    public static List<Template<Gun>> All(Log log) => new(Guns(log));

    public static Template<Gun> Get(Log log, int index) => Guns(log)[index];

    /// <summary>The gun of a gun-carrying monster: slow, visible shots at a steady pace, no casing and no camera shake.</summary>
    public static Template<Gun> EnemyPistol() => enemyPistol ??= Make(new GunSettings
    {
        Index = Pistol, Name = "Monster pistol", Mode = Gun.FireMode.Auto, MsBetweenShots = 1100f, MuzzleVelocity = 12f, Magazine = 5,
        ReloadTime = 1.6f, Kick = new(0.03f, 0.06f), Recoil = new(3f, 5f), Muzzle = new(0f, 0.055f, 0.24f), Ejection = Vector3.Zero,
        FlashSize = new(0.14f, 0.2f), Casing = "none", Shake = "none",
    }, BulletTemplates.EnemyPistol(), GunModels.PistolModel, "Untagged");

    private static Template<Shell>? CasingOf(string name) => name switch
    {
        "small" => SmallCasing,
        "rifle" => RifleCasing,
        "shotgun" => ShotgunCasing,
        "heavy" => HeavyCasing,
        _ => null,
    };

    private static Template<Gun> Make(GunSettings g, Template<Projectile> bullet, Action<GameEngine, Transform> buildModel, string tag,
        bool skinned = false) =>
        new(g.Name, e =>
    {
        var root = e.CreateObject(g.Name);
        root.Tag = tag;
        var gun = root.AddComponent<Gun>();
        gun.fireMode = g.Mode;
        gun.projectile = bullet;
        gun.msBetweenShots = g.MsBetweenShots;
        gun.muzzleVelocity = g.MuzzleVelocity;
        gun.burstCount = g.BurstCount;
        gun.projectilesPerMag = g.Magazine;
        Gun.PrepareMagazineTexts(g.Magazine);
        gun.reloadTime = g.ReloadTime;
        gun.kickMinMax = g.Kick;
        gun.recoilAngleMinMax = g.Recoil;
        gun.TostartingPosRecoil = g.KickReturn;
        gun.TostartingPosRotate = g.TiltReturn;
        gun.shell = CasingOf(g.Casing);
        gun.ShakePreset = ShakePresets.Find(g.Shake);
        var bank = SoundBank.Shared;
        gun.shootAudio = bank.GunShot(g.Index);
        gun.reloadAudio = bank.GunReload(g.Index);

        var model = e.CreateObject("Model", root.Transform);
        buildModel(e, model.Transform);
        if (skinned)
        {
            // The player's guns wear the skin chosen in the menu on their body parts.
            var skin = root.AddComponent<GunSkin>();
            skin.gunIndex = g.Index;
            skin.part = model.Transform;
        }

        foreach (float yaw in g.MuzzleYaws)
        {
            var point = e.CreateObject("Muzzle", root.Transform);
            point.Transform.LocalPosition = g.Muzzle;
            point.Transform.LocalRotation = MathX.Yaw(yaw);
            gun.projectileSpawn.Add(point.Transform);
        }
        var ejection = e.CreateObject("Shell Ejection", root.Transform);
        ejection.Transform.LocalPosition = g.Ejection;
        gun.shellEjection = ejection.Transform;
        var sound = e.CreateObject("Sound", root.Transform);
        sound.Transform.LocalPosition = new Vector3(0f, 0.05f, g.Muzzle.Z * 0.5f);
        gun.Soundd = sound.Transform;

        var muzzle = e.CreateObject("Muzzle Effects", root.Transform);
        muzzle.Transform.LocalPosition = g.Muzzle;
        gun.ShotEffect = EffectTemplates.MuzzleSparks(e, muzzle.Transform, g.EffectScale);
        gun.Smoke = EffectTemplates.MuzzleSmoke(e, muzzle.Transform, g.EffectScale);

        var flash = root.AddComponent<MuzzleFlash>();
        flash.flashTime = g.FlashTime;
        flash.flashSprites.AddRange(FlashSprites);
        var holder = e.CreateObject("Flash", muzzle.Transform);
        float w = g.FlashSize.X, l = g.FlashSize.Y;
        flash.spriteRenderers.Add(GunModels.Part(e, holder.Transform, PrimitiveShape.Box, new(0f, 0f, l * 0.5f), new(w, 0.01f, l), FlashSprites[0]));
        flash.spriteRenderers.Add(GunModels.Part(e, holder.Transform, PrimitiveShape.Box, new(0f, 0f, l * 0.5f), new(0.01f, w, l), FlashSprites[0]));
        flash.spriteRenderers.Add(GunModels.Part(e, holder.Transform, PrimitiveShape.Box, new(0f, 0f, l * 0.2f), new(w * 0.8f, w * 0.8f, 0.01f), FlashSprites[0]));
        flash.flashHolder = holder;
        // The flash lights what is around the muzzle while it shows.
        var light = holder.AddComponent<PointLight>();
        light.Color = new ColorRgba(1f, 0.72f, 0.35f);
        light.Intensity = 1.6f * g.EffectScale;
        light.Range = 3.5f + 1.5f * g.EffectScale;
        return gun;
    });

    // ---- the player's gun hold ----

    /// <summary>Hold anchors in the player's space, one per gun: the pistol in one hand off to the side, long guns lower and closer in.</summary>
    public static readonly Vector3[] HoldAnchors =
    [
        new(0.3f, 0.3f, 0.45f),   // Pistol
        new(0.3f, 0.3f, 0.45f),   // Magnum 357
        new(0.22f, 0.25f, 0.42f), // Kriss Vector
        new(0.2f, 0.22f, 0.4f),   // Remington 870
        new(0.2f, 0.24f, 0.4f),   // M4A1
        new(0.18f, 0.2f, 0.38f),  // Barrett M107
        new(0.2f, 0.18f, 0.4f),   // RPD
    ];

    /// <summary>Names of the hold anchors, by gun index, as children of the player's object.</summary>
    public static readonly IReadOnlyList<string> AnchorNames =
        ["weaponHoldPistol", "weaponHold357", "weaponHoldKriss", "weaponHold870", "weaponHoldM4", "weaponHoldM108", "weaponHoldRPD"];

    /// <summary>
    /// Gives a player's <see cref="GunControl"/> the seven guns and its seven hold anchors, found among the children of its
    /// object by <see cref="AnchorNames"/> (a missing anchor is named in one log line and left empty).
    /// </summary>
    public static GunControl Arm(GunControl control)
    {
        var anchors = new Transform?[Count];
        for (int i = 0; i < Count; i++)
        {
            anchors[i] = control.Transform.Find(AnchorNames[i]);
            if (anchors[i] == null) control.Log.Warning($"GunControl on '{control.Name}': no hold anchor '{AnchorNames[i]}'.");
        }
        control.weaponHoldPistol = anchors[Pistol];
        control.weaponHold357 = anchors[Magnum357];
        control.weaponHoldKriss = anchors[KrissVector];
        control.weaponHold870 = anchors[Remington870];
        control.weaponHoldM4 = anchors[M4A1];
        control.weaponHoldM108 = anchors[BarrettM107];
        control.weaponHoldRPD = anchors[Rpd];
        control.allGuns.Clear();
        control.allGuns.AddRange(Guns(control.Log));
        return control;
    }

    /// <summary>
    /// Adds <see cref="GunControl"/> to a player's object that has none yet, with a weapon hold, the seven anchors at
    /// <see cref="HoldAnchors"/> and the seven guns. Call it while the scene is built, after the player's object exists.
    /// </summary>
    public static GunControl AddGunControl(GameEngine engine, SceneObject player)
    {
        var control = player.AddComponent<GunControl>();
        var hold = engine.CreateObject("Weapon Hold", player.Transform);
        hold.Transform.LocalPosition = HoldAnchors[Pistol];
        control.weaponHold = hold.Transform;
        for (int i = 0; i < Count; i++)
            engine.CreateObject(AnchorNames[i], player.Transform).Transform.LocalPosition = HoldAnchors[i];
        return Arm(control);
    }
}
