using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Audio;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Tests.Audio;
using TileArena.Game.Waves;

namespace TileArena.Game.Tests.Weapons;

/// <summary>Something that can be shot: records every hit and every damage taken.</summary>
public sealed class Target : LivingEntity
{
    public readonly List<(float Damage, Vector3 Point, Vector3 Direction)> Hits = new();
    public readonly List<float> Damage = new();

    public override void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection)
    {
        Hits.Add((damage, hitPoint, hitDirection));
        base.TakeHit(damage, hitPoint, hitDirection);
    }

    public override void TakeDamage(float damage)
    {
        Damage.Add(damage);
        base.TakeDamage(damage);
    }
}

/// <summary>Holds the trigger of a gun after all per-frame work while <see cref="Holding"/>, releases it otherwise (as the player does).</summary>
public sealed class TriggerFinger : Component
{
    public Gun? Gun;
    public bool Holding;
    public readonly List<float> ShotTimes = new();
    private int seen;

    protected override void LateUpdate()
    {
        if (Gun == null || Gun.IsDestroyed) return;
        if (Holding) Gun.OnTriggerHold();
        else Gun.OnTriggerRelease();
        while (seen < Gun.ShotsFired) { seen++; ShotTimes.Add(Time.Time); }
    }
}

/// <summary>
/// A headless play scene for the weapons: the weapon layers, an audio manager over short test clips (recorded), the
/// effect pools and, when asked, the shot pool. Tests add guns, bullets, walls and targets to it.
/// </summary>
public sealed class WeaponWorld
{
    public static readonly AudioClip HitWallClip = AudioWorld.Clip("hit wall", 0.1f);
    public static readonly AudioClip ShellClip = AudioWorld.Clip("shell", 0.1f);
    public static readonly AudioClip ShotClip = AudioWorld.Clip("shot", 0.1f);
    public static readonly AudioClip ReloadClip = AudioWorld.Clip("reload", 0.1f);
    public static readonly AudioClip BlastClip = AudioWorld.Clip("blast", 0.1f);

    private static readonly Template<AudioManager> AudioTemplate = AudioTemplates.Manager(
        () => [new SoundGroup(SoundNames.HitWall, [HitWallClip]), new SoundGroup(SoundNames.ShellSound, [ShellClip])], null, null, null);

    public readonly TestEngine T;
    public ObjectPooler? Effects;
    public ShotPool? Shots;

    public GameEngine Engine => T.Engine;
    public RecordingAudioOutput Rec => Engine.Audio.Recorder!;

    public WeaponWorld(string scene = SceneNames.FScene, bool pooled = true, bool effects = true, Action<GameEngine>? build = null,
        float fixedStep = 0.02f, int flares = 8, int bloods = 4)
    {
        GameStatics.ResetAll();
        T = new TestEngine(fixedStep);
        Engine.Scenes.Register(scene, e =>
        {
            WeaponLayers.Register(e.Physics);
            e.Instantiate(AudioTemplate);
            if (effects) Effects = EffectTemplates.AddPools(e, flares, bloods);
            if (pooled) Shots = e.CreateObject("Shot Pool").AddComponent<ShotPool>();
            build?.Invoke(e);
        });
        Engine.Scenes.LoadNow(scene);
        T.Frames(1); // the pools fill before the first frame
    }

    public void Frames(int n) => T.Frames(n);
    public void Seconds(float s) => T.Seconds(s);

    // ---- the world ----

    public SceneObject Wall(Vector3 centre, Vector3 size, string tag = "Tiles")
    {
        var wall = Engine.CreateObject("Wall");
        wall.Tag = tag;
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>A damageable box (or trigger volume) with the given tag and layer.</summary>
    public Target Dummy(Vector3 centre, Vector3 size, string tag = "Enemy", float health = 100f, bool trigger = false, int layer = 0)
    {
        var obj = Engine.CreateObject("Dummy");
        obj.Tag = tag;
        obj.Layer = layer;
        obj.Transform.Position = centre;
        var target = obj.AddComponent<Target>();
        target.startingHealth = health;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return target;
    }

    /// <summary>The stand-in player: tagged "Ground", a living entity with a capsule collider.</summary>
    public Target Player(Vector3 position, float health = 10f)
    {
        var obj = Engine.CreateObject("Player");
        obj.Tag = "Ground";
        obj.Transform.Position = position;
        var target = obj.AddComponent<Target>();
        target.startingHealth = health;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        return target;
    }

    /// <summary>A real enemy (its component, tag and a capsule) standing at the point.</summary>
    public Enemy AddEnemy(Vector3 position, float health = 10f)
    {
        var obj = Engine.CreateObject("Enemy");
        obj.Tag = "Enemy";
        obj.Transform.Position = position;
        var enemy = obj.AddComponent<Enemy>();
        enemy.startingHealth = health;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        return enemy;
    }

    // ---- bullets and guns ----

    public static readonly Template<Projectile> TestBullet = BulletTemplates.Player("Test bullet", 1f, ColorRgba.Yellow);

    /// <summary>A bullet template with its own mask (hit layers) and trigger mask.</summary>
    public static Template<Projectile> Bullet(string name = "Bullet", float damage = 1f, int? mask = null, int triggerMask = 0) => new(name, e =>
    {
        var root = e.CreateObject(name);
        root.Tag = "Projectile";
        root.Layer = WeaponLayers.Projectile;
        var p = root.AddComponent<Projectile>();
        p.damage = damage;
        p.collisionMask = mask ?? WeaponLayers.PlayerBulletMask;
        p.triggerMask = triggerMask;
        var c = root.AddComponent<SphereCollider>();
        c.Radius = 0.05f;
        c.Enabled = false;
        return p;
    });

    /// <summary>Fires one bullet of the template from the point along +z (or the given rotation) at the speed.</summary>
    public Projectile Fire(Template<Projectile> template, Vector3 from, float speed, Quaternion? rotation = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var p = Shots != null ? Shots.Spawn(template, from, rot) : Engine.Instantiate(template, from, rot);
        p.SetSpeed(speed);
        return p;
    }

    /// <summary>
    /// A bare gun under a hold at (0, 1, 0) facing +z: muzzle points 0.5 ahead, the test bullet, the test clips, no casing,
    /// flash or effects unless asked. Its start-up runs in the frame stepped here.
    /// </summary>
    public Gun Gun(Action<Gun>? configure = null, int muzzles = 1, bool withFlash = false, Template<Shell>? shell = null,
        Template<Projectile>? bullet = null)
    {
        var hold = Engine.CreateObject("Hold");
        hold.Transform.Position = new Vector3(0f, 1f, 0f);
        var obj = Engine.CreateObject("Gun", hold.Transform);
        var gun = obj.AddComponent<Gun>();
        gun.projectile = bullet ?? TestBullet;
        gun.projectilesPerMag = 30;
        gun.shootAudio = ShotClip;
        gun.reloadAudio = ReloadClip;
        for (int i = 0; i < muzzles; i++)
        {
            var m = Engine.CreateObject("Muzzle", obj.Transform);
            m.Transform.LocalPosition = new Vector3(0.2f * i, 0f, 0.5f);
            gun.projectileSpawn.Add(m.Transform);
        }
        if (shell != null)
        {
            gun.shell = shell;
            gun.shellEjection = Engine.CreateObject("Ejection", obj.Transform).Transform;
        }
        if (withFlash)
        {
            var flash = obj.AddComponent<MuzzleFlash>();
            flash.flashTime = 0.05f;
            flash.flashHolder = Engine.CreateObject("Flash", obj.Transform);
            flash.flashSprites.Add(new Material("a", ColorRgba.Yellow));
            flash.flashSprites.Add(new Material("b", ColorRgba.Red));
            var r = Engine.CreateObject("Sprite", flash.flashHolder.Transform).AddComponent<MeshRenderer>();
            flash.spriteRenderers.Add(r);
        }
        configure?.Invoke(gun);
        Frames(1);
        return gun;
    }

    public TriggerFinger Finger(Gun gun, bool holding = true)
    {
        var f = Engine.CreateObject("Finger").AddComponent<TriggerFinger>();
        f.Gun = gun;
        f.Holding = holding;
        return f;
    }

    /// <summary>The instances in play: switched on and not parked in a pool.</summary>
    public List<T> Live<T>() where T : class
    {
        var list = new List<T>();
        Engine.FindObjectsOfType(list);
        list.RemoveAll(x => x is IParkedShot { IsParked: true });
        return list;
    }

    public List<SceneObject> Tagged(string tag)
    {
        var list = new List<SceneObject>();
        Engine.FindAllWithTag(tag, list);
        return list;
    }

    public int Played(AudioClip clip) => Rec.Played.Count(p => p.Clip == clip);
}
