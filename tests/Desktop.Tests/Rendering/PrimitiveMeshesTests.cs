/*
 * Checks the geometry of the built-in shapes: size, winding, normals, and how many segments the
 * round ones get. Most tests fetch a mesh from PrimitiveMeshes.For, with or without a segment
 * count, and walk its positions, normals and index triples directly. The others check the rules
 * that pick a coarser count for small parts, tiny parts and silhouettes. A silhouette is the
 * strictest case, as its mesh must stay within the full one.
 */
using System.Numerics;
using TileArena.Desktop.Rendering;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Rendering;

public class PrimitiveMeshesTests
{
    public static TheoryData<PrimitiveShape, Vector3, Vector3> Bounds => new()
    {
        { PrimitiveShape.Box, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveShape.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveShape.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveShape.Cylinder, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveShape.Plane, new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Each_shape_has_the_engine_size_centred_on_the_origin(PrimitiveShape shape, Vector3 min, Vector3 max)
    {
        var m = PrimitiveMeshes.For(shape);
        // The extremes start reversed, so the first vertex replaces both; an empty mesh would
        // leave them as they are and fail.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        AssertNear(min, lo);
        AssertNear(max, hi);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Plane)]
    public void Triangles_wind_counter_clockwise_seen_from_the_side_their_normals_face(PrimitiveShape shape)
    {
        var m = PrimitiveMeshes.For(shape);
        Assert.Equal(0, m.Indices.Count % 3);
        // Keeps vertex numbers within 16 bits.
        Assert.True(m.Positions.Count < ushort.MaxValue);
        int faces = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise, and its length is twice the area, so a near-zero length means a
            // collapsed triangle.
            var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            Assert.True(n.LengthSquared() > 1e-12f, $"degenerate triangle {t / 3} of {shape}");
            // On a round shape the corner normals differ, so their sum stands for the face. Only
            // the sign of the dot product matters, hence no normalising.
            var normal = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(n, normal) > 0f, $"triangle {t / 3} of {shape} faces inwards");
            faces++;
        }
        // Stops an empty mesh from passing because the loop never ran; the plane needs two
        // triangles.
        Assert.True(faces >= 2);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 4);
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    public void Round_shapes_point_their_normals_away_from_their_axis(PrimitiveShape shape)
    {
        var m = PrimitiveMeshes.For(shape);
        for (int i = 0; i < m.Positions.Count; i++)
        {
            var p = m.Positions[i];
            // The nearest point of the axis segment (a point for the sphere).
            float half = shape == PrimitiveShape.Sphere ? 0f : 0.5f;
            // Capsule and cylinder reach 1 up and down, the axis segment only 0.5. A corner on the
            // cylinder's rim at (0.5, 1, 0) thus gets the outward vector (0.5, 0.5, 0), which
            // agrees with a side normal and a cap normal alike.
            var axis = new Vector3(0, Math.Clamp(p.Y, -half, half), 0);
            var outward = p - axis;
            if (outward.LengthSquared() < 1e-8f) continue; // cap centres
            Assert.True(Vector3.Dot(outward, m.Normals[i]) > 0f, $"vertex {i} of {shape}");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere, 8)]
    [InlineData(PrimitiveShape.Sphere, 12)]
    [InlineData(PrimitiveShape.Capsule, 8)]
    [InlineData(PrimitiveShape.Capsule, 12)]
    [InlineData(PrimitiveShape.Cylinder, 6)]
    [InlineData(PrimitiveShape.Cylinder, 12)]
    public void Fewer_segments_keep_the_size_and_the_outward_faces_with_fewer_vertices(PrimitiveShape shape, int segments)
    {
        var full = PrimitiveMeshes.For(shape);
        var low = PrimitiveMeshes.For(shape, segments);
        // This also requires the default mesh to be finer than the largest count listed for each
        // shape.
        Assert.True(low.Positions.Count < full.Positions.Count);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in low.Positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        Assert.Equal(shape == PrimitiveShape.Sphere ? 0.5f : 1f, hi.Y, 4);
        Assert.Equal(shape == PrimitiveShape.Sphere ? -0.5f : -1f, lo.Y, 4);
        // X would not do here: with six even slices the widest corner on that axis is at 0.5 · sin
        // 60° = 0.433.
        Assert.Equal(0.5f, hi.Z, 4); // a slice boundary lies on +Z for every even count
        for (int t = 0; t < low.Indices.Count; t += 3)
        {
            int a = low.Indices[t], b = low.Indices[t + 1], c = low.Indices[t + 2];
            var n = Vector3.Cross(low.Positions[b] - low.Positions[a], low.Positions[c] - low.Positions[a]);
            Assert.True(Vector3.Dot(n, low.Normals[a] + low.Normals[b] + low.Normals[c]) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// Two thirds of 8 is 5.33, which the lower limit raises to 6; 12 and 24 divide evenly into 8
    /// and 16.
    /// </summary>
    [Theory]
    [InlineData(8, 6)]
    [InlineData(12, 8)]
    [InlineData(24, 16)]
    public void Small_parts_get_two_thirds_of_the_segments_never_under_six(int round, int small) =>
        Assert.Equal(small, PrimitiveMeshes.SmallSegments(round));

    // The player's flat silhouette uses the coarser mesh under the lit full one: it must never reach past it, which
    // holds when every corner of the coarse mesh is a corner of the full one.
    [Theory]
    [InlineData(PrimitiveShape.Sphere, 24)]
    [InlineData(PrimitiveShape.Capsule, 24)]
    [InlineData(PrimitiveShape.Cylinder, 24)]
    [InlineData(PrimitiveShape.Sphere, 16)]
    [InlineData(PrimitiveShape.Sphere, 12)]
    public void A_silhouette_mesh_lies_inside_the_full_mesh(PrimitiveShape shape, int segments)
    {
        int coarse = OutlinePass.SilhouetteSegments((int)shape, segments);
        // An unchanged count would make the corner comparison below pass without proving anything.
        Assert.True(coarse < segments);
        var full = PrimitiveMeshes.For(shape, segments);
        // Comparing corners is enough because these shapes are convex: a flat triangle between
        // corners of the full mesh cannot leave it.
        foreach (var p in PrimitiveMeshes.For(shape, coarse).Positions)
        {
            float nearest = float.MaxValue;
            foreach (var q in full.Positions) nearest = MathF.Min(nearest, Vector3.DistanceSquared(p, q));
            // The distance is squared, so the limit allows 0.0001 units of rounding.
            Assert.True(nearest < 1e-8f, $"corner {p} of the {coarse}-segment mesh is not one of the {segments}-segment mesh's");
        }
    }

    /// <summary>
    /// Getting the same count back means that the silhouette is drawn with the full mesh. A box has
    /// no segments, so its 0 stays 0; half of 9 is neither whole nor as many as six.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 0)]
    [InlineData(PrimitiveShape.Sphere, 10)] // half would be under the fewest segments a round part has
    [InlineData(PrimitiveShape.Sphere, 9)]
    [InlineData(PrimitiveShape.Capsule, 12)] // six segments would put its rings where the twelve have none
    public void A_silhouette_keeps_the_mesh_when_no_coarser_one_fits_inside(PrimitiveShape shape, int segments) =>
        Assert.Equal(segments, OutlinePass.SilhouetteSegments((int)shape, segments));

    [Theory]
    [InlineData(8, 0, PrimitiveMeshes.MinSegments)]
    [InlineData(16, 0, PrimitiveMeshes.MinSegments)]
    [InlineData(16, 4, 16)] // multisampled edges show the difference: the small parts' count stays
    public void Parts_of_a_few_pixels_get_the_fewest_segments_unless_multisampled(int small, int msaa, int tiny) =>
        Assert.Equal(tiny, PrimitiveMeshes.TinySegments(small, msaa));

    /// <summary>
    /// Corners worked out with sines and cosines carry rounding errors, so each axis is compared to
    /// four decimals.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
