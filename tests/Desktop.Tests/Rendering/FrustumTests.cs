/*
 * Checks which boxes and balls a Frustum keeps as possibly visible. The frustum is built from a
 * view-projection matrix alone, so a perspective camera and a parallel view go through the same
 * tests. Most cases place a volume slightly to one side of an edge worked out by trigonometry. The
 * last test covers the radius from SceneRenderer.Reach, which must enclose a shape under its
 * matrix.
 */
using System.Numerics;
using TileArena.Desktop.Rendering;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Rendering;

public class FrustumTests
{
    // Looking along +Z from the origin, 60 degrees tall at 16:9: at depth 10 the view reaches 5.77 up and 10.26 aside.
    private static readonly CameraMath Cam = new(Vector3.Zero, Vector3.UnitZ, 60f, 16f / 9f, 0.1f, 100f);
    /// <summary>
    /// Half of the 60 degrees is π/6; its tangent times the depth is half the height, and the
    /// aspect ratio widens that to half the width.
    /// </summary>
    private static readonly float HalfWidthAt10 = 10f * MathF.Tan(MathF.PI / 6f) * 16f / 9f;

    /// <summary>
    /// The edge cases are only 0.01 deep because the view widens with depth: their far face lies at
    /// 10, where the half width holds exactly.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "straight ahead", new Vector3(-1, -1, 9), new Vector3(1, 1, 11), true },
        { "just inside the right edge", new Vector3(HalfWidthAt10 - 0.05f, 0, 9.99f), new Vector3(HalfWidthAt10 + 1f, 0.1f, 10f), true },
        { "just inside the left edge", new Vector3(-HalfWidthAt10 - 1f, 0, 9.99f), new Vector3(-HalfWidthAt10 + 0.05f, 0.1f, 10f), true },
        { "just past the right edge", new Vector3(HalfWidthAt10 + 0.05f, 0, 9.99f), new Vector3(HalfWidthAt10 + 1f, 0.1f, 10f), false },
        { "just past the top edge", new Vector3(-1, 5.9f, 9.99f), new Vector3(1, 7f, 10f), false },
        { "behind the eye", new Vector3(-1, -1, -5), new Vector3(1, 1, -1), false },
        { "beyond the far plane", new Vector3(-1, -1, 101), new Vector3(1, 1, 105), false },
        { "around the eye", new Vector3(-1, -1, -1), new Vector3(1, 1, 1), true },
        // Corners outside each plane apart, yet the box crosses the whole view.
        { "a slab across the view", new Vector3(-50, -0.1f, 5), new Vector3(50, 0.1f, 6), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_kept_exactly_when_it_may_reach_the_view(string name, Vector3 min, Vector3 max, bool kept)
    {
        Assert.True(kept == new Frustum(Cam.ViewProjection).Intersects(min, max), name);
    }

    [Theory]
    [InlineData(0f, 10f, 0.5f, true)]
    [InlineData(0.2f, 10f, 0.5f, true)]   // the centre is out past the edge, the ball reaches in
    [InlineData(1f, 10f, 0.5f, false)]
    [InlineData(0f, -0.3f, 0.5f, true)]   // reaches past the near plane
    [InlineData(0f, -2f, 0.5f, false)]
    public void A_ball_is_kept_when_any_of_it_reaches_the_view(float pastEdge, float depth, float radius, bool kept)
    {
        // For a negative depth the edge is negative too, which still keeps the centre near the
        // axis, so the near plane decides those rows.
        float edge = depth * MathF.Tan(MathF.PI / 6f) * 16f / 9f;
        // The offset is sideways, but the side plane slants: 0.2 gives 0.3 aside and about 0.21
        // from the plane, within the radius of 0.5; 1 gives 1.5 aside and about 1.05, out of
        // reach.
        var centre = new Vector3(edge + pastEdge * (1f + radius), 0f, depth);
        Assert.Equal(kept, new Frustum(Cam.ViewProjection).IntersectsSphere(centre, radius));
    }

    [Fact]
    public void The_arena_camera_keeps_the_chunk_under_it_and_drops_one_behind_it()
    {
        var eye = new Vector3(0f, 17f, -10.5f);
        var cam = new CameraMath(eye, Vector3.Normalize(-eye), 55f, 16f / 9f, 0.3f, 1000f);
        var frustum = new Frustum(cam.ViewProjection);
        Assert.True(frustum.Intersects(new Vector3(-6, -0.05f, -6), new Vector3(6, 3f, 6)));
        // The camera looks 58.3 degrees below level and half its height adds 27.5, so the bottom
        // edge points 85.8 degrees down and misses the floor behind the eye.
        Assert.False(frustum.Intersects(new Vector3(-6, -0.05f, -40), new Vector3(6, 3f, -28)));
    }

    [Fact]
    public void A_parallel_view_like_the_shadow_map_culls_by_its_box()
    {
        // The up vector is Z because Y would be parallel to the view direction and leave the
        // matrix without a right axis.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitY, Vector3.UnitZ);
        var projection = Matrix4x4.CreateOrthographicOffCenter(-24f, 24f, -24f, 24f, -50f, 50f);
        var frustum = new Frustum(view * projection);
        Assert.True(frustum.Intersects(new Vector3(20, 0, 20), new Vector3(23.9f, 2, 23.9f)));
        Assert.False(frustum.Intersects(new Vector3(24.1f, 0, 0), new Vector3(30, 2, 1)));
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Plane)]
    public void A_moving_shape_lies_within_its_reach_however_it_is_scaled_and_turned(PrimitiveShape shape)
    {
        // Row vectors apply the left matrix first: scale, turn, then move. The very uneven scale
        // would expose a reach taken from one axis or from an average.
        var m = Matrix4x4.CreateScale(0.05f, 3f, 0.4f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 1.1f, -0.4f) * Matrix4x4.CreateTranslation(4f, 1f, -2f);
        float reach = SceneRenderer.Reach(shape, m);
        foreach (var p in PrimitiveMeshes.For(shape).Positions)
            Assert.True(Vector3.Distance(Vector3.Transform(p, m), m.Translation) <= reach);
    }
}
