/*
 * Filters audio one sample at a time, keeping its memory in the struct itself. Set computes
 * coefficients and leaves that memory alone, so a cutoff can move in mid-signal, as the sound
 * recipes do every few samples. Hold a filter in a writable variable, since a copy goes on with
 * separate memory.
 */
namespace TileArena.Game.Audio.Synthesis;

/// <summary>A state-variable filter (trapezoidal, stable under fast cutoff changes) with low, band and high outputs.</summary>
internal struct Svf
{
    private float ic1, ic2, a1, a2, a3, k;

    public Svf(float cutoff, float q, int rate) : this() => Set(cutoff, q, rate);

    public void Set(float cutoff, float q, int rate)
    {
        // The tangent below grows without bound towards half the sample rate, so the cutoff stops
        // at 0.45 of it.
        float fc = Math.Clamp(cutoff, 10f, rate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / rate);
        k = 1f / Math.Max(0.1f, q);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x, out float low, out float band, out float high)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        // Band is not scaled by k, so its gain at the cutoff equals q: a q of 4 makes it four
        // times louder there.
        band = v1;
        high = x - k * v1 - v2;
    }

    /// <summary>
    /// Each of these three advances the filter, so call just one per sample, or Process when
    /// several outputs are needed.
    /// </summary>
    public float Low(float x) { Process(x, out var l, out _, out _); return l; }
    public float Band(float x) { Process(x, out _, out var b, out _); return b; }
    public float High(float x) { Process(x, out _, out _, out var h); return h; }
}

/// <summary>A one-pole low-pass (and its complement, a gentle high-pass).</summary>
internal struct OnePole
{
    private float z, a;

    public OnePole(float cutoff, int rate) : this() => Set(cutoff, rate);

    public void Set(float cutoff, int rate) => a = MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, rate * 0.49f) / rate);

    public float Low(float x) => z = x + (z - x) * a;
    /// <summary>
    /// Low moves z, so calling both for one sample would step the filter twice.
    /// </summary>
    public float High(float x) => x - Low(x);
}

public enum FilterKind : byte { Low, Band, High }
