using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// Walks its own object over the engine's active <see cref="NavSurface"/>: plans a smoothed path to its
/// destination, follows it at <see cref="Speed"/> (speeding up and braking at <see cref="Acceleration"/>), stops
/// <see cref="StoppingDistance"/> short of the end, turns toward its motion, keeps <see cref="Radius"/> away from
/// other agents and never steps off walkable cells. It plans again when the destination moves by more than a
/// cell, when the surface is rebuilt, and when something shoves it so that it can no longer follow its path.
/// A disabled agent does nothing.
/// </summary>
public sealed class NavAgent : Component
{
    private const float BlockedReplanInterval = 0.25f;
    private const float InvalidRetryInterval = 0.5f;

    internal int ListIndex = -1;
    internal int Serial = -1;
    // Filing in the navigation world's neighbour grid.
    internal NavAgent? GridNext, GridPrevious;
    internal int GridX, GridZ;
    /// <summary>Where the grid last filed the agent (XZ): where it stands, short of a teleport by other code this frame.</summary>
    internal float FiledX, FiledZ;
    internal bool Filed;

    private readonly List<Vector3> corners = new(32);
    private int cornerIndex;
    private Vector3 destination;
    private bool hasDestination;
    private Vector3 plannedFor;
    private NavSurface? plannedOn;
    private int plannedVersion = -1;
    private bool replanRequested;
    private float lastPlanTime = float.NegativeInfinity;
    private NavPathStatus status;
    private float currentSpeed;
    private Vector3 velocity;
    private float remaining;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>How fast the agent speeds up and brakes, in units per second squared; 0 or less means at once.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>How fast the agent turns toward its motion, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops when it is this close (along its path) to the end of the path.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Other agents are kept at least this far plus their own radius away.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (value > radius) Engine.Navigation.InvalidateNeighbours();
            radius = value;
        }
    }
    private float radius = 0.5f;
    /// <summary>Height of the object's position above the ground it stands on.</summary>
    public float BaseOffset { get; set; }
    /// <summary>When false the agent moves its object but leaves its rotation alone.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>A stopped agent keeps its path and destination but does not move along it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point the agent is heading for; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination { get => destination; set => SetDestination(value); }
    public bool HasDestination => hasDestination;
    public bool HasPath => corners.Count > 0;
    public NavPathStatus PathStatus => status;
    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance => remaining;
    /// <summary>The agent's horizontal velocity over the last frame.</summary>
    public Vector3 Velocity => velocity;
    /// <summary>Corners of the current path (start, turning points, end).</summary>
    public IReadOnlyList<Vector3> Corners => corners;
    /// <summary>True when the object stands on a walkable cell of the active surface.</summary>
    public bool IsOnSurface => Engine.Navigation.Surface?.IsWalkable(Transform.Position) ?? false;

    protected internal override void OnEnable()
    {
        Engine.Navigation.AddAgent(this);
        replanRequested = hasDestination;
    }

    protected internal override void OnDisable()
    {
        Engine.Navigation.RemoveAgent(this);
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>
    /// Sends the agent to <paramref name="target"/>. An end the agent cannot reach is replaced by the reachable
    /// point nearest to it. False when there is no surface yet or no path from where the agent stands (the
    /// destination is kept and planned for as soon as possible).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"{this}: destination {target} is not a point; ignored.");
            return false;
        }
        destination = target;
        hasDestination = true;
        var surface = Engine.Navigation.Surface;
        if (surface == null || !surface.IsBuilt || !IsActiveAndEnabled)
        {
            replanRequested = true;
            return surface != null && surface.IsBuilt;
        }
        if (corners.Count == 0 || plannedOn != surface || plannedVersion != surface.Version ||
            DistanceXZ(target, plannedFor) > surface.BuiltCellSize || !MoveEnd(surface, target))
        {
            Plan(surface, Transform.Position);
        }
        return status != NavPathStatus.Invalid;
    }

    /// <summary>Moves the agent to the walkable point nearest to <paramref name="position"/> and plans again from there.</summary>
    public bool Warp(Vector3 position)
    {
        var surface = Engine.Navigation.Surface;
        if (surface == null || !surface.SamplePosition(position, surface.MaxSnapDistance, out var p)) return false;
        p.Y += BaseOffset;
        Transform.Position = p;
        Engine.Navigation.Moved(this, p);
        velocity = Vector3.Zero;
        currentSpeed = 0f;
        if (hasDestination) Plan(surface, p);
        else corners.Clear();
        return true;
    }

    /// <summary>Drops the path and the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        corners.Clear();
        hasDestination = false;
        replanRequested = false;
        status = NavPathStatus.Invalid;
        remaining = 0f;
        currentSpeed = 0f;
    }

    protected internal override void Update()
    {
        velocity = Vector3.Zero;
        var surface = Engine.Navigation.Surface;
        float dt = Time.DeltaTime;
        if (surface == null || !surface.IsBuilt || dt <= 0f) return;

        var pos = Transform.Position;
        if (!surface.IsWalkable(pos))
        {
            if (!surface.SamplePosition(pos, surface.MaxSnapDistance, out var onSurface))
            {
                // Far off the surface (an arena rebuilt around it, a shove through a wall): standing there for
                // good would leave it out of reach, so it goes back to the nearest walkable point at once.
                if (!surface.SamplePosition(pos, float.PositiveInfinity, out onSurface)) { currentSpeed = 0f; return; }
                Log.Warning($"{this}: {pos} lies off the navigation surface; put back at {onSurface}.");
                replanRequested = hasDestination;
            }
            pos.X = onSurface.X;
            pos.Z = onSurface.Z;
        }
        var start = pos;

        if (hasDestination && (replanRequested || plannedOn != surface || plannedVersion != surface.Version ||
                               (status == NavPathStatus.Invalid && Time.Time - lastPlanTime >= InvalidRetryInterval)))
            Plan(surface, pos);

        var heading = Vector3.Zero;
        if (corners.Count > 0 && !IsStopped)
        {
            var wanted = FollowPath(pos, dt);
            var reached = Constrain(surface, pos, wanted);
            heading = wanted - pos;
            if (reached != wanted && Time.Time - lastPlanTime >= BlockedReplanInterval) replanRequested = hasDestination;
            pos = reached;
        }
        else currentSpeed = 0f;

        var push = Separation(pos);
        if (push != Vector3.Zero) pos = Constrain(surface, pos, pos + push);

        if (surface.TryGetHeight(pos, out float ground)) pos.Y = ground + BaseOffset;
        Transform.Position = pos;
        Engine.Navigation.Moved(this, pos);
        velocity = new Vector3(pos.X - start.X, 0f, pos.Z - start.Z) / dt;
        remaining = RemainingFrom(pos);

        if (UpdateRotation && heading.X * heading.X + heading.Z * heading.Z > 1e-10f) TurnToward(heading, dt);
    }

    // ---------------------------------------------------------------- planning

    private void Plan(NavSurface surface, Vector3 from)
    {
        status = surface.FindPath(from, destination, corners);
        plannedOn = surface;
        plannedVersion = surface.Version;
        plannedFor = destination;
        replanRequested = false;
        lastPlanTime = Time.Time;
        cornerIndex = corners.Count > 1 ? 1 : 0;
        remaining = RemainingFrom(from);
    }

    /// <summary>Moves the end of the current path onto a slightly moved destination when it can be walked to straight.</summary>
    private bool MoveEnd(NavSurface surface, Vector3 target)
    {
        if (status != NavPathStatus.Complete || !surface.TryGetHeight(target, out float h)) return false;
        int last = corners.Count - 1;
        var from = cornerIndex >= last ? Transform.Position : corners[last - 1];
        var end = new Vector3(target.X, h, target.Z);
        if (surface.RegionAt(end) != surface.RegionAt(corners[last]) || !surface.SegmentWalkable(from, end)) return false;
        corners[last] = end;
        remaining = RemainingFrom(Transform.Position);
        return true;
    }

    // ---------------------------------------------------------------- moving

    /// <summary>The position one frame further along the path, braking to stop at the end.</summary>
    private Vector3 FollowPath(Vector3 pos, float dt)
    {
        float toStop = RemainingFrom(pos) - MathF.Max(0f, StoppingDistance);
        if (toStop <= 1e-4f) { currentSpeed = 0f; return pos; }
        float top = float.IsFinite(Speed) ? MathF.Max(0f, Speed) : 0f;
        float acc = Acceleration > 0f && float.IsFinite(Acceleration) ? Acceleration : float.PositiveInfinity;
        float target = MathF.Min(top, MathF.Sqrt(2f * acc * toStop));
        currentSpeed = currentSpeed < target ? MathF.Min(target, currentSpeed + acc * dt) : target;
        float travel = MathF.Min(currentSpeed * dt, toStop);

        int last = corners.Count - 1;
        var p = pos;
        while (travel > 0f)
        {
            var c = corners[cornerIndex];
            float dx = c.X - p.X, dz = c.Z - p.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len <= travel)
            {
                p.X = c.X; p.Z = c.Z;
                travel -= len;
                if (cornerIndex < last) cornerIndex++;
                else break;
            }
            else
            {
                p.X += dx / len * travel;
                p.Z += dz / len * travel;
                travel = 0f;
            }
        }
        return p;
    }

    private float RemainingFrom(Vector3 pos)
    {
        if (corners.Count == 0) return 0f;
        float sum = DistanceXZ(pos, corners[cornerIndex]);
        for (int i = cornerIndex + 1; i < corners.Count; i++) sum += DistanceXZ(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>The move from → to, or the part of it along one axis that stays on the surface (sliding along walls).</summary>
    private static Vector3 Constrain(NavSurface surface, Vector3 from, Vector3 to)
    {
        if (surface.SegmentWalkable(from, to)) return to;
        var alongX = new Vector3(to.X, from.Y, from.Z);
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        bool xFirst = MathF.Abs(to.X - from.X) >= MathF.Abs(to.Z - from.Z);
        var first = xFirst ? alongX : alongZ;
        var second = xFirst ? alongZ : alongX;
        if (surface.SegmentWalkable(from, first)) return first;
        if (surface.SegmentWalkable(from, second)) return second;
        return from;
    }

    /// <summary>How far to step so that no other agent overlaps this one.</summary>
    private Vector3 Separation(Vector3 pos)
    {
        float own = MathF.Max(0f, Radius);
        var nav = Engine.Navigation;
        float px = 0f, pz = 0f;
        var neighbours = nav.NeighbourScratch;
        bool near = nav.Neighbours(this, pos, Time.FrameCount, neighbours);
        int count = near ? neighbours.Count : nav.AgentCount;
        for (int i = 0; i < count; i++)
        {
            var other = near ? neighbours[i] : nav.GetAgent(i);
            if (other == this) continue;
            float min = own + MathF.Max(0f, other.Radius);
            if (min <= 0f) continue;
            float ox, oz;
            if (near) { ox = other.FiledX; oz = other.FiledZ; }
            else { var op = other.Transform.Position; ox = op.X; oz = op.Z; }
            float dx = pos.X - ox, dz = pos.Z - oz;
            float d2 = dx * dx + dz * dz;
            if (d2 >= min * min) continue;
            float d = MathF.Sqrt(d2);
            if (d < 1e-4f)
            {
                // Standing on the same spot: each agent leaves in its own direction.
                float a = Serial * 2.3999632f;
                px += MathF.Cos(a) * min;
                pz += MathF.Sin(a) * min;
                continue;
            }
            float overlap = min - d;
            px += dx / d * overlap;
            pz += dz / d * overlap;
        }
        neighbours.Clear();
        if (px == 0f && pz == 0f) return Vector3.Zero;
        float len = MathF.Sqrt(px * px + pz * pz);
        float cap = MathF.Max(own, 0.05f);
        if (len > cap) { px *= cap / len; pz *= cap / len; }
        return new Vector3(px, 0f, pz);
    }

    private void TurnToward(Vector3 direction, float dt)
    {
        float wanted = MathF.Atan2(direction.X, direction.Z) * MathX.Rad2Deg;
        var f = Transform.Forward;
        float current = f.X * f.X + f.Z * f.Z > 1e-10f ? MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg : wanted;
        float delta = wanted - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float maxTurn = float.IsFinite(AngularSpeed) ? MathF.Max(0f, AngularSpeed) * dt : 0f;
        Transform.Rotation = MathX.Yaw(current + Math.Clamp(delta, -maxTurn, maxTurn));
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
