using System.Numerics;
using TileArena.Desktop.Rendering;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Rendering;

public class SceneRendererTests
{
    // Medium's round detail and the small parts' share of it.
    private const int Round = 12;
    private static readonly int Small = PrimitiveMeshes.SmallSegments(Round);

    public static TheoryData<PrimitiveShape, float, OutlineMode, int> Details => new()
    {
        // Outlined or not, a moving part is drawn (and so outlined) at the level's detail; small ones at fewer.
        { PrimitiveShape.Sphere, 1f, OutlineMode.None, Round },
        { PrimitiveShape.Sphere, 1f, OutlineMode.Outline, Round },
        { PrimitiveShape.Capsule, 0.2f, OutlineMode.Outline, Small },
        { PrimitiveShape.Cylinder, 0.2f, OutlineMode.None, Small },
        // A few pixels across (an eye, a spark): the fewest segments any round part has.
        { PrimitiveShape.Sphere, 0.14f, OutlineMode.None, PrimitiveMeshes.MinSegments },
        { PrimitiveShape.Capsule, 0.1f, OutlineMode.Outline, PrimitiveMeshes.MinSegments },
        // The silhouetted player keeps the full mesh its silhouette and lit redraw use, whatever its size.
        { PrimitiveShape.Capsule, 1f, OutlineMode.OutlineAndSilhouette, PrimitiveMeshes.Slices },
        { PrimitiveShape.Sphere, 0.2f, OutlineMode.OutlineAndSilhouette, PrimitiveMeshes.Slices },
        // Flat shapes have one mesh.
        { PrimitiveShape.Box, 1f, OutlineMode.Outline, 0 },
        { PrimitiveShape.Box, 1f, OutlineMode.OutlineAndSilhouette, 0 },
    };

    [Theory]
    [MemberData(nameof(Details))]
    public void Outline_shells_use_the_detail_the_picture_draws_the_part_with(PrimitiveShape shape, float size, OutlineMode outline, int expected)
    {
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        Assert.Equal(expected, SceneRenderer.DetailFor(shape, world, outline, Round, Small, PrimitiveMeshes.TinySegments(Small, msaa: 0)));
    }

    public static TheoryData<float, float, float, int, bool> Labels => new()
    {
        { 640f, 360f, 14f, 2, true },       // mid-window
        { 640f, 360f, 2.9f, 2, false },     // too small to read
        { 640f, 360f, 5.9f, 2, false },     // under the quality level's smallest label (6 px here)
        { 640f, 360f, 1500f, 2, false },    // the camera is inside it
        { 640f, 360f, float.NaN, 2, false },
        { 640f, 360f, 14f, 0, false },      // nothing to draw
        // Centre off the window but the text reaching in: still drawn (on every side).
        { -20f, 360f, 14f, 3, true },
        { 1300f, 360f, 14f, 3, true },
        { 640f, -10f, 14f, 2, true },
        { 640f, 728f, 14f, 2, true },
        // Wholly outside.
        { -60f, 360f, 14f, 3, false },
        { 1350f, 360f, 14f, 3, false },
        { 640f, -20f, 14f, 2, false },
        { 640f, 740f, 14f, 2, false },
        { -200f, 360f, 14f, 30, true },     // a long label centred off the left edge still shows its end
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Labels_off_the_window_or_unreadable_are_not_drawn(float x, float y, float lineSize, int length, bool shown) =>
        Assert.Equal(shown, SceneRenderer.LabelShown(new Vector2(x, y), lineSize, 6f, length, 1280, 720));
}
