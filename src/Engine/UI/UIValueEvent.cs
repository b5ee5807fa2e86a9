namespace TileArena.Engine;

/// <summary>
/// A list of callbacks that take the new value of a widget (a slider's value, a dropdown's index). Listeners run in
/// the order added; one that throws is logged and the others still run.
/// </summary>
public sealed class UIValueEvent<T>
{
    private Action<T>[] listeners = System.Array.Empty<Action<T>>();

    public int Count => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        if (listener == null) return;
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = System.Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        System.Array.Copy(listeners, 0, next, 0, i);
        System.Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = System.Array.Empty<Action<T>>();

    public void Invoke(T value, Log? log = null)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { log?.Exception(e, "UI value callback"); }
        }
    }
}
