/*
 * Builds real arenas and checks them by reading back the objects placed in them, beside what the
 * generator reports about itself. A generator from Built has already run its start-up build, so a
 * test usually edits its maps or mapIndex and calls GenerateMap to get the next arena. Settings
 * changed in between have no effect on the arena in place until that call. Reading free tiles or
 * random coordinates advances a repeating cycle held by the generator, so the order and number of
 * draws matter. The tests cover layout and reachability, repeatability by seed, reuse of objects,
 * the link to waves, the creative-mode setters and out-of-range settings.
 */
using System.Globalization;
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Arena;
using TileArena.Game.Core;
using TileArena.Game.Scenes;
using TileArena.Game.Waves;
using static TileArena.Game.Tests.Arena.ArenaSetup;

namespace TileArena.Game.Tests.Arena;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose reset the game's
/// static state before and after every one, and no case inherits another's values.
/// </summary>
public class MapGeneratorTests : IDisposable
{
    public MapGeneratorTests() => GameStatics.ResetAll();
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// Combines seven sizes with three shares into 21 cases. The extremes matter: on a 1 by 1 map
    /// with share 1 the budget is one obstacle, yet the only tile is the centre and must stay free.
    /// </summary>
    public static IEnumerable<object[]> SizesAndShares()
    {
        int[][] sizes = { new[] { 1, 1 }, new[] { 2, 2 }, new[] { 3, 7 }, new[] { 10, 10 }, new[] { 11, 10 }, new[] { 14, 9 }, new[] { 24, 24 } };
        float[] shares = { 0.3f, 0.6f, 1f };
        foreach (var s in sizes)
        foreach (var p in shares)
            yield return new object[] { s[0], s[1], p };
    }

    [Theory]
    [MemberData(nameof(SizesAndShares))]
    public void Every_free_tile_stays_reachable_from_the_centre_over_many_seeds(int x, int y, float share)
    {
        var (t, g) = Built(MakeMap(x, y, share, 0));
        for (int seed = 0; seed < 25; seed++)
        {
            // Spreads the 25 seeds from -50000 to 140056, so negative and positive seeds are both
            // covered.
            g.maps[0].seed = seed * 7919 - 50000;
            g.GenerateMap();
            var grid = ObstacleGrid(g);
            var centre = g.currentMap!.mapCentre;
            Assert.False(grid[centre.x, centre.y], "the centre tile holds an obstacle");

            int free = 0;
            foreach (bool b in grid) if (!b) free++;
            // The flood fill counts the free tiles it can walk to from the centre; if that equals
            // the number of free tiles, no pocket is walled off.
            Assert.Equal(free, Reachable(grid, centre));
            // The budget is cut to a whole number: 3 by 7 tiles at share 0.3 gives 6.3, so at most
            // 6 obstacles.
            Assert.True(x * y - free <= (int)(x * y * share), "more obstacles than the budget");

            // The free-tile cycle holds exactly the tiles without an obstacle.
            var cycle = TakeOpenTiles(g, free);
            // As many draws as there are free tiles, all different and none blocked, leave no free
            // tile out of the cycle.
            Assert.Equal(free, cycle.Distinct().Count());
            Assert.All(cycle, c => Assert.False(grid[c.x, c.y]));
            t.Frames(1);
        }
        Assert.True(t.NoExceptionsLogged);
    }

    // An independent flood fill over the obstacle objects actually built.
    private static int Reachable(bool[,] blocked, Coord start)
    {
        // Walks in the four straight directions only, so tiles touching at a corner do not count
        // as connected. The start is counted without a look at whether it is blocked, so a caller
        // has to pass a free tile.
        int X = blocked.GetLength(0), Y = blocked.GetLength(1);
        var seen = new bool[X, Y];
        var queue = new Queue<Coord>();
        queue.Enqueue(start);
        seen[start.x, start.y] = true;
        int n = 0;
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            n++;
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = c.x + dx, ny = c.y + dy;
                if (nx < 0 || ny < 0 || nx >= X || ny >= Y || seen[nx, ny] || blocked[nx, ny]) continue;
                // Marked when queued, not when taken out; otherwise a tile with two visited
                // neighbours could be queued twice and the count would come out too high.
                seen[nx, ny] = true;
                queue.Enqueue(new Coord(nx, ny));
            }
        }
        return n;
    }

    [Fact]
    public void A_full_budget_places_fewer_obstacles_than_tiles_and_tries_each_tile_once()
    {
        var (_, g) = Built(MakeMap(12, 12, 1f, 3));
        int placed = Obstacles(g).Count;
        // Share 1 gives a budget of all 144 tiles, while the upper end of 142 requires at least
        // two tiles to stay free.
        Assert.InRange(placed, 1, 12 * 12 - 2);
        // Every tile was tried exactly once: the cycle over all tiles is back where it started.
        var first = g.GetRandomCoord();
        // After the first draw, 143 draws must differ from it and the next must equal it, which
        // makes the cycle exactly 144 long and shows that the build left it at a whole number of
        // rounds.
        for (int i = 1; i < 144; i++) Assert.NotEqual(first, g.GetRandomCoord());
        Assert.Equal(first, g.GetRandomCoord());
    }

    /// <summary>Everything a player would see of an arena, in build order.</summary>
    private static List<string> Snapshot(MapGenerator g, int openTiles)
    {
        // Turns the arena into lines of text so that two arenas can be compared as lists, order
        // included. Reading the free tiles moves the generator's cycle on, so a second snapshot of
        // the same arena may start at another tile unless GenerateMap runs in between.
        var s = new List<string>();
        for (int x = 0; x < g.GridSize.x; x++)
        for (int y = 0; y < g.GridSize.y; y++)
        {
            var tile = g.tileMap[x, y];
            s.Add($"T {x} {y} {tile.Position} {tile.LocalScale}");
        }
        foreach (var o in Obstacles(g))
            s.Add($"O {o.Position} {o.LocalScale} {o.SceneObject.GetComponent<MeshRenderer>()!.Material.Color}");
        foreach (var m in Masks(g)) s.Add($"M {m.Position} {m.LocalScale}");
        foreach (var c in TakeOpenTiles(g, openTiles)) s.Add($"F {c}");
        return s;
    }

    [Theory]
    [InlineData(10, 10, 0.3f, 7)]
    [InlineData(17, 13, 0.45f, -99)]
    [InlineData(24, 24, 0.4f, 331)]
    public void The_same_seed_builds_the_same_arena(int x, int y, float share, int seed)
    {
        var (_, a) = Built(MakeMap(x, y, share, seed));
        var (_, b) = Built(MakeMap(x, y, share, seed));
        // Twice the tile count is at least two full rounds of the free-tile cycle, since obstacles
        // only make a round shorter; on 10 by 10 that is 200 draws. The comparison thus covers the
        // wrap-around as well.
        var first = Snapshot(a, 2 * x * y);
        Assert.Equal(first, Snapshot(b, 2 * x * y));

        // Rebuilding in place gives it again; another seed does not.
        a.GenerateMap();
        Assert.Equal(first, Snapshot(a, 2 * x * y));
        var (_, c) = Built(MakeMap(x, y, share, seed + 1));
        Assert.NotEqual(first, Snapshot(c, 2 * x * y));
    }

    [Fact]
    public void Obstacle_heights_and_colours_follow_the_map()
    {
        var (_, g) = Built(MakeMap(16, 12, 0.4f, 5));
        var map = g.currentMap!;
        var obstacles = Obstacles(g);
        Assert.NotEmpty(obstacles);
        var heights = new HashSet<float>();
        foreach (var o in obstacles)
        {
            var c = CoordOf(g, o.Position);
            float h = o.LocalScale.Y;
            heights.Add(h);
            Assert.InRange(h, map.minObstacleHeight, map.maxObstacleHeight);
            // The block's centre lies at half its height, so its base rests at height 0: a block 3
            // high sits at Y 1.5.
            Assert.Equal(h / 2f, o.Position.Y, 4);
            var renderer = o.SceneObject.GetComponent<MeshRenderer>()!;
            Assert.True(renderer.HasOwnMaterial);
            // The blend runs along the rows from foreground towards background. Row 0 has the pure
            // foreground, row 6 of 12 an even mix, and the last row stops at 11/12, short of the
            // full background.
            Assert.Equal(ColorRgba.Lerp(map.foregroundColour, map.backgroundColor, c.y / 12f), renderer.Material.Color);
            Assert.True(o.SceneObject.CompareTag("Tiles"));
            Assert.True(renderer.IsStatic);
            Assert.NotNull(o.SceneObject.GetComponent<BoxCollider>());
        }
        Assert.True(heights.Count > obstacles.Count / 2, "obstacle heights do not vary");
        // Each obstacle has its own material: recolouring one leaves the others alone.
        var m0 = obstacles[0].SceneObject.GetComponent<MeshRenderer>()!.Material;
        var m1 = obstacles[1].SceneObject.GetComponent<MeshRenderer>()!.Material;
        Assert.NotSame(m0, m1);
    }

    [Fact]
    public void The_pseudo_random_generator_matches_the_reference_sequence()
    {
        // The published first outputs for state 42, stream 54: any change here changes every arena.
        var prng = new SeededRandom(42, 54);
        uint[] expected = { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e };
        foreach (var e in expected) Assert.Equal(e, prng.NextUInt());

        var r = new SeededRandom(-7);
        for (int i = 0; i < 10_000; i++)
        {
            // The upper end of Range is exclusive, so 100 itself must not appear.
            Assert.InRange(r.Range(-100, 100), -100, 99);
            // 0.99999994 is the largest float below 1, so this demands a result strictly under 1.
            // Code that scales the result to an index relies on that.
            Assert.InRange(r.NextFloat(), 0f, 0.99999994f);
        }
        // With an exclusive upper end, 3 to 4 leaves 3 as the one possible value.
        Assert.Equal(3, new SeededRandom(1).Range(3, 4));
    }

    [Fact]
    public void A_map_seed_gives_the_same_layout_on_every_machine()
    {
        // Pinned layout: it depends only on our own generator and shuffle, never on the runtime.
        var (_, g) = Built(MakeMap(10, 10, 0.3f, 7));
        // Obstacles come in build order, so the pinned text fixes the order in which tiles were
        // filled as well as which ones. It lists 26 blocks, under the budget of 30.
        var coords = Obstacles(g).Select(o => CoordOf(g, o.Position).ToString());
        Assert.Equal(PinnedLayout, string.Join(" ", coords));
        Assert.Equal(Utility.ShuffleArray(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 7), PinnedShuffle);
    }

    // Checked against a separate implementation of the same generator, shuffle and flood fill.
    private const string PinnedLayout =
        "(9, 3) (2, 0) (2, 6) (1, 1) (0, 4) (4, 5) (0, 5) (3, 0) (6, 9) (0, 9) (5, 2) (9, 4) (6, 1) " +
        "(7, 2) (0, 7) (5, 8) (2, 8) (4, 8) (1, 5) (5, 4) (2, 7) (0, 8) (9, 6) (9, 8) (9, 1) (8, 3)";
    /// <summary>
    /// The numbers 0 to 7 shuffled with seed 7. A change to the generator or to the way the shuffle
    /// draws from it shows up here without any arena involved.
    /// </summary>
    private static readonly int[] PinnedShuffle = { 1, 0, 2, 5, 4, 7, 3, 6 };

    /// <summary>
    /// The expected column is worldX / 1.5 + (size - 1) / 2, rounded and then held within the grid.
    /// For size 10 and x = -0.8 that is -0.533 + 4.5 = 3.967, so column 4.
    /// </summary>
    [Theory]
    // size, world x, expected column; tile size 1.5
    [InlineData(10, 0f, 4)]      // 4.5 goes to the even 4: not the centre column 5
    [InlineData(10, 1.5f, 6)]    // 5.5 goes to 6
    [InlineData(10, -1.5f, 4)]   // 3.5 goes to 4
    [InlineData(10, 0.75f, 5)]
    [InlineData(10, -0.8f, 4)]
    [InlineData(14, 0f, 6)]      // 6.5 -> 6, centre is 7
    [InlineData(12, 0f, 6)]      // 5.5 -> 6 = centre
    [InlineData(8, 0f, 4)]       // 3.5 -> 4 = centre
    [InlineData(11, 0f, 5)]      // odd: the centre
    [InlineData(10, -1000f, 0)]  // outside the grid: the nearest edge
    [InlineData(10, 1000f, 9)]
    [InlineData(10, float.NaN, 0)]
    public void GetTileFromPosition_rounds_halves_to_even_and_clamps(int size, float worldX, int expected)
    {
        var (_, g) = Built(MakeMap(size, size, 0f, 1));
        var byColumn = g.GetTileFromPosition(new Vector3(worldX, 5f, 0f));
        // The other axis is at world 0, so its index is half of size - 1, rounded to even as in
        // the lookup: 4.5 gives 4 for size 10, and 5.5 gives 6 for size 12.
        int row = (int)MathF.Round((size - 1) / 2f);
        Assert.Same(g.tileMap[expected, row], byColumn);
        // The same value on Z must select the same index as a row, which would catch swapped axes
        // or a rule applied to one axis only.
        var byRow = g.GetTileFromPosition(new Vector3(0f, 0f, worldX));
        Assert.Same(g.tileMap[row, expected], byRow);
    }

    [Fact]
    public void The_origin_tile_of_an_even_size_with_an_odd_half_is_not_the_centre_and_may_hold_an_obstacle()
    {
        // With 10 columns the origin maps to column 4 while the centre is column 5.
        for (int seed = 0; seed < 200; seed++)
        {
            var (_, g) = Built(MakeMap(10, 10, 0.6f, seed));
            var origin = CoordOf(g, g.GetTileFromPosition(Vector3.Zero)!.Position);
            Assert.Equal(new Coord(4, 4), origin);
            Assert.Equal(new Coord(5, 5), g.currentMap!.mapCentre);
            // One seed that blocks tile (4, 4) is enough, so the search stops at the first and
            // fails only after 200. Code that needs a tile sure to be free must therefore use
            // mapCentre, not the tile under the origin.
            if (ObstacleGrid(g)[4, 4]) return;
        }
        Assert.Fail("no seed put an obstacle on the origin tile");
    }

    [Theory]
    [InlineData(10, 10, 0.3f, 7)]
    [InlineData(24, 24, 0.4f, 11)]
    [InlineData(3, 3, 1f, 2)]
    public void The_free_tile_cycle_never_returns_an_obstacle_and_repeats_its_order(int x, int y, float share, int seed)
    {
        var (_, g) = Built(MakeMap(x, y, share, seed));
        var grid = ObstacleGrid(g);
        // The number of open coordinates is the length of one round, so each of the next two calls
        // reads exactly one whole round.
        int free = g.ShuffleOpenTileCoords.Count;
        var round1 = TakeOpenTiles(g, free);
        var round2 = TakeOpenTiles(g, free);
        // Equal rounds mean the order is kept when the cycle wraps, not shuffled again.
        Assert.Equal(round1, round2);
        Assert.Equal(free, round1.Distinct().Count());
        Assert.All(round1, c => Assert.False(grid[c.x, c.y]));
        Assert.All(round1, c => Assert.False(g.IsObstacle(c)));
    }

    [Theory]
    [InlineData(SceneNames.FScene, false)]
    [InlineData(SceneNames.FSceneHard, false)]
    [InlineData(SceneNames.FSceneInfinity, true)]
    [InlineData(SceneNames.CreativeMode, true)]
    public void SeedsValue_reseeds_after_every_build_only_in_Infinity_and_creative_mode(string scene, bool reseeds)
    {
        var t = new TestEngine();
        MapGenerator? g = null;
        // The generator is created by loading a registered scene, because its sceneName decides
        // whether it reseeds and has to match the scene under test.
        t.Engine.Scenes.Register(scene, e => g = ArenaTemplates.CreateGenerator(e, Data(maps: MakeMap(12, 12, 0.3f, 500))));
        t.Engine.Scenes.LoadNow(scene);
        t.Frames(1);
        Assert.Equal(scene, g!.sceneName);

        var seeds = new HashSet<int>();
        var layouts = new HashSet<string>();
        for (int i = 0; i < 6; i++)
        {
            int before = g.maps[0].seed;
            // The layout is read before the rebuild, so the first pass records the start-up arena.
            // The seed read next is the one the coming build will use, already replaced once in
            // the reseeding scenes.
            layouts.Add(string.Join(" ", Obstacles(g).Select(o => o.Position.ToString())));
            seeds.Add(g.maps[0].seed);
            g.GenerateMap();
            if (reseeds) Assert.InRange(g.maps[0].seed, -100, 99);
            else Assert.Equal(before, g.maps[0].seed);
        }
        if (reseeds)
        {
            // The new seeds are random and may repeat, so more than two different ones among six
            // is asked for, not six.
            Assert.True(seeds.Count > 2, "the seed did not change between builds");
            Assert.True(layouts.Count > 2, "the arena did not change between builds");
        }
        else
        {
            // The starting seed 500 lies outside the reseeding range of -100 to 99, so finding it
            // alone shows that no build replaced it.
            Assert.Equal(new[] { 500 }, seeds);
            Assert.Single(layouts);
        }
    }

    [Fact]
    public void A_rebuild_reuses_the_arenas_objects_and_leaves_nothing_of_the_last_arena_on_them()
    {
        var t = new TestEngine();
        var g = ArenaTemplates.CreateGenerator(t.Engine, Data(1.5f, new Vector2(12, 12), MakeMap(8, 8, 0.3f, 1), MakeMap(6, 6, 0.5f, 2), MakeMap(8, 8, 0.1f, 3)));
        t.Frames(1);
        // The largest of the three maps is 8 by 8, so 64 tiles serve them all. This number must
        // hold through every rebuild below, also when the 6 by 6 map needs just 36.
        Assert.Equal(64, g.TilesMade);
        int objects = t.Engine.ObjectCount;

        // What the last arena did to its objects: a spawn flash on a tile, the camera's fade on a block.
        var flashed = g.tileMap[2, 3].SceneObject.GetComponent<ArenaTile>()!;
        var flash = flashed.OwnMaterial();
        flash.Color = new ColorRgba(0f, 0f, 1f);
        var faded = Obstacles(g)[0].SceneObject.GetComponent<MeshRenderer>()!;
        faded.IsStatic = false;
        faded.Material.Color = new ColorRgba(1f, 1f, 1f, 0.3f);

        // Goes to the smaller map, then to one of the first size with fewer obstacles, then back
        // to the first, so objects are both put aside and taken up again.
        foreach (int index in new[] { 1, 2, 0 })
        {
            g.mapIndex = index;
            g.GenerateMap();
            var map = g.maps[index];
            var tiles = Tiles(g);
            Assert.Equal(map.mapSize.x * map.mapSize.y, tiles.Count);
            Assert.Equal(64, g.TilesMade);
            // Every tile in place wears the shared tile material, as a new one does; every block is whole and static.
            Assert.All(tiles, tile => Assert.False(tile.SceneObject.GetComponent<ArenaTile>()!.Renderer!.HasOwnMaterial));
            var grid = ObstacleGrid(g);
            foreach (var o in Obstacles(g))
            {
                var r = o.SceneObject.GetComponent<MeshRenderer>()!;
                var c = CoordOf(g, o.Position);
                Assert.True(r.IsStatic);
                // The cast to float keeps the row share from integer division, which would give 0
                // for every row.
                Assert.Equal(ColorRgba.Lerp(map.foregroundColour, map.backgroundColor, c.y / (float)map.mapSize.y), r.Material.Color);
            }
            // The solid colliders in play are the floor's and those of the blocks in place (spare blocks are off).
            var solid = new List<BoxCollider>();
            t.Engine.FindObjectsOfType(solid);
            Assert.Equal(1 + Obstacles(g).Count, solid.Count(b => !b.IsTrigger));
            int free = 0;
            foreach (bool b in grid) if (!b) free++;
            Assert.Equal(free, TakeOpenTiles(g, free).Distinct().Count());
            t.Frames(1);
        }
        // Back at the first map's size no object was added but the blocks a larger count needed.
        Assert.True(t.Engine.ObjectCount <= objects + 18);
        // The tile's next flash takes the material its first flash made, starting from the shared colour.
        Assert.Same(flash, flashed.OwnMaterial());
        Assert.Equal(ArenaTemplates.TileColour, flash.Color);
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void A_rebuild_moves_the_arena_into_place_at_once_and_places_everything_at_world_positions()
    {
        var t = new TestEngine();
        var g = ArenaTemplates.CreateGenerator(t.Engine, Data(tileSize: 1.5f, max: new Vector2(24, 20), MakeMap(8, 8, 0.3f, 1), MakeMap(10, 12, 0.3f, 2)));
        // Moves the generator off the origin before its first frame, so even the start-up build
        // runs with an offset that must not reach the tiles.
        g.Transform.Position = new Vector3(7f, 0f, -3f);
        t.Frames(1);
        Assert.Equal(64, Tiles(g).Count);
        t.Frames(5); // meanwhile the spare tiles and blocks of the larger map are made, switched off
        // 120 is 10 by 12, the larger map's tile count. The 56 extra tiles exist but are inactive,
        // so Tiles still finds 64.
        Assert.Equal(120, g.TilesMade);
        Assert.Equal(64, Tiles(g).Count);
        var oldTile = g.tileMap[0, 0];
        var oldContainer = Container(g);
        int tilesMade = g.TilesMade;

        g.mapIndex = 1;
        g.GenerateMap();
        // The old arena's objects are moved into the new one (no tile made or removed), and nothing else of it shows.
        Assert.False(oldTile.SceneObject.IsDestroyed);
        Assert.Same(oldContainer, Container(g));
        Assert.Equal(tilesMade, g.TilesMade);
        Assert.Equal(10 * 12, Tiles(g).Count);
        int containers = 0;
        // Counts the containers by hand, because Container looks one up by name and would not
        // reveal a second.
        for (int i = 0; i < g.Transform.ChildCount; i++)
            if (g.Transform.GetChild(i).SceneObject.Name == MapGenerator.ContainerName) containers++;
        Assert.Equal(1, containers);

        // Tiles are centred on the world origin whatever the generator's own position.
        Assert.Equal(new Vector3(-4.5f * 1.5f, 0f, -5.5f * 1.5f), g.tileMap[0, 0].Position);
        // Tile (9, 11) is the corner opposite (0, 0): 9 - 4.5 columns and 11 - 5.5 rows from the
        // middle, times 1.5, gives (6.75, 0, 8.25).
        Assert.Equal(new Vector3(4.5f * 1.5f, 0f, 5.5f * 1.5f), g.tileMap[9, 11].Position);
        // The outline of 0.05 is taken off the tile's scale: 0.95 times 1.5 is 1.425.
        Assert.Equal(new Vector3(0.95f * 1.5f), g.tileMap[3, 3].LocalScale);
        Assert.True(g.tileMap[3, 3].SceneObject.CompareTag("Tiles"));

        // The floor collider covers the grid; the floors and mask band fit the grid and the maximum area.
        Assert.Equal(new Vector3(15f, 0.05f, 18f), g.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Vector3(15f, 18f, 1f), g.mapFloor!.LocalScale);
        Assert.Equal(new Vector3(36f, 30f, 1f), g.navmeshFloar!.LocalScale);
        // Four masks fill the band between the 10 by 12 grid and the 24 by 20 maximum. Each side
        // mask is (24 - 10) / 2 = 7 tiles wide, centred 5 + 3.5 = 8.5 tiles out and only as long
        // as the grid. The other two are (20 - 12) / 2 = 4 deep, centred 6 + 2 = 8 out and span
        // all 24 columns, which covers the corners without overlap.
        var masks = Masks(g).Select(m => (m.Position, m.LocalScale)).ToList();
        Assert.Equal(new[]
        {
            (new Vector3(-8.5f * 1.5f, 0, 0), new Vector3(7f * 1.5f, 1.5f, 12f * 1.5f)),
            (new Vector3(8.5f * 1.5f, 0, 0), new Vector3(7f * 1.5f, 1.5f, 12f * 1.5f)),
            (new Vector3(0, 0, 8f * 1.5f), new Vector3(24f * 1.5f, 1.5f, 4f * 1.5f)),
            (new Vector3(0, 0, -8f * 1.5f), new Vector3(24f * 1.5f, 1.5f, 4f * 1.5f)),
        }, masks);
        Assert.All(Masks(g), m => Assert.Null(m.SceneObject.GetComponent<MeshRenderer>()));
        t.Frames(1);
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void The_arena_follows_the_spawners_waves_and_tells_when_each_build_is_done()
    {
        var t = new TestEngine();
        var g = ArenaTemplates.CreateGenerator(t.Engine, Data(maps: new[] { MakeMap(8, 8, 0.2f, 1), MakeMap(11, 9, 0.2f, 2), MakeMap(13, 10, 0.2f, 3) }));
        var spawner = t.Engine.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.waves = new[] { new Wave(), new Wave(), new Wave() };
        var built = new List<Coord>();
        // The listener has to be added before the first frame, or the start-up build would be
        // missing from the list.
        g.MapBuilt.Add(() => built.Add(g.GridSize));
        t.Frames(1);
        // Start-up build, then wave 1's rebuild of map 0.
        Assert.Equal(new[] { new Coord(8, 8), new Coord(8, 8) }, built);

        spawner.NextWave();
        Assert.Equal(1, g.mapIndex);
        Assert.Equal(new Coord(11, 9), g.GridSize);
        spawner.NextWave();
        Assert.Equal(new Coord(13, 10), built[^1]);
        // One start-up build and one for each of the three waves.
        Assert.Equal(4, g.BuildCount);
    }

    [Fact]
    public void The_arena_is_built_before_the_first_wave_whatever_the_start_order()
    {
        var t = new TestEngine();
        // The spawner is created first, so its start-up step runs first.
        var spawner = t.Engine.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.waves = new[] { new Wave() };
        var player = t.Engine.CreateObject("Player");
        player.Tag = "Ground";
        player.AddComponent<Fixtures.StandInPlayer>().speed = 0f;
        var g = ArenaTemplates.CreateGenerator(t.Engine, Data(maps: MakeMap(10, 10, 0.2f, 1)));
        t.Frames(1);
        // The start-up build and the first wave's rebuild: a spawner that starts first neither
        // drops one nor adds another.
        Assert.Equal(2, g.BuildCount);
        // The player was put on the tile under the origin, one unit up.
        Assert.Equal(g.tileMap[4, 4].Position + Vector3.UnitY, player.Transform.Position);
    }

    [Theory]
    [InlineData(10.5f, 11.5f, 10, 12)]
    [InlineData(12.4f, 9.6f, 12, 10)]
    [InlineData(13.5f, 14.5f, 14, 14)]
    public void The_creative_size_setters_round_halves_to_even_and_take_effect_at_the_next_build(float sx, float sy, int x, int y)
    {
        var (t, g) = Built(MakeMap(8, 8, 0.2f, 1));
        g.mapSizeXvalueText = t.Engine.CreateObject("X").AddComponent<UIText>();
        g.mapSizeYvalueText = t.Engine.CreateObject("Y").AddComponent<UIText>();
        g.SetMapSizeX(sx);
        g.SetMapSizeY(sy);
        Assert.Equal(x.ToString(CultureInfo.CurrentCulture), g.mapSizeXvalueText.Text);
        // The row label carries the prefix X, while the column label is the bare number.
        Assert.Equal("X" + y.ToString(CultureInfo.CurrentCulture), g.mapSizeYvalueText.Text);
        Assert.Equal(new Coord(x, y), g.maps[0].mapSize);
        // Nothing is rebuilt until the next build, and the grid answers for the arena in place.
        Assert.Equal(1, g.BuildCount);
        Assert.Equal(new Coord(8, 8), g.GridSize);
        // The position is far outside, so the lookup falls back to the edge. That edge is still
        // tile (7, 7) of the 8 by 8 arena, although the map's settings already hold the new size.
        Assert.Same(g.tileMap[7, 7], g.GetTileFromPosition(new Vector3(100f, 0f, 100f)));
        g.GenerateMap();
        Assert.Equal(new Coord(x, y), g.GridSize);

        g.mapSizeXvalue = 6;
        g.mapSizeYvalue = 7;
        // Copies the two size fields, here set directly without the setters, into the current
        // map's settings.
        g.ApplyMapSizeValue();
        Assert.Equal(new Coord(6, 7), g.maps[0].mapSize);
    }

    [Theory]
    [InlineData(0.35f, "%35")]
    [InlineData(0.125f, "%12.5")]
    [InlineData(0f, "%0")]
    public void The_creative_obstacle_setter_shows_the_percentage(float value, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected text uses a point as decimal separator, so the culture is fixed for the
        // test and put back in the finally block, even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var (t, g) = Built(MakeMap(8, 8, 0.2f, 1));
            g.obstaclePercentChangeText = t.Engine.CreateObject("P").AddComponent<UIText>();
            // The setter takes a share from 0 to 1, stores it unchanged and shows it times 100
            // behind the percent sign: 0.125 becomes %12.5.
            g.obstaclePercentValue(value);
            Assert.Equal(text, g.obstaclePercentChangeText.Text);
            Assert.Equal(value, g.maps[0].obstaclePercent);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void RandomColor_sets_an_opaque_foreground_and_shows_it_on_the_button()
    {
        var (t, g) = Built(MakeMap(8, 8, 0.2f, 1));
        g.RandomColorButton = t.Engine.CreateObject("B").AddComponent<UIImage>();
        var before = g.maps[0].foregroundColour;
        g.RandomColor();
        var c = g.maps[0].foregroundColour;
        Assert.NotEqual(before, c);
        Assert.Equal(1f, c.A);
        Assert.All(new[] { c.R, c.G, c.B }, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(c, g.RandomColorButton.Color);
    }

    [Fact]
    public void Faulty_settings_are_logged_and_built_safely()
    {
        var (t, g) = Built(MakeMap(10, 10, 0.2f, 1), MakeMap(9, 9, 0.2f, 2));

        g.mapIndex = 7; // past the last map
        g.GenerateMap();
        // Index 7 falls back to the last map, index 1, which is 9 by 9.
        Assert.Equal(new Coord(9, 9), g.GridSize);
        Assert.True(t.LogSink.Contains("map index 7 is outside the 2 maps"));

        // A share above 1 would try tiles twice; it is treated as 1 and the arena stays whole.
        g.mapIndex = 0;
        g.maps[0].obstaclePercent = 3f;
        g.GenerateMap();
        var grid = ObstacleGrid(g);
        int free = 0;
        foreach (bool b in grid) if (!b) free++;
        // (5, 5) is the centre of the 10 by 10 map, the tile kept free, so the fill has a valid
        // start even at the highest share.
        Assert.Equal(free, Reachable(grid, new Coord(5, 5)));
        Assert.Equal(free, g.ShuffleOpenTileCoords.Count);

        g.maps[0].mapSize = new Coord(0, -3);
        g.GenerateMap();
        // Each side is raised to at least 1, so 0 by -3 still yields a single tile.
        Assert.Equal(new Coord(1, 1), g.GridSize);
        Assert.True(t.LogSink.Contains("map columns 0 is out of range; using 1"));

        // Without templates the arena is made of bare objects; nothing breaks.
        g.maps[0].mapSize = new Coord(30, 30); // beyond the 24x24 maximum area
        g.tilePrefab = g.obstaclePrefab = g.navMeshMaskPrefab = null;
        g.GenerateMap();
        // The maximum area does not cap the grid: a 30 by 30 map is logged as too large and still
        // built in full.
        Assert.Equal(new Coord(30, 30), g.GridSize);
        Assert.Empty(Masks(g));
        Assert.True(t.LogSink.Contains("is larger than the maximum area"));
        // Runs two more frames so that work left for after the build is also covered by the check
        // for logged exceptions.
        t.Frames(2);
        Assert.True(t.NoExceptionsLogged);
    }
}
