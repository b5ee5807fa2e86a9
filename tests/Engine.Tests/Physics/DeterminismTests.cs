/*
 * Checks that the simulation is repeatable: the same busy scene, built and stepped twice, must end
 * with identical results. Run builds the scene, steps it, sets off a blast, steps on and returns
 * body poses and event counts as text lines. The tests compare those lists whole, once between two
 * ordinary runs and once between an ordinary and a prepared one.
 */
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Walls, a pile of boxes, steered characters, a blast and a trigger; returns every pose and event count.</summary>
    private static List<string> Run(bool prepared = false)
    {
        using var s = new PhysicsScene(prepared);
        s.Floor();
        for (int i = 0; i < 6; i++) s.Box($"Wall{i}", new Vector3(-6 + i * 2.4f, 1, 4), new Vector3(1, 2, 1));
        var zone = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var zoneLog = PhysicsScene.Record(zone);
        var bodies = new List<Rigidbody>();
        var logs = new List<ContactRecorder>();
        for (int i = 0; i < 8; i++)
        {
            // The sideways stagger of 0, 0.3 and 0.6 makes the pile uneven, and the 1.05 spacing
            // leaves a 0.05 gap under each box, so the crates drop and knock together.
            var rb = PhysicsScene.Body(s.Box($"Crate{i}", new Vector3((i % 3) * 0.3f, 0.5f + i * 1.05f, 1.5f), Vector3.One));
            bodies.Add(rb);
            logs.Add(PhysicsScene.Record(rb));
        }
        // A fixed seed gives every run the same walking speeds. An unseeded generator would make
        // the runs differ for reasons outside the physics.
        var rng = new Random(7);
        for (int i = 0; i < 6; i++)
        {
            var ch = s.Character($"Walker{i}", new Vector3(-5 + i * 2f, 0.9f, -4));
            var drive = ch.SceneObject.AddComponent<MoveDriver>();
            drive.Body = ch;
            drive.Velocity = new Vector3((float)rng.NextDouble() * 2 - 1, 0, 1 + (float)rng.NextDouble() * 3);
            bodies.Add(ch);
        }
        s.Steps(50);
        var hits = new List<Collider>();
        s.World.OverlapSphere(new Vector3(0, 1, 1.5f), 4f, hits);
        // Forces are applied in the order the query returned the colliders. Those without a body,
        // such as the walls, are skipped.
        foreach (var c in hits) c.AttachedRigidbody?.AddExplosionForce(60f, new Vector3(0, 1, 1.5f), 4f, 0.4f, ForceMode.Impulse);
        s.Steps(100);

        var result = new List<string>();
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            // Writes the raw bits of each float, so a difference in the last digit, or between 0
            // and -0, makes the lines unequal.
            result.Add($"{rb.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} " +
                       $"{BitConverter.SingleToInt32Bits(q.X)} {BitConverter.SingleToInt32Bits(q.Y)} {BitConverter.SingleToInt32Bits(q.W)}");
        }
        result.Add($"zone {zoneLog.Triggers.Count}");
        foreach (var l in logs) result.Add($"{l.Name} {l.Collisions.Count}");
        return result;
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_bit_for_bit_the_same()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // Guards against an idle scene passing: at least one trigger entry must have happened.
        Assert.Contains(first, line => line.StartsWith("zone ") && line != "zone 0");
    }

    [Fact]
    public void A_simulation_made_beforehand_on_a_worker_steps_as_one_made_on_first_use()
    {
        Assert.Equal(Run(), Run(prepared: true));
        // One prepared and never used is let go with its engine.
        using var unused = new TestEngine(PhysicsScene.Step);
        unused.Engine.PreparePhysics();
    }
}
