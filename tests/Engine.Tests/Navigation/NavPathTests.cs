/*
 * Checks path finding, nearest-point sampling and random points on small arenas. Each test lays a
 * floor and obstacles with NavScene and then takes a surface, which NavScene.Surface builds at
 * once, so the colliders have to stand before that call. The path tests ask FindPath to fill one
 * list of corners and judge the status, the end points and the legs between them. Where an
 * expected answer cannot be written down in advance, the surface's own SamplePosition, IsWalkable
 * and RegionAt supply it.
 */
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Navigation;

public sealed class NavPathTests
{
    /// <summary>
    /// Refilled by each FindPath call, so it holds the last query's path only. xUnit creates a new
    /// instance for each test case, so nothing carries over between cases.
    /// </summary>
    private readonly List<Vector3> corners = new();

    [Theory]
    [InlineData(-5f, -5f, 5f, 4f)]
    [InlineData(-8f, 0.3f, 8f, 0.3f)]
    [InlineData(0.1f, -8f, 0.1f, 8f)]
    [InlineData(-7f, 7f, 6.9f, -6.3f)]
    public void In_the_open_a_path_is_one_straight_line(float x0, float z0, float x1, float z1)
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 8f, 8f, 1f, 1f);   // something on the arena, away from the line
        var s = NavScene.Surface(t.Engine);

        var status = s.FindPath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), corners);
        Assert.Equal(NavPathStatus.Complete, status);
        // Two corners are the start and the goal alone; a third would be a grid step left in the
        // path. Comparing to four decimals also rules out ends moved to the middle of their 0.25
        // cells.
        Assert.Equal(2, corners.Count);
        Assert.Equal(x0, corners[0].X, 4); Assert.Equal(z0, corners[0].Z, 4);
        Assert.Equal(x1, corners[1].X, 4); Assert.Equal(z1, corners[1].Z, 4);
    }

    [Fact]
    public void A_path_goes_around_an_obstacle_on_walkable_cells_only()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 0f, 0f, 6f, 0.5f);   // wall x −3..3 at z = 0
        var s = NavScene.Surface(t.Engine);

        // The straight line would meet z = 0 at x = 0.1, well inside the wall, so a direct path is
        // impossible.
        var from = new Vector3(0.4f, 0f, -3f);
        var to = new Vector3(-0.2f, 0f, 3f);
        Assert.Equal(NavPathStatus.Complete, s.FindPath(from, to, corners));
        Assert.True(corners.Count >= 3, "the path turns around the wall");
        NavScene.ForEachPointAlong(corners, p =>
        {
            Assert.True(s.IsWalkable(p), $"{p} is off the surface");
            // The wall's half size is 3 × 0.25. The box tested is 0.1 larger on each side, less
            // than the agent radius of 0.3, which leaves some room for the coarseness of the
            // cells.
            Assert.False(NavScene.Inside(p, 0f, 0f, 3f + 0.1f, 0.25f + 0.1f), $"{p} cuts into the wall");
        });
        // Round the end of the wall: about 2 × √(3.3² + 3²) ≈ 8.9, well short of a detour round both ends.
        float length = NavScene.PathLength(corners);
        Assert.InRange(length, 8.5f, 9.8f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_leg_of_every_path_in_a_cluttered_arena_is_walkable(int seed)
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        // Boxes and queries draw from this one generator, so an added or removed draw changes the
        // whole arena and the queries after it. The upper bound of Next is exclusive: centres fall
        // on whole numbers from −9 to 9.
        var rng = new Random(seed);
        for (int i = 0; i < 40; i++)
            NavScene.Box(t.Engine, new Vector3(rng.Next(-9, 10), 1f, rng.Next(-9, 10)),
                new Vector3(0.5f + rng.NextSingle() * 1.5f, 2f, 0.5f + rng.NextSingle() * 1.5f), yawDegrees: rng.Next(0, 90));
        var s = NavScene.Surface(t.Engine);
        int complete = 0;
        for (int q = 0; q < 400; q++)
        {
            var from = new Vector3(rng.NextSingle() * 18f - 9f, 0f, rng.NextSingle() * 18f - 9f);
            var to = new Vector3(rng.NextSingle() * 18f - 9f, 0f, rng.NextSingle() * 18f - 9f);
            var status = s.FindPath(from, to, corners);
            // Repeats the snapping expected of FindPath: a start with no walkable point within
            // MaxSnapDistance must be refused, and there is nothing more to check for that query.
            if (!s.SamplePosition(from, s.MaxSnapDistance, out var start)) { Assert.Equal(NavPathStatus.Invalid, status); continue; }
            Assert.NotEqual(NavPathStatus.Invalid, status);
            // Regions are compared from the snapped start, since the raw one may lie inside a box.
            // A goal that is not walkable itself counts as unreachable even with free ground
            // beside it, so Partial is expected there.
            bool sameRegion = s.IsWalkable(to) && s.RegionAt(to) == s.RegionAt(start);
            Assert.Equal(sameRegion ? NavPathStatus.Complete : NavPathStatus.Partial, status);
            // A complete path ends on the goal asked for, not merely in its cell.
            if (sameRegion) { complete++; Assert.Equal(to.X, corners[^1].X, 4); Assert.Equal(to.Z, corners[^1].Z, 4); }
            for (int i = 1; i < corners.Count; i++)
                Assert.True(s.SegmentWalkable(corners[i - 1], corners[i]), $"query {q}: leg {corners[i - 1]} → {corners[i]}");
        }
        // Keeps the test from passing on an arena where nearly every query is cut short: more than
        // 160 of the 400 must arrive.
        Assert.True(complete > 160, $"only {complete} complete paths");
    }

    [Fact]
    public void Diagonal_moves_never_squeeze_between_two_obstacles_touching_at_a_corner()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        // Two walls meeting corner to corner at the origin; without corner cutting there is no gap.
        NavScene.Block(t.Engine, -5f, 0.5f, 10f, 1f);
        // The first wall covers x −10..0 and z 0..1, this one x 0..10 and z −1..0, so they share
        // only the origin.
        NavScene.Block(t.Engine, 5f, -0.5f, 10f, 1f);
        // With the usual radius of 0.3 the margins around the walls would close the corner by
        // themselves. At zero, only the rule for diagonal moves can keep the path out.
        var s = NavScene.Surface(t.Engine, agentRadius: 0f);
        var status = s.FindPath(new Vector3(0.5f, 0f, 2f), new Vector3(-0.5f, 0f, -2f), corners);
        Assert.Equal(NavPathStatus.Partial, status);
    }

    [Fact]
    public void With_no_way_through_a_wall_the_path_ends_at_the_nearest_reachable_point()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 0f, 0f, 20f, 0.5f);   // wall across the whole floor
        var s = NavScene.Surface(t.Engine);

        var status = s.FindPath(new Vector3(-4f, 0f, -5f), new Vector3(2f, 0f, 5f), corners);
        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        // The reachable point nearest to the goal (2, 5) lies straight across the wall from it, so
        // x stays at 2 while z stops short.
        Assert.Equal(2f, end.X, 1);
        Assert.InRange(end.Z, -0.75f, -0.5f);   // in the last walkable row before the wall (cells of 0.25, radius 0.3)
        NavScene.ForEachPointAlong(corners, p => Assert.True(p.Z < -0.25f, $"{p} crosses the wall"));
    }

    [Fact]
    public void Moving_obstacles_and_rebuilding_changes_the_paths()
    {
        var t = new TestEngine();
        var e = t.Engine;
        NavScene.Floor(e);
        // A wall across the floor with a gap on the left (x < −6).
        var wall = NavScene.Block(e, 2f, 0f, 16f, 0.5f);
        var s = NavScene.Surface(e);
        var from = new Vector3(0f, 0f, -4f);
        var to = new Vector3(0f, 0f, 4f);
        Assert.Equal(NavPathStatus.Complete, s.FindPath(from, to, corners));
        // The wall's left end is at x = −6, so the way round needs a corner beyond it.
        Assert.Contains(corners, c => c.X < -5.5f);

        // Slide the wall over: the gap is now on the right.
        wall.Transform.Position = new Vector3(-2f, 1f, 0f);
        // Read after the move and just before Build, so the check below shows that one build adds
        // exactly one.
        int version = s.Version;
        s.Build();
        Assert.Equal(version + 1, s.Version);
        Assert.Equal(NavPathStatus.Complete, s.FindPath(from, to, corners));
        Assert.Contains(corners, c => c.X > 5.5f);
        // Start and goal are both at x = 0 and the gap is now beyond x = 6; a corner left of −1
        // would belong to the old route.
        Assert.DoesNotContain(corners, c => c.X < -1f);
    }

    [Fact]
    public void A_start_just_off_the_surface_is_moved_onto_it_and_a_far_one_is_refused()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 0f, 0f, 2f, 2f);
        var s = NavScene.Surface(t.Engine);
        // The start is inside the block, about 0.4 from the nearest walkable ground at z ≈ 1.3.
        // The path then begins at the snapped point, not at the one given.
        Assert.Equal(NavPathStatus.Complete, s.FindPath(new Vector3(0.5f, 0f, 0.9f), new Vector3(0f, 0f, 5f), corners));
        Assert.True(s.IsWalkable(corners[0]));
        // This start is 20 units beyond the floor's edge. The list still holds the previous path,
        // so finding it empty proves that a refused query clears it.
        Assert.Equal(NavPathStatus.Invalid, s.FindPath(new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 5f), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Sample_position_finds_the_nearest_walkable_point_within_the_distance()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 0f, 0f, 2f, 2f);   // x, z in −1..1; walkable from about 1.3
        var s = NavScene.Surface(t.Engine);

        // Height does not count towards the distance: the point is 5 up, yet 2 is enough. The side
        // at x = 1 is the closest, so only x moves, from 0.8 to about 1.3, while z stays at 0.1.
        // The resulting y is the floor's top, half of its 0.05 thickness.
        Assert.True(s.SamplePosition(new Vector3(0.8f, 5f, 0.1f), 2f, out var nearest));
        Assert.True(s.IsWalkable(nearest));
        Assert.InRange(nearest.X, 1.25f, 1.55f);
        Assert.Equal(0.1f, nearest.Z, 2);
        Assert.Equal(0.025f, nearest.Y, 3);

        // From the middle of the block the nearest walkable ground is about 1.3 away, more than
        // the 0.5 allowed.
        Assert.False(s.SamplePosition(new Vector3(0f, 0f, 0f), 0.5f, out _));

        // A point already over walkable ground keeps its exact x and z and only takes the ground
        // height.
        Assert.True(s.SamplePosition(new Vector3(4f, 3f, 4f), 0.1f, out var onIt));
        Assert.Equal(new Vector3(4f, 0.025f, 4f), onIt);
    }

    [Fact]
    public void Points_far_outside_the_area_are_answered_from_its_edge()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        var s = NavScene.Surface(t.Engine);
        // A goal outside the area gives a partial path to the edge nearest to it: x stops just
        // short of 10 and z is kept.
        Assert.Equal(NavPathStatus.Partial, s.FindPath(Vector3.Zero, new Vector3(1e9f, 0f, 3f), corners));
        Assert.InRange(corners[^1].X, 9.7f, 10f);
        Assert.Equal(3f, corners[^1].Z, 2);
        Assert.True(s.SamplePosition(new Vector3(-10.5f, 0f, -2f), 1f, out var p));
        Assert.InRange(p.X, -10f, -9.7f);
        Assert.True(s.SamplePosition(new Vector3(-3e9f, 0f, 1f), 1e10f, out var far));
        Assert.InRange(far.X, -10f, -9.7f);
        // Coordinates far beyond the range of an int must still give a plain false, not an
        // exception.
        Assert.False(s.IsWalkable(new Vector3(float.MaxValue, 0f, float.MinValue)));
        Assert.True(t.NoExceptionsLogged);
    }

    /// <summary>
    /// The second case leaves only a strip between the two blocks, x from about 1.3 to 2.2, so
    /// points have to be chosen among the walkable cells of the disc.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f)]
    [InlineData(1.5f, 0f, 1f)]     // a disc mostly covered by the obstacle
    [InlineData(9.5f, 9.5f, 2f)]   // at the corner of the floor
    public void Random_points_are_walkable_within_the_radius_and_repeat_with_the_seed(float cx, float cz, float radius)
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 0f, 0f, 2f, 2f);
        NavScene.Block(t.Engine, 3f, 1f, 1f, 4f);
        var s = NavScene.Surface(t.Engine);
        var center = new Vector3(cx, 0f, cz);
        // Two generators with one seed advance side by side. The points stay equal over 500 rounds
        // only if each call takes the same draws from its generator and depends on nothing else
        // that changes between calls.
        var a = new Random(7);
        var b = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            Assert.True(s.RandomPoint(center, radius, a, out var p));
            Assert.True(s.IsWalkable(p), $"{p} is not walkable");
            Assert.True(NavScene.DistanceXZ(p, center) <= radius + 1e-4f, $"{p} is outside the radius");
            Assert.True(s.RandomPoint(center, radius, b, out var q));
            Assert.Equal(p, q);
        }
    }

    [Fact]
    public void A_disc_with_no_walkable_cell_gives_no_random_point()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Block(t.Engine, 0f, 0f, 4f, 4f);
        var s = NavScene.Surface(t.Engine);
        // The block reaches 2 units each way from the centre, so it covers the whole disc of
        // radius 1.
        Assert.False(s.RandomPoint(Vector3.Zero, 1f, new Random(3), out var p));
        Assert.Equal(Vector3.Zero, p);
    }
}
