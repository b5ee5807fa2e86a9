/*
 * Checks that NavMeshRebaker builds the walkable surface from the arena's colliders, at start-up
 * and again on demand. Scene creates the engine, the generator object and the surface with its
 * rebaker, but runs no frame; BuildArena then places the blocks, and the first frame triggers the
 * start-up build. Later arenas are built in the same way and followed by an explicit RebakerMesh
 * call. Results are read back through IsWalkable and RegionAt at tile centres, which Centre
 * computes with the same formula that placed the obstacles.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;

namespace TileArena.Game.Tests.Arena;

public sealed class NavMeshRebakerTests
{
    private const float TileSize = 1f;
    /// <summary>
    /// The share of a tile left free around an obstacle: blocks are 0.9 wide, so their sides lie
    /// 0.45 from the tile's centre.
    /// </summary>
    private const float Outline = 0.1f;
    /// <summary>
    /// Both sides of the grid must stay below this size, or the mask blocks would get a zero or
    /// negative thickness.
    /// </summary>
    private const int MaxSize = 16;

    /// <summary>
    /// An arena laid out the way the map generator lays it out: a thin floor collider under the grid, obstacle
    /// blocks standing on tiles and the four mask blocks filling the band up to the maximum size, all under a
    /// "Generator Map" container.
    /// </summary>
    private static SceneObject BuildArena(GameEngine e, SceneObject generator, int sizeX, int sizeY, bool[,] obstacles, float height = 1.5f)
    {
        var old = generator.Transform.Find("Generator Map");
        // Removed at once and not at the end of the frame, so that a rebake in the same frame does
        // not meet the old arena's blocks.
        if (old != null) e.DestroyImmediate(old.SceneObject);
        // The floor is the generator's own collider, resized to the grid, so the generator must
        // already carry a BoxCollider.
        generator.GetComponent<BoxCollider>()!.Size = new Vector3(sizeX * TileSize, 0.05f, sizeY * TileSize);
        var map = e.CreateObject("Generator Map", generator.Transform);
        for (int x = 0; x < sizeX; x++)
        for (int y = 0; y < sizeY; y++)
        {
            if (!obstacles[x, y]) continue;
            // Raised by half its height so that the block stands on y = 0 instead of being sunk
            // halfway into the floor.
            var p = Centre(x, y, sizeX, sizeY) + new Vector3(0f, height / 2f, 0f);
            Block(e, map, p, new Vector3((1 - Outline) * TileSize, height, (1 - Outline) * TileSize));
        }
        // The mask blocks touch the grid's edge and reach out to the maximum size. With 9 columns
        // the left block is centred at -(9 + 16) / 4 = -6.25 and is (16 - 9) / 2 = 3.5 wide, so it
        // spans -8 to -4.5, where the grid begins. The front and back blocks take the full 16 in
        // width and thereby close the corners as well.
        float mx = MaxSize, my = MaxSize;
        Block(e, map, new Vector3(-(sizeX + mx) / 4f * TileSize, 0f, 0f), new Vector3((mx - sizeX) / 2f * TileSize, TileSize, sizeY * TileSize));
        Block(e, map, new Vector3((sizeX + mx) / 4f * TileSize, 0f, 0f), new Vector3((mx - sizeX) / 2f * TileSize, TileSize, sizeY * TileSize));
        Block(e, map, new Vector3(0f, 0f, (sizeY + my) / 4f * TileSize), new Vector3(mx * TileSize, TileSize, (my - sizeY) / 2f * TileSize));
        Block(e, map, new Vector3(0f, 0f, -(sizeY + my) / 4f * TileSize), new Vector3(mx * TileSize, TileSize, (my - sizeY) / 2f * TileSize));
        return map;
    }

    private static void Block(GameEngine e, SceneObject parent, Vector3 position, Vector3 scale)
    {
        var b = e.CreateObject("Block", parent.Transform);
        b.Tag = "Tiles";
        b.Transform.Position = position;
        b.Transform.LocalScale = scale;
        b.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The grid is centred on the origin. On 9 × 7 tiles, (0, 0) maps to (-4, 0, -3) and (8, 6) to
    /// (4, 0, 3).
    /// </summary>
    private static Vector3 Centre(int x, int y, int sizeX, int sizeY) =>
        new Vector3(-sizeX / 2f + 0.5f + x, 0f, -sizeY / 2f + 0.5f + y) * TileSize;

    /// <summary>
    /// Leaves the surface unbuilt, so a test can lay out its arena before the first frame runs the
    /// rebaker's start-up.
    /// </summary>
    private static (TestEngine T, SceneObject Generator, NavMeshRebaker Rebaker) Scene()
    {
        var t = new TestEngine();
        var generator = t.Engine.CreateObject("Map");
        generator.AddComponent<BoxCollider>();
        var nav = t.Engine.CreateObject("NavMesh");
        var surface = nav.AddComponent<NavSurface>();
        // One unit wider than the mask on each side, which leaves a strip without floor or mask
        // inside the surface's bounds for the tests to probe.
        surface.Size = new Vector2(MaxSize * TileSize + 2f, MaxSize * TileSize + 2f);
        var rebaker = nav.AddComponent<NavMeshRebaker>();
        return (t, generator, rebaker);
    }

    /// <summary>A maze-like layout: every other column walled except one opening, so corridors are one tile wide.</summary>
    private static bool[,] Corridors(int sizeX, int sizeY, int openingRow)
    {
        var o = new bool[sizeX, sizeY];
        // Walls stand on the odd columns and their openings alternate between two opposite rows.
        // For 9 × 7 with opening row 0, columns 1, 3, 5 and 7 open at rows 0, 6, 0 and 6, so a
        // path has to zigzag through the full depth.
        for (int x = 1; x < sizeX - 1; x += 2)
        for (int y = 0; y < sizeY; y++)
            o[x, y] = y != ((x / 2) % 2 == 0 ? openingRow : sizeY - 1 - openingRow);
        return o;
    }

    [Fact]
    public void The_surface_is_built_at_start_up_with_the_arena_as_generated()
    {
        var (t, generator, rebaker) = Scene();
        var obstacles = Corridors(9, 7, 0);
        BuildArena(t.Engine, generator, 9, 7, obstacles);
        // The first frame runs the start-up build, so the arena has to be complete before it.
        t.Frames(1);
        var s = rebaker.Surface!;
        Assert.True(s.IsBuilt);
        for (int x = 0; x < 9; x++)
        for (int y = 0; y < 7; y++)
            Assert.True(s.IsWalkable(Centre(x, y, 9, 7)) == !obstacles[x, y], $"tile ({x}, {y})");
        // The mask band around the grid and the area beyond the floor are not walkable.
        Assert.False(s.IsWalkable(new Vector3(5.5f, 0f, 0f)));
        // The grid ends at z = -3.5 and the mask begins there, so this point lies in the front
        // mask block. The next one, at 8.5, is past the mask's edge at 8 but still inside the
        // surface, which reaches 9.
        Assert.False(s.IsWalkable(new Vector3(0f, 0f, -4.25f)));
        Assert.False(s.IsWalkable(new Vector3(8.5f, 0f, 8.5f)));
        // Every open tile is reachable from every other through the one-tile corridors.
        Assert.Equal(1, CountRegions(s, obstacles, 9, 7));
    }

    /// <summary>
    /// Collects the region number at the centre of each open tile. A result of 1 means that they
    /// share one connected region; a corridor closed by the bake would split them and raise the
    /// count.
    /// </summary>
    private static int CountRegions(NavSurface s, bool[,] obstacles, int sizeX, int sizeY)
    {
        var regions = new HashSet<int>();
        for (int x = 0; x < sizeX; x++)
        for (int y = 0; y < sizeY; y++)
            if (!obstacles[x, y]) regions.Add(s.RegionAt(Centre(x, y, sizeX, sizeY)));
        return regions.Count;
    }

    [Fact]
    public void Rebaking_right_after_a_new_arena_build_is_immediately_correct_and_can_be_repeated()
    {
        var (t, generator, rebaker) = Scene();
        BuildArena(t.Engine, generator, 9, 7, Corridors(9, 7, 0));
        t.Frames(1);
        var s = rebaker.Surface!;

        // Next wave: a bigger arena with the openings at the other end.
        var next = Corridors(11, 9, 8);
        BuildArena(t.Engine, generator, 11, 9, next);
        // No frame runs between the arena build and the rebake, so the call has to pick up
        // colliders created or destroyed a moment ago.
        int version = s.Version;
        rebaker.RebakerMesh();
        Assert.Equal(version + 1, s.Version);
        for (int x = 0; x < 11; x++)
        for (int y = 0; y < 9; y++)
            Assert.True(s.IsWalkable(Centre(x, y, 11, 9)) == !next[x, y], $"tile ({x}, {y})");
        // The old mask covered x from 4.5 to 8; the wider grid now reaches 5.5, and its last
        // column is centred on x = 5.
        Assert.True(s.IsWalkable(new Vector3(5f, 0f, 0f)));   // where the old mask stood

        rebaker.RebakerMesh();
        rebaker.RebakerMesh();
        // Each call rebuilds even when nothing has changed: one call above and two here make three
        // versions.
        Assert.Equal(version + 3, s.Version);
        Assert.Equal(1, CountRegions(s, next, 11, 9));
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void An_enemy_crosses_the_generated_arena_to_the_player_through_its_corridors()
    {
        var (t, generator, rebaker) = Scene();
        var obstacles = Corridors(9, 7, 0);
        BuildArena(t.Engine, generator, 9, 7, obstacles);
        // The surface has to be built before the agent asks for a path, as the status is checked
        // right after SetDestination, with no frame in between.
        t.Frames(1);
        var enemy = t.Engine.CreateObject("Enemy");
        enemy.Tag = "Enemy";
        enemy.Transform.Position = Centre(0, 6, 9, 7);
        enemy.AddComponent<CapsuleCollider>();
        var agent = enemy.AddComponent<NavAgent>();
        agent.Speed = 4f;
        var goal = Centre(8, 6, 9, 7);
        agent.SetDestination(goal);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The route from tile centre to tile centre is about 32 units, roughly 8 s at speed 4. The
        // 1200 frames leave ample time for slowing at corners.
        for (int f = 0; f < 60 * 20; f++)
        {
            t.Frames(1);
            var p = agent.Transform.Position;
            // Inverts Centre for a 9 × 7 grid: x = -4 gives column 0 and z = -3 gives row 0. The
            // offsets 4 and 3 must change along with the grid size.
            int col = (int)MathF.Round(p.X + 4f), row = (int)MathF.Round(p.Z + 3f);
            // Being on an obstacle's tile is allowed within its free rim; only a position less
            // than 0.45 from the centre on both axes is inside the 0.9 wide block.
            Assert.False(obstacles[col, row] && MathF.Abs(p.X - (col - 4f)) < 0.45f && MathF.Abs(p.Z - (row - 3f)) < 0.45f,
                $"frame {f}: inside the obstacle on tile ({col}, {row})");
        }
        Assert.True(Vector2.Distance(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z), new Vector2(goal.X, goal.Z)) < 0.05f);
    }

    [Fact]
    public void The_player_and_the_enemies_standing_on_the_arena_do_not_cut_holes_in_it()
    {
        var (t, generator, rebaker) = Scene();
        // No obstacles at all, so a hole found at either position could come only from the
        // characters. They are created before the first frame so that their colliders are present
        // during the bake.
        BuildArena(t.Engine, generator, 9, 7, new bool[9, 7]);
        var player = t.Engine.CreateObject("Player");
        player.Tag = "Ground";
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        player.AddComponent<CapsuleCollider>();
        var enemy = t.Engine.CreateObject("Enemy");
        enemy.Tag = "Enemy";
        enemy.Transform.Position = new Vector3(2f, 1f, 2f);
        enemy.AddComponent<CapsuleCollider>();
        t.Frames(1);
        Assert.True(rebaker.Surface!.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(rebaker.Surface!.IsWalkable(new Vector3(2f, 0f, 2f)));
    }

    [Fact]
    public void A_call_before_its_own_start_up_already_builds()
    {
        var t = new TestEngine();
        var generator = t.Engine.CreateObject("Map");
        generator.AddComponent<BoxCollider>();
        // The surface and the rebaker are added inside a build bracket, and no frame runs before
        // the call below, so RebakerMesh has to work without the rebaker's own start-up.
        t.Engine.BeginBuild();
        var nav = t.Engine.CreateObject("NavMesh");
        var surface = nav.AddComponent<NavSurface>();
        var rebaker = nav.AddComponent<NavMeshRebaker>();
        t.Engine.EndBuild();
        BuildArena(t.Engine, generator, 9, 7, Corridors(9, 7, 0));
        rebaker.RebakerMesh();   // the generator's own start-up ran first
        Assert.True(surface.IsBuilt);
        // Column 1 opens only at row 0, so row 3 is walled. This shows that the bake saw the
        // obstacles and did not merely mark itself as built.
        Assert.False(surface.IsWalkable(Centre(1, 3, 9, 7)));
    }

    [Fact]
    public void Without_a_surface_it_logs_one_line_and_does_nothing()
    {
        var t = new TestEngine();
        var rebaker = t.Engine.CreateObject("NavMesh").AddComponent<NavMeshRebaker>();
        // Start-up, a further frame and two explicit calls each meet the missing surface, yet
        // together they may log only one line.
        t.Frames(2);
        rebaker.RebakerMesh();
        rebaker.RebakerMesh();
        Assert.Single(t.LogSink.Lines);
        Assert.True(t.NoExceptionsLogged);
        Assert.Null(t.Engine.Navigation.Surface);
    }
}
