using TileArena.Engine;

namespace TileArena.Testing;

/// <summary>A headless engine with a memory log, stepped at a fixed frame time.</summary>
public sealed class TestEngine : IDisposable
{
    public readonly MemoryLogSink LogSink = new();
    public readonly GameEngine Engine;
    public float FrameTime = 1f / 60f;

    public TestEngine(float fixedStep = 0.02f)
    {
        var log = new Log();
        log.AddSink(LogSink);
        Engine = new GameEngine(log);
        Engine.Time.FixedDeltaTime = fixedStep;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(FrameTime); }

    /// <summary>Steps until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Frames(n);
    }

    public void Dispose() => Engine.Dispose();

    public bool NoExceptionsLogged => !LogSink.Contains(Log.ExceptionMarker);
}

/// <summary>A log that keeps its lines in memory, for code that takes a log without an engine.</summary>
public static class TestLog
{
    public static (Log Log, MemoryLogSink Sink) New()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }
}
