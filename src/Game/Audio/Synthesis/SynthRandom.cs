namespace TileArena.Game.Audio.Synthesis;

/// <summary>
/// Random numbers for sound synthesis (SplitMix64). Our own generator, so the same seed makes the same sounds on
/// every machine and runtime.
/// </summary>
internal sealed class SynthRandom
{
    private ulong state;

    public SynthRandom(int seed) { state = 0x632BE59BD9B4E019UL ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL); }

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Noise() => (NextULong() >> 40) * (2f / (1 << 24)) - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public int Int(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(NextULong() % (ulong)(maxExclusive - min));

    public bool Chance(float p) => Next01() < p;

    /// <summary>An independent stream derived from this one and a salt (stable whatever was drawn before).</summary>
    public SynthRandom Fork(int salt) => new((int)(state >> 17) ^ (salt * 7919));
}
