namespace TileArena.Desktop.Audio;

/// <summary>
/// Tells when the audio device has stopped taking sound. The device's thread runs the final mix every few
/// milliseconds, whatever is playing, and counts each run; a count that stands still for <see cref="Limit"/> seconds
/// of frames means the device is gone (its sound server crashed or was restarted). A gap in the frames themselves
/// (a long load, the machine asleep) starts the wait again, so the device gets the same time to come back.
/// </summary>
internal sealed class AudioStallWatch
{
    /// <summary>Seconds without a mix before the device counts as gone.</summary>
    public const double Limit = 3.0;
    /// <summary>A longer gap between two looks means the game itself was away.</summary>
    private const double Gap = 0.5;

    private long lastCount = -1;
    private double lastMoved, lastLook;

    public bool Stalled { get; private set; }

    /// <summary>Notes the mix count at <paramref name="now"/> (seconds); true once, on the look that finds the device gone.</summary>
    public bool Look(long count, double now)
    {
        if (Stalled) return false;
        bool away = lastCount >= 0 && now - lastLook > Gap;
        lastLook = now;
        if (count != lastCount || away)
        {
            lastCount = count;
            lastMoved = now;
            return false;
        }
        if (now - lastMoved < Limit) return false;
        Stalled = true;
        return true;
    }
}
