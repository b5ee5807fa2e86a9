/*
 * Checks how NavMeshRandom steers a NavAgent relative to the player, using a headless engine
 * stepped frame by frame. Each test with a player builds a Fixture, whose constructor sets up the
 * world and runs frame 1, so the driver has already started when the test body begins. The tests
 * then advance time in units of the driver's 0.1 s task and read its public state: the target, the
 * drawn point and the marker object. The agent has speed 0, so distances change only when a test
 * moves the player.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;

namespace TileArena.Game.Tests.Arena;

public sealed class NavMeshRandomTests
{
    /// <summary>
    /// A 40 × 40 floor with its surface, the player at <paramref name="playerAt"/> and an agent that does not move
    /// (speed 0) at <paramref name="agentAt"/>. Frames last 1/16 s, so the 0.1 s task acts every second frame
    /// from frame 3 on.
    /// </summary>
    private sealed class Fixture
    {
        /// <summary>
        /// Two frames make 0.125 s, just over the task's 0.1 s, while one frame (0.0625 s) is too
        /// short. A different frame time would shift the frames on which the driver acts and break
        /// the counts in Ticks.
        /// </summary>
        public readonly TestEngine T = new() { FrameTime = 1f / 16f };
        public readonly SceneObject Player;
        public readonly NavAgent Agent;
        public readonly NavMeshRandom Driver;

        public Fixture(Vector3 playerAt, Vector3 agentAt)
        {
            var e = T.Engine;
            var floor = e.CreateObject("Floor");
            floor.Transform.LocalScale = new Vector3(40f, 0.05f, 40f);
            floor.AddComponent<BoxCollider>();
            var surface = e.CreateObject("NavMesh").AddComponent<NavSurface>();
            surface.Size = new Vector2(40f, 40f);
            // Built by hand once the floor's collider exists, because the fixture has no rebaker
            // to do it.
            surface.Build();

            Player = e.CreateObject("Player");
            // The fixture never hands the player to the driver, which has to find it during
            // start-up. The player must therefore exist, with this tag, before the first frame.
            Player.Tag = "Ground";
            Player.Transform.Position = playerAt;

            var walker = e.CreateObject("Walker");
            walker.Transform.Position = agentAt;
            Agent = walker.AddComponent<NavAgent>();
            Agent.Speed = 0f;
            Driver = walker.AddComponent<NavMeshRandom>();
            // Has to be set before the frame below, since the driver makes its marker from this
            // template as it starts, and Marker relies on that object being there.
            Driver.near_player_prefab = new Template<MeshRenderer>("Marker", en => en.CreateObject("Marker").AddComponent<MeshRenderer>());
            T.Frames(1);
        }

        /// <summary>
        /// Counts the driver's actions, not frames. From frame 1, Ticks(2) runs frames 2 to 5 and
        /// so covers the actions on frames 3 and 5.
        /// </summary>
        public void Ticks(int n) => T.Frames(2 * n);
        public SceneObject Marker => Driver.near_player!;
    }

    [Fact]
    public void Far_from_the_player_and_the_marker_the_agent_is_sent_to_the_marker_near_the_player()
    {
        // The agent starts about 33.5 from the player and the marker, at the origin, 15 from the
        // player. Both count as far, which is what makes the driver draw a point.
        var f = new Fixture(playerAt: new Vector3(15f, 0f, 0f), agentAt: new Vector3(-15f, 0f, -15f));
        Assert.Equal(Vector3.Zero, f.Marker.Transform.Position);   // made at the world origin
        Assert.Same(f.Player.Transform, f.Driver.target);
        f.T.Frames(1);
        Assert.False(f.Agent.HasDestination);                      // nothing before the first 0.1 s

        f.Ticks(1);
        var point = f.Driver.random_point;
        Assert.True(f.Marker.ActiveSelf);
        Assert.Equal(point, f.Marker.Transform.Position);
        Assert.Same(f.Marker.Transform, f.Driver.target);
        Assert.Equal(point, f.Agent.Destination);
        Assert.True(Vector3.Distance(point, f.Player.Transform.Position) <= f.Driver.random_point_radius);
        Assert.True(f.T.Engine.Navigation.IsWalkable(point));
    }

    [Fact]
    public void Once_the_marker_is_near_the_player_the_agent_is_sent_to_the_player()
    {
        var f = new Fixture(playerAt: new Vector3(15f, 0f, 0f), agentAt: new Vector3(-15f, 0f, -15f));
        // The first action moves the marker next to the player; the second finds it there, hides
        // it and targets the player directly.
        f.Ticks(2);
        Assert.False(f.Marker.ActiveSelf);
        Assert.Same(f.Player.Transform, f.Driver.target);
        Assert.Equal(f.Player.Transform.Position, f.Agent.Destination);

        f.Player.Transform.Position = new Vector3(14f, 0f, 3f);    // the player walks on, within reach of the marker
        f.Ticks(1);
        Assert.Equal(new Vector3(14f, 0f, 3f), f.Agent.Destination);
    }

    [Fact]
    public void Within_the_radius_of_the_player_the_destination_is_left_alone()
    {
        // The agent is 7 from the player, which is inside the radius, so the driver has no reason
        // to set a destination or move the marker.
        var f = new Fixture(playerAt: new Vector3(15f, 0f, 0f), agentAt: new Vector3(8f, 0f, 0f));
        f.Ticks(5);
        Assert.False(f.Agent.HasDestination);
        Assert.Same(f.Player.Transform, f.Driver.target);
        Assert.Equal(Vector3.Zero, f.Marker.Transform.Position);

        f.Agent.SetDestination(new Vector3(0f, 0f, 5f));           // someone else's choice is kept
        f.Ticks(3);
        Assert.Equal(new Vector3(0f, 0f, 5f), f.Agent.Destination);
    }

    [Fact]
    public void When_the_player_runs_off_the_agent_searches_where_the_player_was_until_the_point_is_drawn_again()
    {
        var f = new Fixture(playerAt: new Vector3(15f, 0f, 0f), agentAt: new Vector3(-15f, 0f, -15f));
        f.Ticks(2);
        var first = f.Driver.random_point;

        // The new position is 25 from the old one and about 31.6 from the agent, so the player is
        // out of reach of both.
        f.Player.Transform.Position = new Vector3(-5f, 0f, 15f);   // far from the marker and from the agent
        f.Ticks(1);
        Assert.Equal(first, f.Driver.random_point);                // drawn 0.1 s ago: kept
        Assert.True(f.Marker.ActiveSelf);
        Assert.Same(f.Marker.Transform, f.Driver.target);
        Assert.Equal(first, f.Agent.Destination);

        f.Ticks(10);
        Assert.Same(f.Marker.Transform, f.Driver.target);          // still the old point

        // The point is redrawn only once the interval has run out, and then around the player's
        // present position. One more action finds the marker near the player and switches the
        // target back.
        f.T.Seconds(f.Driver.random_point_interval);               // time for a new draw near the player
        Assert.NotEqual(first, f.Driver.random_point);
        Assert.True(Vector3.Distance(f.Driver.random_point, f.Player.Transform.Position) <= f.Driver.random_point_radius);
        f.Ticks(1);
        Assert.Same(f.Player.Transform, f.Driver.target);
    }

    [Fact]
    public void Without_a_player_it_logs_one_line_and_drives_nothing()
    {
        var t = new TestEngine();
        var walker = t.Engine.CreateObject("Walker");
        var agent = walker.AddComponent<NavAgent>();
        walker.AddComponent<NavMeshRandom>();
        // One second spans many 0.1 s periods, so a message repeated by the task would show up as
        // extra lines.
        t.Seconds(1f);
        Assert.Single(t.LogSink.Lines);
        Assert.False(agent.HasDestination);
        Assert.True(t.NoExceptionsLogged);
    }
}
