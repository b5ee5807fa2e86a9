namespace TileArena.Engine;

/// <summary>
/// A list of callbacks wired in the scene (a button's click list). Listeners run in the order added; one that
/// throws is logged and the others still run. Adding or removing during a call takes effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = System.Array.Empty<Action>();

    public int Count => listeners.Length;

    public void AddListener(Action listener)
    {
        if (listener == null) return;
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = System.Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        System.Array.Copy(listeners, 0, next, 0, i);
        System.Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = System.Array.Empty<Action>();

    public void Invoke(Log? log = null)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { log?.Exception(e, "UI callback"); }
        }
    }
}
