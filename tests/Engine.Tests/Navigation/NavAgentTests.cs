/*
 * Checks agents walking on a navigation surface: planning, steering, stopping and recovering from
 * changes. A typical test lays a floor and blocks through NavScene, builds the surface, adds an
 * agent, gives it a destination and then steps the engine frame by frame. Geometry normally comes
 * before the surface, because the surface covers what stands there when it is built; two tests
 * depart from that order to check a rebuild and a late surface. Sixty frames make one simulated
 * second, so loops such as 60 * 8 are time limits. Walking assertions allow small tolerances,
 * while an agent at rest must have a velocity of exactly zero.
 */
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>A floor with a wall x −3..3, z −0.25..0.25 across the middle.</summary>
    private static (TestEngine T, NavSurface S) ArenaWithWall()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 0f, 0f, 6f, 0.5f);
        return (t, NavScene.Surface(t.Engine));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void An_agent_walks_around_an_obstacle_and_stops_at_its_stopping_distance(float stoppingDistance)
    {
        var (t, _) = ArenaWithWall();
        var agent = NavScene.Agent(t.Engine, new Vector3(0.5f, 0f, -3f));
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(0f, 0f, 3f);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The straight distance is only about 6.02, so more than 8 shows that the remaining
        // distance is measured along the path round the wall.
        Assert.True(agent.RemainingDistance > 8f);

        // The speed is zero again by the end, so walking has to be noticed during the loop.
        bool moved = false;
        for (int f = 0; f < 60 * 8; f++)
        {
            t.Frames(1);
            var p = agent.Transform.Position;
            // The wall's half sizes, 3 and 0.25, are widened by the agent's radius less a
            // tolerance of 0.2. The centre may thus come at most 0.2 closer to the wall than the
            // radius would allow.
            Assert.False(NavScene.Inside(p, 0f, 0f, 3f + agent.Radius - 0.2f, 0.25f + agent.Radius - 0.2f), $"frame {f}: {p} is in the wall");
            moved |= agent.Velocity.Length() > 1f;
        }
        Assert.True(moved);
        // The stopping distance is measured along the path, which bends round the wall's end near the goal.
        Assert.InRange(agent.RemainingDistance, stoppingDistance - 0.05f, stoppingDistance + 1e-3f);
        float left = NavScene.DistanceXZ(agent.Transform.Position, goal);
        // A straight line is shorter than a bent path, so the lower bound is loosened to 80
        // percent. For a stopping distance of 1.5 the agent may end between 1.15 and 1.51 from the
        // goal.
        Assert.InRange(left, stoppingDistance * 0.8f - 0.05f, stoppingDistance + 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void An_agent_keeps_to_its_speed_and_reaches_it_gradually()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Surface(t.Engine);
        var agent = NavScene.Agent(t.Engine, new Vector3(-8f, 0f, 0f), speed: 2f);
        agent.Acceleration = 4f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        t.Frames(6);
        Assert.Equal(0.4f, agent.Velocity.Length(), 2);   // 0.1 s at 4 units/s²
        // At 4 units/s² the speed of 2 is reached after half a second. By 1.1 s the agent has
        // covered about 1.7 of its 16 units, so it is not yet slowing down for the goal.
        t.Frames(60);
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        Assert.Equal(2f, agent.Velocity.X, 2);
    }

    [Fact]
    public void An_agent_turns_toward_its_motion_at_its_angular_speed()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Surface(t.Engine);
        var agent = NavScene.Agent(t.Engine, new Vector3(-8f, 0f, 0f));
        agent.AngularSpeed = 90f;   // facing +Z, the goal lies along +X: a quarter turn in one second
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        t.Frames(30);
        // Taking X over Z gives the angle from +Z toward +X. Half a second at 90 degrees per
        // second makes 45, compared to the whole degree.
        float yaw = MathF.Atan2(agent.Transform.Forward.X, agent.Transform.Forward.Z) * MathX.Rad2Deg;
        Assert.Equal(45f, yaw, 0);
        // The turn needs 60 frames and 70 have now passed, so the agent must have stopped turning
        // once it faced +X.
        t.Frames(40);
        Assert.Equal(1f, agent.Transform.Forward.X, 3);
    }

    [Fact]
    public void With_no_way_through_a_wall_the_agent_stops_at_the_nearest_reachable_point()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 0f, 0f, 20f, 0.5f);
        NavScene.Surface(t.Engine);
        var agent = NavScene.Agent(t.Engine, new Vector3(-4f, 0f, -5f));
        agent.SetDestination(new Vector3(2f, 0f, 5f));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        for (int f = 0; f < 60 * 5; f++)
        {
            t.Frames(1);
            // Checked on each frame: a centre beyond the wall's near face at z −0.25 would mean
            // the agent had entered or crossed it.
            Assert.True(agent.Transform.Position.Z < -0.25f);
        }
        var p = agent.Transform.Position;
        // The agent ends level with the goal's x of 2, on its own side of the wall. That is the
        // reachable point closest to the goal, and not merely the place where it first met the
        // wall.
        Assert.Equal(2f, p.X, 1);
        Assert.InRange(p.Z, -0.75f, -0.5f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Two_agents_sent_to_the_same_point_end_side_by_side_without_overlapping()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Surface(t.Engine);
        var a = NavScene.Agent(t.Engine, new Vector3(-4f, 0f, 0f), radius: 0.4f);
        // The 0.2 offset in z keeps the two from approaching on exactly the same line.
        var b = NavScene.Agent(t.Engine, new Vector3(4f, 0f, 0.2f), radius: 0.4f);
        var goal = new Vector3(0f, 0f, 0f);
        a.SetDestination(goal);
        b.SetDestination(goal);
        for (int f = 0; f < 60 * 4; f++)
        {
            t.Frames(1);
            // Two radii of 0.4 require 0.8 between the centres, less 0.02 of tolerance. The agents
            // start about 8 apart, and the check begins after the first second.
            if (f > 60) Assert.True(NavScene.DistanceXZ(a.Transform.Position, b.Transform.Position) >= 0.8f - 0.02f, $"frame {f}: overlap");
        }
        // The agents cannot both stand on the goal, so ending within 1.2 of it counts as arrival.
        Assert.True(NavScene.DistanceXZ(a.Transform.Position, goal) < 1.2f);
        Assert.True(NavScene.DistanceXZ(b.Transform.Position, goal) < 1.2f);
    }

    [Fact]
    public void Agents_placed_on_the_same_spot_move_apart()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Surface(t.Engine);
        var a = NavScene.Agent(t.Engine, new Vector3(1f, 0f, 1f));
        var b = NavScene.Agent(t.Engine, new Vector3(1f, 0f, 1f));
        // Coinciding centres give no direction to push along, so the agents need some other way to
        // choose one. They have no destination either: keeping apart works on idle agents too.
        t.Frames(10);
        Assert.True(NavScene.DistanceXZ(a.Transform.Position, b.Transform.Position) >= 0.6f - 0.02f);
    }

    [Fact]
    public void A_disabled_agent_stays_put_and_goes_on_when_enabled_again()
    {
        var (t, _) = ArenaWithWall();
        var agent = NavScene.Agent(t.Engine, new Vector3(0.5f, 0f, -3f));
        var goal = new Vector3(0f, 0f, 3f);
        agent.SetDestination(goal);
        t.Frames(20);
        agent.Enabled = false;
        var held = agent.Transform.Position;
        t.Frames(120);
        // Equality is exact here, since a disabled agent must not write to its position at all,
        // not even to coast to a halt.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Moved by someone else while switched off (a lunge): it re-plans from where it stands.
        agent.Transform.Position = new Vector3(-5f, 0f, -2f);
        agent.Enabled = true;
        // SetDestination is not called again; the goal given before the agent was disabled must
        // have been kept.
        t.Frames(60 * 6);
        Assert.True(NavScene.DistanceXZ(agent.Transform.Position, goal) < 0.05f);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_but_does_not_move()
    {
        var (t, _) = ArenaWithWall();
        var agent = NavScene.Agent(t.Engine, new Vector3(0.5f, 0f, -3f));
        var goal = new Vector3(0f, 0f, 3f);
        agent.SetDestination(goal);
        agent.IsStopped = true;
        var start = agent.Transform.Position;
        t.Frames(120);
        // Only X and Z are compared, so a change of height would not fail the test.
        Assert.Equal(start.X, agent.Transform.Position.X, 4);
        Assert.Equal(start.Z, agent.Transform.Position.Z, 4);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        t.Frames(60 * 6);
        Assert.True(NavScene.DistanceXZ(agent.Transform.Position, goal) < 0.05f);
    }

    [Fact]
    public void Reset_path_stops_the_agent_where_it_is()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Surface(t.Engine);
        var agent = NavScene.Agent(t.Engine, new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        t.Frames(30);
        agent.ResetPath();
        // The position is read after the reset and must match exactly 30 frames later: the agent
        // halts at once instead of slowing down from its walking speed.
        var p = agent.Transform.Position;
        t.Frames(30);
        Assert.Equal(p, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.HasDestination);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void A_destination_moved_by_more_than_a_cell_is_planned_for_again()
    {
        var (t, _) = ArenaWithWall();
        var agent = NavScene.Agent(t.Engine, new Vector3(0f, 0f, -3f));
        agent.SetDestination(new Vector3(0f, 0f, -1.5f));   // straight ahead, this side of the wall
        // Two corners are a straight path, just its start and end. Corners is read straight after
        // SetDestination, so planning happens within that call and needs no frame.
        Assert.Equal(2, agent.Corners.Count);
        t.Frames(10);
        agent.SetDestination(new Vector3(0.1f, 0f, -1.5f)); // a small move keeps the path and shifts its end
        Assert.Equal(2, agent.Corners.Count);
        Assert.Equal(0.1f, agent.Corners[^1].X, 4);
        var goal = new Vector3(0f, 0f, 3f);                 // behind the wall: a new path around it
        agent.SetDestination(goal);
        Assert.True(agent.Corners.Count >= 3);
        for (int f = 0; f < 60 * 6; f++)
        {
            t.Frames(1);
            // The bounds are the wall's half sizes, 3 and 0.25, plus 0.1 of clearance.
            Assert.False(NavScene.Inside(agent.Transform.Position, 0f, 0f, 3.1f, 0.35f));
        }
        Assert.True(NavScene.DistanceXZ(agent.Transform.Position, goal) < 0.05f);
    }

    [Fact]
    public void After_a_rebuild_the_agent_walks_the_new_arena()
    {
        var t = new TestEngine();
        var e = t.Engine;
        NavScene.Floor(e);
        var s = NavScene.Surface(e);
        var agent = NavScene.Agent(e, new Vector3(0f, 0f, -6f));
        var goal = new Vector3(0f, 0f, 6f);
        agent.SetDestination(goal);
        Assert.Equal(2, agent.Corners.Count);
        t.Frames(30);

        // The arena is rebuilt with a wall straight across the agent's way.
        NavScene.Block(e, 0f, 0f, 8f, 1f);
        s.Build();
        // The destination is not set again. The agent must notice the rebuild by itself and
        // replace its two-corner path, which now runs through the wall.
        t.Frames(1);
        Assert.True(agent.Corners.Count >= 3, "the agent plans again on its first frame after the rebuild");
        for (int f = 0; f < 60 * 8; f++)
        {
            t.Frames(1);
            Assert.False(NavScene.Inside(agent.Transform.Position, 0f, 0f, 4.1f, 0.6f), $"frame {f}: in the new wall");
        }
        Assert.True(NavScene.DistanceXZ(agent.Transform.Position, goal) < 0.05f);
    }

    [Fact]
    public void An_agent_walks_at_the_height_of_the_ground_under_it()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Box(t.Engine, new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f));   // low step, top 0.2
        NavScene.Surface(t.Engine);
        var agent = NavScene.Agent(t.Engine, new Vector3(-5f, 0f, 0f));
        agent.BaseOffset = 1f;
        agent.SetDestination(new Vector3(0f, 0f, 0f));
        t.Frames(2);
        // On the floor the expected height is 0.025 plus the offset of 1. On the step it is the
        // top at 0.2 plus the same offset, so the offset is added to the ground height and does
        // not replace it.
        Assert.Equal(1.025f, agent.Transform.Position.Y, 3);
        t.Frames(60 * 3);
        Assert.Equal(1.2f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_nearest_walkable_point()
    {
        var (t, s) = ArenaWithWall();
        var agent = NavScene.Agent(t.Engine, new Vector3(5f, 0f, 5f));
        Assert.True(agent.Warp(new Vector3(1f, 0f, 0.1f)));   // inside the wall
        Assert.True(s.IsWalkable(agent.Transform.Position));
        // Walkable alone would accept a point anywhere in the arena; the limit of 0.8 requires one
        // near the requested spot.
        Assert.True(NavScene.DistanceXZ(agent.Transform.Position, new Vector3(1f, 0f, 0.1f)) < 0.8f);
        // With no walkable point near enough to the request, Warp reports failure.
        Assert.False(agent.Warp(new Vector3(40f, 0f, 40f)));
    }

    [Fact]
    public void Without_a_surface_an_agent_keeps_its_destination_and_walks_once_one_is_built()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        var agent = NavScene.Agent(t.Engine, new Vector3(-3f, 0f, 0f));
        // False means that no path could be planned yet, not that the goal was dropped: the agent
        // sets off later without another call. Compare the test below, where false goes with no
        // destination.
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        t.Frames(30);
        Assert.Equal(new Vector3(-3f, 0f, 0f), agent.Transform.Position);

        NavScene.Surface(t.Engine);
        t.Frames(60 * 3);
        Assert.True(NavScene.DistanceXZ(agent.Transform.Position, new Vector3(3f, 0f, 0f)) < 0.05f);
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void A_destination_that_is_not_a_point_is_refused_with_one_log_line()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Surface(t.Engine);
        var agent = NavScene.Agent(t.Engine, new Vector3(-3f, 0f, 0f));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.False(agent.HasDestination);
        // No filter is given, so this must be the only line in the whole log; building the floor
        // and surface may not log anything either.
        Assert.Single(t.LogSink.Lines);
        t.Frames(10);
        // A NaN that reached the movement code would spread into the position, and this comparison
        // would then fail.
        Assert.Equal(-3f, agent.Transform.Position.X);
    }
}
