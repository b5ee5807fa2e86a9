/*
 * Checks how scenes are swapped and when their objects wake. A scene is registered as a name with
 * a build function, then loaded either at once with LoadNow or at the end of the current frame
 * with Load. The tests step frames between the two states and look objects up by name or tag to
 * see what was replaced.
 */
namespace TileArena.Engine.Tests.Core;

public class SceneLoadTests
{
    public sealed class Marker : Component
    {
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var t = new TestEngine();
        var e = t.Engine;
        e.Scenes.Register("A", g => { g.CreateObject("fromA").AddComponent<Marker>(); });
        e.Scenes.Register("B", g => { g.CreateObject("fromB").AddComponent<Marker>(); });
        var loaded = new List<string>();
        // Added before the first load so that the immediate load of A is recorded as well as the
        // deferred load of B.
        e.Scenes.SceneLoaded.Add(loaded.Add);

        Assert.True(e.Scenes.LoadNow("A"));
        var keeper = e.CreateObject("keeper");
        keeper.SurviveSceneLoads = true;
        // The child's own survive flag is left unset; it lives through the load because its parent
        // does.
        var keptChild = e.CreateObject("keptChild", keeper.Transform);

        Assert.True(e.Scenes.Load("B"));
        Assert.Equal("A", e.Scenes.ActiveSceneName);
        Assert.NotNull(e.Find("fromA")); // still there during the frame
        t.Frames(1);
        Assert.Equal("B", e.Scenes.ActiveSceneName);
        Assert.Null(e.Find("fromA"));
        Assert.NotNull(e.Find("fromB"));
        Assert.False(keeper.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Equal(new[] { "A", "B" }, loaded);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_a_log_line()
    {
        var t = new TestEngine();
        Assert.False(t.Engine.Scenes.Load("Nowhere"));
        Assert.True(t.LogSink.Contains("Nowhere"));
        t.Frames(1);
        Assert.Equal("", t.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Scene_objects_wake_only_after_the_whole_scene_is_built()
    {
        var t = new TestEngine();
        bool sawPartner = false;
        t.Engine.Scenes.Register("S", g =>
        {
            // Found is assigned only after AddComponent returns, and the partner is tagged later
            // still. Waking during the build would call a null Found, or look for a tag that is
            // not there yet.
            g.CreateObject("first").AddComponent<LooksForPartner>().Found = v => sawPartner = v;
            g.CreateObject("partner").Tag = "Ground";
        });
        t.Engine.Scenes.LoadNow("S");
        Assert.True(sawPartner);
    }

    public sealed class LooksForPartner : Component
    {
        public Action<bool> Found = null!;
        protected internal override void Awake() => Found(Engine.FindWithTag("Ground") != null);
    }
}
