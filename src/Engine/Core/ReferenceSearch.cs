namespace TileArena.Engine;

/// <summary>
/// Finds an object in a list by identity. The list's own search asks the type's default equality comparer, which the
/// runtime makes on the first search for each type: a search made first in the middle of play (a sound handed back, a
/// light switched off) would allocate then.
/// </summary>
internal static class ReferenceSearch
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>Removes the first entry that is <paramref name="item"/>, keeping the order of the rest.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
