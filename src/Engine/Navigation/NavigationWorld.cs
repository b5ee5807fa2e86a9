using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// The navigation of one engine: the switched-on surfaces (the last one switched on is the active one that
/// agents walk and queries use) and the switched-on agents, which keep apart from one another.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavSurface> surfaces = new(2);
    private readonly List<NavAgent> agents = new(256);
    private int nextAgentSerial;

    /// <summary>The active surface, or null when none is switched on.</summary>
    public NavSurface? Surface => surfaces.Count > 0 ? surfaces[^1] : null;

    public int AgentCount => agents.Count;
    public NavAgent GetAgent(int index) => agents[index];

    internal void AddSurface(NavSurface surface)
    {
        if (!surfaces.Contains(surface)) surfaces.Add(surface);
    }

    internal void RemoveSurface(NavSurface surface) => surfaces.Remove(surface);

    internal void AddAgent(NavAgent agent)
    {
        if (agent.ListIndex >= 0) return;
        agent.ListIndex = agents.Count;
        if (agent.Serial < 0) agent.Serial = nextAgentSerial++;
        agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        int i = agent.ListIndex;
        if (i < 0 || i >= agents.Count || agents[i] != agent) return;
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].ListIndex = i;
        agents.RemoveAt(last);
        agent.ListIndex = -1;
    }

    // ---------------------------------------------------------------- queries on the active surface

    public bool IsWalkable(Vector3 point) => Surface?.IsWalkable(point) ?? false;

    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        var s = Surface;
        if (s != null) return s.SamplePosition(point, maxDistance, out nearest);
        nearest = point;
        return false;
    }

    public bool RandomPoint(Vector3 center, float radius, Random random, out Vector3 point)
    {
        var s = Surface;
        if (s != null) return s.RandomPoint(center, radius, random, out point);
        point = center;
        return false;
    }

    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var s = Surface;
        if (s != null) return s.FindPath(from, to, corners);
        corners.Clear();
        return NavPathStatus.Invalid;
    }
}
