namespace TileArena.Game.Arena;

/// <summary>
/// A small permuted congruential generator (32-bit output, 64-bit state). Its sequence depends on the seed
/// alone, never on the machine or the runtime, so a map seed gives the same arena everywhere.
/// </summary>
public sealed class SeededRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    /// <summary>The stream used when only a seed is given.</summary>
    private const ulong DefaultStream = 0xda3e39cb94b95bdbUL;

    private ulong state;
    private ulong increment;

    /// <summary>A generator for one integer seed (a map's seed).</summary>
    public SeededRandom(int seed) : this((ulong)(long)seed, DefaultStream) { }

    /// <summary>A generator from an initial state and a stream selector.</summary>
    public SeededRandom(ulong initialState, ulong stream) => Start(initialState, stream);

    /// <summary>Starts the sequence of <paramref name="seed"/> again, as a generator made for it would (one kept and reused).</summary>
    public void Reset(int seed) => Start((ulong)(long)seed, DefaultStream);

    private void Start(ulong initialState, ulong stream)
    {
        increment = (stream << 1) | 1UL;
        state = 0;
        NextUInt();
        state += initialState;
        NextUInt();
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        ulong old = state;
        state = unchecked(old * Multiplier + increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << (-rotation & 31));
    }

    /// <summary>A uniform integer in [0, bound); 0 when the bound is not positive.</summary>
    public int NextInt(int bound)
    {
        if (bound <= 1) return 0;
        uint b = (uint)bound;
        uint threshold = unchecked(0u - b) % b; // rejects the uneven tail, so every value is equally likely
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold) return (int)(r % b);
        }
    }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        long span = (long)maxExclusive - minInclusive;
        if (span > int.MaxValue) return (int)(minInclusive + (long)(NextDouble() * span));
        return minInclusive + NextInt((int)span);
    }

    /// <summary>A uniform real number in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A uniform real number in [0, 1) with double precision.</summary>
    public double NextDouble() => (((ulong)NextUInt() << 21) ^ (NextUInt() >> 11)) * (1.0 / 9007199254740992.0);
}
