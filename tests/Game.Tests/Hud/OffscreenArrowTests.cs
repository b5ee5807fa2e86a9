using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;
using TileArena.Game.Hud;

namespace TileArena.Game.Tests.Hud;

/// <summary>The markers that point at the last enemies of a wave when the player cannot see them.</summary>
public class OffscreenArrowTests
{
    private static SceneObject EnemyAt(HudWorld w, Vector3 position)
    {
        var e = w.Engine.CreateObject("Enemy");
        e.Tag = Tags.Enemy;
        e.Transform.Position = position;
        return e;
    }

    private static HudWorld WorldWithCamera()
    {
        var w = new HudWorld();
        var cam = w.Engine.CreateObject("Main Camera");
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0f, 17f, -10.5f);
        cam.Transform.LookAt(Vector3.Zero);
        w.Frames(2);
        return w;
    }

    [Fact]
    public void At_three_enemies_left_a_marker_points_at_each_one_out_of_sight_and_none_at_four()
    {
        using var w = WorldWithCamera();
        var arrows = w.Hud.Arrows;
        EnemyAt(w, Vector3.Zero);                    // in plain sight: no marker
        EnemyAt(w, new Vector3(40f, 0f, 0f));        // far to the right
        EnemyAt(w, new Vector3(0f, 0f, -40f));       // behind the camera, below the screen
        w.Spawner.enemyRemainingToSpawn = 0;
        w.Spawner.enemyRemainingAlive = 4;
        w.Frames(1);
        Assert.Equal(0, arrows.Shown);
        Assert.All(arrows.Markers, m => Assert.False(m.SceneObject.ActiveSelf));

        w.Spawner.enemyRemainingAlive = 3;
        w.Frames(1);
        Assert.Equal(2, arrows.Shown);
        var size = w.Hud.Canvas.SizeFor(w.Engine.Render.ScreenWidth, w.Engine.Render.ScreenHeight);
        var shown = new List<(Vector2 At, string Glyph)>();
        for (int i = 0; i < arrows.Markers.Count; i++)
            if (arrows.Markers[i].SceneObject.ActiveSelf)
                shown.Add((arrows.Markers[i].AnchoredPosition, arrows.MarkerGlyphs[i].Text));
        Assert.Equal(2, shown.Count);
        // One on the right edge pointing right, one on the bottom edge pointing down; both wholly on the screen.
        Assert.Contains(shown, s => s.Glyph == "→" && MathF.Abs(s.At.X - (size.X - OffscreenArrows.EdgeInset)) < 1f);
        Assert.Contains(shown, s => s.Glyph == "↓" && MathF.Abs(s.At.Y - OffscreenArrows.EdgeInset) < 1f);
        foreach (var s in shown)
            Assert.True(s.At.X >= 0f && s.At.X <= size.X && s.At.Y >= 0f && s.At.Y <= size.Y);

        // While enemies are still to come, the wave is not down to its last ones.
        w.Spawner.enemyRemainingToSpawn = 2;
        w.Frames(1);
        Assert.Equal(0, arrows.Shown);
    }

    [Fact]
    public void An_enemy_under_the_top_panels_counts_as_out_of_sight()
    {
        using var w = WorldWithCamera();
        var size = w.Hud.Canvas.SizeFor(w.Engine.Render.ScreenWidth, w.Engine.Render.ScreenHeight);
        var camera = w.Engine.Render.MainCamera!;
        // Walk up the screen's middle line until a point lands under the top bar.
        var topBar = w.Ui.scoreUI!.Transform.Parent!.Parent!.SceneObject.GetComponent<RectTransform>()!.GetCanvasRect(size);
        Vector3 hidden = Vector3.Zero;
        for (float z = 0f; z < 60f; z += 0.25f)
        {
            camera.WorldToViewport(new Vector3(0f, 0f, z), size.X / size.Y, out var vp);
            if (vp.Y * size.Y > topBar.Y + 10f && vp.Y < 1f) { hidden = new Vector3(0f, 0f, z); break; }
        }
        Assert.NotEqual(Vector3.Zero, hidden);
        EnemyAt(w, hidden);
        w.Spawner.enemyRemainingToSpawn = 0;
        w.Spawner.enemyRemainingAlive = 1;
        w.Frames(1);
        Assert.Equal(1, w.Hud.Arrows.Shown);
        Assert.Equal("↑", w.Hud.Arrows.MarkerGlyphs[0].Text);
    }
}
