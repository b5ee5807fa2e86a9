namespace TileArena.Engine;

/// <summary>Scaled and real time of one engine. Game time stands still at time scale 0.</summary>
public sealed class Clock
{
    private float timeScale = 1f;
    private float frameDelta;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Scaled time since start, in seconds.</summary>
    public float Time { get; private set; }
    /// <summary>Real time since start, in seconds.</summary>
    public float UnscaledTime { get; private set; }
    /// <summary>Scaled length of the current frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDelta;
    /// <summary>Real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled frame length smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }
    /// <summary>Scaled time at the current fixed step.</summary>
    public float FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest real frame the clock accepts; longer frames (a hidden window, a debugger) are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>Length of one fixed physics step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0.0001f ? value : 0.02f;
    }

    internal float FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        frameDelta = realDelta * timeScale;
        Time += frameDelta;
        SmoothDeltaTime = FrameCount == 1 ? frameDelta : SmoothDeltaTime + (frameDelta - SmoothDeltaTime) * 0.2f;
        FixedAccumulator += frameDelta;
    }

    internal void AdvanceFixed() => FixedTime += fixedDeltaTime;
}
