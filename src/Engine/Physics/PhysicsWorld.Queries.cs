/*
 * Answers ray and sphere queries against the physics library's dynamic tree. The public methods
 * check their input, and bad values give a miss or an empty list instead of an exception. The
 * layer mask and trigger choice are then stored in fields, which Accept reads for each collider
 * offered. RaycastAll also leaves its list, origin and direction in fields for RecordHit, and
 * sphere queries fill the shared candidates list. Because of this shared state, one query must
 * finish before another starts on the same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TileArena.Engine;

/// <summary>Queries: rays and sphere overlaps, filtered by layer mask and trigger choice, allocation-free.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        // The direction comes back with unit length, so lambda is a world distance: (0, 0, 5)
        // becomes (0, 0, 1), and a wall 10 units ahead gives 10, not 2.
        if (!PrepareRay(origin, ref direction, maxDistance, layerMask, triggers)) return false;
        var tree = world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), direction.ToJ(), rayPre, rayPostNearest, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPostNearest, out proxy, out normal, out lambda);
        // A shape with no owning collider has nothing to report, so it counts as a miss.
        if (!found || proxy is not IColliderShape cs) return false;
        hit.Collider = cs.Owner;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        hit.Normal = normal.ToV();
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, List<RaycastHit> results)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance, layerMask, triggers)) return 0;
        allResults = results;
        allOrigin = origin;
        allDirection = direction;
        var tree = world.DynamicTree;
        if (float.IsPositiveInfinity(maxDistance))
            tree.RayCast(origin.ToJ(), direction.ToJ(), rayPre, rayPostAll, out _, out _, out _);
        else
            tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayPre, rayPostAll, out _, out _, out _);
        // Drops the reference to the caller's list once the cast is over; RecordHit adds nothing
        // while it is null.
        allResults = null;
        // RecordHit appends hits in the order the tree reports them, which need not be by
        // distance.
        SortByDistance(results);
        return results.Count;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => RaycastAll(origin, direction, maxDistance, layerMask, triggers, results);

    /// <summary>Every collider touching the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        SphereQuery(center, radius, layerMask, triggers, results);
        return results.Count;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => SphereQuery(center, radius, layerMask, triggers, null);

    private bool SphereQuery(Vector3 center, float radius, int layerMask, QueryTriggers triggers, List<Collider>? results)
    {
        // The negated comparison turns away NaN as well as negative radii; zero passes and tests a
        // point.
        if (disposed || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center)) return false;
        SetFilter(layerMask, triggers);
        var c = center.ToJ();
        var ext = new JVector(radius, radius, radius);
        candidates.Clear();
        // The box only narrows the field. With radius 1, a small shape at offset (0.9, 0.9, 0.9)
        // lies inside the box but about 1.56 from the centre, so the overlap test below drops it.
        world.DynamicTree.Query(candidates, new JBoundingBox(c - ext, c + ext));
        // A zero radius is raised to a tiny one so the sphere keeps some size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        bool any = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape cs || !Accept(cs.Owner)) continue;
            var col = cs.Owner;
            var shape = col.Shape;
            var body = col.Body;
            if (shape == null || body == null) continue;
            // The collider's shape already includes any centre offset or child placement, so the
            // body's pose alone puts it in the world.
            var q = body.Orientation; var p = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) continue;
            any = true;
            // CheckSphere passes no list and needs only a yes, so the first overlap ends the
            // search.
            if (results == null) break;
            results.Add(col);
        }
        candidates.Clear();
        return any;
    }

    private bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        // Zero, negative and NaN distances fail here, while positive infinity passes and means no
        // limit.
        if (disposed || !(maxDistance > 0f) || !IsFinite(origin) || !IsFinite(direction)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        direction /= len;
        SetFilter(layerMask, triggers);
        return true;
    }

    private void SetFilter(int layerMask, QueryTriggers triggers)
    {
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>
    /// LayerOf maps a layer outside 0..31 to 0, so the shift stays in range. Layer 31 sets the sign
    /// bit, hence the test against zero, not for a positive value.
    /// </summary>
    private bool Accept(Collider c) => (queryMask & (1 << LayerOf(c))) != 0 && (queryTriggers || !c.IsTrigger);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accept(cs.Owner);

    // A ray that starts inside a shape reports distance 0 with no normal; such shapes are not hits.
    private static bool AcceptNearestHit(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    private bool RecordHit(DynamicTree.RayCastResult r)
    {
        if (AcceptNearestHit(r) && r.Entity is IColliderShape cs && allResults != null)
        {
            allResults.Add(new RaycastHit
            {
                Collider = cs.Owner,
                Distance = r.Lambda,
                Point = allOrigin + allDirection * r.Lambda,
                Normal = r.Normal.ToV(),
            });
        }
        return false; // keep going: every hit is wanted
    }

    /// <summary>Insertion sort: hit lists are short, and List.Sort with a comparer allocates a delegate per call.</summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        // Hits before i are already in order, and each new one moves left past those it precedes:
        // 5, 2, 3 becomes 2, 5, 3, then 2, 3, 5.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && Before(h, hits[j]))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    /// <summary>
    /// Equal distances fall back to the collider Id, handed out in rising order by AddCollider, so
    /// ties don't depend on the order the tree was walked.
    /// </summary>
    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);
}
