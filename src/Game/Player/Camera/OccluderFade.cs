using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Player;

/// <summary>
/// Obstacles between the camera and the player fade to see-through, and come back when the player has moved on.
/// A few rays from the camera to the player's head, middle and feet find them (only the arena's blocks, tagged
/// "Tiles"); a faded block leaves the static batch while it is see-through.
/// </summary>
public sealed class OccluderFade : Component
{
    /// <summary>Opacity of a faded block, and how fast (per second) it fades out and back.</summary>
    public const float FadedAlpha = 0.28f, FadeSpeed = 6f;
    public const int MaxFaded = 24;

    private sealed class Faded
    {
        public MeshRenderer Renderer = null!;
        public float Alpha = 1f;
        public float Opaque = 1f;
        public bool Hit;
    }

    public Transform? Player;
    private readonly List<Faded> faded = new(MaxFaded);
    private readonly List<Faded> spare = MakeSpare();
    private readonly List<RaycastHit> hits = new(16);
    private static readonly float[] Heights = { 0.1f, 0.6f, 1.2f };

    // The records of faded blocks are made up front, so the first blocks to fade in play allocate nothing.
    private static List<Faded> MakeSpare()
    {
        var made = new List<Faded>(MaxFaded);
        for (int i = 0; i < MaxFaded; i++) made.Add(new Faded());
        return made;
    }

    /// <summary>Blocks see-through (or on their way) now.</summary>
    public int FadedCount => faded.Count;

    protected override void Start() => Player ??= Engine.FindWithTag(Tags.Player)?.Transform;

    protected override void LateUpdate()
    {
        for (int i = 0; i < faded.Count; i++) faded[i].Hit = false;
        var p = Player;
        if (p != null && !p.SceneObject.IsDestroyed)
        {
            var from = Transform.Position;
            for (int h = 0; h < Heights.Length; h++)
            {
                var to = p.Position + new Vector3(0f, Heights[h] - 0.5f, 0f);
                var d = to - from;
                float len = d.Length();
                if (len < 0.01f) continue;
                hits.Clear();
                Engine.Physics.RaycastAll(from, d / len, len - 0.4f, LayerMask.Everything, QueryTriggers.Ignore, hits);
                for (int k = 0; k < hits.Count; k++) Mark(hits[k].Collider);
            }
            hits.Clear();
        }
        float step = FadeSpeed * Time.UnscaledDeltaTime;
        for (int i = faded.Count - 1; i >= 0; i--)
        {
            var f = faded[i];
            var r = f.Renderer;
            if (r.IsDestroyed) { Drop(i); continue; }
            float goal = f.Hit ? FadedAlpha : 1f;
            f.Alpha = goal < f.Alpha ? MathF.Max(goal, f.Alpha - step) : MathF.Min(goal, f.Alpha + step);
            var c = r.Material.Color;
            r.Material.Color = new ColorRgba(c.R, c.G, c.B, f.Opaque * f.Alpha);
            if (!f.Hit && f.Alpha >= 1f)
            {
                r.Material.Color = new ColorRgba(c.R, c.G, c.B, f.Opaque);
                r.IsStatic = true;
                Drop(i);
            }
        }
    }

    private void Mark(Collider? collider)
    {
        if (collider == null || collider.IsDestroyed) return;
        var obj = collider.SceneObject;
        if (obj.Tag != Tags.Tiles) return;
        var r = obj.GetComponent<MeshRenderer>();
        if (r == null) return;
        for (int i = 0; i < faded.Count; i++)
            if (faded[i].Renderer == r) { faded[i].Hit = true; return; }
        if (faded.Count >= MaxFaded) return;
        var f = spare.Count > 0 ? spare[^1] : new Faded();
        if (spare.Count > 0) spare.RemoveAt(spare.Count - 1);
        f.Renderer = r;
        f.Alpha = 1f;
        f.Opaque = r.Material.Color.A;
        f.Hit = true;
        // See-through surfaces are drawn after the solid ones, so the block leaves the static batch meanwhile.
        r.IsStatic = false;
        faded.Add(f);
    }

    private void Drop(int i)
    {
        var f = faded[i];
        faded.RemoveAt(i);
        f.Renderer = null!;
        spare.Add(f);
    }
}
