using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Arena;

/// <summary>
/// Makes the arena's unfenced edge readable: a glowing rim along the four sides of the grid (rebuilt with every
/// arena) that brightens and pulses while the player stands close to the drop, and a warning level the HUD turns
/// into a glow at the screen edges.
/// </summary>
public sealed class ArenaEdge : Component
{
    /// <summary>Distance from the edge, in world units, at which the warning starts and where it is full.</summary>
    public const float WarnFrom = 1.6f, WarnFull = 0.35f;
    public const float RimWidth = 0.09f, RimHeight = 0.05f;
    public static readonly ColorRgba RimColour = new(1f, 0.62f, 0.16f, 1f);

    public MapGenerator? Map;
    public Transform? Player;
    /// <summary>The four rim bars (north, south, east, west), made by the scene.</summary>
    public readonly MeshRenderer[] Rim = new MeshRenderer[4];
    public Material? RimMaterial;

    private Action? onBuilt;
    private Vector2 half;

    /// <summary>0 while the player is well inside, 1 at (or past) the edge.</summary>
    public float Warning { get; private set; }

    /// <summary>Creates the rim bars and the component on a new object.</summary>
    public static ArenaEdge Create(GameEngine engine, MapGenerator map)
    {
        var obj = engine.CreateObject("Arena Edge");
        var edge = obj.AddComponent<ArenaEdge>();
        edge.Map = map;
        edge.RimMaterial = new Material("Arena Rim", RimColour) { Shader = "Unlit" };
        for (int i = 0; i < 4; i++)
        {
            var bar = engine.CreateObject("Rim", obj.Transform);
            var r = bar.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.SharedMaterial = edge.RimMaterial;
            edge.Rim[i] = r;
        }
        return edge;
    }

    protected override void Awake()
    {
        onBuilt = Layout;
        if (Map != null) Map.MapBuilt.Add(onBuilt);
    }

    protected override void Start()
    {
        Player ??= Engine.FindWithTag(Tags.Player)?.Transform;
        Layout();
    }

    protected override void OnDestroy()
    {
        if (Map != null && onBuilt != null) Map.MapBuilt.Remove(onBuilt);
    }

    /// <summary>Puts the rim along the current grid's border.</summary>
    public void Layout()
    {
        if (Map == null) return;
        var g = Map.GridSize;
        if (g.x <= 0 || g.y <= 0) return;
        float ts = Map.tileSize;
        half = new Vector2(g.x * ts * 0.5f, g.y * ts * 0.5f);
        // The host fades what lies beyond this area into the background.
        Engine.Render.PlayArea = new Vector4(0f, 0f, half.X, half.Y);
        float y = RimHeight * 0.5f;
        Place(0, new Vector3(0f, y, half.Y), new Vector3(half.X * 2f + RimWidth, RimHeight, RimWidth));
        Place(1, new Vector3(0f, y, -half.Y), new Vector3(half.X * 2f + RimWidth, RimHeight, RimWidth));
        Place(2, new Vector3(half.X, y, 0f), new Vector3(RimWidth, RimHeight, half.Y * 2f + RimWidth));
        Place(3, new Vector3(-half.X, y, 0f), new Vector3(RimWidth, RimHeight, half.Y * 2f + RimWidth));
    }

    private void Place(int i, Vector3 position, Vector3 scale)
    {
        var r = Rim[i];
        if (r == null || r.IsDestroyed) return;
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
    }

    protected override void Update()
    {
        var p = Player;
        if (p == null || p.SceneObject.IsDestroyed || half.X <= 0f)
        {
            Warning = 0f;
        }
        else
        {
            var pos = p.Position;
            float toEdge = MathF.Min(half.X - MathF.Abs(pos.X), half.Y - MathF.Abs(pos.Z));
            Warning = Math.Clamp((WarnFrom - toEdge) / (WarnFrom - WarnFull), 0f, 1f);
        }
        if (RimMaterial != null)
        {
            float pulse = Warning > 0f ? 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * 10f) : 0f;
            float k = 0.55f + 0.45f * Warning * (0.6f + 0.4f * pulse);
            var c = new ColorRgba(RimColour.R * k + (1f - k) * 0.2f, RimColour.G * k, RimColour.B * k, 1f);
            if (RimMaterial.Color != c) RimMaterial.Color = c;
        }
    }
}
