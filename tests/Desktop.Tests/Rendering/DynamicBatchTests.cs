using System.Numerics;
using TileArena.Desktop.Rendering;

namespace TileArena.Desktop.Tests.Rendering;

public class DynamicBatchTests
{
    public static TheoryData<string, Matrix4x4, bool> Matrices => new()
    {
        { "identity", Matrix4x4.Identity, true },
        { "turned, scaled by 2.5, moved", Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(3, -1, 8), true },
        { "mirrored", Matrix4x4.CreateScale(-0.4f, 0.4f, 0.4f) * Matrix4x4.CreateRotationY(0.5f), true },
        { "squashed", Matrix4x4.CreateScale(1f, 0.3f, 1f) * Matrix4x4.CreateRotationX(0.4f), false },
        { "sheared", new Matrix4x4(1, 0, 0, 0, 0.5f, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1), false },
        { "collapsed", Matrix4x4.CreateScale(0f), false },
    };

    // The shortcut must light a merged shape exactly as the inverse transpose would, and push an outline shell out
    // as far as working each normal's length out does.
    [Theory]
    [MemberData(nameof(Matrices))]
    public void Even_scales_turn_normals_as_the_inverse_transpose_does(string name, Matrix4x4 m, bool uniform)
    {
        Assert.True(uniform == DynamicBatch.UniformScale(m, out float scale), name);
        if (!uniform) return;
        Assert.True(Matrix4x4.Invert(m, out var inv));
        var normalMatrix = Matrix4x4.Transpose(inv);
        foreach (var n in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.Normalize(new Vector3(1, -2, 3)) })
        {
            var expected = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            var actual = Vector3.TransformNormal(n, m) / scale;
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{name}: {actual} instead of {expected}");
            // An outline shell's corner is pushed out by its width alike, with the one factor as with a root each.
            var q = Vector3.TransformNormal(n, m);
            var push = q * (0.03f / scale);
            Assert.True(Vector3.Distance(push, q * (0.03f / q.Length())) < 1e-6f, $"{name}: pushed by {push.Length()}");
        }
    }
}
