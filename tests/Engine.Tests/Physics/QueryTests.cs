/*
 * Checks the questions game code can ask of the physics world: single rays, rays that collect all
 * hits, and sphere overlaps. Tests place a few shapes at known positions and compare distance,
 * point, normal and collider with values worked out by hand. Theory data covers the shapes and the
 * filter combinations, and separate tests cover offset shapes, rays starting inside a collider,
 * ordering and malformed input. AssertNear does the vector comparisons and is also used by other
 * physics tests.
 */
using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Default tolerance for distances and vectors, in world units. Tests that step the simulation
    /// first pass a looser 0.01.
    /// </summary>
    private const float Tol = 1e-3f;

    /// <summary>
    /// Each row is worked out from the sizes in the test's switch. The capsule has radius 0.5 and
    /// height 3, so a ray from the side stops at 0.5 (10 - 0.5 = 9.5) and one from above at 1.5
    /// (8.5). The second sphere row uses a direction of length 3 but still expects 9, so distance
    /// is in world units and not in multiples of the direction.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3> ShapeCases => new()
    {
        // shape, ray origin, ray direction, distance, point, normal
        { "box", new Vector3(0, 0, -10), Vector3.UnitZ, 9f, new Vector3(0, 0, -1), -Vector3.UnitZ },
        { "box", new Vector3(10, 0.5f, 0), -Vector3.UnitX, 9f, new Vector3(1, 0.5f, 0), Vector3.UnitX },
        { "sphere", new Vector3(0, 0, -10), Vector3.UnitZ, 9f, new Vector3(0, 0, -1), -Vector3.UnitZ },
        { "sphere", new Vector3(0, 10, 0), new Vector3(0, -3, 0), 9f, new Vector3(0, 1, 0), Vector3.UnitY },
        { "capsule", new Vector3(0, 0, -10), Vector3.UnitZ, 9.5f, new Vector3(0, 0, -0.5f), -Vector3.UnitZ },
        { "capsule", new Vector3(0, 10, 0), -Vector3.UnitY, 8.5f, new Vector3(0, 1.5f, 0), Vector3.UnitY },
        // box of size 1 scaled (4, 1, 1) and turned a quarter about Y: 4 long along Z
        { "turned box", new Vector3(0, 0, -10), Vector3.UnitZ, 8f, new Vector3(0, 0, -2), -Vector3.UnitZ },
        // box of size 2 whose centre sits 1 ahead of its object
        { "offset box", new Vector3(0, 0, -10), Vector3.UnitZ, 10f, new Vector3(0, 0, 0), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Ray_reports_distance_point_and_normal(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 point, Vector3 normal)
    {
        using var s = new PhysicsScene();
        Collider target = shape switch
        {
            "box" => s.Box("T", Vector3.Zero, new Vector3(2, 2, 2)),
            "sphere" => s.Sphere("T", Vector3.Zero, 1f),
            "capsule" => s.Capsule("T", Vector3.Zero, 0.5f, 3f),
            "turned box" => TurnedBox(s),
            _ => OffsetBox(s),
        };

        Assert.True(s.World.Raycast(origin, direction, 100f, LayerMask.Everything, QueryTriggers.Collide, out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, Tol);
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);

        // With the range cut 0.01 short of the surface the same ray must miss, which shows that
        // the limit is measured in the same units as the reported distance.
        Assert.False(s.World.Raycast(origin, direction, distance - 0.01f, LayerMask.Everything, QueryTriggers.Collide, out _));
    }

    private static Collider TurnedBox(PhysicsScene s)
    {
        var box = s.Box("T", Vector3.Zero, Vector3.One);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.Rotation = MathX.Yaw(90f);
        // The scale and turn are set after the collider was created, and the test queries without
        // stepping, so the transforms are brought into the world here.
        s.World.SyncTransforms();
        return box;
    }

    private static Collider OffsetBox(PhysicsScene s)
    {
        var box = s.Box("T", Vector3.Zero, new Vector3(2, 2, 2));
        // Moves the box to z 0 to 2 while its object stays at the origin, so a ray from z = -10
        // meets it after 10 units and not 9.
        box.Center = new Vector3(0, 0, 1);
        return box;
    }

    [Fact]
    public void Rays_hit_shapes_placed_off_their_body_origin_where_they_are()
    {
        using var s = new PhysicsScene();
        // Keeps the enemy at its starting height through the one step, since there is no floor to
        // hold it.
        s.World.Gravity = Vector3.Zero;
        var enemy = s.Character("Enemy", new Vector3(3, 0, 0));
        var capsule = enemy.SceneObject.GetComponent<CapsuleCollider>()!;
        capsule.Center = new Vector3(0, 0.9f, 0); // pivot at the feet
        var hand = s.Engine.CreateObject("Hand", enemy.Transform);
        // With the enemy at (3, 0, 0) turned by 90 degrees, this offset puts the hand at (4, 1.2,
        // 0). Its own 45 degree turn is about the vertical axis, so the top face stays level.
        hand.Transform.LocalPosition = new Vector3(0, 1.2f, 1f);
        hand.Transform.LocalRotation = MathX.Yaw(45f);
        var handBox = hand.AddComponent<BoxCollider>();
        handBox.Size = new Vector3(0.2f, 0.2f, 0.2f);
        enemy.Transform.Rotation = MathX.Yaw(90f); // the hand now sticks out along +X
        s.Steps(1);

        Assert.True(s.World.Raycast(new Vector3(0, 1f, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Same(capsule, hit.Collider);
        // The capsule's radius is 0.4, so its near side is at 3 - 0.4 = 2.6. At y = 1 the ray
        // passes below the hand, which starts at 1.1.
        Assert.Equal(2.6f, hit.Distance, 0.01f);
        AssertNear(-Vector3.UnitX, hit.Normal, 0.01f);

        Assert.True(s.World.Raycast(new Vector3(4f, 5f, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Same(handBox, hit.Collider);
        // The hand's top is half its size, 0.1, above its centre, giving 3.7. The capsule ends at
        // x = 3.4 and does not block this ray.
        Assert.Equal(5f - 1.2f - 0.1f, hit.Distance, 0.01f);
        AssertNear(Vector3.UnitY, hit.Normal, 0.01f);
        // The hand has no body of its own, so the hit must name the one on its parent.
        Assert.Same(enemy, hit.Rigidbody);
    }

    /// <summary>A trigger on layer 3 in front of a solid box on layer 4.</summary>
    public static TheoryData<int, QueryTriggers, bool, string?> FilterCases => new()
    {
        { LayerMask.Everything, QueryTriggers.Collide, true, "Trigger" },
        { LayerMask.Everything, QueryTriggers.Ignore, true, "Wall" },
        { LayerMask.Everything, QueryTriggers.UseGlobal, true, "Trigger" },
        { LayerMask.Everything, QueryTriggers.UseGlobal, false, "Wall" },
        { 1 << 4, QueryTriggers.Collide, true, "Wall" },
        { 1 << 3, QueryTriggers.Collide, true, "Trigger" },
        { 1 << 3, QueryTriggers.Ignore, true, null },
        { (1 << 0) | (1 << 5), QueryTriggers.Collide, true, null },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Layer_mask_and_trigger_switch_choose_what_a_ray_sees(int mask, QueryTriggers triggers, bool globalHitsTriggers, string? expected)
    {
        using var s = new PhysicsScene();
        s.Box("Trigger", new Vector3(0, 0, 0), Vector3.One, layer: 3, trigger: true);
        s.Box("Wall", new Vector3(0, 0, 5), Vector3.One, layer: 4);
        // Only the UseGlobal rows depend on this. With Collide or Ignore the query's own choice
        // decides.
        s.World.QueriesHitTriggers = globalHitsTriggers;

        // The ray meets the trigger's face at z = -0.5 before the wall's at 4.5, so the wall is
        // the answer only when the filters hide the trigger.
        bool found = s.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 50f, mask, triggers, out var hit);
        Assert.Equal(expected != null, found);
        if (expected != null) Assert.Equal(expected, hit.Collider.SceneObject.Name);

        found = s.World.CheckSphere(new Vector3(0, 0, 0), 0.2f, mask, triggers);
        // The small sphere at the origin touches the trigger alone, so it finds something exactly
        // when the ray's expected hit is the trigger.
        Assert.Equal(expected == "Trigger", found);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_through_it()
    {
        using var s = new PhysicsScene();
        var enemy = s.Capsule("Enemy", Vector3.Zero, 0.5f, 2f);
        var wall = s.Box("Wall", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(s.World.Raycast(new Vector3(0, 0, 0.2f), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        // The wall's face is at 4.5 and the ray starts at 0.2, inside the capsule, hence 4.3. The
        // capsule's far side must not count as a hit either.
        Assert.Equal(4.3f, hit.Distance, Tol);

        var all = new List<RaycastHit>();
        s.World.RaycastAll(new Vector3(0, 0, 0.2f), Vector3.UnitZ, all, 20f);
        Assert.DoesNotContain(all, h => h.Collider == enemy);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_within_range_and_mask()
    {
        using var s = new PhysicsScene();
        // Made out of order on purpose.
        var c = s.Box("C", new Vector3(0, 0, 6), Vector3.One);
        var a = s.Sphere("A", new Vector3(0, 0, 2), 0.5f);
        var d = s.Box("D", new Vector3(0, 0, 8), Vector3.One, layer: 7);
        var b = s.Capsule("B", new Vector3(0, 0, 4), 0.5f, 2f, trigger: true);
        var e = s.Box("E", new Vector3(0, 0, 30), Vector3.One);

        var hits = new List<RaycastHit>(8);
        int n = s.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Everything, QueryTriggers.Collide, hits);
        // The front surfaces lie at 1.5, 3.5, 5.5, 7.5 and 29.5, so a range of 20 leaves out E.
        Assert.Equal(4, n);
        Assert.Equal(new Collider[] { a, b, c, d }, hits.Select(h => h.Collider));
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f, 7.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.All(hits, h => AssertNear(-Vector3.UnitZ, h.Normal));

        // The list still holds the four earlier hits and is passed in again. Expecting only A and
        // C shows that the call replaces its contents. The mask drops D on layer 7, and Ignore
        // drops B, a trigger.
        s.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Without(LayerMask.Everything, 7), QueryTriggers.Ignore, hits);
        Assert.Equal(new Collider[] { a, c }, hits.Select(h => h.Collider));

        s.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f, LayerMask.Everything, QueryTriggers.Collide, hits);
        Assert.Same(e, hits[^1].Collider);
        Assert.Equal(5, hits.Count);
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_the_sphere_touches()
    {
        using var s = new PhysicsScene();
        // Query sphere: radius 1 at the origin.
        var near = s.Sphere("Near", new Vector3(1.4f, 0, 0), 0.5f);                 // 0.1 inside
        var far = s.Sphere("Far", new Vector3(1.6f, 0, 0), 0.5f);                   // 0.1 short
        var box = s.Box("Box", new Vector3(0, 0, 1.4f), Vector3.One);                // face at 0.9
        var cornerBox = s.Box("Corner", new Vector3(1.3f, 0, 1.3f), Vector3.One);    // bounds overlap, corner 1.13 away
        var trigger = s.Box("Trigger", new Vector3(0, 0, -1.2f), Vector3.One, trigger: true);
        var other = s.Capsule("OtherLayer", new Vector3(0, 0, 0), 0.3f, 1f, layer: 9);

        var results = new List<Collider>(8);
        s.World.OverlapSphere(Vector3.Zero, 1f, results, LayerMask.Everything, QueryTriggers.Collide);
        // Compared as sets, so the test does not depend on the order in which overlaps are found.
        Assert.Equal(new HashSet<Collider> { near, box, trigger, other }, results.ToHashSet());

        // The layer mask drops the capsule on layer 9 and Ignore drops the trigger, which leaves
        // the two solid colliders on layer 0.
        s.World.OverlapSphere(Vector3.Zero, 1f, results, LayerMask.Of(0), QueryTriggers.Ignore);
        Assert.Equal(new HashSet<Collider> { near, box }, results.ToHashSet());
        Assert.DoesNotContain(far, results);
        Assert.DoesNotContain(cornerBox, results);

        // Shows that Far can be found where it stands, so its absence above comes from distance
        // alone.
        Assert.True(s.World.CheckSphere(new Vector3(1.6f, 0, 0), 0.01f));
        Assert.False(s.World.CheckSphere(new Vector3(5f, 5f, 5f), 1f));
    }

    /// <summary>
    /// The two rows give a direction containing NaN and one of zero length. Neither can be
    /// normalised, so the ray must report a miss.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void Malformed_queries_find_nothing(float dx, float dy, float dz)
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.False(s.World.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out _));
        // The direction here is good and points at the wall, so only the negative range can cause
        // the miss.
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
        // The centre lies inside the wall, where an ordinary radius would find it, so the result
        // depends on the NaN alone.
        Assert.False(s.World.CheckSphere(new Vector3(0, 0, 5), float.NaN));
    }

    /// <summary>
    /// Limits the straight-line distance between the two vectors, not each component separately. A
    /// NaN in either one fails the check, because comparing NaN with &lt;= gives false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
