/*
 * Checks how the physics world copes with bodies whose motion has become NaN, infinite or absurdly
 * fast. One test keeps writing bad values into a character's simulation body and expects finite
 * positions after every step, an undisturbed neighbour and a single warning. The other sets a huge
 * but finite spin and expects it to be limited within one step.
 */
using System.Numerics;
using Jitter2.LinearMath;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Physics;

/// <summary>A body whose motion went non-finite is put back and the world goes on; nothing floods the log.</summary>
public class NonFiniteBodyTests
{
    public enum Fault { SpinNaN, VelocityInfinite, PositionNaN }

    [Theory]
    [InlineData(Fault.SpinNaN)]
    [InlineData(Fault.VelocityInfinite)]
    [InlineData(Fault.PositionNaN)]
    public void A_non_finite_body_is_put_back_to_its_last_finite_pose_with_one_line(Fault fault)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var player = s.Character("Player", new Vector3(1f, 1f, 2f));
        var other = s.Character("Enemy", new Vector3(-3f, 1f, 0f));
        s.Steps(20);
        // Taken after 20 steps, so the character has settled and any later drift is due to the
        // faults.
        var before = player.Transform.Position;

        for (int i = 0; i < 50; i++)
        {
            // The fault comes back every few steps, as it would from a cause that is still there.
            if (i % 5 == 0)
            {
                // Writes to the underlying Jitter body, as its JVector values show, so the bad
                // number is already in the simulation when the next step begins.
                var body = player.Body!;
                switch (fault)
                {
                    case Fault.SpinNaN: body.AngularVelocity = new JVector(0f, float.NaN, 0f); break;
                    case Fault.VelocityInfinite: body.Velocity = new JVector(float.PositiveInfinity, 0f, 0f); break;
                    default: body.Position = new JVector(float.NaN, float.NaN, float.NaN); break;
                }
            }
            s.Steps(1);
            var p = player.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"step {i}: {p}");
        }

        // Holds over ten faults, at i = 0, 5 and so on up to 45, so even small shifts at each
        // recovery would add up and show here.
        Assert.True(Vector3.Distance(before, player.Transform.Position) < 0.1f, $"{player.Transform.Position}");
        Assert.True(s.Test.NoExceptionsLogged, string.Join("\n", s.Test.LogSink.Lines));
        var warnings = s.Test.LogSink.Lines.FindAll(l => l.Level != LogLevel.Info);
        // Ten faults may produce only one line above Info, and it must name the body concerned.
        Assert.Single(warnings);
        Assert.Contains("'Player'", warnings[0].Message);
        // The other body never noticed.
        Assert.True(Vector3.Distance(new Vector3(-3f, 1f, 0f), other.Transform.Position) < 0.2f);
    }

    [Fact]
    public void A_runaway_spin_is_cut_to_the_cap()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var body = PhysicsScene.Body(s.Sphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f));
        s.Steps(2);
        // Large but finite, so this exercises the speed limit and not the recovery from non-finite
        // values.
        body.AngularVelocity = new Vector3(0f, 1e9f, 0f);
        s.Steps(1);
        // The extra 0.01 allows for rounding when the length is computed from the limited vector.
        Assert.InRange(body.AngularVelocity.Length(), 0f, PhysicsWorld.MaxAngularSpeed + 0.01f);
        Assert.True(s.Test.NoExceptionsLogged);
    }
}
