using System.Runtime.CompilerServices;

namespace TileArena.Game.Arena;

public static class Utility
{
    /// <summary>
    /// Shuffles the array in place with a generator made from <paramref name="seed"/> and returns it: for each
    /// position but the last, the element there is swapped with one drawn from that position to the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static T[] ShuffleArray<T>(T[] array, int seed)
    {
        ShuffleArray(array, array.Length, seed);
        return array;
    }

    /// <summary>Shuffles the first <paramref name="count"/> elements in place, as the whole-array form does an array that long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ShuffleArray<T>(T[] array, int count, int seed) => ShuffleArray(array, count, new SeededRandom(seed));

    /// <summary>
    /// Shuffles the first <paramref name="count"/> elements with <paramref name="prng"/> as it stands (reset to a seed,
    /// it shuffles as the seeded form does).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ShuffleArray<T>(T[] array, int count, SeededRandom prng)
    {
        for (int i = 0; i < count - 1; i++)
        {
            int r = prng.Range(i, count);
            (array[r], array[i]) = (array[i], array[r]);
        }
    }
}
