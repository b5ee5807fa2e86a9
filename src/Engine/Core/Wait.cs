namespace TileArena.Engine;

public enum WaitKind : byte { Frame, GameSeconds, RealSeconds }

/// <summary>What a timed task waits for before it resumes. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;

    private Wait(WaitKind kind, float duration) { Kind = kind; Duration = duration; }

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => default;
    /// <summary>Resume after this many seconds of game (scaled) time; stands still at time scale 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);
    /// <summary>Resume after this many seconds of real time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}
