namespace TileArena.Engine;

/// <summary>
/// A sound in memory: mono or stereo float PCM in [-1, 1], interleaved when stereo. Samples may be made on
/// first use (long music is generated lazily); the length is known from the start.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private Func<float[]>? generator;
    private readonly object gate = new();

    public string Name { get; }
    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
    /// <summary>True once the samples exist in memory.</summary>
    public bool IsLoaded => Volatile.Read(ref samples) != null;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Validate(name, channels, sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(samples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
        this.samples = samples;
    }

    /// <summary>A clip whose samples are made by <paramref name="generate"/> on first use (from any thread, once).</summary>
    public AudioClip(string name, int channels, int sampleRate, int frameCount, Func<float[]> generate)
    {
        Validate(name, channels, sampleRate);
        ArgumentNullException.ThrowIfNull(generate);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        generator = generate;
    }

    private static void Validate(string name, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
    }

    /// <summary>The interleaved samples; generated now if they were deferred.</summary>
    public ReadOnlySpan<float> Samples => Load();

    /// <summary>Makes sure the samples exist (a host may call this on a worker thread ahead of time).</summary>
    public void EnsureLoaded() => Load();

    private float[] Load()
    {
        var s = Volatile.Read(ref samples);
        if (s != null) return s;
        lock (gate)
        {
            if (samples != null) return samples;
            var made = generator!();
            if (made.Length != FrameCount * Channels)
                Array.Resize(ref made, FrameCount * Channels); // a generator that miscounts is padded or cut, never trusted
            generator = null;
            Volatile.Write(ref samples, made);
            return made;
        }
    }

    public override string ToString() => Name;
}
