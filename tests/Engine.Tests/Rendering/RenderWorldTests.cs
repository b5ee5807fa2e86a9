/*
 * Puts 40 mesh renderers through 2000 random changes and compares the engine's renderer list with
 * a filter over the test's own list.
 */
namespace TileArena.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void The_renderer_list_holds_exactly_the_switched_on_renderers_through_any_order_of_changes()
    {
        var t = new TestEngine();
        var e = t.Engine;
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++) all.Add(e.CreateObject("r" + i).AddComponent<MeshRenderer>());
        // The fixed seed repeats the same steps on each run, so a failure can be replayed.
        var rng = new Random(7);
        for (int step = 0; step < 2000; step++)
        {
            var r = all[rng.Next(all.Count)];
            switch (rng.Next(3))
            {
                case 0: r.Enabled = !r.Enabled; break;
                case 1: r.SceneObject.SetActive(!r.SceneObject.ActiveSelf); break;
                default:
                    // About one step in three lands here and one in 20 of those replaces a
                    // renderer, some 33 in 2000 steps; the total stays 40.
                    if (rng.Next(20) == 0 && !r.IsDestroyed)
                    {
                        e.DestroyImmediate(r.SceneObject);
                        all.Remove(r);
                        all.Add(e.CreateObject("new").AddComponent<MeshRenderer>());
                    }
                    break;
            }
        }
        var expected = all.FindAll(r => r.IsActiveAndEnabled);
        Assert.Equal(expected.Count, e.Render.Renderers.Count);
        Assert.All(expected, r => Assert.Contains(r, e.Render.Renderers));
        Assert.Equal(e.Render.Renderers.Count, new HashSet<MeshRenderer>(e.Render.Renderers).Count);
    }
}
