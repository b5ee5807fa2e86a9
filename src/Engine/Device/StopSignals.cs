using System.Runtime.InteropServices;

namespace TileArena.Engine;

/// <summary>
/// Ctrl+C, SIGTERM (logout, shutdown, a process manager) and SIGHUP (the terminal closed) ask the game to stop
/// like closing the window does: the main loop ends, the stores are saved and the process exits with status 0.
/// A second signal while stopping is not held back: it ends the process at once. The signal arrives on another
/// thread; the main loop asks <see cref="Requested"/> once a frame and does the stopping itself.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new(3);
    private volatile int received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
    }

    /// <summary>Whether a stop signal has come (read by the main loop every frame).</summary>
    public bool Requested => received != 0;

    /// <summary>The name of the signal that came ("SIGTERM"), or null.</summary>
    public string? SignalName => received switch
    {
        0 => null,
        (int)PosixSignal.SIGINT => "SIGINT",
        (int)PosixSignal.SIGTERM => "SIGTERM",
        (int)PosixSignal.SIGHUP => "SIGHUP",
        int other => "signal " + other,
    };

    private void OnSignal(PosixSignalContext context)
    {
        // Runs on another thread: only note it; the main loop does the saving.
        if (received != 0) return; // the second one: let it end the process
        received = (int)context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
