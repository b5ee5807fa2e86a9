using System.Numerics;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Navigation;

/// <summary>Small arenas for the navigation tests: a thin floor, boxes scaled like the arena's blocks, a surface.</summary>
internal static class NavScene
{
    /// <summary>A unit box collider scaled to <paramref name="size"/>, centred at <paramref name="center"/>.</summary>
    public static SceneObject Box(GameEngine engine, Vector3 center, Vector3 size, float yawDegrees = 0f, string name = "Block")
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = center;
        obj.Transform.Rotation = MathX.Yaw(yawDegrees);
        obj.Transform.LocalScale = size;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>An obstacle standing on the floor: its footprint centred at (x, z), rising to <paramref name="height"/>.</summary>
    public static SceneObject Block(GameEngine engine, float x, float z, float sizeX, float sizeZ, float height = 2f) =>
        Box(engine, new Vector3(x, height / 2f, z), new Vector3(sizeX, height, sizeZ));

    /// <summary>A thin floor box at y = 0, like the generator's own collider.</summary>
    public static SceneObject Floor(GameEngine engine, float sizeX = 20f, float sizeZ = 20f) =>
        Box(engine, Vector3.Zero, new Vector3(sizeX, 0.05f, sizeZ), name: "Floor");

    public static NavSurface Surface(GameEngine engine, float size = 20f, float cellSize = 0.25f, float agentRadius = 0.3f, bool build = true)
    {
        var s = engine.CreateObject("Navigation").AddComponent<NavSurface>();
        s.Size = new Vector2(size, size);
        s.CellSize = cellSize;
        s.AgentRadius = agentRadius;
        if (build) s.Build();
        return s;
    }

    public static NavAgent Agent(GameEngine engine, Vector3 position, float speed = 3.5f, float radius = 0.3f)
    {
        var obj = engine.CreateObject("Agent");
        obj.Transform.Position = position;
        var a = obj.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Radius = radius;
        return a;
    }

    public static float DistanceXZ(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>True when (x, z) lies within the axis-aligned footprint [cx ± hx] × [cz ± hz].</summary>
    public static bool Inside(Vector3 p, float cx, float cz, float hx, float hz) =>
        MathF.Abs(p.X - cx) < hx && MathF.Abs(p.Z - cz) < hz;

    /// <summary>Checks every point along the polyline (every 2 cm) with <paramref name="check"/>.</summary>
    public static void ForEachPointAlong(IReadOnlyList<Vector3> corners, Action<Vector3> check)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1]; var b = corners[i];
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
            for (int k = 0; k <= n; k++) check(Vector3.Lerp(a, b, k / (float)n));
        }
    }

    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += DistanceXZ(corners[i - 1], corners[i]);
        return sum;
    }
}
