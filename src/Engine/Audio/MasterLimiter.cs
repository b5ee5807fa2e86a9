namespace TileArena.Engine;

/// <summary>
/// The last stage of the mix: a peak limiter that keeps the summed output under <see cref="Ceiling"/>, so a burst of
/// shots and blasts on top of the music never clips. The gain drops at once to whatever the loudest sample needs and
/// recovers smoothly over <see cref="ReleaseSeconds"/>; quiet material passes untouched. Allocation-free, for the
/// audio thread.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Highest sample level let through (about -1 dBFS).</summary>
    public float Ceiling { get; }
    public float ReleaseSeconds { get; }
    public int SampleRate { get; }

    private readonly float release;
    private float gain = 1f;

    /// <summary>Lowest gain applied so far (1 = never limited); for tests and the log.</summary>
    public float LowestGain { get; private set; } = 1f;

    public MasterLimiter(int sampleRate = 44100, float ceiling = 0.89f, float releaseSeconds = 0.12f)
    {
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
        Ceiling = float.IsFinite(ceiling) && ceiling > 0f && ceiling <= 1f ? ceiling : 0.89f;
        ReleaseSeconds = float.IsFinite(releaseSeconds) && releaseSeconds > 0f ? releaseSeconds : 0.12f;
        // Per-frame step that recovers most of the way in the release time.
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * SampleRate));
    }

    /// <summary>Limits interleaved samples in place; <paramref name="channels"/> samples make one frame.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1) channels = 1;
        int frames = samples.Length / channels;
        float g = gain;
        for (int f = 0; f < frames; f++)
        {
            int at = f * channels;
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float v = samples[at + c];
                if (!float.IsFinite(v)) { samples[at + c] = 0f; continue; }
                float a = MathF.Abs(v);
                if (a > peak) peak = a;
            }
            // Recover towards 1, but never above what this frame allows.
            g += (1f - g) * release;
            float allowed = peak > Ceiling ? Ceiling / peak : 1f;
            if (g > allowed) g = allowed;
            if (g < LowestGain) LowestGain = g;
            for (int c = 0; c < channels; c++) samples[at + c] *= g;
        }
        gain = g;
    }
}
