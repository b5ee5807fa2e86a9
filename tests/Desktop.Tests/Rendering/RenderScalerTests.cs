using System.Numerics;
using TileArena.Desktop.Rendering;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Rendering;

/// <summary>The size the 3D picture is drawn at, and the engine's cursor ray against the host's projection.</summary>
public class RenderScalerTests
{
    [Theory]
    [InlineData(QualityProfile.VeryLow, 1f, 1280, 1f)]     // the low levels save elsewhere: a scale pass costs more here
    [InlineData(QualityProfile.Low, 1f, 1280, 1f)]
    [InlineData(QualityProfile.Medium, 1f, 1280, 1f)]
    [InlineData(QualityProfile.Medium, 0.5f, 1280, 0.5f)]   // dynamic resolution alone
    [InlineData(QualityProfile.VeryLow, 0.5f, 1280, 0.5f)]  // dynamic resolution still scales the lowest level
    [InlineData(QualityProfile.Ultra, 1f, 1280, 2f)]        // 4 samples: twice the width and height
    [InlineData(QualityProfile.Ultra, 0.5f, 1280, 1f)]
    [InlineData(QualityProfile.Ultra, 1f, 3840, 4096f / 3840f)] // supersampling stops at 4096 pixels wide
    [InlineData(QualityProfile.Medium, float.NaN, 1280, 1f)]
    [InlineData(QualityProfile.Medium, 0.01f, 1280, 0.25f)]
    public void The_picture_scale_combines_quality_dynamic_resolution_and_anti_aliasing(int level, float dynamic, int width, float expected)
    {
        var world = new RenderWorld { QualityLevel = level, RenderScale = dynamic };
        Assert.Equal(expected, RenderScaler.For(world, width), 3);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(100f, 650f)]
    [InlineData(1200f, 40f)]
    public void The_cursor_ray_meets_the_floor_where_the_host_draws_that_point(float px, float py)
    {
        var e = new GameEngine();
        var obj = e.CreateObject("Main Camera");
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        obj.Transform.Position = new Vector3(2f, 17f, -10.5f);
        obj.Transform.LookAt(new Vector3(2f, 1f, 0f));
        var ray = cam.ScreenPointToRay(new Vector2(px, py), 1280f, 720f);
        Assert.True(ray.HitHeight(0.2f, out var point));

        var math = new CameraMath(cam.ViewPosition, obj.Transform.Forward, cam.FieldOfView, 1280f / 720f, cam.NearClip, cam.FarClip);
        Assert.True(math.WorldToScreen(point, 1280f, 720f, out var screen, out _));
        Assert.True(Vector2.Distance(screen, new Vector2(px, py)) < 0.05f, $"{screen}");
    }
}
