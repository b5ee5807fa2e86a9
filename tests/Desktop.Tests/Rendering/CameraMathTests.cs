/*
 * Checks the camera's projection by sending world points through WorldToScreen for a 1280 by 720
 * picture. Looking builds a camera from a position and a rotation, and Screen turns a point into
 * pixels, failing the test at once if the camera refuses it. The tests then compare those pixels
 * with the picture's centre or with each other. Pixel Y grows downwards, so "higher up" is a
 * smaller Y throughout.
 */
using System.Numerics;
using TileArena.Desktop.Rendering;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Rendering;

public class CameraMathTests
{
    private const float W = 1280, H = 720;

    private static CameraMath Looking(Vector3 position, Quaternion rotation, float fov = 60f) =>
        new(position, Vector3.Transform(Vector3.UnitZ, rotation), fov, W / H, 0.1f, 500f);

    private static Vector2 Screen(in CameraMath cam, Vector3 world)
    {
        Assert.True(cam.WorldToScreen(world, W, H, out var s, out _));
        return s;
    }

    [Fact]
    public void Looking_along_plus_Z_plus_X_is_to_the_right_and_plus_Y_is_up()
    {
        var cam = Looking(Vector3.Zero, Quaternion.Identity);
        var centre = Screen(cam, new Vector3(0, 0, 5));
        Assert.Equal(W / 2, centre.X, 2);
        Assert.Equal(H / 2, centre.Y, 2);
        Assert.True(Screen(cam, new Vector3(1, 0, 5)).X > W / 2);
        Assert.True(Screen(cam, new Vector3(0, 1, 5)).Y < H / 2);
        // A point behind the eye must be refused: the division by depth would otherwise put this
        // one at the centre, as if it were ahead.
        Assert.False(cam.WorldToScreen(new Vector3(0, 0, -5), W, H, out _, out _));
    }

    [Theory]
    [InlineData(90f)]   // now looking along +X: the camera's right is -Z
    [InlineData(-90f)]  // looking along -X: its right is +Z
    [InlineData(180f)]
    public void The_right_of_the_picture_is_the_transform_right_for_any_yaw(float yaw)
    {
        var rot = MathX.Yaw(yaw);
        var cam = Looking(Vector3.Zero, rot);
        var ahead = Vector3.Transform(Vector3.UnitZ, rot) * 6f;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        // One unit at depth 6 is about 104 pixels here (360 / (6 · tan 30°)), so 10 pixels leaves
        // ample room for rounding.
        Assert.True(Screen(cam, ahead + right).X > W / 2 + 10);
        Assert.True(Screen(cam, ahead - right).X < W / 2 - 10);
    }

    [Fact]
    public void A_top_down_camera_keeps_the_arena_the_right_way_round()
    {
        // The showcase camera: high behind the arena, looking at its centre.
        var pos = new Vector3(0, 11, -9);
        var cam = Looking(pos, MathX.LookRotation(-pos));
        var centre = Screen(cam, Vector3.Zero);
        Assert.Equal(W / 2, centre.X, 1);
        Assert.Equal(H / 2, centre.Y, 1);
        Assert.True(Screen(cam, new Vector3(3, 0, 0)).X > W / 2);
        Assert.True(Screen(cam, new Vector3(0, 0, 3)).Y < H / 2); // farther away is higher up
    }

    [Theory]
    [InlineData(60f, 4f)]
    [InlineData(90f, 10f)]
    public void Pixel_size_at_a_depth_matches_the_projection(float fov, float depth)
    {
        var cam = Looking(Vector3.Zero, Quaternion.Identity, fov);
        float top = Screen(cam, new Vector3(0, 0.5f, depth)).Y, bottom = Screen(cam, new Vector3(0, -0.5f, depth)).Y;
        // The unit is centred on the axis: 60 degrees at depth 4 gives 720 / (8 · tan 30°) = 155.9
        // pixels, 90 degrees at depth 10 gives 36.
        Assert.Equal(bottom - top, cam.PixelsFor(1f, depth, H), 2);
    }

    [Fact]
    public void Straight_down_and_nonsense_settings_still_give_finite_matrices()
    {
        // This direction is parallel to world up, so a look-at with that up vector would have no
        // right axis and yield NaN.
        var down = new CameraMath(new Vector3(0, 10, 0), -Vector3.UnitY, 60f, W / H, 0.1f, 500f);
        Assert.True(down.WorldToScreen(Vector3.Zero, W, H, out var s, out _));
        Assert.Equal(W / 2, s.X, 1);
        var bad = new CameraMath(Vector3.Zero, Vector3.Zero, float.NaN, 0f, -1f, float.NaN);
        Assert.True(float.IsFinite(bad.ViewProjection.M11) && float.IsFinite(bad.ViewProjection.M44));
    }
}
