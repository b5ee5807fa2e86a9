namespace TileArena.Engine;

/// <summary>
/// Behaviour over several frames as a timed task that is made once and run again and again without allocating: an
/// optional wait, then a first step, then one step per frame until it says it is done, then a last step. The steps
/// are the owner's own methods, handed over when the routine is made (a reload swing, a lunge, a fade).
/// <code>
/// swing ??= new Routine(begin: StartSwing, frame: SwingFrame, end: FinishReload);
/// StartTask(ReloadTask, swing.After(pause));
/// </code>
/// Stopping the task (by name, or with its object) skips the steps still to come.
/// </summary>
public sealed class Routine : IEnumerator<Wait>
{
    private readonly Action? start;
    private readonly Action? begin;
    private readonly Func<bool>? frame;
    private readonly Action? end;
    private readonly Action<Routine>? finished;
    private float delay;
    private bool waits;
    private int state = Done;
    private const int Starting = 0, Beginning = 1, Framing = 2, Done = 3;

    /// <param name="start">Runs as the task starts, before the wait.</param>
    /// <param name="begin">Runs once after the wait.</param>
    /// <param name="frame">Runs then and on every following frame while it returns true.</param>
    /// <param name="end">Runs when <paramref name="frame"/> returns false (not when the task is stopped).</param>
    /// <param name="finished">Runs when the task is over, done or stopped: the routine is free to run again.</param>
    public Routine(Action? start = null, Action? begin = null, Func<bool>? frame = null, Action? end = null, Action<Routine>? finished = null)
    {
        this.start = start;
        this.begin = begin;
        this.frame = frame;
        this.end = end;
        this.finished = finished;
    }

    /// <summary>True from <see cref="Now"/> or <see cref="After"/> until the task is over.</summary>
    public bool Running { get; private set; }

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    /// <summary>Makes the routine ready to run from its first step, at once.</summary>
    public Routine Now()
    {
        waits = false;
        return Arm();
    }

    /// <summary>Makes the routine ready to run after <paramref name="seconds"/> of game time (a wait even when 0).</summary>
    public Routine After(float seconds)
    {
        waits = true;
        delay = seconds;
        return Arm();
    }

    private Routine Arm()
    {
        state = Starting;
        Running = true;
        return this;
    }

    public bool MoveNext()
    {
        switch (state)
        {
            case Starting:
                start?.Invoke();
                state = Beginning;
                if (waits)
                {
                    Current = Wait.Seconds(delay);
                    return true;
                }
                goto case Beginning;
            case Beginning:
                begin?.Invoke();
                state = Framing;
                goto case Framing;
            case Framing:
                if (frame != null && frame())
                {
                    Current = Wait.Frame;
                    return true;
                }
                state = Done;
                end?.Invoke();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => state = Starting;

    // The scheduler calls this when the task ends, done or stopped.
    public void Dispose()
    {
        state = Done;
        if (!Running) return;
        Running = false;
        finished?.Invoke(this);
    }
}
