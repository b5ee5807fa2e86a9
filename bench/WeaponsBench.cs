using System.Diagnostics;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Content;
using TileArena.Game.Core;
using TileArena.Game.Player;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;

namespace TileArena.Bench;

/// <summary>
/// Simulation cost of a heavy fight, per rendered frame at 60 frames a second: 100 enemy bodies walking circles (20 of
/// them firing the monsters' pistol), the player spinning with the RPD held down (casings, flashes, shakes), turrets
/// keeping about 300 bullets in the air, the "Flare" and "Blood" pools in use, two crates and 60 obstacles, the real
/// audio manager. Reports the same scene with nobody firing, then the fight's frame time and bytes allocated per frame
/// after a minute of fighting (the pools and task slots have reached their peak), then each crate's burst frame and
/// the frames with its 125 pieces flying.
/// </summary>
public static class WeaponsBench
{
    private const float Frame = 1f / 60f;
    private const int Enemies = 100;
    private const int Gunners = 20;
    private const int Turrets = 64;
    private const float Half = 22f;

    public static void Run()
    {
        Baseline();
        Fight();
    }

    /// <summary>The same scene with every trigger let go: what the weapons add is the difference.</summary>
    private static void Baseline()
    {
        var engine = Scene(firing: false, new List<BangEnemy>());
        for (int i = 0; i < 600; i++) engine.Step(Frame);
        var times = new double[600];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            engine.Step(Frame);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Report("weapons: same scene, nobody firing", times, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)times.Length);
    }

    private static GameEngine Scene(bool firing, List<BangEnemy> crates)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine(seed: 7);
        engine.Time.FixedDeltaTime = 0.03f;
        GameScenes.MarkTransientKeys(engine);
        engine.Protected.SetInt(Gun.ShakeStateKey, 1);
        engine.Protected.SetInt(GunControl.WeaponSelectedKey, GunTemplates.Rpd);
        engine.Scenes.Register(SceneNames.FScene, e => Build(e, crates, firing));
        engine.Scenes.LoadNow(SceneNames.FScene);
        // As the scene's placer does for the crates it places (once the scene is built): their pieces made ahead,
        // parked in the pool.
        engine.FindObjectOfType<ShotPool>()?.PrewarmParked(ExplosiveTemplates.CratePiece(), crates.Count * 125);
        return engine;
    }

    private static void Fight()
    {
        var crates = new List<BangEnemy>();
        var engine = Scene(firing: true, crates);
        var shots = engine.FindObjectOfType<ShotPool>()!;

        var liveBullets = new List<Projectile>(1024);
        var liveShells = new List<Shell>(512);
        for (int i = 0; i < 3600; i++) engine.Step(Frame); // a minute: the pools reach their peak size

        const int frames = 1200;
        var times = new double[frames];
        var sw = new Stopwatch();
        long bullets = 0, shells = 0;
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            engine.Step(Frame);
            times[i] = sw.Elapsed.TotalMilliseconds;
            if ((i & 15) == 0)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                liveBullets.Clear(); engine.FindObjectsOfType(liveBullets);
                liveShells.Clear(); engine.FindObjectsOfType(liveShells);
                bullets += liveBullets.Count;
                foreach (var shell in liveShells) if (!shell.IsParked) shells++;
                before += GC.GetAllocatedBytesForCurrentThread() - b0; // the counting is not the fight's
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;
        int samples = (frames + 15) / 16;
        Console.WriteLine($"weapons: heavy fight, {Enemies} enemies ({Gunners} armed), {Turrets} turrets + the RPD, {frames} frames at 60 fps");
        Report("weapons: fight frame", times, bytes / (double)frames);
        Console.WriteLine($"  live bullets {bullets / (double)samples:0} on average, live casings {shells / (double)samples:0}; " +
                          $"shots made {shots.Created} objects for {shots.Spawned} shots; gen0 collections {gen0}");

        // The crates burst two seconds apart: the burst frame (the first also compiles the burst's code), then the
        // frames with the pieces flying (the first crate's 125, then both crates' 250).
        for (int c = 0; c < crates.Count; c++)
        {
            long c0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            crates[c].Explode();
            double explodeMs = sw.Elapsed.TotalMilliseconds;
            engine.Step(Frame);
            double burstMs = sw.Elapsed.TotalMilliseconds;
            long burstBytes = GC.GetAllocatedBytesForCurrentThread() - c0;
            Console.WriteLine($"{$"weapons: crate {c + 1} burst frame (125 pieces)",-48} {burstMs,8:0.000} ms   (the burst itself {explodeMs:0.000} ms)   {burstBytes,8} B");
            var pieces = new double[120];
            long p0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < pieces.Length; i++)
            {
                sw.Restart();
                engine.Step(Frame);
                pieces[i] = sw.Elapsed.TotalMilliseconds;
            }
            Report(c == 0 ? "weapons: fight frame, 125 pieces flying" : "weapons: fight frame, 250 pieces flying", pieces, (GC.GetAllocatedBytesForCurrentThread() - p0) / (double)pieces.Length);
        }
    }

    private static void Report(string name, double[] times, double bytesPerFrame)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var t in sorted) mean += t;
        mean /= sorted.Length;
        Console.WriteLine($"{name,-48} mean {mean,8:0.000} ms   p95 {sorted[(int)(sorted.Length * 0.95)],8:0.000} ms   " +
                          $"max {sorted[^1],8:0.000} ms   {bytesPerFrame,8:0.#} B/frame");
    }

    /// <summary>The fight drawn by the real desktop host, for its frame-time figures.</summary>
    public static int RunInWindow(string[] hostArgs)
    {
        var crates = new List<BangEnemy>();
        var args = new List<string>(hostArgs) { "--scene", "HeavyFight" };
        return TileArena.Desktop.Program.Run(args.ToArray(), e =>
        {
            e.Time.FixedDeltaTime = 0.03f;
            GameScenes.MarkTransientKeys(e);
            e.Protected.SetInt(Gun.ShakeStateKey, 1);
            e.Protected.SetInt(GunControl.WeaponSelectedKey, GunTemplates.Rpd);
            e.Scenes.Register("HeavyFight", engine =>
            {
                Build(engine, crates, firing: true);
                var sun = engine.CreateObject("Sun");
                sun.AddComponent<DirectionalLight>();
                sun.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(60f, 30f, 0f));
            });
        }, "HeavyFight");
    }

    private static void Build(GameEngine e, List<BangEnemy> crates, bool firing)
    {
        var rng = new Random(99);
        AudioTemplates.AddTo(e);
        var camera = e.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 30f, -14f);
        camera.Transform.LookAt(Vector3.Zero);
        WeaponScene.AddTo(e, withBlastObjects: false);
        e.CreateObject("Driver").AddComponent<VeskCacheEntry>();

        var floor = e.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f * Half + 4f, 1f, 2f * Half + 4f);
        Box(e, new Vector3(0f, 1.5f, Half), new Vector3(2f * Half, 3f, 1f));
        Box(e, new Vector3(0f, 1.5f, -Half), new Vector3(2f * Half, 3f, 1f));
        Box(e, new Vector3(Half, 1.5f, 0f), new Vector3(1f, 3f, 2f * Half));
        Box(e, new Vector3(-Half, 1.5f, 0f), new Vector3(1f, 3f, 2f * Half));
        for (int i = 0; i < 60; i++)
        {
            float h = 0.6f + (float)rng.NextDouble() * 2f;
            Box(e, new Vector3(Coord(rng), h * 0.5f, Coord(rng)), new Vector3(1.4f, h, 1.4f));
        }

        var player = e.CreateObject("Player");
        player.Tag = "Ground";
        player.Transform.Position = new Vector3(0f, 1.025f, 0f);
        var me = player.AddComponent<Sturdy>();
        me.startingHealth = 1e9f;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        var control = GunTemplates.AddGunControl(e, player);
        var spin = player.AddComponent<Spinner>();
        spin.Control = firing ? control : null;
        spin.DegreesPerSecond = 90f;

        var chaser = new EnemyKind { name = "Chaser" };
        var body = EnemyTemplates.StandIn(chaser);
        var gunner = GunnerTemplates.Armed(body, chaser);
        for (int i = 0; i < Enemies; i++)
        {
            var centre = new Vector3(Coord(rng), 1f, Coord(rng));
            var enemy = e.Instantiate(i < Gunners && firing ? gunner : body, centre, Quaternion.Identity);
            enemy.SetCharacteristics(3f, 4, 1e9f, new ColorRgba(0.9f, 0.5f, 0.2f));
            enemy.HealthE = null; // a health of a billion would spell a new number at every hit
            var walk = enemy.SceneObject.AddComponent<Circler>();
            walk.Centre = centre;
            walk.Radius = 1f + (float)rng.NextDouble() * 2f;
            walk.Speed = 0.8f + (float)rng.NextDouble();
        }

        for (int i = 0; i < Turrets; i++)
        {
            // Every other turret fires over the walls, keeping its bullets in the air for their whole second.
            var mount = e.CreateObject("Turret");
            mount.Transform.Position = new Vector3(Coord(rng), i % 2 == 0 ? 3.4f : 1.3f, Coord(rng));
            int kind = i % 2 == 0 ? GunTemplates.Rpd : i % 4 == 1 ? GunTemplates.KrissVector : GunTemplates.M4A1;
            var gun = e.Instantiate(GunTemplates.Get(e.Log, kind), mount.Transform);
            gun.shell = null; // only the player's gun throws casings
            var turret = mount.AddComponent<Spinner>();
            turret.Gun = firing ? gun : null;
            turret.DegreesPerSecond = 40f + 10f * i;
        }

        for (int i = 0; i < 2; i++)
            crates.Add(e.Instantiate(ExplosiveTemplates.Crate(), new Vector3(i == 0 ? -Half + 2.5f : Half - 2.5f, 0f, Half - 2.5f), Quaternion.Identity));
    }

    private static float Coord(Random rng) => ((float)rng.NextDouble() * 2f - 1f) * (Half - 3f);

    private static void Box(GameEngine e, Vector3 centre, Vector3 size)
    {
        var o = e.CreateObject("Wall");
        o.Tag = "Tiles";
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The player stand-in: takes hits, never falls.</summary>
    private sealed class Sturdy : LivingEntity { }

    /// <summary>Turns its object and holds the trigger of its gun (or of the player's gun control) after all per-frame work.</summary>
    private sealed class Spinner : Component
    {
        public Gun? Gun;
        public GunControl? Control;
        public float DegreesPerSecond;

        protected override void LateUpdate()
        {
            Transform.RotateAroundUp(DegreesPerSecond * Time.DeltaTime);
            Gun?.OnTriggerHold();
            Control?.OnTriggerHold();
        }
    }

    /// <summary>Walks a circle by moving its transform, as the navigation moves an enemy.</summary>
    private sealed class Circler : Component
    {
        public Vector3 Centre;
        public float Radius = 2f;
        public float Speed = 1f;

        protected override void Update()
        {
            float a = Time.Time * Speed;
            Transform.Position = Centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Radius;
            Transform.Rotation = MathX.Yaw(-a * MathX.Rad2Deg);
        }
    }
}
