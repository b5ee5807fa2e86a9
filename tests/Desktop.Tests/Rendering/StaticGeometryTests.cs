/*
 * Checks how a set of boxes is baked into chunks and cells of indexed triangles, and which cells a
 * view may skip. Tile and Block place a shared box mesh by world matrix, Build bakes a list of
 * them, and the tests then walk the result by index. A chunk owns a contiguous range of cells, and
 * a cell carries a group number: values below Covered are facing groups, while Covered plus a
 * facing marks triangles buried in a solid box. Build has to run before any count, chunk, cell or
 * run is read.
 */
using System.Numerics;
using TileArena.Desktop.Rendering;

namespace TileArena.Desktop.Tests.Rendering;

public class StaticGeometryTests
{
    /// <summary>
    /// The top byte is alpha: 0xff makes a box solid, able to hide what lies inside it, while 0x80
    /// lets it be seen through.
    /// </summary>
    private const uint Grey = 0xff808080, SeeThrough = 0x80808080;
    private static readonly MeshData Box = PrimitiveMeshes.Box();
    // The arena's tile: a slab 1.41 wide and 0.05 thick, built turned 90 degrees about x as the generator turns it.
    private const float Width = 1.41f, Thick = 0.05f;

    /// <summary>
    /// The thin axis is the box's local z, so the scale must come before the turn that carries z
    /// onto y. The slab then spans y from -0.025 to 0.025, and a block with its bottom at 0 starts
    /// inside it.
    /// </summary>
    private static StaticGeometry.Item Tile(float x, float z, uint colour = Grey) => new()
    {
        Shape = Box, Colour = colour,
        World = Matrix4x4.CreateScale(Width, Width, Thick) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0f, z),
    };

    /// <summary>
    /// The mesh is centred on its origin, so the centre goes half a height above the wanted bottom:
    /// bottom 0.2 and height 2 give a centre at y = 1.2.
    /// </summary>
    private static StaticGeometry.Item Block(float x, float z, float bottom, float height, float width = Width, uint colour = Grey) => new()
    {
        Shape = Box, Colour = colour,
        World = Matrix4x4.CreateScale(width, height, width) * Matrix4x4.CreateTranslation(x, bottom + height / 2f, z),
    };

    private static StaticGeometry Build(params StaticGeometry.Item[] items)
    {
        var g = new StaticGeometry();
        g.Build(new List<StaticGeometry.Item>(items));
        return g;
    }

    /// <summary>
    /// Three indices make one triangle. The predicate picks cells by group, so covered and drawn
    /// triangles can be counted apart.
    /// </summary>
    private static int TrianglesIn(StaticGeometry g, Func<StaticGeometry.Cell, bool> which)
    {
        int n = 0;
        for (int i = 0; i < g.CellCount; i++) if (which(g.CellAt(i))) n += g.CellAt(i).Indices.Count / 3;
        return n;
    }

    // A few pieces of arena and how many triangles the picture may leave out.
    private static StaticGeometry.Item[] Scene(string name) => name switch
    {
        // The tile's top under the block and the block's bottom sunk into the tile.
        "block standing on its tile" => new[] { Tile(0, 0), Block(0, 0, 0f, 2f) },
        "two tiles side by side with the usual gap" => new[] { Tile(0, 0), Tile(1.5f, 0) },
        // A raised slab flush against a floor tile: the faces between them share a plane and both stay.
        "tiles of different heights touching" => new[] { Block(0, 0, -Thick / 2f, Thick), Block(Width, 0, -Thick / 2f, 0.5f) },
        // A narrower block leaves a rim of the tile's top in sight: the top stays, the block's bottom goes.
        "block narrower than its tile" => new[] { Tile(0, 0), Block(0, 0, 0f, 2f, width: 1f) },
        // A see-through block hides nothing; its own bottom still sits inside the solid tile.
        "see-through block on a tile" => new[] { Tile(0, 0), Block(0, 0, 0f, 2f, colour: SeeThrough) },
        "block hovering over its tile" => new[] { Tile(0, 0), Block(0, 0, 0.2f, 2f) },
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// With the block on its tile, the block's bottom at y = 0 lies within the tile's -0.025 to
    /// 0.025, and the tile's top at 0.025 lies within the block's 0 to 2: two faces of two
    /// triangles, so 4. A block 1 wide leaves a rim of 0.205 on each side, so both triangles of the
    /// tile's top reach outside it and only the block's bottom counts.
    /// </summary>
    [Theory]
    [InlineData("block standing on its tile", 4)]
    [InlineData("two tiles side by side with the usual gap", 0)]
    [InlineData("tiles of different heights touching", 0)]
    [InlineData("block narrower than its tile", 2)]
    [InlineData("see-through block on a tile", 2)]
    [InlineData("block hovering over its tile", 0)]
    public void Only_triangles_inside_a_solid_box_are_left_out_of_the_picture(string name, int hidden)
    {
        var items = Scene(name);
        var g = Build(items);
        Assert.Equal(hidden, g.HiddenTriangles);
        // Hidden triangles are moved to covered groups, not dropped. Two boxes hold 24 triangles,
        // so 4 covered must leave exactly 20 in the drawn groups.
        Assert.Equal(hidden, TrianglesIn(g, c => c.Group >= StaticGeometry.Covered));
        Assert.Equal(items.Length * 12 - hidden, TrianglesIn(g, c => c.Group < StaticGeometry.Covered));
    }

    [Fact]
    public void Covered_triangles_are_never_drawn_in_the_picture_but_stay_for_the_shadow_map()
    {
        var g = Build(Tile(0, 0), Block(0, 0, 0f, 2f));
        for (int i = 0; i < g.CellCount; i++)
        {
            var cell = g.CellAt(i);
            if (cell.Group < StaticGeometry.Covered) continue;
            // The eye is far below the bounds, where a downward face would normally be in view, so
            // a false answer here comes from the cell being covered and not from its direction.
            Assert.False(StaticGeometry.MayFaceEye(cell, new Vector3(0, -20, 0), new Vector3(-5), new Vector3(5)));
            // The block's bottom faces down: a sun shining straight down keeps it in the map.
            if (cell.Group == StaticGeometry.Covered + 3) Assert.True(StaticGeometry.MayFaceAlong(cell, -Vector3.UnitY));
        }
    }

    /// <summary>
    /// The check runs one way: a skipped group must hold no facing triangle, but a group kept
    /// without need passes. Skipping wrongly would leave holes in the picture, keeping too much
    /// only costs drawing.
    /// </summary>
    [Fact]
    public void A_group_skipped_for_an_eye_holds_only_triangles_turned_away_from_it()
    {
        // A small arena: tiles, blocks of several heights and one block turned a little, seen from many eyes.
        var items = new List<StaticGeometry.Item>();
        // The fixed seed gives the same blocks, eyes and directions on each run, so a failure can
        // be repeated.
        var rng = new Random(7);
        for (int x = 0; x < 20; x++)
        for (int z = 0; z < 20; z++)
        {
            items.Add(Tile(x * 1.5f - 15f, z * 1.5f - 15f));
            if (rng.Next(4) == 0) items.Add(Block(x * 1.5f - 15f, z * 1.5f - 15f, 0f, 0.5f + (float)rng.NextDouble() * 3f));
        }
        // A turn of 0.004 radians, about 0.23 degrees, tilts the side normals slightly off the
        // axes. A skip test that took the normals of a facing group as exactly axial could fail on
        // this block.
        items.Add(new StaticGeometry.Item { Shape = Box, Colour = Grey, World = Matrix4x4.CreateRotationY(0.004f) * Matrix4x4.CreateTranslation(3f, 1f, 3f) });
        var g = new StaticGeometry();
        g.Build(items);
        // With a single chunk the test would not show that each chunk's own bounds are the right
        // ones to pass to MayFaceEye.
        Assert.True(g.ChunkCount > 1);
        for (int trial = 0; trial < 200; trial++)
        {
            // Eyes fall within 20 of the centre in x and z and between -15 and 25 in y, so they
            // land above, below, beside and among the boxes.
            var eye = new Vector3((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 40f - 15f, (float)rng.NextDouble() * 40f - 20f);
            var towards = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
            for (int c = 0; c < g.ChunkCount; c++)
            {
                var chunk = g.ChunkAt(c);
                for (int i = chunk.FirstCell; i < chunk.FirstCell + chunk.CellCount; i++)
                {
                    var cell = g.CellAt(i);
                    // Covered cells are refused for an eye whichever way they face, so the rule
                    // about turned-away triangles doesn't apply to them.
                    if (cell.Group >= StaticGeometry.Covered) continue;
                    bool eyeSkips = !StaticGeometry.MayFaceEye(cell, eye, chunk.Min, chunk.Max);
                    bool sunSkips = !StaticGeometry.MayFaceAlong(cell, towards);
                    for (int k = 0; k < cell.Indices.Count; k += 3)
                    {
                        var a = cell.Positions[cell.Indices[k]];
                        // The winding makes this cross product point out of the box. It isn't
                        // normalised because only the sign of the dot products matters, and zero,
                        // a triangle seen edge-on, counts as turned away.
                        var n = Vector3.Cross(cell.Positions[cell.Indices[k + 1]] - a, cell.Positions[cell.Indices[k + 2]] - a);
                        if (eyeSkips) Assert.True(Vector3.Dot(n, eye - a) <= 0f, $"group {cell.Group} skipped but a triangle faces the eye at {eye}");
                        if (sunSkips) Assert.True(Vector3.Dot(n, towards) <= 0f, $"group {cell.Group} skipped but a triangle faces along {towards}");
                    }
                }
            }
        }
    }

    [Fact]
    public void Seen_from_above_the_bottoms_are_skipped_and_seen_from_below_they_are_drawn()
    {
        var g = Build(Tile(0, 0), Tile(1.5f, 0));
        var chunk = g.ChunkAt(0);
        for (int i = 0; i < g.CellCount; i++)
        {
            var cell = g.CellAt(i);
            if (cell.Group == 3) // -Y
            {
                // At y = 17 the eye is above the chunk's lowest point, so no downward face in it
                // can be seen.
                Assert.False(StaticGeometry.MayFaceEye(cell, new Vector3(0, 17, -10), chunk.Min, chunk.Max));
                // A camera following a player who fell off the edge ends up under the floor.
                Assert.True(StaticGeometry.MayFaceEye(cell, new Vector3(0, -3, -10), chunk.Min, chunk.Max));
            }
            // An eye exactly in the plane of the tops sees them edge-on: they are kept.
            if (cell.Group == 2) Assert.True(StaticGeometry.MayFaceEye(cell, new Vector3(20, Thick / 2f, 0), chunk.Min, chunk.Max));
        }
    }

    [Fact]
    public void Every_item_finds_all_its_vertices_for_a_recolour()
    {
        var items = new List<StaticGeometry.Item>();
        for (int i = 0; i < 40; i++)
        {
            // Each odd item stands on the tile before it: item 3 is a block at x = 3, where tile 2
            // lies. That buries some faces, so one item's vertices can be spread over several
            // cells.
            var item = i % 2 == 0 ? Tile(i * 1.5f, 0) : Block((i - 1) * 1.5f, 0, 0f, 1f);
            // A colour unique to the item, such as 0xff000003 for item 3, shows whose vertices a
            // run really covers. The alpha stays 0xff so that the boxes remain solid.
            item.Colour = 0xff000000u | (uint)i;
            items.Add(item);
        }
        var g = new StaticGeometry();
        g.Build(items);
        int total = 0;
        for (int item = 0; item < items.Count; item++)
        {
            // An item's runs form a linked list through Next, ended by a negative index. Each run
            // is a span of vertices within one cell.
            for (int r = g.FirstRun(item); r >= 0; r = g.RunAt(r).Next)
            {
                var run = g.RunAt(r);
                var cell = g.CellAt(run.Cell);
                for (int v = run.First; v < run.First + run.Count; v++) Assert.Equal(items[item].Colour, cell.Colours[v]);
                total += run.Count;
            }
        }
        // The colours proved that the runs touch only their own item, and the equal total shows
        // that no vertex is left out.
        Assert.Equal(g.Vertices, total);
        // Indexed faces: four corners per square face, not six.
        Assert.Equal(items.Count * 24, g.Vertices);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(90f, 0f, true)]   // the floor tiles' turn
    [InlineData(180f, 90f, true)]
    [InlineData(0f, 45f, false)]
    [InlineData(0.5f, 0f, false)]
    public void A_box_is_a_solid_only_while_square_to_the_axes(float aboutX, float aboutY, bool square)
    {
        // In floats the cosine of 90 degrees comes out near -0.00000004 instead of 0, so the check
        // needs a tolerance. It must still be tight enough to refuse half a degree, whose sine is
        // about 0.0087.
        var m = Matrix4x4.CreateScale(2f, 0.1f, 3f) * Matrix4x4.CreateRotationX(aboutX * MathF.PI / 180f) * Matrix4x4.CreateRotationY(aboutY * MathF.PI / 180f);
        Assert.Equal(square, StaticGeometry.IsSquareToAxes(m));
    }

    [Fact]
    public void Chunks_split_a_large_arena_and_bound_their_triangles()
    {
        // The 576 tile centres run from -17.25 to 17.25 on both axes, so the arena is centred on
        // the origin and nearly 36 across.
        var items = new List<StaticGeometry.Item>();
        for (int x = 0; x < 24; x++)
        for (int z = 0; z < 24; z++)
            items.Add(Tile(x * 1.5f - 17.25f, z * 1.5f - 17.25f));
        var g = new StaticGeometry();
        g.Build(items);
        Assert.Equal(4, g.ChunkCount);
        for (int c = 0; c < g.ChunkCount; c++)
        {
            var chunk = g.ChunkAt(c);
            // Bounds must enclose the vertices and not just the tile centres, with no tolerance,
            // since MayFaceEye judges a whole cell by its chunk's box.
            for (int i = chunk.FirstCell; i < chunk.FirstCell + chunk.CellCount; i++)
                foreach (var p in g.CellAt(i).Positions)
                    Assert.True(p.X >= chunk.Min.X && p.Y >= chunk.Min.Y && p.Z >= chunk.Min.Z && p.X <= chunk.Max.X && p.Y <= chunk.Max.Y && p.Z <= chunk.Max.Z);
        }
    }
}
