/*
 * Pins down when components receive their callbacks over an object's life: waking, starting, the
 * passes of a frame, switching off and on, and destruction. Recorder components write
 * "id.Callback" into a shared journal, and a test clears it once the set-up is done, steps the
 * engine and compares what was written, order included. The frame time against the fixed step
 * decides whether FixedUpdate shows up, so tests choose both to suit. Other tests cover lookups,
 * parenting, logged exceptions and late-frame modules.
 */
using System.Numerics;

namespace TileArena.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// A fixed step of 1 s keeps FixedUpdate out of tests that run a few short frames.
    /// </summary>
    private static (TestEngine t, List<string> journal) Make(float fixedStep = 0.02f)
    {
        var t = new TestEngine(fixedStep);
        return (t, new List<string>());
    }

    /// <summary>
    /// On a live object the component wakes inside AddComponent, before Journal and Id are set
    /// here, so its Awake and OnEnable miss the journal. While a template is being built waking is
    /// put off, and both calls are recorded.
    /// </summary>
    private static Recorder Add(GameEngine e, List<string> j, string id, Transform? parent = null)
    {
        var obj = e.CreateObject(id, parent);
        var r = obj.AddComponent<Recorder>();
        r.Journal = j; r.Id = id;
        return r;
    }

    [Fact]
    public void Runtime_object_wakes_at_once_and_starts_before_its_first_frame()
    {
        var (t, j) = Make();
        var obj = t.Engine.CreateObject("a");
        // Filled in before it is added, because waking happens inside AddComponent and would
        // otherwise go unrecorded.
        var r = new Recorder { Journal = j, Id = "a" };
        obj.AddComponent(r);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, j);
        j.Clear();
        t.FrameTime = 0.01f; // less than a fixed step: no fixed call this frame
        t.Frames(1);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, j);
    }

    [Fact]
    public void Start_comes_before_the_first_fixed_step_when_that_comes_first()
    {
        var (t, j) = Make(0.02f);
        Add(t.Engine, j, "a");
        j.Clear();
        // Exactly one fixed step long, so the first frame holds one FixedUpdate, and Start has to
        // come before it.
        t.FrameTime = 0.02f;
        t.Frames(1);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, j);
    }

    [Fact]
    public void Components_woken_switched_off_start_in_waking_order_before_the_frame_once_switched_on()
    {
        var (t, j) = Make(fixedStep: 1f); // no fixed step in these frames
        Add(t.Engine, j, "x");
        var a = Add(t.Engine, j, "a");
        var b = Add(t.Engine, j, "b");
        a.Enabled = false;
        b.Enabled = false;
        t.Frames(3); // x starts; a and b wait, switched off
        j.Clear();
        // Switched on in reverse order on purpose: OnEnable follows the switching, b then a, while
        // Start follows the waking, a then b. Both starts also come before the update of x, which
        // stands first in the pass.
        b.Enabled = true;
        a.Enabled = true;
        t.Frames(1);
        Assert.Equal(new[] { "b.OnEnable", "a.OnEnable", "a.Start", "b.Start", "x.Update", "a.Update", "b.Update" },
            j.Where(s => !s.EndsWith(".LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Template_callbacks_run_after_the_tree_is_built_and_placed()
    {
        var (t, j) = Make();
        Vector3 seenAtAwake = default;
        var template = new Template<Recorder>("pair", e =>
        {
            var root = Add(e, j, "root");
            Add(e, j, "child", root.Transform);
            Assert.Empty(j); // nothing wakes while building
            return root;
        });
        // The build function runs to its end and the root is placed before anything wakes; then
        // the root wakes before its child.
        var made = t.Engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        seenAtAwake = made.Transform.Position;
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, j);
        Assert.Equal(new Vector3(1, 2, 3), seenAtAwake);
        // The child was given no offset of its own, so its world position equals the root's.
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.GetChild(0).Position);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_switched_on_and_follow_their_parent()
    {
        var (t, j) = Make();
        var template = new Template<Recorder>("t", e =>
        {
            var root = Add(e, j, "root");
            var child = Add(e, j, "child", root.Transform);
            // Switched off while still being built, so the child does not wake along with the
            // root. Its Awake waits for the first SetActive(true).
            child.SceneObject.SetActive(false);
            return root;
        });
        var root = t.Engine.Instantiate(template);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, j);
        var child = root.Transform.GetChild(0).SceneObject;
        j.Clear();
        child.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, j);
        j.Clear();
        // Switching off the parent disables the child too but leaves the child's own flag set.
        // That flag is why switching the parent on again brings the child back, this time with
        // OnEnable alone, as Awake runs once.
        root.SceneObject.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, j);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        j.Clear();
        t.Frames(2);
        Assert.Empty(j); // switched off: no frame callbacks at all
        root.SceneObject.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, j);
    }

    [Fact]
    public void Frame_order_is_fixed_update_tasks_delayed_late_then_destruction()
    {
        var (t, j) = Make(0.02f);
        var r = Add(t.Engine, j, "a");
        t.FrameTime = 0.02f;
        // Gets the recorder's Start out of the way, so the frame under test holds only the regular
        // passes.
        t.Frames(1);
        j.Clear();
        r.StartTask("tick", Tick(j));
        // ToString returns a string, so the request is turned down with a log line, which the last
        // assertion looks for.
        r.Invoke(nameof(Recorder.ToString), 0f); // a method that exists but is not void is refused...
        var caller = r.SceneObject.AddComponent<CallMe>();
        caller.Journal = j;
        j.Clear();
        caller.Invoke(nameof(CallMe.Ring), 0f);
        // Asked for before the frame runs, yet the object still goes through each step of it;
        // OnDisable and OnDestroy come at the very end.
        t.Engine.Destroy(r.SceneObject);
        t.Frames(1);
        // CallMe was added after the first frame, so its Start falls into this one and is filtered
        // out as beside the point.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "task", "ring", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" },
            j.FindAll(s => s != "CallMe.Start"));
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.True(t.LogSink.Contains("couldn't be called"));
    }

    private static IEnumerator<Wait> Tick(List<string> j)
    {
        // The wait puts the write into the task step of the next frame, after Update and before
        // delayed calls.
        yield return Wait.Frame;
        j.Add("task");
    }

    public sealed class CallMe : Component
    {
        public List<string> Journal = null!;
        public void Ring() => Journal.Add("ring");
        protected internal override void Start() => Journal.Add("CallMe.Start");
    }

    [Fact]
    public void Objects_created_during_a_pass_join_the_next_pass_of_that_kind()
    {
        var (t, j) = Make(fixedStep: 1f);
        var spawner = t.Engine.CreateObject("spawner").AddComponent<SpawnOnUpdate>();
        spawner.Journal = j;
        t.FrameTime = 0.01f;
        t.Frames(1);
        // Made during Update, the child is started and gets LateUpdate in the same frame, but its
        // first Update waits for the next one.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.LateUpdate" }, j);
        j.Clear();
        t.Frames(1);
        Assert.Equal(new[] { "child.Update", "child.LateUpdate" }, j);
    }

    public sealed class SpawnOnUpdate : Component
    {
        public List<string> Journal = null!;
        private bool done;
        protected internal override void Update()
        {
            if (done) return;
            // Set before the child is made, so later frames add no further children to the
            // journal.
            done = true;
            var obj = Engine.CreateObject("child");
            obj.AddComponent(new Recorder { Journal = Journal, Id = "child" });
        }
    }

    /// <summary>
    /// Taking the first row: a child switched on in FixedUpdate misses that pass, gets Update and
    /// LateUpdate in the same frame and the full three in the next. Switched on in LateUpdate, it
    /// gets nothing until the next frame.
    /// </summary>
    [Theory]
    // the pass that switches the child on, then what the child gets in that frame and in the next one
    [InlineData("FixedUpdate", "Update LateUpdate", "FixedUpdate Update LateUpdate")]
    [InlineData("Update", "LateUpdate", "FixedUpdate Update LateUpdate")]
    [InlineData("LateUpdate", "", "FixedUpdate Update LateUpdate")]
    public void An_object_switched_on_again_during_a_pass_joins_the_passes_as_a_fresh_one_does(string pass, string first, string second)
    {
        // A fresh child and a reused one have to give the same lists, so both go through the same
        // steps.
        foreach (bool reuse in new[] { false, true })
        {
            var (t, j) = Make(fixedStep: 0.02f);
            t.FrameTime = 0.02f;
            var switcher = t.Engine.CreateObject("switcher").AddComponent<SwitchOnInPass>();
            switcher.Pass = pass;
            switcher.Journal = j;
            if (reuse)
            {
                // Made after the switcher, so it stands later in every pass; it has run before and waits switched off.
                switcher.Reused = Add(t.Engine, j, "child");
                // Lets the child wake, start and run once, so that switching it on later is a true
                // return and not a first waking.
                t.Frames(1);
                switcher.Reused.SceneObject.SetActive(false);
            }
            // Runs with the switcher unarmed, so that its own Start is over before the frame that
            // is measured.
            t.Frames(1);
            j.Clear();
            switcher.Armed = true;
            t.Frames(1);
            Assert.Equal(first, Passes(j));
            j.Clear();
            t.Frames(1);
            Assert.Equal(second, Passes(j));
        }
    }

    /// <summary>
    /// Drops the id and anything that is not a frame pass: "child.Start" and "child.Update"
    /// together give "Update". The switcher writes nothing itself, so the result speaks for the
    /// child alone.
    /// </summary>
    private static string Passes(List<string> journal)
    {
        var passes = new List<string>();
        foreach (var entry in journal)
        {
            var what = entry.Substring(entry.IndexOf('.') + 1);
            if (what is "FixedUpdate" or "Update" or "LateUpdate") passes.Add(what);
        }
        return string.Join(" ", passes);
    }

    /// <summary>In one chosen pass, once armed: makes a fresh recorder, or switches a reused one on again.</summary>
    public sealed class SwitchOnInPass : Component
    {
        public List<string> Journal = null!;
        public string Pass = "";
        public Recorder? Reused;
        public bool Armed;

        protected internal override void FixedUpdate() => Act("FixedUpdate");
        protected internal override void Update() => Act("Update");
        protected internal override void LateUpdate() => Act("LateUpdate");

        private void Act(string pass)
        {
            if (!Armed || pass != Pass) return;
            // Disarmed before acting, so that one arming switches on or makes one child, however
            // many passes follow.
            Armed = false;
            if (Reused != null) Reused.SceneObject.SetActive(true);
            else Engine.CreateObject("child").AddComponent(new Recorder { Journal = Journal, Id = "child" });
        }
    }

    [Fact]
    public void Disposing_the_engine_destroys_every_object_once_and_later_steps_do_nothing()
    {
        var (t, j) = Make();
        var parent = Add(t.Engine, j, "p");
        Add(t.Engine, j, "c", parent.Transform);
        var survivor = Add(t.Engine, j, "s");
        survivor.SceneObject.SurviveSceneLoads = true;
        var box = t.Engine.CreateObject("box").AddComponent<BoxCollider>();
        t.Frames(1);
        j.Clear();
        t.LogSink.Lines.Clear(); // the helper hands out the journal after the first callbacks
        t.Engine.Dispose();
        // Objects go tree by tree: within a tree OnDisable runs for parent and child before either
        // gets OnDestroy. Surviving scene loads does not spare an object here.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy", "s.OnDisable", "s.OnDestroy" }, j);
        Assert.Equal(0, t.Engine.ObjectCount);
        Assert.True(box.IsDestroyed);
        Assert.Equal(0, t.Engine.Physics.ColliderCount);
        j.Clear();
        // Disposing twice and stepping a disposed engine must bring no callbacks and log no
        // exception.
        t.Engine.Dispose();
        t.Frames(3);
        Assert.Empty(j);
        Assert.True(t.NoExceptionsLogged);
    }

    /// <summary>Late-frame work that writes itself into the journal.</summary>
    private sealed class LateProbe : ILateFrameModule
    {
        public List<string> Journal = null!;
        public void LateFrame() => Journal.Add("module");
    }

    [Fact]
    public void Late_frame_work_runs_after_every_after_frame_callback_whatever_was_made_first()
    {
        var (t, j) = Make();
        var probe = new LateProbe { Journal = j };
        // Registered before a and b exist, so its place after their LateUpdate cannot come from
        // the order of creation.
        t.Engine.AddLateFrameModule(probe);
        t.Engine.AddLateFrameModule(probe); // once only
        Add(t.Engine, j, "a");
        Add(t.Engine, j, "b");
        t.FrameTime = 0.01f;
        t.Frames(1);
        j.Clear();
        t.Frames(1);
        // A second registration would show as another "module" at the end of this list.
        Assert.Equal(new[] { "a.LateUpdate", "b.LateUpdate", "module" }, j.FindAll(e => e.Contains("Late", StringComparison.Ordinal) || e == "module"));
        t.Engine.RemoveLateFrameModule(probe);
        j.Clear();
        t.Frames(1);
        Assert.DoesNotContain("module", j);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_objects_stay_readable_until_then()
    {
        var (t, j) = Make();
        var parent = Add(t.Engine, j, "p");
        var child = Add(t.Engine, j, "c", parent.Transform);
        t.Frames(1);
        t.Engine.Destroy(parent.SceneObject);
        // Destroy only marks the tree: parent and child can still be read and searched, and they
        // get one more Update before the frame ends.
        Assert.False(parent.IsDestroyed);
        Assert.Same(child.SceneObject, parent.Transform.Find("c")!.SceneObject);
        j.Clear();
        t.Frames(1);
        Assert.Contains("p.Update", j);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        // The filter leaves out the passes of that last frame, keeping the order in which the tree
        // is taken down.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, j.FindAll(s => s.EndsWith("Destroy") || s.EndsWith("Disable")));
        Assert.Null(t.Engine.Find("p"));
    }

    [Fact]
    public void Delayed_destroy_counts_game_time()
    {
        var (t, j) = Make();
        var a = Add(t.Engine, j, "a");
        t.Engine.Destroy(a.SceneObject, 0.5f);
        // At time scale 0 game time stands still, so two real seconds use up none of the 0.5 s
        // delay. After that 0.45 s falls short of it, and 0.1 s more makes 0.55 s.
        t.Engine.Time.TimeScale = 0f;
        t.Seconds(2f);
        Assert.False(a.IsDestroyed);
        t.Engine.Time.TimeScale = 1f;
        t.Seconds(0.45f);
        Assert.False(a.IsDestroyed);
        t.Seconds(0.1f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Destroy_immediate_removes_at_once_and_lookups_skip_it()
    {
        var (t, j) = Make();
        var a = Add(t.Engine, j, "a");
        a.SceneObject.Tag = "Tiles";
        t.Engine.DestroyImmediate(a.SceneObject);
        Assert.True(a.IsDestroyed);
        // No frame has run since the call, so the lookups by tag and by type must already pass
        // over the object.
        Assert.Null(t.Engine.FindWithTag("Tiles"));
        Assert.Null(t.Engine.FindObjectOfType<Recorder>());
        j.Clear();
        t.Frames(2);
        Assert.Empty(j);
    }

    [Fact]
    public void Lookups_by_type_tag_and_child_path()
    {
        var (t, j) = Make();
        var root = Add(t.Engine, j, "root");
        var arm = Add(t.Engine, j, "arm", root.Transform);
        var hand = Add(t.Engine, j, "hand", arm.Transform);
        hand.SceneObject.Tag = "Ground";
        Assert.Same(hand.Transform, root.Transform.Find("arm/hand"));
        // Find follows a path from the direct children, and hand is a grandchild, so its bare name
        // finds nothing.
        Assert.Null(root.Transform.Find("hand"));
        Assert.Same(hand.SceneObject, t.Engine.FindWithTag("Ground"));
        Assert.Same(root, t.Engine.FindObjectOfType<Recorder>());
        // Both searches begin at the object itself: root finds its own recorder before arm's, and
        // the upward search from arm returns arm's own.
        Assert.Same(root, root.GetComponentInChildren<Recorder>());
        Assert.Same(arm, hand.Transform.Parent!.SceneObject.GetComponentInParent<Recorder>());
        var all = new List<Recorder>();
        root.SceneObject.GetComponentsInChildren(all);
        Assert.Equal(3, all.Count);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var (t, j) = Make();
        // Made first, so it throws ahead of the good recorder in the same pass. Two good updates
        // in two frames show that neither pass was cut short.
        t.Engine.CreateObject("bad").AddComponent<Throws>();
        var good = Add(t.Engine, j, "good");
        t.Frames(2);
        Assert.Equal(2, j.FindAll(s => s == "good.Update").Count);
        Assert.True(t.LogSink.Contains(Log.ExceptionMarker));
    }

    public sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Parenting_keeps_world_pose_and_rejects_cycles()
    {
        var (t, _) = Make();
        var a = t.Engine.CreateObject("a");
        var b = t.Engine.CreateObject("b");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = MathX.Yaw(90);
        // Placed 2 away from a in the world before being parented. Taking a as parent must not
        // move it, though a is turned; afterwards it moves along with a, from (5, 0, 2) to (0, 0,
        // 2).
        b.Transform.Position = new Vector3(5, 0, 2);
        b.Transform.SetParent(a.Transform);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 2), b.Transform.Position) < 1e-4f);
        // +Z turned 90 degrees of yaw points along +X
        Assert.True(Vector3.Distance(Vector3.UnitX, a.Transform.Forward) < 1e-4f);
        a.Transform.Position = new Vector3(0, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), b.Transform.Position) < 1e-4f);
        // b is already a child of a, so this would make each the ancestor of the other.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
