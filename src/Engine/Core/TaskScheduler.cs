namespace TileArena.Engine;

/// <summary>Runs the timed tasks of every component; resumed once per frame after the per-frame pass.</summary>
public sealed class TaskScheduler
{
    private sealed class Slot
    {
        public Component Owner = null!;
        public string Name = "";
        public IEnumerator<Wait> Routine = null!;
        public WaitKind Kind;
        public float WakeAt;
        public int StartedFrame;
        public bool Alive;
    }

    private readonly GameEngine engine;
    // A fight runs a few hundred tasks at once (every casing fades on its own, every enemy follows its path): the slots
    // are made up front so a task started in play allocates nothing.
    private const int SlotsAhead = 512;
    private readonly List<Slot> running = new(SlotsAhead * 2);
    private readonly Stack<Slot> free = new(SlotsAhead * 2);
    private bool resuming;

    internal TaskScheduler(GameEngine engine)
    {
        this.engine = engine;
        for (int i = 0; i < SlotsAhead; i++) free.Push(new Slot());
    }

    public int Count
    {
        get { int n = 0; foreach (var s in running) if (s.Alive) n++; return n; }
    }

    internal void Start(Component owner, string name, IEnumerator<Wait> routine)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Task '{name}' not started: {owner} is not active.");
            return;
        }
        var slot = free.Count > 0 ? free.Pop() : new Slot();
        slot.Owner = owner; slot.Name = name; slot.Routine = routine; slot.Alive = true;
        slot.StartedFrame = engine.Time.FrameCount;
        owner.SceneObject.LiveTasks++;
        running.Add(slot);
        Advance(slot);
    }

    internal void Stop(Component owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Alive && s.Owner == owner && string.Equals(s.Name, name, StringComparison.Ordinal)) Kill(s);
        }
        if (!resuming) Compact();
    }

    internal void StopAll(Component owner)
    {
        if (owner.SceneObject.LiveTasks == 0) return;
        for (int i = 0; i < running.Count; i++)
            if (running[i].Alive && running[i].Owner == owner) Kill(running[i]);
        if (!resuming) Compact();
    }

    internal void StopAllOf(SceneObject obj)
    {
        // Switching off or removing a tree asks this of every object in it; most run no task at all.
        if (obj.LiveTasks == 0) return;
        bool any = false;
        for (int i = 0; i < running.Count; i++)
            if (running[i].Alive && running[i].Owner.SceneObject == obj) { Kill(running[i]); any = true; }
        if (any && !resuming) Compact();
    }

    internal bool IsRunning(Component owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Alive && s.Owner == owner && string.Equals(s.Name, name, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Resumes every task whose wait is over. Tasks started during this call wait for the next frame.</summary>
    internal void ResumeDue()
    {
        resuming = true;
        int count = running.Count;
        var clock = engine.Time;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.Alive) continue;
            bool due = s.Kind switch
            {
                WaitKind.Frame => clock.FrameCount > s.StartedFrame,
                WaitKind.GameSeconds => clock.Time >= s.WakeAt,
                _ => clock.UnscaledTime >= s.WakeAt,
            };
            if (due) Advance(s);
        }
        resuming = false;
        Compact();
    }

    private void Advance(Slot s)
    {
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e)
        {
            engine.Log.Exception(e, $"task '{s.Name}' of {s.Owner}");
            more = false;
        }
        if (!s.Alive) return; // stopped itself while running
        if (!more) { Kill(s); return; }
        var w = s.Routine.Current;
        var clock = engine.Time;
        s.Kind = w.Kind;
        s.StartedFrame = clock.FrameCount;
        s.WakeAt = w.Kind switch
        {
            WaitKind.GameSeconds => clock.Time + w.Duration,
            WaitKind.RealSeconds => clock.UnscaledTime + w.Duration,
            _ => 0f,
        };
    }

    private static void Kill(Slot s)
    {
        s.Alive = false;
        s.Owner.SceneObject.LiveTasks--;
        try { s.Routine.Dispose(); } catch { /* an iterator's finally must not break the scheduler */ }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var s = running[r];
            if (s.Alive) running[w++] = s;
            else { s.Owner = null!; s.Routine = null!; s.Name = ""; free.Push(s); }
        }
        running.RemoveRange(w, running.Count - w);
    }
}
