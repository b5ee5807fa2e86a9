/*
 * Checks that ObjectPooler hands out a fixed set of copies in rotation, places them, and leaves
 * switching them on to the caller. MakePooler fills the pool list during the build and runs a
 * frame, after which the tests spawn by tag. The pooler is reached through a static Instance, so
 * the class-wide state is reset around each test.
 */
using System.Numerics;
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Tests.Core;

public class ObjectPoolerTests : IDisposable
{
    public ObjectPoolerTests() => GameStatics.ResetAll();
    public void Dispose() => GameStatics.ResetAll();

    public sealed class Effect : Component
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Each copy pairs an enable counter with a timer that switches the object off after 1 s, so a
    /// test can see whether both restart on reuse.
    /// </summary>
    private static readonly Template<Effect> FlareTemplate = new("Flare", e =>
    {
        var obj = e.CreateObject("Flare");
        var fx = obj.AddComponent<Effect>();
        obj.AddComponent<DisableAfterTime>().lifeTime = 1f;
        return fx;
    });

    private static ObjectPooler MakePooler(TestEngine t, int size)
    {
        t.Engine.BeginBuild();
        var pooler = t.Engine.CreateObject("Pooler").AddComponent<ObjectPooler>();
        // The pool is added before EndBuild, so the list is already filled when the pooler starts.
        pooler.pools.Add(new Pool("Flare", FlareTemplate, size));
        t.Engine.EndBuild();
        t.Frames(1);
        return pooler;
    }

    [Fact]
    public void Copies_come_in_rotation_switched_off_and_placed()
    {
        var t = new TestEngine();
        var pooler = MakePooler(t, 3);
        Assert.Same(pooler, ObjectPooler.Instance);
        var seen = new List<SceneObject>();
        // Four requests to three copies: the fourth has to come back to the first.
        for (int i = 0; i < 4; i++)
        {
            var obj = pooler.SpawnFromPool("Flare", new Vector3(i, 0, 0), Quaternion.Identity)!;
            Assert.False(obj.ActiveSelf);
            Assert.Equal(new Vector3(i, 0, 0), obj.Transform.Position);
            Assert.Same(pooler.Transform, obj.Transform.Parent);
            seen.Add(obj);
        }
        Assert.Equal(3, new HashSet<SceneObject>(seen).Count);
        Assert.Same(seen[0], seen[3]); // the ring reuses the oldest copy
    }

    [Fact]
    public void A_recycled_copy_restarts_its_effect_and_its_timer()
    {
        var t = new TestEngine();
        var pooler = MakePooler(t, 1);
        var obj = pooler.SpawnFromPool("Flare", Vector3.Zero, Quaternion.Identity)!;
        obj.SetActive(true);
        t.Seconds(0.7f);
        // With a pool of one, the copy is taken back while it is still switched on.
        var again = pooler.SpawnFromPool("Flare", Vector3.One, Quaternion.Identity)!;
        Assert.Same(obj, again);
        again.SetActive(true);
        t.Seconds(0.7f); // 1.4 s after the first use, 0.7 s after the second
        Assert.True(again.ActiveSelf);
        // This makes 1.1 s since the second use, past the 1 s lifetime. A timer still counting
        // from the first use would have ended during the previous wait.
        t.Seconds(0.4f);
        Assert.False(again.ActiveSelf);
        Assert.True(again.GetComponent<Effect>()!.Enables >= 2);
    }

    [Fact]
    public void Unknown_tag_logs_and_returns_nothing()
    {
        var t = new TestEngine();
        var pooler = MakePooler(t, 2);
        Assert.Null(pooler.SpawnFromPool("Blood", Vector3.Zero, Quaternion.Identity));
        Assert.True(t.LogSink.Contains("Pool with tag Blood does not excist."));
    }

    [Fact]
    public void A_destroyed_pooler_is_not_reachable_through_the_instance()
    {
        var t = new TestEngine();
        var pooler = MakePooler(t, 2);
        t.Engine.Destroy(pooler.SceneObject);
        t.Frames(1);
        Assert.Null(ObjectPooler.Instance);
    }
}
