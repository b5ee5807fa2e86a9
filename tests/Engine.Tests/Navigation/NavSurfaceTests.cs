/*
 * Checks which colliders a surface takes as ground, which as obstacles and which it ignores, and
 * how it answers when rebuilt, badly configured or never built. A test sets up the scene and the
 * surface's settings first, calls Build, and then probes single points with IsWalkable or
 * TryGetHeight. BuildMixedArena makes the scene for two of the tests, and their coordinates depend
 * on its layout, so moving an object there means changing the probes too. The last test covers
 * which surface the engine's Navigation holds as the active one.
 */
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Navigation;

public sealed class NavSurfaceTests
{
    /// <summary>
    /// A 20 × 20 floor inside a 24 × 24 area (cells of 0.25, agent radius 0.3) holding one of each kind of collider.
    /// </summary>
    private static NavSurface BuildMixedArena(TestEngine t)
    {
        // Floor and obstacles are spaced so that the margin of one does not reach the probe points
        // of another; keep that distance when adding a collider.
        var e = t.Engine;
        NavScene.Floor(e);
        NavScene.Block(e, 3f, 3f, 1f, 1f);                                            // tall obstacle, x 2.5–3.5
        NavScene.Box(e, new Vector3(-3f, 0.1f, 3f), new Vector3(1f, 0.2f, 1f));        // low step, top 0.2
        NavScene.Box(e, new Vector3(0f, 0f, 8f), new Vector3(20f, 1f, 2f));            // mask block: y 0, height 1
        NavScene.Box(e, new Vector3(-4f, 1f, -4f), new Vector3(2f, 2f, 0.4f), yawDegrees: 45f); // turned wall

        // The ball rests on y = 0 and the pillar below spans y 0 to 2, so both stand in an agent's
        // way.
        var ball = e.CreateObject("Ball");
        ball.Transform.Position = new Vector3(4f, 0.5f, -4f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        var pillar = e.CreateObject("Pillar");
        pillar.Transform.Position = new Vector3(0f, 1f, -6f);
        var cap = pillar.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f; cap.Height = 2f;

        NavScene.Block(e, 6f, 0f, 1f, 1f).GetComponent<BoxCollider>()!.IsTrigger = true;
        NavScene.Box(e, new Vector3(-6f, 3f, 0f), new Vector3(2f, 1f, 2f));            // overhead: bottom at 2.5

        var walker = NavScene.Block(e, 6f, -2f, 1f, 1f);
        // The agent is switched off, yet its collider must still be left out: having the component
        // is what counts, not whether it is running.
        walker.AddComponent<NavAgent>().Enabled = false;                                // a character, not ground

        var player = NavScene.Block(e, 6f, 2f, 1f, 1f);
        player.Tag = "Player";
        // Only the parent carries the tag, so the surface has to look up through the ancestors to
        // leave this block out.
        var held = NavScene.Block(e, 6f, 4f, 1f, 1f);                                   // child of an ignored object
        held.Transform.SetParent(player.Transform, true);

        NavScene.Block(e, -6f, 3f, 1f, 1f).Layer = 5;

        // Position, size and turn of the box come partly from the parent. Its scale of 2 makes the
        // child 1 × 2 × 1 and lifts its centre to y = 1, so the box stands on the floor at (−6,
        // −6), turned by 30 degrees.
        var parent = e.CreateObject("Scaled parent");
        parent.Transform.Position = new Vector3(-6f, 0f, -6f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        parent.Transform.Rotation = MathX.Yaw(30f);
        var child = e.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        child.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        child.AddComponent<BoxCollider>();

        // The area is 2 units wider than the floor on each side, which gives cells with no ground
        // under them. Building waits until the tag and the layers below are set, as they decide
        // which colliders count.
        var s = NavScene.Surface(e, size: 24f, build: false);
        s.IgnoredTags.Add("Player");
        // All bits except bit 5, the layer given to the block at (−6, 3).
        s.Layers = ~(1 << 5);
        s.Build();
        return s;
    }

    /// <summary>
    /// The close pairs sit on either side of a limit. The tall obstacle ends at x = 3.5, and with
    /// the radius of 0.3 the limit is 3.8: 3.625 is blocked, 3.875 is free. The mask block begins
    /// at z = 7, so its limit is 6.7. Both points at the turned wall are 0.8 from its centre: one
    /// along its length, within the half length of 1, the other across it, beyond the 0.2 half
    /// thickness plus 0.3. The low step has no such margin, so the floor 0.125 beside it stays
    /// walkable.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, "open floor")]
    [InlineData(3f, 3f, false, "inside a tall obstacle")]
    [InlineData(3.625f, 3f, false, "within the agent radius of an obstacle")]
    [InlineData(3.875f, 3f, true, "just beyond the agent radius")]
    [InlineData(-3f, 3f, true, "on top of a low step")]
    [InlineData(-2.375f, 3f, true, "on the floor beside a low step")]
    [InlineData(0f, 8f, false, "inside a mask block")]
    [InlineData(0f, 6.875f, false, "at the foot of a mask block")]
    [InlineData(0f, 6.625f, true, "clear of a mask block")]
    [InlineData(0f, 11f, false, "off the floor, inside the area")]
    [InlineData(-3.434f, -4.566f, false, "inside a turned wall")]
    [InlineData(-3.434f, -3.434f, true, "inside the turned wall's bounding box but clear of the wall")]
    [InlineData(4f, -4f, false, "inside a sphere")]
    [InlineData(4f, -2.9f, true, "clear of a sphere")]
    [InlineData(0f, -6f, false, "inside a capsule")]
    [InlineData(-6f, -6f, false, "inside a child box of a scaled, turned parent")]
    [InlineData(6f, 0f, true, "a trigger is no obstacle")]
    [InlineData(-6f, 0f, true, "under an overhead box")]
    [InlineData(6f, -2f, true, "an agent's own collider is no obstacle")]
    [InlineData(6f, 2f, true, "an object with an ignored tag")]
    [InlineData(6f, 4f, true, "a child of an object with an ignored tag")]
    [InlineData(-6f, 3f, true, "a collider on a layer left out of the mask")]
    public void Cells_are_walkable_only_on_ground_clear_of_obstacles(float x, float z, bool walkable, string why)
    {
        var t = new TestEngine();
        var s = BuildMixedArena(t);
        // Compared inside Assert.True so that a failure prints the reason given with the case.
        Assert.True(s.IsWalkable(new Vector3(x, 0f, z)) == walkable, why);
        Assert.True(t.NoExceptionsLogged);
    }

    [Fact]
    public void Ground_height_follows_the_top_of_what_is_walked_on()
    {
        var t = new TestEngine();
        var s = BuildMixedArena(t);
        // The y passed in is 0 and plays no part in the result: the step answers with its top at
        // 0.2, the floor with half its thickness. Inside an obstacle there is no height to give.
        Assert.True(s.TryGetHeight(new Vector3(-3f, 0f, 3f), out float step));
        Assert.Equal(0.2f, step, 3);
        Assert.True(s.TryGetHeight(new Vector3(0f, 0f, 0f), out float floor));
        Assert.Equal(0.025f, floor, 3);
        Assert.False(s.TryGetHeight(new Vector3(3f, 0f, 3f), out _));
    }

    [Fact]
    public void Mask_blocks_of_a_small_tile_are_obstacles_when_their_top_is_above_the_step_height()
    {
        // With tiles of 0.6 the mask blocks are 0.6 high and their top (0.3) is a step: a lower step height keeps them out.
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        NavScene.Box(t.Engine, new Vector3(0f, 0f, 8f), new Vector3(20f, 0.6f, 2f));
        var s = NavScene.Surface(t.Engine, build: false);
        s.Build();
        // A top of 0.3 is still a step under the default height, whereas the mixed arena's mask
        // block, with its top at 0.5, is not.
        Assert.True(s.IsWalkable(new Vector3(0f, 0f, 8f)));
        // The same block turns into an obstacle, as 0.3 is now above the limit; the second Build
        // applies the new setting.
        s.MaxStepHeight = 0.2f;
        s.Build();
        Assert.False(s.IsWalkable(new Vector3(0f, 0f, 8f)));
    }

    [Fact]
    public void A_rebuild_sees_the_arena_as_it_stands_now()
    {
        var t = new TestEngine();
        var e = t.Engine;
        NavScene.Floor(e);
        var container = e.CreateObject("Generator Map");
        NavScene.Block(e, 2f, 2f, 1f, 1f).Transform.SetParent(container.Transform, true);
        var s = NavScene.Surface(e);
        // The surface has been built once by now, so later versions are counted from here.
        int v1 = s.Version;
        Assert.False(s.IsWalkable(new Vector3(2f, 0f, 2f)));

        // The generator destroys its container at once and builds a new one.
        e.DestroyImmediate(container);
        var next = e.CreateObject("Generator Map");
        NavScene.Block(e, -2f, -2f, 1f, 1f).Transform.SetParent(next.Transform, true);
        s.Build();
        // The old spot must be free again and the new one blocked: a build starts afresh and keeps
        // nothing of the destroyed container.
        Assert.True(s.IsWalkable(new Vector3(2f, 0f, 2f)));
        Assert.False(s.IsWalkable(new Vector3(-2f, 0f, -2f)));
        Assert.Equal(v1 + 1, s.Version);

        // Building again without changes gives the same surface.
        int walkable = s.WalkableCellCount;
        s.Build();
        Assert.Equal(walkable, s.WalkableCellCount);
        // Version counts builds, not changes: it rises even though the surface came out the same.
        Assert.Equal(v1 + 2, s.Version);
    }

    [Fact]
    public void Switched_off_objects_and_colliders_do_not_count()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        // Two ways to take a collider out, the whole object here and just the component on the
        // next line. Both happen before the surface is built.
        NavScene.Block(t.Engine, 2f, 2f, 1f, 1f).SetActive(false);
        NavScene.Block(t.Engine, -2f, 2f, 1f, 1f).GetComponent<BoxCollider>()!.Enabled = false;
        var s = NavScene.Surface(t.Engine);
        Assert.True(s.IsWalkable(new Vector3(2f, 0f, 2f)));
        Assert.True(s.IsWalkable(new Vector3(-2f, 0f, 2f)));
    }

    /// <summary>
    /// A bad cell size and a bad area end differently: the first still gives a usable surface, the
    /// second gives none.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, "cell size zero")]
    [InlineData(float.NaN, 20f, "cell size not a number")]
    [InlineData(0.25f, -5f, "negative area")]
    public void Bad_settings_log_one_line_and_never_throw(float cellSize, float size, string why)
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        var s = NavScene.Surface(t.Engine, size: size, cellSize: cellSize, build: false);
        s.Build();
        // Exactly one warning for each bad build, so a wrong setting does not flood the log.
        Assert.Single(t.LogSink.Lines, l => l.Level == LogLevel.Warning);
        var corners = new List<Vector3>();
        var status = s.FindPath(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), corners);
        // The path completes although the cell size was zero or not a number, so Build must have
        // put a usable one in its place. A negative area cannot be made up for, and the query is
        // refused.
        if (size > 0f) Assert.Equal(NavPathStatus.Complete, status);
        else Assert.Equal(NavPathStatus.Invalid, status);
        Assert.True(t.NoExceptionsLogged, why);
    }

    [Fact]
    public void An_unbuilt_surface_answers_every_query_with_nothing()
    {
        var t = new TestEngine();
        NavScene.Floor(t.Engine);
        var s = NavScene.Surface(t.Engine, build: false);
        // Starts with a point in it, so that the final check proves the list is cleared and not
        // just left alone.
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(s.IsWalkable(Vector3.Zero));
        Assert.False(s.SamplePosition(Vector3.Zero, 5f, out _));
        Assert.False(s.RandomPoint(Vector3.Zero, 5f, new Random(1), out _));
        Assert.Equal(NavPathStatus.Invalid, s.FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void The_last_surface_switched_on_is_the_active_one()
    {
        var t = new TestEngine();
        // Both surfaces are enabled from creation, so the order of these two lines makes b the
        // active one.
        var a = NavScene.Surface(t.Engine, build: false);
        var b = NavScene.Surface(t.Engine, build: false);
        Assert.Same(b, t.Engine.Navigation.Surface);
        // Switching off the active surface hands the role back to the one enabled before it.
        b.Enabled = false;
        Assert.Same(a, t.Engine.Navigation.Surface);
        // Destroy gets one frame to take effect before the check. With a gone and b still switched
        // off, no surface is left to be active.
        t.Engine.Destroy(a.SceneObject);
        t.Frames(1);
        Assert.Null(t.Engine.Navigation.Surface);
    }
}
