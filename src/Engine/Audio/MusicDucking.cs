namespace TileArena.Engine;

/// <summary>
/// Lowers the music a little under heavy fire: every effect that starts counts, the count fades with time, and the
/// more effects started in the last moments the lower the music goes, down to <see cref="DeepestFactor"/>. A few
/// shots leave the music alone; steady automatic fire takes it down by a third. Time is the caller's clock, in
/// seconds.
/// </summary>
public sealed class MusicDucking
{
    /// <summary>Effects per second below which the music is not touched, and at which it is down the whole way.</summary>
    public const float QuietRate = 3f, HeavyRate = 12f;
    public const float DeepestFactor = 0.65f;
    /// <summary>Seconds over which a started effect stops counting (exponential).</summary>
    public const float Memory = 0.6f;

    private float activity;
    private float lastTime;
    private float factor = 1f;

    /// <summary>The music level factor now (1 = untouched).</summary>
    public float Factor => factor;

    /// <summary>Counts one effect that starts at <paramref name="time"/>.</summary>
    public void NoteEffect(float time)
    {
        Decay(time);
        activity += 1f;
    }

    /// <summary>Advances to <paramref name="time"/> and returns the music factor; the factor glides, never jumps.</summary>
    public float Update(float time, float dt)
    {
        Decay(time);
        float rate = activity / Memory; // effects per second, about
        float t = Math.Clamp((rate - QuietRate) / (HeavyRate - QuietRate), 0f, 1f);
        float goal = 1f - (1f - DeepestFactor) * t;
        float k = float.IsFinite(dt) && dt > 0f ? Math.Clamp(dt * (goal < factor ? 8f : 2f), 0f, 1f) : 0f;
        factor += (goal - factor) * k;
        return factor;
    }

    private void Decay(float time)
    {
        if (!float.IsFinite(time)) return;
        float dt = time - lastTime;
        lastTime = time;
        if (dt > 0f) activity *= MathF.Exp(-dt / Memory);
    }
}
