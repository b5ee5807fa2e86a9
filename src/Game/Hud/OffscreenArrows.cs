using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Waves;

namespace TileArena.Game.Hud;

/// <summary>
/// When a wave is down to its last few enemies (all spawned, <see cref="MaxEnemies"/> or fewer alive), a marker at
/// the edge of the screen points at each one the player cannot see: off the screen, behind the camera, or under
/// the HUD's top panels. So the last enemy of a wave can never hide and stall it.
/// </summary>
public sealed class OffscreenArrows : Component
{
    public const int MaxEnemies = 3;
    /// <summary>Distance of a marker's centre from the screen edge, in canvas units.</summary>
    public const float EdgeInset = 70f;

    // Right, up-right, up, up-left, left, down-left, down, down-right.
    private static readonly string[] Glyphs = { "→", "↗", "↑", "↖", "←", "↙", "↓", "↘" };

    public Canvas? Canvas;
    public Spawner? Spawner;
    /// <summary>Panels along the top of the screen: what lies under them counts as unseen.</summary>
    public readonly List<RectTransform> TopPanels = new(4);
    /// <summary>The markers, one per enemy at most (made by the HUD builder).</summary>
    public readonly List<RectTransform> Markers = new(MaxEnemies);
    public readonly List<UIText> MarkerGlyphs = new(MaxEnemies);

    private readonly List<SceneObject> enemies = new(64);

    /// <summary>Markers shown this frame.</summary>
    public int Shown { get; private set; }

    protected override void LateUpdate()
    {
        Shown = 0;
        var camera = Engine.Render.MainCamera;
        var spawner = Spawner;
        bool few = spawner != null && !spawner.IsDestroyed && spawner.enemyRemainingAlive > 0
                   && spawner.enemyRemainingAlive <= MaxEnemies && spawner.enemyRemainingToSpawn <= 0;
        if (few && camera != null && Canvas != null)
        {
            enemies.Clear();
            Engine.FindAllWithTag(Tags.Enemy, enemies);
            int w = Math.Max(1, Engine.Render.ScreenWidth), h = Math.Max(1, Engine.Render.ScreenHeight);
            var size = Canvas.SizeFor(w, h);
            float top = size.Y;
            for (int i = 0; i < TopPanels.Count; i++)
            {
                var p = TopPanels[i];
                if (p.IsDestroyed || !p.SceneObject.ActiveInHierarchy) continue;
                top = MathF.Min(top, p.GetCanvasRect(size).Y);
            }
            for (int i = 0; i < enemies.Count && Shown < Markers.Count; i++)
            {
                var e = enemies[i];
                if (e.IsDestroyed || !e.ActiveInHierarchy || e.Transform.Parent != null) continue;
                bool ahead = camera.WorldToViewport(e.Transform.Position, (float)w / h, out var vp);
                var point = new Vector2(vp.X * size.X, vp.Y * size.Y);
                bool seen = ahead && point.X >= 0f && point.X <= size.X && point.Y >= 0f && point.Y <= top;
                if (seen) continue;
                Place(Shown++, point, size, top);
            }
            enemies.Clear();
        }
        for (int i = 0; i < Markers.Count; i++)
        {
            bool on = i < Shown;
            if (Markers[i].SceneObject.ActiveSelf != on) Markers[i].SceneObject.SetActive(on);
        }
    }

    /// <summary>Puts marker <paramref name="index"/> on the edge of the seen area, on the line from its centre to the enemy.</summary>
    private void Place(int index, Vector2 target, Vector2 size, float top)
    {
        float minX = EdgeInset, maxX = size.X - EdgeInset, minY = EdgeInset, maxY = MathF.Max(minY + 1f, top - EdgeInset);
        var centre = new Vector2(size.X * 0.5f, (minY + maxY) * 0.5f);
        var d = target - centre;
        if (d.LengthSquared() < 1e-6f) d = Vector2.UnitY;
        float tx = d.X > 0f ? (maxX - centre.X) / d.X : d.X < 0f ? (minX - centre.X) / d.X : float.MaxValue;
        float ty = d.Y > 0f ? (maxY - centre.Y) / d.Y : d.Y < 0f ? (minY - centre.Y) / d.Y : float.MaxValue;
        var at = centre + d * MathF.Min(tx, ty);

        var marker = Markers[index];
        // Anchored at the canvas's lower left, pivot in the middle.
        marker.AnchoredPosition = at;
        float angle = MathF.Atan2(d.Y, d.X);
        int octant = ((int)MathF.Round(angle / (MathF.PI / 4f)) % 8 + 8) % 8;
        if (index < MarkerGlyphs.Count && MarkerGlyphs[index].Text != Glyphs[octant]) MarkerGlyphs[index].Text = Glyphs[octant];
    }
}
