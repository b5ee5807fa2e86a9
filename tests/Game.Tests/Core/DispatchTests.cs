/*
 * Pins down which systems a VeskCacheCore pass visits, and in what order, while its lists change.
 * Register builds objects that each carry a Probe and an install machine; a test scripts a probe
 * through OnRunDo to add, remove or reset in mid-pass, calls the pass directly and compares the
 * shared journal. The driver test instead lets engine frames run the passes through
 * VeskCacheEntry. The registry is static, so it is reset around each test. The last two tests
 * cover the number conversions of ConvertExt.
 */
using TileArena.Engine;
using TileArena.Game.Core;

namespace TileArena.Game.Tests.Core;

/// <summary>The update dispatcher: registration through install machines and passes that change under them.</summary>
public class DispatchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the constructor and Dispose bracket every
    /// one, and the journal starts empty without being cleared.
    /// </summary>
    public DispatchTests() => GameStatics.ResetAll();
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>A per-frame system whose run can be scripted by a test.</summary>
    public sealed class Probe : VeskCache, IVeskRun, IVeskInit
    {
        public string Id = "";
        public List<string> Journal = null!;
        public Action<Probe>? OnRunDo;
        public int Inits;
        public void Init() => Inits++;
        /// <summary>
        /// The id is written before the scripted action runs, so a probe that removes itself or
        /// resets the registry still appears in the journal for that pass.
        /// </summary>
        public void Run() { Journal.Add(Id); OnRunDo?.Invoke(this); }
    }

    /// <summary>A system on two passes.</summary>
    public sealed class Both : VeskCache, IVeskRun, IVeskLateRun
    {
        public List<string> Journal = null!;
        public void Run() => Journal.Add("run");
        public void LateRun() => Journal.Add("late");
    }

    private readonly List<string> journal = new();

    /// <summary>
    /// Builds one object per id, in the order given, which becomes the registration order. Id and
    /// Journal are set before EndBuild, so a probe is complete when its build closes.
    /// </summary>
    private Probe[] Register(GameEngine e, params string[] ids)
    {
        var probes = new Probe[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var obj = e.CreateObject(ids[i]);
            e.BeginBuild();
            probes[i] = obj.AddComponent<Probe>();
            probes[i].Id = ids[i];
            probes[i].Journal = journal;
            obj.AddComponent<VeskCacheInstallMachine>();
            e.EndBuild();
        }
        return probes;
    }

    [Fact]
    public void Systems_run_in_registration_order_and_only_when_active()
    {
        var t = new TestEngine();
        var p = Register(t.Engine, "a", "b", "c");
        Assert.Equal(3, VeskCacheCore.runCount);
        Assert.All(p, x => Assert.Equal(1, x.Inits));
        VeskCacheCore.Run();
        Assert.Equal(new[] { "a", "b", "c" }, journal);

        journal.Clear();
        p[1].SceneObject.SetActive(false); // the machine's disable switches its systems off; they stay registered
        VeskCacheCore.Run();
        Assert.Equal(new[] { "a", "c" }, journal);
        Assert.Equal(3, VeskCacheCore.runCount);

        journal.Clear();
        p[1].SceneObject.SetActive(true);
        VeskCacheCore.Run();
        Assert.Equal(new[] { "a", "b", "c" }, journal);
        Assert.Equal(1, p[1].Inits); // re-enable does not initialise again
    }

    /// <summary>
    /// The pass advances by index. With a, b, c, system a runs at 0 and removes itself, the list
    /// becomes b, c, and index 1 is now c. The next pass starts again at 0 and reaches b.
    /// </summary>
    [Fact]
    public void Removing_at_or_before_the_current_index_skips_the_next_entry_for_this_pass_only()
    {
        var t = new TestEngine();
        var p = Register(t.Engine, "a", "b", "c");
        p[0].OnRunDo = self => { VeskCacheCore.RemoveSystem(self); self.OnRunDo = null; };
        VeskCacheCore.Run();
        Assert.Equal(new[] { "a", "c" }, journal); // b moved into a's slot and was passed over
        journal.Clear();
        VeskCacheCore.Run();
        Assert.Equal(new[] { "b", "c" }, journal);
    }

    /// <summary>
    /// The pass follows the list's current length: once a has removed c, only two entries are left
    /// and index 2 is never reached.
    /// </summary>
    [Fact]
    public void A_later_system_removed_during_a_pass_is_not_visited()
    {
        var t = new TestEngine();
        var p = Register(t.Engine, "a", "b", "c");
        p[0].OnRunDo = _ => VeskCacheCore.RemoveSystem(p[2]);
        VeskCacheCore.Run();
        Assert.Equal(new[] { "a", "b" }, journal);
    }

    [Fact]
    public void A_system_added_during_a_pass_runs_in_that_pass_before_the_pass_callback()
    {
        var t = new TestEngine();
        var p = Register(t.Engine, "a");
        var late = new Probe { Id = "new", Journal = journal };
        // This probe belongs to no object and no install machine, so the test has to switch it on
        // itself.
        late.SetVeskCacheSystemActive(true);
        p[0].OnRunDo = self => { self.OnRunDo = null; VeskCacheCore.AddSystem(late); };
        Action callback = () => journal.Add("callback");
        // The event is static, so the handler is taken off in a finally block; otherwise a failed
        // assertion could leave it attached for later tests.
        VeskCacheCore.OnRun += callback;
        try
        {
            VeskCacheCore.Run();
            Assert.Equal(new[] { "a", "new", "callback" }, journal);
        }
        finally { VeskCacheCore.OnRun -= callback; }
    }

    [Fact]
    public void A_reset_during_a_pass_ends_it_after_the_current_system()
    {
        var t = new TestEngine();
        var p = Register(t.Engine, "a", "b");
        // The reset empties the list while a is still running, so a finishes and the pass finds
        // nothing at the next index.
        p[0].OnRunDo = _ => VeskCacheCore.Reset();
        VeskCacheCore.Run();
        Assert.Equal(new[] { "a" }, journal);
        Assert.Equal(0, VeskCacheCore.runCount);
    }

    [Fact]
    public void A_system_on_two_interfaces_runs_in_both_passes_and_two_machines_register_twice()
    {
        var t = new TestEngine();
        var e = t.Engine;
        var obj = e.CreateObject("both");
        e.BeginBuild();
        obj.AddComponent<Both>().Journal = journal;
        var m1 = obj.AddComponent<VeskCacheInstallMachine>();
        // Each machine registers the same Both component, so it stands twice in each list and is
        // called twice per pass.
        obj.AddComponent<VeskCacheInstallMachine>();
        e.EndBuild();
        VeskCacheCore.Run();
        VeskCacheCore.LateRun();
        Assert.Equal(new[] { "run", "run", "late", "late" }, journal);

        journal.Clear();
        e.DestroyImmediate(obj); // both machines go: every occurrence leaves
        Assert.Equal(0, VeskCacheCore.runCount);
        Assert.Equal(0, VeskCacheCore.lateRunCount);
    }

    [Fact]
    public void A_system_destroyed_on_its_own_is_never_called_again()
    {
        var t = new TestEngine();
        var p = Register(t.Engine, "a", "b");
        // Destroys the component alone; its object and install machine remain. The frame that
        // follows lets the destruction take effect before the pass.
        t.Engine.Destroy(p[0]);
        t.Frames(1);
        VeskCacheCore.Run();
        Assert.Equal(new[] { "b" }, journal);
    }

    [Fact]
    public void The_driver_forwards_engine_callbacks_and_its_destruction_empties_the_registry()
    {
        var t = new TestEngine(fixedStep: 0.02f) { FrameTime = 0.02f };
        t.Engine.Scenes.Register("S", e =>
        {
            e.CreateObject("driver").AddComponent<VeskCacheEntry>();
            var obj = e.CreateObject("spinner");
            obj.AddComponent<Player.Rotate>();
            obj.AddComponent<VeskCacheInstallMachine>();
        });
        t.Engine.Scenes.Register("Empty", _ => { });
        t.Engine.Scenes.LoadNow("S");
        var spinner = t.Engine.Find("spinner")!.Transform;
        t.Seconds(2.25f); // a quarter turn at 40 degrees per second would take 2.25 s
        // At 40 degrees per second a 0.02 s frame turns about 0.8 degrees, and 2.25 s is 112.5
        // frames, so one degree either side allows for the half frame.
        Assert.InRange(spinner.EulerAngles.Y, 89f, 91f);
        t.Engine.Scenes.Load("Empty");
        // Load is followed by a frame before the check, unlike LoadNow above. Leaving the scene
        // destroys the driver, and that empties the registry.
        t.Frames(1);
        Assert.Equal(0, VeskCacheCore.runCount);
        Assert.Empty(VeskCacheCore.RunSystems);
    }

    [Fact]
    public void With_nothing_registered_a_pass_only_calls_its_callback()
    {
        int calls = 0;
        Action cb = () => calls++;
        VeskCacheCore.OnLateRun += cb;
        try
        {
            VeskCacheCore.LateRun();
            Assert.Equal(1, calls);
        }
        finally { VeskCacheCore.OnLateRun -= cb; }
    }

    /// <summary>
    /// Only 1 counts as on; other non-zero values such as 2 and -1 are off, for ints and floats
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Stored_switches_are_true_only_for_one(int stored, bool expected)
    {
        Assert.Equal(expected, ConvertExt.ToBool(stored));
        Assert.Equal(expected, ConvertExt.ToBool((float)stored));
    }

    [Fact]
    public void Float_to_int_truncates_toward_zero()
    {
        Assert.Equal(2, ConvertExt.ToInt(2.9f));
        // Rounding down would give -3 here; dropping the fraction gives -2.
        Assert.Equal(-2, ConvertExt.ToInt(-2.9f));
        Assert.Equal(1, ConvertExt.ToInt(true));
    }
}
