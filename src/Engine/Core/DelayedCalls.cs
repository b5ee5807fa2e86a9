/*
 * Keeps pending calls in one array, in the order they were scheduled, and fires them against the
 * engine's scaled clock. Scheduling resolves the method name to a delegate and appends an entry; a
 * run then picks due entries by time. Cancelling only clears an entry's live flag, and compaction
 * later closes the gaps. While a run is in progress compaction waits, because the run addresses
 * entries by index.
 */
namespace TileArena.Engine;

/// <summary>Calls scheduled by method name on a component after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Component Owner;
        public string Name;
        public Action Call;
        public float DueAt;
        /// <summary>
        /// Game seconds between repeats; zero or less makes the call fire once.
        /// </summary>
        public float Rate;
        public bool Alive;
    }

    private readonly GameEngine engine;
    // Sized for a busy fight (every muzzle flash schedules its own hide), so scheduling in play never grows it.
    private Entry[] entries = new Entry[1024];
    private int count;
    private bool running;

    internal DelayedCalls(GameEngine engine) { this.engine = engine; }

    /// <summary>
    /// Counts live entries only, since ones cancelled or fired during a run stay in the array until
    /// it ends.
    /// </summary>
    public int PendingCount { get { int n = 0; for (int i = 0; i < count; i++) if (entries[i].Alive) n++; return n; } }

    internal void Schedule(Component owner, string name, float delay, float rate)
    {
        if (owner.IsDestroyed) return;
        var call = owner.ResolveMethod(name);
        if (call == null)
        {
            engine.Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        entries[count++] = new Entry { Owner = owner, Name = name, Call = call, DueAt = engine.Time.Time + delay, Rate = rate, Alive = true };
    }

    internal void Cancel(Component owner, string name)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Alive && entries[i].Owner == owner && string.Equals(entries[i].Name, name, StringComparison.Ordinal))
                entries[i].Alive = false;
        if (!running) Compact();
    }

    internal void CancelAll(Component owner)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Alive && entries[i].Owner == owner) entries[i].Alive = false;
        if (!running) Compact();
    }

    internal void CancelAllOf(SceneObject obj)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Alive && entries[i].Owner.SceneObject == obj) entries[i].Alive = false;
        if (!running) Compact();
    }

    internal bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Alive && entries[i].Owner == owner && string.Equals(entries[i].Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Runs every due call, earliest first. Calls scheduled while running wait for the next frame.</summary>
    internal void RunDue()
    {
        running = true;
        float now = engine.Time.Time;
        // Entries appended by a running call land at or beyond this bound, so even a zero delay
        // cannot fire in the same run.
        int n = count;
        while (true)
        {
            int best = -1;
            // The strict comparison lets the entry scheduled first win when due times are equal.
            for (int i = 0; i < n; i++)
                if (entries[i].Alive && entries[i].DueAt <= now && (best < 0 || entries[i].DueAt < entries[best].DueAt)) best = i;
            if (best < 0) break;
            ref var e = ref entries[best];
            var call = e.Call; var owner = e.Owner;
            // Settled before the call, so a method can cancel its own repeat and an exception
            // leaves the entry in a valid state.
            if (e.Rate > 0f) e.DueAt += e.Rate; else e.Alive = false;
            // With rate 0.5, due 1.0 and now 1.7, the next time 1.5 has already passed, so it
            // becomes 2.2 and the missed repeat is dropped.
            if (e.Rate > 0f && e.DueAt <= now) e.DueAt = now + e.Rate; // never loop forever on a tiny rate
            if (owner.IsDestroyed) { e.Alive = false; continue; }
            // The call may schedule more and resize the array, leaving the ref on the old one, so
            // the entry is indexed afresh afterwards.
            try { call(); }
            catch (Exception ex) { engine.Log.Exception(ex, $"delayed call '{owner.GetType().Name}.{entries[best].Name}'"); }
        }
        running = false;
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
            if (entries[r].Alive) entries[w++] = entries[r];
        // Clears the vacated tail so it no longer holds owners and delegates in memory.
        for (int i = w; i < count; i++) entries[i] = default;
        count = w;
    }
}
