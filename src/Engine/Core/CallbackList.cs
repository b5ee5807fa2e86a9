namespace TileArena.Engine;

/// <summary>
/// The components that receive one per-frame hook, in the order they woke. Components woken during a pass
/// wait in a pending list and join at the start of the next pass of the same kind.
/// </summary>
internal sealed class CallbackList
{
    private Component?[] items;
    private int count;
    private readonly List<Component> pending;

    public CallbackList(int capacity)
    {
        items = new Component?[capacity];
        pending = new List<Component>(capacity / 4 + 4);
    }

    public int Count => count;
    public Component? this[int index] => items[index];

    public void AddPending(Component c, HookMask hook)
    {
        if ((c.Hooks & hook) != 0) pending.Add(c);
    }

    public void MergePending()
    {
        if (pending.Count == 0) return;
        if (count + pending.Count > items.Length)
            Array.Resize(ref items, Math.Max(items.Length * 2, count + pending.Count));
        for (int i = 0; i < pending.Count; i++) items[count++] = pending[i];
        pending.Clear();
    }

    public void RemoveDestroyed()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c != null && !c.DestroyedFlag) items[w++] = c;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        int p = 0;
        for (int r = 0; r < pending.Count; r++)
            if (!pending[r].DestroyedFlag) pending[p++] = pending[r];
        pending.RemoveRange(p, pending.Count - p);
    }
}
