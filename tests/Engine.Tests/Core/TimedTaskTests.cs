/*
 * Checks work spread over time: tasks written as iterators that yield waits, calls delayed by
 * method name, routines made of callbacks, and fixed steps. Most tests take an engine with 0.05 s
 * frames and a Host component from Make, start something on the host, step frames or seconds, and
 * compare the journal or a counter. Time scale zero stops game-time waits, delayed calls and fixed
 * steps, while real-second and frame waits go on.
 */
namespace TileArena.Engine.Tests.Core;

public class TimedTaskTests
{
    public sealed class Host : Component
    {
        public readonly List<string> Journal = new();
        public int Rings;
        /// <summary>
        /// Delayed calls find this method by its name, so it is passed as nameof(Host.Ring).
        /// </summary>
        public void Ring() { Rings++; Journal.Add($"ring@{Time.Time:0.00}"); }

        public IEnumerator<Wait> GameWait(float s, string tag)
        {
            // Written inside StartTask itself, because a task runs up to its first wait before
            // StartTask returns.
            Journal.Add(tag + ".begin");
            yield return Wait.Seconds(s);
            Journal.Add(tag + ".end");
        }

        public IEnumerator<Wait> RealWait(float s, string tag)
        {
            yield return Wait.RealSeconds(s);
            Journal.Add(tag + ".end");
        }

        public IEnumerator<Wait> Frames(int n, string tag)
        {
            // Each pass waits first and writes afterwards, so n passes need n frames and nothing
            // is written at the start.
            for (int i = 0; i < n; i++) { yield return Wait.Frame; Journal.Add($"{tag}.{i}"); }
        }
    }

    private static (TestEngine, Host) Make()
    {
        var t = new TestEngine { FrameTime = 0.05f };
        var h = t.Engine.CreateObject("host").AddComponent<Host>();
        return (t, h);
    }

    /// <summary>
    /// The wait is 1 game second, so what counts is scale times real seconds: 0.5 * 1.05 = 0.525 is
    /// too short, 0.5 * 2.05 = 1.025 is enough, and at scale 0 even 30 seconds add nothing. The
    /// times stay 0.05 or more off the real moment so that rounding cannot decide the result.
    /// </summary>
    [Theory]
    // time scale, real seconds stepped, finished?
    [InlineData(1f, 0.95f, false)]
    [InlineData(1f, 1.05f, true)]
    [InlineData(0.5f, 1.05f, false)]
    [InlineData(0.5f, 2.05f, true)]
    [InlineData(0f, 30f, false)]
    public void Game_second_waits_follow_the_time_scale(float scale, float seconds, bool finished)
    {
        var (t, h) = Make();
        t.Engine.Time.TimeScale = scale;
        h.StartTask("w", h.GameWait(1f, "w"));
        Assert.Equal(new[] { "w.begin" }, h.Journal); // runs to its first wait at once
        t.Seconds(seconds);
        Assert.Equal(finished, h.Journal.Contains("w.end"));
    }

    [Fact]
    public void Real_second_waits_ignore_the_time_scale()
    {
        var (t, h) = Make();
        t.Engine.Time.TimeScale = 0f;
        h.StartTask("r", h.RealWait(2.45f, "r"));
        // 2.4 s is still short of 2.45; the further 0.1 s brings 2.5 and passes it.
        t.Seconds(2.4f);
        Assert.Empty(h.Journal);
        t.Seconds(0.1f);
        Assert.Equal(new[] { "r.end" }, h.Journal);
    }

    [Fact]
    public void Frame_waits_resume_once_per_frame_even_at_time_scale_zero()
    {
        var (t, h) = Make();
        t.Engine.Time.TimeScale = 0f;
        h.StartTask("f", h.Frames(3, "f"));
        t.Frames(1);
        Assert.Equal(new[] { "f.0" }, h.Journal);
        // Two of these five frames finish the loop; the others show that an ended task writes
        // nothing more.
        t.Frames(5);
        Assert.Equal(new[] { "f.0", "f.1", "f.2" }, h.Journal);
        Assert.False(h.IsTaskRunning("f"));
    }

    [Fact]
    public void Stopping_by_name_stops_every_task_of_that_name_only()
    {
        var (t, h) = Make();
        h.StartTask("a", h.GameWait(1f, "a1"));
        // A second task under the same name runs beside the first instead of replacing it, so
        // StopTask has two to stop.
        h.StartTask("a", h.GameWait(1f, "a2"));
        h.StartTask("b", h.GameWait(1f, "b"));
        h.StopTask("a");
        t.Seconds(1.1f);
        Assert.Contains("b.end", h.Journal);
        Assert.DoesNotContain("a1.end", h.Journal);
        Assert.DoesNotContain("a2.end", h.Journal);
    }

    [Fact]
    public void Tasks_end_when_their_object_is_switched_off_or_destroyed()
    {
        var (t, h) = Make();
        h.StartTask("a", h.GameWait(0.5f, "a"));
        // Off and on again with no frame between: the task has to end at the switching off itself,
        // as a task that was merely paused would write "a.end" within the next second.
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        t.Seconds(1f);
        Assert.DoesNotContain("a.end", h.Journal);

        h.StartTask("b", h.GameWait(0.5f, "b"));
        t.Engine.Destroy(h.SceneObject);
        t.Seconds(1f);
        Assert.DoesNotContain("b.end", h.Journal);
        Assert.Equal(0, t.Engine.Tasks.Count);
    }

    private static IEnumerator<Wait> Throws()
    {
        // The wait puts the exception into a later frame, where the engine is resuming the task,
        // and not into StartTask.
        yield return Wait.Frame;
        throw new InvalidOperationException("task fault");
    }

    [Fact]
    public void After_tasks_ended_every_way_a_new_one_still_ends_with_its_switched_off_parent()
    {
        // Switching off skips objects that run no task, so the count of running ones must stay right however they end.
        var (t, h) = Make();
        var parent = t.Engine.CreateObject("parent");
        h.Transform.SetParent(parent.Transform);
        // Three endings follow: by running out after 0.1 s, by StopTask, and by an exception after
        // one frame. The 0.3 s stepped below covers the first and the last.
        h.StartTask("done", h.GameWait(0.1f, "done"));
        h.StartTask("stopped", h.GameWait(5f, "stopped"));
        h.StartTask("thrown", Throws());
        h.StopTask("stopped");
        t.Seconds(0.3f);
        Assert.Contains("done.end", h.Journal);
        Assert.Equal(0, t.Engine.Tasks.Count);

        // The task runs on the child while the parent is switched off. Were the running count too
        // low after the endings above, the child would be skipped and "late.end" would appear.
        h.StartTask("late", h.GameWait(0.5f, "late"));
        parent.SetActive(false);
        parent.SetActive(true);
        t.Seconds(1f);
        Assert.DoesNotContain("late.end", h.Journal);
        Assert.Equal(0, t.Engine.Tasks.Count);
    }

    [Fact]
    public void Delayed_calls_run_by_name_in_game_time_and_cancel_by_name()
    {
        var (t, h) = Make();
        h.Invoke(nameof(Host.Ring), 0.3f);
        h.Invoke(nameof(Host.Ring), 0.3f); // scheduled twice: runs twice
        t.Engine.Time.TimeScale = 0f;
        t.Seconds(1f);
        Assert.Equal(0, h.Rings);
        t.Engine.Time.TimeScale = 0.5f;
        // At half speed 0.55 s gives 0.275 game seconds, short of 0.3; the next 0.1 s makes it
        // 0.325 and both calls run.
        t.Seconds(0.55f);
        Assert.Equal(0, h.Rings);
        t.Seconds(0.1f);
        Assert.Equal(2, h.Rings);

        h.Invoke(nameof(Host.Ring), 1f);
        Assert.True(h.IsInvoking(nameof(Host.Ring)));
        h.CancelInvoke(nameof(Host.Ring));
        // At half speed this is 1.5 game seconds, past the 1 second delay, so the silence comes
        // from the cancelling.
        t.Seconds(3f);
        Assert.Equal(2, h.Rings);
    }

    [Theory]
    // delay asked for during a frame's per-frame work, frames stepped after that frame, rings expected
    [InlineData(0f, 0, 1)]     // due exactly now: runs in the frame that asked
    [InlineData(0.5f, 1, 0)]
    [InlineData(0.5f, 2, 1)]   // 0.25 + 0.25 lands exactly on the due time
    public void A_delayed_call_runs_in_the_frame_it_falls_due_exactly(float delay, int framesAfter, int rings)
    {
        // A frame of 0.25 s is exact in binary, so two of them add up to exactly 0.5 and the due
        // time is met without rounding.
        var t = new TestEngine { FrameTime = 0.25f };
        var asker = t.Engine.CreateObject("asker").AddComponent<AskOnUpdate>();
        asker.Delay = delay;
        t.Frames(1 + framesAfter);
        Assert.Equal(rings, asker.Rings);
    }

    /// <summary>Asks for one delayed call from its first per-frame callback.</summary>
    public sealed class AskOnUpdate : Component
    {
        public float Delay;
        public int Rings;
        private bool asked;
        public void Ring() => Rings++;

        protected internal override void Update()
        {
            // Without this guard each frame would ask for another call, and the rings would no
            // longer tell when the first one ran.
            if (asked) return;
            asked = true;
            Invoke(nameof(Ring), Delay);
        }
    }

    [Fact]
    public void A_routine_waits_then_runs_its_steps_and_can_run_again_or_be_stopped_before_its_end()
    {
        var (t, h) = Make(); // 0.05 s frames
        int frames = 0, finished = 0;
        var j = h.Journal;
        // The frame callback returns true to go on: the count gives true at 1 and 2 and false at
        // 3, so a full run has three "frame" entries. Resetting it in begin lets the same routine
        // run again.
        var routine = new Routine(start: () => j.Add("start"), begin: () => { j.Add("begin"); frames = 0; },
            frame: () => { j.Add("frame"); return ++frames < 3; }, end: () => j.Add("end"), finished: _ => finished++);
        h.StartTask("r", routine.After(0.1f));
        Assert.Equal(new[] { "start" }, j);
        // One frame is 0.05 s, half of the 0.1 s delay, so only "start" has run.
        t.Frames(1);
        Assert.Equal(new[] { "start" }, j);
        t.Frames(5);
        Assert.Equal(new[] { "start", "begin", "frame", "frame", "frame", "end" }, j);
        Assert.Equal(1, finished);
        Assert.False(routine.Running);

        j.Clear();
        // Without a delay, start, begin and the first frame callback run inside StartTask.
        h.StartTask("r", routine.Now());
        Assert.Equal(new[] { "start", "begin", "frame" }, j);
        h.StopTask("r");
        t.Frames(5);
        Assert.Equal(new[] { "start", "begin", "frame" }, j); // stopped: no more frames, no end
        // The finished callback also runs for a stopped routine, unlike end, so cleanup needed in
        // both cases belongs there.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Repeating_calls_keep_their_rate_and_end_with_their_object()
    {
        var (t, h) = Make();
        t.FrameTime = 0.01f;
        h.InvokeRepeating(nameof(Host.Ring), 0.1f, 0.25f);
        t.Seconds(0.62f); // rings at 0.1, 0.35, 0.6
        Assert.Equal(3, h.Rings);
        t.Engine.Destroy(h.SceneObject);
        t.Frames(1);
        t.Seconds(1f);
        Assert.Equal(3, h.Rings);
        // The repeating call has left the queue along with its object, and is not just kept from
        // ringing.
        Assert.Equal(0, t.Engine.Delayed.PendingCount);
    }

    [Fact]
    public void Slow_time_slows_fixed_steps_too()
    {
        // With fixed steps of 0.03 s, 0.3 s at full speed gives about 10 steps. At scale 0.3 the
        // same time is 0.09 game seconds, about 3 steps. The ranges allow one step either way for
        // where the frames happen to fall.
        var t = new TestEngine(0.03f) { FrameTime = 0.01f };
        var counter = t.Engine.CreateObject("c").AddComponent<FixedCounter>();
        t.Seconds(0.3f);
        int normal = counter.Steps;
        counter.Steps = 0;
        t.Engine.Time.TimeScale = 0.3f;
        t.Seconds(0.3f);
        Assert.InRange(normal, 9, 11);
        Assert.InRange(counter.Steps, 2, 4);
        counter.Steps = 0;
        t.Engine.Time.TimeScale = 0f;
        t.Seconds(1f);
        Assert.Equal(0, counter.Steps);
    }

    public sealed class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }
}
