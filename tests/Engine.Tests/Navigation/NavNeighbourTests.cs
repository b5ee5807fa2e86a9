using System.Numerics;
using TileArena.Engine;
using Xunit;

namespace TileArena.Engine.Tests.Navigation;

/// <summary>
/// The agents' neighbour grid must hand every agent each other agent close enough to push it, whatever the cell
/// borders between them, in the order of the agent list (the push is summed in that order), and keep up with agents
/// that moved or grew since it was filed.
/// </summary>
public class NavNeighbourTests
{
    // Cells are twice the largest radius wide (0.6 here: 1.2 units), so these stand on, just either side of, and
    // across cell borders, on both sides of the origin.
    private static readonly Vector2[] BorderSpots =
    {
        new(0f, 0f), new(1.2f, 0f), new(1.19999f, 0.5f), new(1.20001f, -0.5f), new(-1.2f, -1.2f), new(-1.19f, -0.01f),
        new(2.4f, 2.4f), new(2.39f, 1.3f), new(-0.01f, 1.2f), new(0.01f, 1.21f), new(3.59f, 3.6f), new(2.5f, 3.1f),
    };

    private static (TestEngine, List<NavAgent>) Crowd(int seed)
    {
        var t = new TestEngine();
        var agents = new List<NavAgent>();
        foreach (var s in BorderSpots) agents.Add(NavScene.Agent(t.Engine, new Vector3(s.X, 0f, s.Y), radius: agents.Count % 3 == 0 ? 0.6f : 0.3f));
        var random = new Random(seed);
        for (int i = 0; i < 150; i++)
        {
            var p = new Vector3(random.NextSingle() * 10f - 5f, 0f, random.NextSingle() * 10f - 5f);
            agents.Add(NavScene.Agent(t.Engine, p, radius: i % 4 == 0 ? 0.6f : 0.3f));
        }
        return (t, agents);
    }

    /// <summary>Every other agent within the two radii, listed as the agent list holds them.</summary>
    private static List<NavAgent> Expected(GameEngine engine, NavAgent self, Vector3 p)
    {
        var nav = engine.Navigation;
        var near = new List<NavAgent>();
        for (int i = 0; i < nav.AgentCount; i++)
        {
            var o = nav.GetAgent(i);
            if (o == self) continue;
            float reach = self.Radius + o.Radius;
            if (NavScene.DistanceXZ(p, o.Transform.Position) < reach) near.Add(o);
        }
        return near;
    }

    private static void AssertFinds(GameEngine engine, NavAgent self, Vector3 p)
    {
        var found = new List<NavAgent>();
        Assert.True(engine.Navigation.Neighbours(self, p, engine.Time.FrameCount, found));
        var wanted = Expected(engine, self, p);
        foreach (var w in wanted) Assert.Contains(w, found);
        Assert.DoesNotContain(self, found);
        for (int i = 1; i < found.Count; i++) Assert.True(found[i - 1].ListIndex < found[i].ListIndex, "neighbours out of list order");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_agent_within_reach_is_found_across_cell_borders(int seed)
    {
        var (t, agents) = Crowd(seed);
        using (t)
            foreach (var a in agents) AssertFinds(t.Engine, a, a.Transform.Position);
    }

    [Fact]
    public void An_agent_that_moved_or_grew_since_the_grid_was_filed_is_found_where_and_as_it_is_now()
    {
        var (t, agents) = Crowd(3);
        using var _ = t;
        var e = t.Engine;
        AssertFinds(e, agents[0], agents[0].Transform.Position); // files the grid
        // One agent walks over a border (as its own update does), another grows.
        var walker = agents[1];
        walker.Transform.Position = new Vector3(1.25f, 0f, 0.05f);
        e.Navigation.Moved(walker, walker.Transform.Position);
        agents[7].Radius = 2.5f;
        foreach (var a in agents) AssertFinds(e, a, a.Transform.Position);
        // Asking from a point other than where the agent was filed (its next step).
        AssertFinds(e, agents[2], new Vector3(1.21f, 0f, 0.6f));
        // Moved by other code between two frames: the next frame's grid has it where it is.
        agents[5].Transform.Position = new Vector3(-3.6f, 0f, 3.6f);
        agents[6].Transform.Position = agents[8].Transform.Position + new Vector3(0.1f, 0f, 0f);
        t.Frames(1);
        foreach (var a in agents) AssertFinds(e, a, a.Transform.Position);
    }

    [Fact]
    public void Removed_agents_are_no_longer_handed_out()
    {
        var (t, agents) = Crowd(4);
        using var _ = t;
        var e = t.Engine;
        AssertFinds(e, agents[0], agents[0].Transform.Position);
        agents[1].Enabled = false;
        var found = new List<NavAgent>();
        foreach (var a in agents)
        {
            if (a == agents[1]) continue;
            Assert.True(e.Navigation.Neighbours(a, a.Transform.Position, e.Time.FrameCount, found));
            Assert.DoesNotContain(agents[1], found);
        }
    }
}
