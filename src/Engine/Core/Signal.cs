namespace TileArena.Engine;

/// <summary>
/// The listeners of one notification, shared by <see cref="Signal"/> and <see cref="Signal{T}"/>. Adding and removing
/// make a new array (they happen when things start and end, not every frame), so a raise walks the listeners as they
/// stood when it began: one added during a raise hears the next one, one removed during a raise still hears this one.
/// </summary>
public abstract class SignalBase<TListener> : ISignal where TListener : Delegate
{
    private TListener[] listeners = Array.Empty<TListener>();

    public int Count => listeners.Length;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TListener[listeners.Length + 1];
        Array.Copy(listeners, next, listeners.Length);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>; false when there is none.</summary>
    public bool Remove(TListener listener)
    {
        for (int i = listeners.Length - 1; i >= 0; i--)
        {
            if (!listeners[i].Equals(listener)) continue;
            var next = new TListener[listeners.Length - 1];
            Array.Copy(listeners, next, i);
            Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
            listeners = next;
            return true;
        }
        return false;
    }

    public void Clear() => listeners = Array.Empty<TListener>();

    void ISignal.Remove(Delegate listener)
    {
        if (listener is TListener typed) Remove(typed);
    }

    /// <summary>The listeners as they stand now; a raise walks this array.</summary>
    protected TListener[] Snapshot => listeners;
}

/// <summary>What a component's <see cref="Component.Listen(Signal, Action)"/> needs to undo a registration.</summary>
public interface ISignal
{
    void Remove(Delegate listener);
}

/// <summary>A notification without a value. Every listener is called; one that throws is logged and the rest still run.</summary>
public sealed class Signal : SignalBase<Action>
{
    public void Raise(Log log, string what)
    {
        var all = Snapshot;
        for (int i = 0; i < all.Length; i++)
        {
            try { all[i](); }
            catch (Exception e) { log.Exception(e, what + " listener"); }
        }
    }
}

/// <summary>A notification with a value. Every listener is called; one that throws is logged and the rest still run.</summary>
public sealed class Signal<T> : SignalBase<Action<T>>
{
    public void Raise(T value, Log log, string what)
    {
        var all = Snapshot;
        for (int i = 0; i < all.Length; i++)
        {
            try { all[i](value); }
            catch (Exception e) { log.Exception(e, what + " listener"); }
        }
    }
}
