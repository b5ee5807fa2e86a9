/*
 * Builds one scene in a fresh engine and times its steps through Measure.Run. The scene callback
 * makes the driver object, the moving objects, 16 timer objects and the dispatched systems, and
 * the scene is loaded before the timing, so its construction is not in the figures. GameStatics is
 * reset before the scene is registered and again after the run, so that static state does not
 * carry over between benches.
 */
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Bench;

/// <summary>Frame cost of the engine itself: 10,000 objects with per-frame components plus 256 dispatch systems.</summary>
public static class EngineBench
{
    private sealed class Bobber : Component
    {
        private float phase;
        protected override void Update()
        {
            phase += Time.DeltaTime;
            // p is a copy of a struct, so the new Y reaches the object only through the assignment
            // back.
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(phase);
            Transform.LocalPosition = p;
        }
    }

    private sealed class Spinner : VeskCache, IVeskRun
    {
        public float Angle;
        public void Run() => Angle += 40f * Time.DeltaTime;
    }

    private sealed class Ticker : Component
    {
        public int Ticks, Rings;
        protected override void Start()
        {
            StartTask("tick", Tick());
            InvokeRepeating(nameof(Ring), 0.1f, 0.1f);
        }
        private IEnumerator<Wait> Tick()
        {
            while (true) { Ticks++; yield return Wait.Frame; yield return Wait.Seconds(0.05f); }
        }
        private void Ring() => Rings++;
    }

    public static void Run()
    {
        var engine = new GameEngine();
        engine.Time.FixedDeltaTime = 0.03f;
        GameStatics.ResetAll();
        engine.Scenes.Register("Bench", e =>
        {
            e.CreateObject("Driver").AddComponent<VeskCacheEntry>();
            for (int i = 0; i < 10_000; i++)
            {
                var obj = e.CreateObject("Object");
                // Integer division makes rows of 100: i = 250 lands at x 50, z 2.
                obj.Transform.LocalPosition = new System.Numerics.Vector3(i % 100, 0, i / 100);
                obj.AddComponent<Bobber>();
            }
            for (int i = 0; i < 16; i++) e.CreateObject("Ticker").AddComponent<Ticker>();
            for (int i = 0; i < 256; i++)
            {
                var obj = e.CreateObject("System");
                obj.AddComponent<Spinner>();
                obj.AddComponent<VeskCacheInstallMachine>();
            }
        });
        engine.Scenes.LoadNow("Bench");
        // A timed task and a repeating delayed call keep those paths warm too.
        Measure.Run("engine: 10,000 objects + 256 systems + tasks, frame", 300, 2000, () => engine.Step(1f / 60f));
        GameStatics.ResetAll();
    }
}
