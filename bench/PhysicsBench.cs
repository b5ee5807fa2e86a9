/*
 * Builds a walled-in crowd from fixed seeds, then times the engine's step and a batch of rays
 * separately over many iterations. Run sets up the scene, warms it up with the same two calls it
 * later measures, and prints the results. During each step the engine drives the VelocitySteer
 * components, while CastRays queries the physics world between steps. One random generator feeds
 * boxes, walkers, steering seeds and rays in that order, so an extra draw anywhere changes
 * everything after it and makes figures incomparable with earlier runs.
 */
using System.Diagnostics;
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Bench;

/// <summary>
/// Physics cost of a busy wave: 100 upright capsule bodies steered by velocity over a floor with 300 static
/// boxes, and 500 rays per fixed step (bullets). Reports the time of one fixed step (the engine frame that runs
/// it), the time of the rays, and what both allocate once warmed up.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Used both as the engine's fixed interval and as the frame length passed to Step, so the two
    /// keep pace.
    /// </summary>
    private const float Step = 0.03f;
    private const int Bodies = 100;
    private const int Boxes = 300;
    private const int RaysPerStep = 500;
    /// <summary>
    /// Half the floor's side: the floor runs from -20 to 20 on X and Z.
    /// </summary>
    private const float Half = 20f;

    public static void Run(TextWriter? output = null, int warmupSteps = 300, int measuredSteps = 2000)
    {
        output ??= Console.Out;
        var engine = new GameEngine(seed: 1);
        engine.Time.FixedDeltaTime = Step;
        var rng = new Random(12345);

        var floor = engine.CreateObject("Floor");
        // A slab one unit thick centred at -0.5 has its top at y = 0, the level the other heights
        // are worked out from.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2 * Half, 1, 2 * Half);

        for (int i = 0; i < Boxes; i++)
        {
            var o = engine.CreateObject($"Box{i}");
            o.Tag = "Tiles";
            // Heights run from 0.5 to 2; placing the centre at half the height rests the box on
            // the floor.
            float h = 0.5f + (float)rng.NextDouble() * 1.5f;
            o.Transform.Position = new Vector3(RandomCoord(rng), h * 0.5f, RandomCoord(rng));
            o.AddComponent<BoxCollider>().Size = new Vector3(1, h, 1);
        }

        for (int i = 0; i < Bodies; i++)
        {
            var o = engine.CreateObject($"Walker{i}");
            // The scan for the lowest body at the end finds the walkers by this layer.
            o.Layer = 8;
            // Half the capsule's height of 1.8, so a walker starts with its foot at y = 0.
            o.Transform.Position = new Vector3(RandomCoord(rng), 0.9f, RandomCoord(rng));
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 1.8f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            rb.Friction = 0f;
            var steer = o.AddComponent<VelocitySteer>();
            steer.Body = rb;
            steer.Seed = rng.Next();
        }

        var origins = new Vector3[RaysPerStep];
        var directions = new Vector3[RaysPerStep];
        for (int i = 0; i < RaysPerStep; i++)
        {
            origins[i] = new Vector3(RandomCoord(rng), 0.3f + (float)rng.NextDouble() * 1.2f, RandomCoord(rng));
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            // Sine and cosine of one angle give a horizontal direction of length 1, so the ray
            // length needs no correction.
            directions[i] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        }
        var physics = engine.Physics;
        // One list serves all piercing rays, which keeps the bench from creating a list for each
        // and adding to the byte count.
        var pierced = new List<RaycastHit>(64);

        int hits = 0;
        for (int i = 0; i < warmupSteps; i++)
        {
            engine.Step(Step);
            // Warm-up hits go into the same total, so the printed number covers warm-up and
            // measured steps together.
            hits += CastRays(physics, origins, directions, i, pierced);
        }

        var stepTimes = new double[measuredSteps];
        var rayTimes = new double[measuredSteps];
        var sw = new Stopwatch();
        int gen0 = GC.CollectionCount(0);
        long stepBytes = 0, rayBytes = 0;
        for (int i = 0; i < measuredSteps; i++)
        {
            // Three readings split the bytes: b0 to b1 is the step, b1 to b2 the rays. Only
            // allocations made on this thread are counted, whereas the gen0 figure is for the
            // whole process.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(Step);
            sw.Stop();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            stepTimes[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            hits += CastRays(physics, origins, directions, i, pierced);
            sw.Stop();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            rayTimes[i] = sw.Elapsed.TotalMilliseconds;
            stepBytes += b1 - b0;
            rayBytes += b2 - b1;
        }
        gen0 = GC.CollectionCount(0) - gen0;

        float minY = float.MaxValue;
        for (int i = 0; i < engine.ObjectCount; i++)
        {
            var o = engine.GetObjectAt(i);
            if (o.Layer == 8) minY = MathF.Min(minY, o.Transform.Position.Y);
        }

        output.WriteLine($"physics: {Bodies} capsule bodies steered by velocity, {Boxes} static boxes and a floor, " +
                         $"{RaysPerStep} rays per step (every 10th a piercing ray), step {Step} s, {measuredSteps} steps measured");
        output.WriteLine($"  fixed step  mean {Mean(stepTimes):F3} ms  median {Percentile(stepTimes, 0.5):F3} ms  p99 {Percentile(stepTimes, 0.99):F3} ms");
        // Milliseconds times 1000 over the ray count: a mean of 1 ms for 500 rays is 2 µs a ray.
        output.WriteLine($"  {RaysPerStep} rays   mean {Mean(rayTimes):F3} ms  median {Percentile(rayTimes, 0.5):F3} ms  p99 {Percentile(rayTimes, 0.99):F3} ms" +
                         $"  ({Mean(rayTimes) * 1000.0 / RaysPerStep:F2} µs per ray)");
        output.WriteLine($"  allocated while measuring: steps {stepBytes} B, rays {rayBytes} B; gen0 collections {gen0}");
        output.WriteLine($"  ray hits {hits}; lowest body at y = {minY:F3} (0.9 is standing on the floor)");
        physics.Dispose();
    }

    /// <summary>
    /// Casts every ray once, starting one place further on each step. Step 0 pierces with rays 0,
    /// 10, 20 and step 1 with 1, 11, 21, so the costlier query moves round the whole set. The
    /// arrays must be equally long and not empty.
    /// </summary>
    private static int CastRays(PhysicsWorld physics, Vector3[] origins, Vector3[] directions, int step, List<RaycastHit> pierced)
    {
        int hits = 0;
        int shift = step % origins.Length;
        for (int i = 0; i < origins.Length; i++)
        {
            int k = (i + shift) % origins.Length;
            if (i % 10 == 0)
            {
                // Adds whatever count the query returns, while a plain ray adds at most one.
                hits += physics.RaycastAll(origins[k], directions[k], 15f, LayerMask.Everything, QueryTriggers.Collide, pierced);
            }
            else if (physics.Raycast(origins[k], directions[k], 15f, LayerMask.Everything, QueryTriggers.Collide, out _))
                hits++;
        }
        return hits;
    }

    /// <summary>
    /// Maps 0..1 to -18.5..18.5, which leaves a margin of 1.5 to the floor's edge: 0.5 gives 0.
    /// </summary>
    private static float RandomCoord(Random rng) => ((float)rng.NextDouble() * 2f - 1f) * (Half - 1.5f);

    private static double Mean(double[] v)
    {
        double s = 0;
        foreach (var x in v) s += x;
        return s / v.Length;
    }

    /// <summary>
    /// Sorts a copy so the samples keep their order. With 2000 samples, 0.99 reads entry 1980; the
    /// cap holds p = 1 at the last entry. At least one sample is needed.
    /// </summary>
    private static double Percentile(double[] v, double p)
    {
        var copy = (double[])v.Clone();
        Array.Sort(copy);
        return copy[Math.Min(copy.Length - 1, (int)(p * copy.Length))];
    }

    /// <summary>Walks towards random points, setting the horizontal velocity every fixed step and keeping the fall.</summary>
    private sealed class VelocitySteer : Component
    {
        /// <summary>
        /// Body and Seed must be set before the engine calls Start, which builds the generator from
        /// the seed.
        /// </summary>
        public Rigidbody Body = null!;
        public int Seed;
        private Random rng = null!;
        private Vector3 target;

        protected override void Start()
        {
            rng = new Random(Seed);
            PickTarget();
        }

        protected override void FixedUpdate()
        {
            var p = Body.Position;
            var to = target - p;
            to.Y = 0;
            // Within about 0.7 units the walker picks a new target and keeps its old velocity for
            // this step. Returning here also avoids normalizing a vector of nearly zero length.
            if (to.LengthSquared() < 0.5f) { PickTarget(); return; }
            var v = Vector3.Normalize(to) * 4f;
            // Carries over the vertical speed; writing 0 instead would cancel the fall on every
            // step.
            v.Y = Body.Velocity.Y;
            Body.Velocity = v;
        }

        private void PickTarget() => target = new Vector3(RandomCoord(rng), 0, RandomCoord(rng));
    }
}
